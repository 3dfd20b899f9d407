namespace Platform.Rendering;

/// <summary>A picture held as RGBA bytes, row 0 at the top; the renderer uploads it on first use and after <see cref="Apply"/>.</summary>
/// <remarks>Main thread only. Made in code (generated matcaps, patterns) or filled by a read-back.</remarks>
public sealed class StillTexture : Texture
{
    private readonly byte[] _pixels;
    private readonly bool _shared;

    public StillTexture(int width, int height, string name = "Texture")
        : base(width, height, name)
    {
        _pixels = new byte[width * height * 4];
    }

    private StillTexture(string name, Rgba color)
        : this(1, 1, name)
    {
        _shared = true;
        SetPixel(0, 0, color);
        Apply();
    }

    /// <summary>The renderer's 1x1 black texture; never disposed.</summary>
    public static StillTexture Black { get; } = new("Black", Rgba.Black);

    /// <summary>The renderer's 1x1 white texture; never disposed.</summary>
    public static StillTexture White { get; } = new("White", Rgba.White);

    /// <summary>Grows on every <see cref="Apply"/>, so the renderer knows to upload the pixels again.</summary>
    public int Version { get; private set; }

    /// <summary>The raw pixels, 4 bytes each, rows from the top.</summary>
    public ReadOnlySpan<byte> Pixels => _pixels;

    internal Span<byte> WritablePixels => _pixels;

    protected override bool IsDisposable => !_shared;

    /// <summary>A texture whose every pixel comes from <paramref name="pixel"/> (x, y from the top left), applied.</summary>
    public static StillTexture Create(int width, int height, string name, Func<int, int, Rgba> pixel)
    {
        var texture = new StillTexture(width, height, name);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
                texture.SetPixel(x, y, pixel(x, y));
        }
        texture.Apply();
        return texture;
    }

    public void SetPixel(int x, int y, Rgba color)
    {
        if (_shared && Version > 0)
            throw new InvalidOperationException($"The shared {Name} texture cannot be changed.");
        var at = Offset(x, y);
        _pixels[at] = ToByte(color.R);
        _pixels[at + 1] = ToByte(color.G);
        _pixels[at + 2] = ToByte(color.B);
        _pixels[at + 3] = ToByte(color.A);
    }

    public Rgba GetPixel(int x, int y)
    {
        var at = Offset(x, y);
        return Rgba.FromBytes(_pixels[at], _pixels[at + 1], _pixels[at + 2], _pixels[at + 3]);
    }

    /// <summary>Marks the pixels as changed; the renderer uploads them before the next draw that uses them.</summary>
    public void Apply() => Version++;

    /// <summary>A new texture of the same size holding these pixels, applied; it outlives this one.</summary>
    public StillTexture Copy(string name)
    {
        var copy = new StillTexture(Width, Height, name) { Filter = Filter };
        _pixels.CopyTo(copy._pixels, 0);
        copy.Apply();
        return copy;
    }

    internal void Fill(Rgba color)
    {
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
                SetPixel(x, y, color);
        }
    }

    protected override void Release()
    {
    }

    private int Offset(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside the {Width}x{Height} texture {Name}.");
        return (y * Width + x) * 4;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);
}
