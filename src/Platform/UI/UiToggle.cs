/*
 * Holds a boolean in a reactive property that a pointer release flips and Set writes directly.
 * Drawing picks the track colour and knob side from the current value, so the knob jumps across
 * without a transition.
 */
using System.Numerics;
using Platform.Rendering;
using R3;

namespace Platform.UI;

/// <summary>An on/off switch: a track with a knob; a click flips it.</summary>
public class UiToggle : Widget
{
    private readonly ReactiveProperty<bool> _isOn = new(false);

    public UiToggle(string name = "")
        : base(name)
    {
        RaycastTarget = true;
    }

    public override bool HandlesPointer => true;

    public ReadOnlyReactiveProperty<bool> IsOn => _isOn;

    public Rgba OnColor { get; set; } = new(0.3f, 0.8f, 0.45f);

    public Rgba OffColor { get; set; } = new(0.35f, 0.37f, 0.45f);

    public Rgba KnobColor { get; set; } = Rgba.White;

    public void Set(bool value) => _isOn.Value = value;

    protected internal override void OnPointerUp(Vector2 point, bool inside)
    {
        // Acting on release lets a press be abandoned by sliding off the widget before letting go.
        if (inside && Interactable)
            _isOn.Value = !_isOn.Value;
    }

    protected internal override void OnDraw(UiDrawContext context, UiRect rect)
    {
        var radius = rect.Height / 2;
        context.Painter.FillRect(rect, UiPanel.Fade(_isOn.Value ? OnColor : OffColor, context.Alpha), radius);
        var knob = rect.Height * 0.8f;
        // The same gap is used above the knob and at its resting end: height 50 gives a knob of 40
        // and a margin of 5.
        var margin = (rect.Height - knob) / 2;
        var x = _isOn.Value ? rect.Right - margin - knob : rect.X + margin;
        context.Painter.FillRect(new UiRect(x, rect.Y + margin, knob, knob), UiPanel.Fade(KnobColor, context.Alpha), knob / 2);
    }

    protected override void OnDestroyed() => _isOn.Dispose();
}
