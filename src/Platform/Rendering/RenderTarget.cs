namespace Platform.Rendering;

/// <summary>An off-screen picture that a 3D pass can draw into and the 2D pass can show (avatar previews).</summary>
/// <remarks>Made by <see cref="IRenderer.CreateRenderTarget"/>; dispose it before the renderer.</remarks>
public abstract class RenderTarget : IDisposable
{
    protected RenderTarget(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; }

    public int Height { get; }

    public bool IsDisposed { get; private set; }

    public void Dispose()
    {
        if (IsDisposed)
            return;
        IsDisposed = true;
        Release();
    }

    protected abstract void Release();
}
