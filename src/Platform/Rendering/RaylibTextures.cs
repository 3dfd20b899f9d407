using Raylib_cs;

namespace Platform.Rendering;

/// <summary>The GPU side of our textures: render targets carry their own, still textures are uploaded on first use and after each apply.</summary>
/// <remarks>Main thread only, with an open window. One cache per process, as the GPU context is.</remarks>
internal static unsafe class RaylibTextures
{
    private static readonly Dictionary<StillTexture, (Texture2D Gpu, int Version)> Uploaded = [];
    private static readonly List<StillTexture> Gone = [];

    public static Texture2D Resolve(Texture texture)
    {
        if (texture.IsDisposed)
            throw new ObjectDisposedException(texture.Name);
        var gpu = texture switch
        {
            RaylibRenderer.RaylibTarget target => target.Native.Texture,
            StillTexture still => Upload(still),
            _ => throw new InvalidOperationException($"The texture {texture} was not made for the window's renderer."),
        };
        Raylib.SetTextureFilter(gpu, texture.Filter == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        return gpu;
    }

    /// <summary>Render targets hold their rows bottom-up: their pictures are drawn with a flipped source.</summary>
    public static bool IsBottomUp(Texture texture) => texture is RenderTarget;

    /// <summary>Frees the uploads of still textures that were disposed; the renderer calls it once a frame.</summary>
    public static void Prune()
    {
        foreach (var (still, entry) in Uploaded)
        {
            if (still.IsDisposed)
            {
                Raylib.UnloadTexture(entry.Gpu);
                Gone.Add(still);
            }
        }
        foreach (var still in Gone)
            Uploaded.Remove(still);
        Gone.Clear();
    }

    public static void UnloadAll()
    {
        foreach (var entry in Uploaded.Values)
            Raylib.UnloadTexture(entry.Gpu);
        Uploaded.Clear();
    }

    private static Texture2D Upload(StillTexture still)
    {
        if (Uploaded.TryGetValue(still, out var entry))
        {
            if (entry.Version == still.Version)
                return entry.Gpu;
            fixed (byte* pixels = still.Pixels)
                Raylib.UpdateTexture(entry.Gpu, pixels);
            Uploaded[still] = (entry.Gpu, still.Version);
            return entry.Gpu;
        }
        Texture2D gpu;
        fixed (byte* pixels = still.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = still.Width,
                Height = still.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureWrap(gpu, TextureWrap.Repeat);
        Uploaded[still] = (gpu, still.Version);
        return gpu;
    }
}
