using Platform.Rendering;
using Platform.UI;
using R3;

namespace UI;

/// <summary>Colours an image with the gradient's colour at the slider's value, now and on every change.</summary>
public sealed class ColorSlider(IReadOnlyList<Rgba> gradient, IUiGraphic image, UiSlider slider) : DisposableView<Unit>
{
    protected override void OnInit() => Disposables.Add(slider.Value.Subscribe(UpdateColor));

    public void UpdateColor(float value) => image.Color = Sample(gradient, value);

    /// <summary>A linear sample along one row of gradient pixels, at the pixel centres like a bilinear texture read.</summary>
    public static Rgba Sample(IReadOnlyList<Rgba> pixels, float u)
    {
        if (pixels.Count == 0)
            return Rgba.White;
        var x = Math.Clamp(u, 0, 1) * pixels.Count - 0.5f;
        var left = Math.Clamp((int)MathF.Floor(x), 0, pixels.Count - 1);
        var right = Math.Min(left + 1, pixels.Count - 1);
        return Rgba.Lerp(pixels[left], pixels[right], Math.Clamp(x - left, 0, 1));
    }
}
