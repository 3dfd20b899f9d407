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

    void DrawCube(Vector3 center, Quaternion rotation, Vector3 size, Rgba color);

    void DrawSphere(Vector3 center, float radius, Rgba color);

    /// <summary>A cylinder standing on <paramref name="baseCenter"/>, its axis turned by <paramref name="rotation"/>.</summary>
    void DrawCylinder(Vector3 baseCenter, Quaternion rotation, float radius, float height, Rgba color);

    void DrawPlane(Vector3 center, Quaternion rotation, Vector2 size, Rgba color);

    void DrawLine3D(Vector3 from, Vector3 to, Rgba color);

    void DrawGrid(int slices, float spacing);

    void DrawRectangle(RectF rect, Rgba color);

    void DrawRectangleLines(RectF rect, float thickness, Rgba color);

    void DrawLine(Vector2 from, Vector2 to, float thickness, Rgba color);

    void DrawCircle(Vector2 center, float radius, Rgba color);

    /// <summary>Text with its top left at <paramref name="position"/>; <paramref name="size"/> is the line height in pixels.</summary>
    void DrawText(string text, Vector2 position, float size, Rgba color);

    Vector2 MeasureText(string text, float size);

    /// <summary>Limits 2D drawing to the rectangle until <see cref="EndClip"/>.</summary>
    void BeginClip(RectF rect);

    void EndClip();

    RenderTarget CreateRenderTarget(int width, int height);

    /// <summary>Sends drawing (3D passes included) into the target until <see cref="EndRenderTarget"/>.</summary>
    void BeginRenderTarget(RenderTarget target, Rgba clear);

    void EndRenderTarget();

    /// <summary>Shows a render target's picture in the 2D pass, stretched over <paramref name="rect"/>.</summary>
    void DrawRenderTarget(RenderTarget target, RectF rect, Rgba tint);

    /// <summary>Saves the last drawn frame as a PNG at any path.</summary>
    void TakeScreenshot(string path);
}
