using System.Numerics;

namespace Platform.Rendering;

/// <summary>Draws one frame: the 3D camera pass, then the 2D overlay pass.</summary>
/// <remarks>Main thread only. Drawing reads state and changes none.</remarks>
public interface IRenderer
{
    /// <summary>The drawing surface in pixels.</summary>
    Vector2 Size { get; }

    void BeginFrame(Rgba clear);

    void EndFrame();

    void Begin3D(CameraView camera);

    void End3D();

    /// <summary>The one directional light of the 3D pass: direction it shines along, and the ambient share (0 to 1).</summary>
    void SetLight(Vector3 direction, float ambient);

    /// <summary>The emission the lit shader adds to the next lit primitives; <see cref="Rgba.Clear"/> for none.</summary>
    void SetEmission(Rgba emission);

    /// <summary>Where the next lit primitives take their colour: their own, or the skin or hair global.</summary>
    void SetColorRole(ColorRole role);

    /// <summary>Hands the lit shader the globals it reads (matcaps, skin and hair, light probes, extra colours).</summary>
    /// <remarks>Called at the start of every 3D pass; a pass in progress keeps what it was given.</remarks>
    void ApplyGlobals(ShaderGlobals globals);

    void DrawCube(Vector3 center, Quaternion rotation, Vector3 size, Rgba color);

    void DrawSphere(Vector3 center, float radius, Rgba color);

    /// <summary>A cylinder standing on <paramref name="baseCenter"/>, its axis turned by <paramref name="rotation"/>.</summary>
    void DrawCylinder(Vector3 baseCenter, Quaternion rotation, float radius, float height, Rgba color);

    void DrawPlane(Vector3 center, Quaternion rotation, Vector2 size, Rgba color);

    /// <summary>A lit generated mesh placed by <paramref name="world"/> (System.Numerics row-vector convention).</summary>
    void DrawMesh(GeneratedMesh mesh, Matrix4x4 world, Rgba color);

    void DrawLine3D(Vector3 from, Vector3 to, Rgba color);

    void DrawGrid(int slices, float spacing);

    void DrawRectangle(RectF rect, Rgba color);

    void DrawRectangleLines(RectF rect, float thickness, Rgba color);

    void DrawLine(Vector2 from, Vector2 to, float thickness, Rgba color);

    void DrawCircle(Vector2 center, float radius, Rgba color);

    /// <summary>Text with its top left at <paramref name="position"/>; <paramref name="size"/> is the line height in pixels.</summary>
    void DrawText(string text, Vector2 position, float size, Rgba color);

    Vector2 MeasureText(string text, float size);

    /// <summary>A glyph of the icon font centred on <paramref name="center"/>, <paramref name="size"/> pixels high.</summary>
    void DrawIcon(IconGlyph glyph, Vector2 center, float size, Rgba color);

    /// <summary>Limits 2D drawing to the rectangle until <see cref="EndClip"/>.</summary>
    void BeginClip(RectF rect);

    void EndClip();

    /// <summary>An off-screen target with a depth buffer of <paramref name="depthBits"/> (0 for none).</summary>
    RenderTarget CreateRenderTarget(int width, int height, int depthBits = 24, RenderTextureFormat format = RenderTextureFormat.Default);

    /// <summary>Sends drawing (3D passes included) into the target until <see cref="EndRenderTarget"/>; a null clear keeps its picture and depth.</summary>
    void BeginRenderTarget(RenderTarget target, Rgba? clear);

    void EndRenderTarget();

    /// <summary>Copies the target's picture into the still texture (same size, rows from the top) and applies it.</summary>
    void ReadPixels(RenderTarget source, StillTexture destination);

    /// <summary>Copies a picture over the whole of <paramref name="destination"/> (null: the frame) through a full-screen material, or plainly.</summary>
    void Blit(Texture source, RenderTarget? destination, Material? material);

    /// <summary>Shows a texture in the 2D pass, stretched over <paramref name="rect"/>.</summary>
    void DrawTexture(Texture texture, RectF rect, Rgba tint);

    /// <summary>Saves the last drawn frame as a PNG at any path.</summary>
    void TakeScreenshot(string path);
}
