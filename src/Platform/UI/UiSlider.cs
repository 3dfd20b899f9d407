/*
 * Maps the pointer's horizontal place on the widget to a number from 0 to 1 held in a reactive
 * property. Press and drag share one path that ends in the clamping setter, and drawing reads the
 * property back to place fill and knob.
 */
using System.Numerics;
using Platform.Rendering;
using R3;

namespace Platform.UI;

/// <summary>A horizontal slider from 0 to 1: press or drag on it to set the value.</summary>
public class UiSlider : Widget
{
    private readonly ReactiveProperty<float> _value = new(0);

    public UiSlider(string name = "")
        : base(name)
    {
        RaycastTarget = true;
    }

    public override bool HandlesPointer => true;

    public ReadOnlyReactiveProperty<float> Value => _value;

    public Rgba TrackColor { get; set; } = new(0.2f, 0.22f, 0.3f);

    public Rgba FillColor { get; set; } = new(1f, 0.78f, 0.2f);

    public Rgba KnobColor { get; set; } = Rgba.White;

    public void Set(float value) => _value.Value = Math.Clamp(value, 0, 1);

    protected internal override void OnPointerDown(Vector2 point) => SetFrom(point);

    protected internal override void OnPointerDrag(Vector2 point, Vector2 delta) => SetFrom(point);

    private void SetFrom(Vector2 point)
    {
        var rect = WorldRect;
        // A zero width would divide by zero. With X 100 and width 400, a pointer at 300 gives 0.5,
        // and one at 600 gives 1.25, which Set clamps to 1.
        if (rect.Width > 0)
            Set((point.X - rect.X) / rect.Width);
    }

    protected internal override void OnDraw(UiDrawContext context, UiRect rect)
    {
        var track = rect with { Y = rect.Y + rect.Height * 0.35f, Height = rect.Height * 0.3f };
        context.Painter.FillRect(track, UiPanel.Fade(TrackColor, context.Alpha), track.Height / 2);
        context.Painter.FillRect(track with { Width = track.Width * _value.Value }, UiPanel.Fade(FillColor, context.Alpha), track.Height / 2);
        var knob = rect.Height;
        // Centres the knob on the value, so at 0 and 1 half of it reaches past the rectangle.
        var x = rect.X + rect.Width * _value.Value - knob / 2;
        context.Painter.FillRect(new UiRect(x, rect.Y, knob, knob), UiPanel.Fade(KnobColor, context.Alpha), knob / 2);
    }

    protected override void OnDestroyed() => _value.Dispose();
}
