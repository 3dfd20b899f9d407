using Platform.Rendering;
using Platform.Scenes;

/// <summary>Owns the picture a first-choice variant shows of its figure, and lets it go with the variant.</summary>
public sealed class ChoicePicture : Component
{
    // Two by three, as the variant's picture frame.
    public const int Width = 256;
    public const int Height = 372;

    public RenderTarget? picture;

    protected override void OnDestroy() => picture?.Dispose();
}
