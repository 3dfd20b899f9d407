using System.Numerics;
using Platform.Logging;
using Raylib_cs;

namespace Platform.Rendering;

/// <summary>Draws through Raylib into the open window; lit primitives use one directional-light shader.</summary>
/// <remarks>Create after the window exists and dispose before it closes.</remarks>
public sealed unsafe class RaylibRenderer : IRenderer, IDisposable
{
    private const int FontSize = 48;

    private static readonly string[] FontCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
    ];

    private readonly Shader _lit;
    private readonly int _lightDirLoc;
    private readonly int _ambientLoc;
    private readonly int _emissionLoc;
    private readonly Model _cube;
    private readonly Model _sphere;
    private readonly Model _cylinder;
    private readonly Model _plane;
    private readonly Font _font;
    private readonly bool _ownsFont;

    public RaylibRenderer(string? fontPath = null)
    {
        _lit = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        _lightDirLoc = Raylib.GetShaderLocation(_lit, "lightDir");
        _ambientLoc = Raylib.GetShaderLocation(_lit, "ambient");
        _emissionLoc = Raylib.GetShaderLocation(_lit, "emission");
        SetLight(new Vector3(-0.4f, -1f, -0.6f), 0.35f);
        SetEmission(Rgba.Clear);
        _cube = LitModel(Raylib.GenMeshCube(1, 1, 1));
        _sphere = LitModel(Raylib.GenMeshSphere(1, 24, 24));
        _cylinder = LitModel(Raylib.GenMeshCylinder(1, 1, 24));
        _plane = LitModel(Raylib.GenMeshPlane(1, 1, 1, 1));
        (_font, _ownsFont) = LoadFont(fontPath);
    }

    public Vector2 Size => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public void BeginFrame(Rgba clear)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(ToColor(clear));
    }

    public void EndFrame() => Raylib.EndDrawing();

    public void Begin3D(CameraView camera) => Raylib.BeginMode3D(new Camera3D(camera.Position, camera.Target, camera.Up,
        camera.FieldOfView, camera.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective));

    public void End3D() => Raylib.EndMode3D();

    public void SetLight(Vector3 direction, float ambient)
    {
        var dir = Vector3.Normalize(direction);
        Raylib.SetShaderValue(_lit, _lightDirLoc, dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _ambientLoc, Math.Clamp(ambient, 0f, 1f), ShaderUniformDataType.Float);
    }

    public void SetEmission(Rgba emission) =>
        Raylib.SetShaderValue(_lit, _emissionLoc, new Vector4(emission.R, emission.G, emission.B, emission.A), ShaderUniformDataType.Vec4);

    public void DrawCube(Vector3 center, Quaternion rotation, Vector3 size, Rgba color) => Draw(_cube, center, rotation, size, color);

    public void DrawSphere(Vector3 center, float radius, Rgba color) => Draw(_sphere, center, Quaternion.Identity, new Vector3(radius), color);

    public void DrawCylinder(Vector3 baseCenter, Quaternion rotation, float radius, float height, Rgba color) =>
        Draw(_cylinder, baseCenter, rotation, new Vector3(radius, height, radius), color);

    public void DrawPlane(Vector3 center, Quaternion rotation, Vector2 size, Rgba color) =>
        Draw(_plane, center, rotation, new Vector3(size.X, 1, size.Y), color);

    public void DrawLine3D(Vector3 from, Vector3 to, Rgba color) => Raylib.DrawLine3D(from, to, ToColor(color));

    public void DrawGrid(int slices, float spacing) => Raylib.DrawGrid(slices, spacing);

    public void DrawRectangle(RectF rect, Rgba color) => Raylib.DrawRectangleRec(ToRect(rect), ToColor(color));

    public void DrawRectangleLines(RectF rect, float thickness, Rgba color) =>
        Raylib.DrawRectangleLinesEx(ToRect(rect), thickness, ToColor(color));

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Rgba color) => Raylib.DrawLineEx(from, to, thickness, ToColor(color));

    public void DrawCircle(Vector2 center, float radius, Rgba color) => Raylib.DrawCircleV(center, radius, ToColor(color));

    public void DrawText(string text, Vector2 position, float size, Rgba color) =>
        Raylib.DrawTextEx(_font, text, position, size, Spacing(size), ToColor(color));

    public Vector2 MeasureText(string text, float size) => Raylib.MeasureTextEx(_font, text, size, Spacing(size));

    public void BeginClip(RectF rect) =>
        Raylib.BeginScissorMode((int)rect.X, (int)rect.Y, (int)MathF.Ceiling(rect.Width), (int)MathF.Ceiling(rect.Height));

    public void EndClip() => Raylib.EndScissorMode();

    public void TakeScreenshot(string path) => RaylibWindow.TakeScreenshot(path);

    public RenderTarget CreateRenderTarget(int width, int height) => new RaylibTarget(width, height);

    public void BeginRenderTarget(RenderTarget target, Rgba clear)
    {
        Raylib.BeginTextureMode(Native(target));
        Raylib.ClearBackground(ToColor(clear));
    }

    public void EndRenderTarget() => Raylib.EndTextureMode();

    public void DrawRenderTarget(RenderTarget target, RectF rect, Rgba tint)
    {
        var texture = Native(target).Texture;
        // Render textures are stored bottom-up: a negative source height flips them upright.
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height), ToRect(rect), Vector2.Zero, 0, ToColor(tint));
    }

    private static RenderTexture2D Native(RenderTarget target)
    {
        if (target is not RaylibTarget raylib || target.IsDisposed)
            throw new InvalidOperationException("The render target was not made by this renderer or is disposed.");
        return raylib.Texture;
    }

    private sealed class RaylibTarget(int width, int height) : RenderTarget(width, height)
    {
        public RenderTexture2D Texture { get; } = Raylib.LoadRenderTexture(width, height);

        protected override void Release() => Raylib.UnloadRenderTexture(Texture);
    }

    public void Dispose()
    {
        foreach (var model in new[] { _cube, _sphere, _cylinder, _plane })
        {
            // The shader is shared: detach it so each model unloads only its own resources.
            model.Materials[0].Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
            Raylib.UnloadModel(model);
        }
        Raylib.UnloadShader(_lit);
        if (_ownsFont)
            Raylib.UnloadFont(_font);
    }

    private static float Spacing(float size) => size / 24f;

    private Model LitModel(Mesh mesh)
    {
        var model = Raylib.LoadModelFromMesh(mesh);
        model.Materials[0].Shader = _lit;
        return model;
    }

    private static void Draw(Model model, Vector3 position, Quaternion rotation, Vector3 scale, Rgba color)
    {
        var (axis, degrees) = ToAxisAngle(rotation);
        Raylib.DrawModelEx(model, position, axis, degrees, scale, ToColor(color));
    }

    internal static (Vector3 Axis, float Degrees) ToAxisAngle(Quaternion rotation)
    {
        var q = Quaternion.Normalize(rotation);
        if (q.W < 0)
            q = -q;
        var sin = MathF.Sqrt(MathF.Max(0, 1 - q.W * q.W));
        if (sin < 1e-5f)
            return (Vector3.UnitY, 0);
        return (new Vector3(q.X, q.Y, q.Z) / sin, 2 * MathF.Acos(Math.Clamp(q.W, -1, 1)) * 180f / MathF.PI);
    }

    private static (Font Font, bool Owned) LoadFont(string? fontPath)
    {
        var path = fontPath ?? FontCandidates.FirstOrDefault(File.Exists);
        if (path == null || !File.Exists(path))
        {
            Log.Warning("[RaylibRenderer] Unable to find a TTF font; text falls back to the built-in ASCII font.");
            return (Raylib.GetFontDefault(), false);
        }
        var codepoints = TextCodepoints();
        var font = Raylib.LoadFontEx(path, FontSize, codepoints, codepoints.Length);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return (font, true);
    }

    // Latin with its accents, Greek and Cyrillic: the alphabets of the game's European languages.
    private static int[] TextCodepoints()
    {
        var ranges = new (int From, int To)[] { (0x20, 0x7E), (0xA0, 0x17F), (0x370, 0x3FF), (0x400, 0x482), (0x48A, 0x4FF), (0x2010, 0x2027) };
        return ranges.SelectMany(r => Enumerable.Range(r.From, r.To - r.From + 1)).ToArray();
    }

    private static Color ToColor(Rgba c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);

    private static Rectangle ToRect(RectF r) => new(r.X, r.Y, r.Width, r.Height);
}
