namespace Platform.Rendering;

/// <summary>An off-screen picture that a camera draws into and the 2D pass or a read-back can use.</summary>
/// <remarks>Made by <see cref="IRenderer.CreateRenderTarget"/>; dispose it before the renderer.</remarks>
public abstract class RenderTarget : Texture
{
    protected RenderTarget(int width, int height, int depthBits, RenderTextureFormat format)
        : base(width, height, "RenderTarget")
    {
        DepthBits = depthBits;
        Format = format;
    }

    /// <summary>Bits of the depth buffer; 0 for none.</summary>
    public int DepthBits { get; }

    public RenderTextureFormat Format { get; }
}
