using System.Numerics;

namespace Platform.Rendering;

/// <summary>Draws nothing; counts what would have been drawn so tests can see the passes ran.</summary>
public sealed class HeadlessRenderer(int width = 1280, int height = 720) : IRenderer
{
    private const float GlyphWidth = 0.5f;

    public Vector2 Size { get; set; } = new(width, height);

    public long Frames { get; private set; }

    /// <summary>3D and 2D draw calls of the last finished frame.</summary>
    public int Draws3D { get; private set; }

    public int Draws2D { get; private set; }

    /// <summary>Texts drawn in the last finished frame, in order.</summary>
    public IReadOnlyList<string> Texts => _lastTexts;

    private int _draws3D;
    private int _draws2D;
    private bool _in3D;
    private RenderTarget? _target;
    private List<string> _texts = [];
    private List<string> _lastTexts = [];

    public void BeginFrame(Rgba clear)
    {
        _draws3D = 0;
        _draws2D = 0;
        // Two lists in turn: the last frame's texts stay readable while this frame fills the other.
        _texts.Clear();
    }

    public void EndFrame()
    {
        Frames++;
        Draws3D = _draws3D;
        Draws2D = _draws2D;
        (_texts, _lastTexts) = (_lastTexts, _texts);
    }

    public void Begin3D(CameraView camera) => _in3D = true;

    public void End3D() => _in3D = false;

    public void SetLight(Vector3 direction, float ambient)
    {
    }

    public void SetEmission(Rgba emission)
    {
    }

    public void DrawCube(Vector3 center, Quaternion rotation, Vector3 size, Rgba color) => Count3D();

    public void DrawSphere(Vector3 center, float radius, Rgba color) => Count3D();

    public void DrawCylinder(Vector3 baseCenter, Quaternion rotation, float radius, float height, Rgba color) => Count3D();

    public void DrawPlane(Vector3 center, Quaternion rotation, Vector2 size, Rgba color) => Count3D();

    public void DrawLine3D(Vector3 from, Vector3 to, Rgba color) => Count3D();

    public void DrawGrid(int slices, float spacing) => Count3D();

    public void DrawRectangle(RectF rect, Rgba color) => _draws2D++;

    public void DrawRectangleLines(RectF rect, float thickness, Rgba color) => _draws2D++;

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Rgba color) => _draws2D++;

    public void DrawCircle(Vector2 center, float radius, Rgba color) => _draws2D++;

    public void DrawText(string text, Vector2 position, float size, Rgba color)
    {
        _draws2D++;
        _texts.Add(text);
    }

    /// <summary>A fixed-pitch estimate, so layout code gets stable sizes without a font.</summary>
    public Vector2 MeasureText(string text, float size)
    {
        var lines = 1;
        var longest = 0;
        var length = 0;
        foreach (var c in text)
        {
            if (c == '\n')
            {
                lines++;
                length = 0;
                continue;
            }
            longest = Math.Max(longest, ++length);
        }
        return new Vector2(longest * size * GlyphWidth, lines * size);
    }

    public void BeginClip(RectF rect)
    {
    }

    public void EndClip()
    {
    }

    public void TakeScreenshot(string path)
    {
    }

    public RenderTarget CreateRenderTarget(int width, int height) => new HeadlessTarget(width, height);

    public void BeginRenderTarget(RenderTarget target, Rgba clear)
    {
        if (target.IsDisposed)
            throw new ObjectDisposedException(nameof(RenderTarget));
        if (_target != null)
            throw new InvalidOperationException("Render targets do not nest: end the current one first.");
        _target = target;
    }

    public void EndRenderTarget()
    {
        if (_target == null)
            throw new InvalidOperationException("No render target was begun.");
        _target = null;
    }

    public void DrawRenderTarget(RenderTarget target, RectF rect, Rgba tint)
    {
        if (target.IsDisposed)
            throw new ObjectDisposedException(nameof(RenderTarget));
        _draws2D++;
    }

    private sealed class HeadlessTarget(int width, int height) : RenderTarget(width, height)
    {
        protected override void Release()
        {
        }
    }

    private void Count3D()
    {
        if (!_in3D)
            throw new InvalidOperationException("3D primitives are drawn between Begin3D and End3D.");
        _draws3D++;
    }
}
