namespace Platform.Rendering;

/// <summary>A picture the renderer can sample: a render target or a still texture.</summary>
/// <remarks>Main thread only. Disposing releases what the renderer uploaded for it.</remarks>
public abstract class Texture : IDisposable
{
    protected Texture(int width, int height, string name)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width}x{height}.");
        Width = width;
        Height = height;
        Name = name;
    }

    public int Width { get; }

    public int Height { get; }

    public string Name { get; set; }

    public FilterMode Filter { get; set; } = FilterMode.Bilinear;

    public bool IsDisposed { get; private set; }

    public void Dispose()
    {
        if (IsDisposed || !IsDisposable)
            return;
        IsDisposed = true;
        Release();
    }

    /// <summary>False for the renderer's shared black and white textures, which outlive every caller.</summary>
    protected virtual bool IsDisposable => true;

    protected abstract void Release();

    public override string ToString() => $"{Name} ({Width}x{Height})";
}

public enum FilterMode
{
    Point,
    Bilinear,
}

/// <summary>How a render target keeps colour.</summary>
public enum RenderTextureFormat
{
    /// <summary>The renderer's own choice.</summary>
    Default,

    /// <summary>8 bits for each of alpha, red, green and blue.</summary>
    Argb32,
}
