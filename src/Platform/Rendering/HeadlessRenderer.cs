using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// Draws nothing; counts what would have been drawn and records the passes into targets, the blits with their
/// material values and the read-backs, so tests can see what a frame did.
/// </summary>
/// <remarks>A read-back fills the still texture with the colour its target was last cleared to.</remarks>
public sealed class HeadlessRenderer(int width = 1280, int height = 720) : IRenderer
{
    private const float GlyphWidth = 0.5f;

    public Vector2 Size { get; set; } = new(width, height);

    public long Frames { get; private set; }

    /// <summary>3D and 2D draw calls of the last finished frame.</summary>
    public int Draws3D { get; private set; }

    public int Draws2D { get; private set; }

    /// <summary>Texts drawn in the last finished frame (and between it and the one before), in order.</summary>
    public IReadOnlyList<string> Texts => _lastTexts;

    /// <summary>The icon glyphs of the last finished frame.</summary>
    public IReadOnlyList<IconGlyph> Icons => _lastIcons;

    /// <summary>What was recorded since the last finished frame (work between frames, such as a snapshot, belongs to the next).</summary>
    public IReadOnlyList<RenderRecord> Records => _records;

    /// <summary>What the last finished frame recorded.</summary>
    public IReadOnlyList<RenderRecord> LastFrameRecords => _lastRecords;

    /// <summary>The globals handed to the last 3D pass.</summary>
    public ShaderGlobals? LastGlobals { get; private set; }

    /// <summary>The colour role in force; lit draws under a role other than Own are counted in <see cref="RoleDraws"/>.</summary>
    public ColorRole ColorRole { get; private set; }

    public int RoleDraws { get; private set; }

    private List<RenderRecord> _records = [];
    private List<RenderRecord> _lastRecords = [];
    private int _draws3D;
    private int _draws2D;
    private bool _in3D;
    private HeadlessTarget? _target;
    private int _targetDraws;
    // Room for a busy frame's texts from the start: a list that grows mid-battle allocates on a battle frame.
    private List<string> _texts = new(64);
    private List<string> _lastTexts = new(64);
    private List<IconGlyph> _icons = new(64);
    private List<IconGlyph> _lastIcons = new(64);

    public void BeginFrame(Rgba clear)
    {
        _draws3D = 0;
        _draws2D = 0;
    }

    public void EndFrame()
    {
        Frames++;
        Draws3D = _draws3D;
        Draws2D = _draws2D;
        // Two lists in turn: the last frame's texts stay readable while the next fills the other; texts drawn
        // between frames (into a target) belong to the next, as records do.
        (_texts, _lastTexts) = (_lastTexts, _texts);
        _texts.Clear();
        (_icons, _lastIcons) = (_lastIcons, _icons);
        _icons.Clear();
        (_records, _lastRecords) = (_lastRecords, _records);
        _records.Clear();
    }

    public void Begin3D(CameraView camera) => _in3D = true;

    public void End3D() => _in3D = false;

    public void SetLight(Vector3 direction, float ambient)
    {
    }

    public void SetEmission(Rgba emission)
    {
    }

    public void SetColorRole(ColorRole role) => ColorRole = role;

    public void ApplyGlobals(ShaderGlobals globals) => LastGlobals = globals;

    public void DrawCube(Vector3 center, Quaternion rotation, Vector3 size, Rgba color) => Count3D();

    public void DrawSphere(Vector3 center, float radius, Rgba color) => Count3D();

    public void DrawCylinder(Vector3 baseCenter, Quaternion rotation, float radius, float height, Rgba color) => Count3D();

    public void DrawPlane(Vector3 center, Quaternion rotation, Vector2 size, Rgba color) => Count3D();

    public void DrawMesh(GeneratedMesh mesh, Matrix4x4 world, Rgba color)
    {
        Count3D();
        MeshDraws++;
    }

    /// <summary>Meshes drawn since the renderer was made.</summary>
    public long MeshDraws { get; private set; }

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

    public void DrawIcon(IconGlyph glyph, Vector2 center, float size, Rgba color)
    {
        _draws2D++;
        _icons.Add(glyph);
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

    public RenderTarget CreateRenderTarget(int width, int height, int depthBits = 24, RenderTextureFormat format = RenderTextureFormat.Default) =>
        new HeadlessTarget(width, height, depthBits, format);

    public void BeginRenderTarget(RenderTarget target, Rgba? clear)
    {
        if (target.IsDisposed)
            throw new ObjectDisposedException(nameof(RenderTarget));
        if (_target != null)
            throw new InvalidOperationException("Render targets do not nest: end the current one first.");
        _target = Own(target);
        if (clear is { } color)
            _target.Picture = color;
        _targetDraws = _draws3D;
    }

    public void EndRenderTarget()
    {
        if (_target == null)
            throw new InvalidOperationException("No render target was begun.");
        _records.Add(new RenderRecord(RenderRecordKind.Target, null, _target.Name, null, _draws3D - _targetDraws));
        _target = null;
    }

    public void ReadPixels(RenderTarget source, StillTexture destination)
    {
        var target = Own(source);
        if (destination.IsDisposed)
            throw new ObjectDisposedException(nameof(StillTexture));
        if (destination.Width != source.Width || destination.Height != source.Height)
            throw new ArgumentException($"A {source.Width}x{source.Height} target does not fit a {destination.Width}x{destination.Height} texture.", nameof(destination));
        destination.Fill(target.Picture);
        destination.Apply();
        _records.Add(new RenderRecord(RenderRecordKind.ReadPixels, source.Name, destination.Name, null, 0));
    }

    public void Blit(Texture source, RenderTarget? destination, Material? material)
    {
        if (source.IsDisposed || destination?.IsDisposed == true)
            throw new ObjectDisposedException(nameof(Texture));
        if (_target != null)
            throw new InvalidOperationException("End the render target before a blit.");
        if (destination != null && source is HeadlessTarget from)
            Own(destination).Picture = material?.Shader == Shaders.Grading ? GradingShader.Apply(from.Picture, material) : from.Picture;
        _records.Add(new RenderRecord(RenderRecordKind.Blit, source.Name, destination?.Name ?? "screen", material == null ? null : new Material(material), 0));
    }

    public void DrawTexture(Texture texture, RectF rect, Rgba tint)
    {
        if (texture.IsDisposed)
            throw new ObjectDisposedException(nameof(Texture));
        _draws2D++;
    }

    private static HeadlessTarget Own(RenderTarget target) =>
        target as HeadlessTarget ?? throw new InvalidOperationException("The render target was not made by this renderer.");

    private sealed class HeadlessTarget(int width, int height, int depthBits, RenderTextureFormat format)
        : RenderTarget(width, height, depthBits, format)
    {
        /// <summary>Stands in for the picture: the colour it was last cleared or blitted to.</summary>
        public Rgba Picture { get; set; } = Rgba.Clear;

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

public enum RenderRecordKind
{
    /// <summary>Drawing into a render target: <see cref="RenderRecord.Destination"/> names it, with the 3D draws made there.</summary>
    Target,
    Blit,
    ReadPixels,
}

/// <summary>One recorded pass of the headless renderer; a blit keeps a copy of its material's values as they were.</summary>
public readonly record struct RenderRecord(RenderRecordKind Kind, string? Source, string Destination, Material? Material, int Draws3D);
