/*
 * Keeps a line of text in a reactive property, edits it from the text and keys of each input call,
 * and emits it on Enter. Focus only switches the outline and caret on; it is not checked when
 * input arrives. Drawing reads the current text every time, so changes through SetText and through
 * typing show up the same way.
 */
using System.Numerics;
using Platform.Rendering;
using R3;

namespace Platform.UI;

/// <summary>A one-line text field: click to focus, type, Backspace deletes, Enter submits.</summary>
public class UiTextInput : UiPanel
{
    private readonly ReactiveProperty<string> _text = new(string.Empty);
    private readonly Subject<string> _submitted = new();

    public UiTextInput(string name = "")
        : base(name, new Rgba(0.1f, 0.11f, 0.16f))
    {
        RaycastTarget = true;
        CornerRadius = 14;
        BorderThickness = 3;
        BorderColor = new Rgba(0.4f, 0.42f, 0.55f);
    }

    public override bool HandlesPointer => true;

    public override bool Focusable => true;

    public ReadOnlyReactiveProperty<string> Text => _text;

    public Observable<string> OnSubmit => _submitted;

    public string Placeholder { get; set; } = string.Empty;

    public int MaxLength { get; set; } = 64;

    public float FontSize { get; set; } = 36;

    public Rgba TextColor { get; set; } = Rgba.White;

    public bool IsFocused { get; private set; }

    public Rgba FocusColor { get; set; } = new(1f, 0.78f, 0.2f);

    /// <summary>Draws one dot per character instead of the text (entry codes).</summary>
    public bool Masked { get; set; }

    /// <summary>
    /// Cuts to the first MaxLength chars; unlike typing, it neither filters control characters nor
    /// looks at Interactable.
    /// </summary>
    public void SetText(string text) => _text.Value = text.Length > MaxLength ? text[..MaxLength] : text;

    protected internal override void OnFocusChanged(bool focused) => IsFocused = focused;

    protected internal override void OnTextInput(string text, UiKeys keys)
    {
        if (!Interactable)
            return;
        var value = _text.Value;
        // Backspace acts before the new characters: "abc" with Backspace and "d" in one call
        // becomes "abd".
        if ((keys & UiKeys.Backspace) != 0 && value.Length > 0)
            value = value[..^1];
        foreach (var c in text)
        {
            // Characters beyond MaxLength are dropped one by one, so a long input keeps its
            // beginning.
            if (!char.IsControl(c) && value.Length < MaxLength)
                value += c;
        }
        // Set before the submit goes out, so a submit handler that reads Text finds the value it
        // was handed. Submitting leaves the text in place.
        _text.Value = value;
        if ((keys & UiKeys.Enter) != 0)
            _submitted.OnNext(value);
    }

    protected internal override void OnDraw(UiDrawContext context, UiRect rect)
    {
        base.OnDraw(context, rect);
        if (IsFocused)
            context.Painter.StrokeRect(rect, Fade(FocusColor, context.Alpha), BorderThickness * context.Scale, CornerRadius * context.Scale);
        var size = FontSize * context.Scale;
        // Only real text is masked; the placeholder stays readable.
        var shown = _text.Value.Length > 0 ? (Masked ? new string('*', _text.Value.Length) : _text.Value) : Placeholder;
        var color = _text.Value.Length > 0 ? TextColor : TextColor.WithAlpha(0.45f);
        var measured = context.Painter.MeasureText(shown, size, UiFontStyle.Regular);
        var at = new Vector2(rect.X + size * 0.5f, rect.Y + (rect.Height - size) / 2);
        // Text wider than the field is cut at this clip, which the PopClip below must balance.
        context.Painter.PushClip(rect.Inset(4));
        context.Painter.DrawText(shown, at, size, Fade(color, context.Alpha), UiFontStyle.Regular);
        if (IsFocused)
        {
            // The measured width may be the placeholder's, so an empty field puts the caret at the
            // start instead.
            var caretX = at.X + (_text.Value.Length > 0 ? measured.X : 0) + 2;
            context.Painter.FillRect(new UiRect(caretX, at.Y, MathF.Max(2, size * 0.06f), size), Fade(TextColor, context.Alpha));
        }
        context.Painter.PopClip();
    }

    protected override void OnDestroyed()
    {
        _text.Dispose();
        _submitted.Dispose();
    }
}
