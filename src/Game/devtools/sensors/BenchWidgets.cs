/*
 * Gives the sensor benches their labels, buttons and captioned text fields, each added to a parent
 * and placed from its top left corner, plus an arrow picture painted from plain rectangles. Input
 * makes its caption through Label and returns only the field.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.UI;
using R3;

/// <summary>Small drawing pieces of the sensor benches.</summary>
internal static class BenchWidgets
{
    public static readonly Rgba Panel = new(0.13f, 0.14f, 0.2f);

    /// <summary>
    /// The text doubles as the widget's name. The box is 1.4 times the font size high, so size 30
    /// gives 42.
    /// </summary>
    public static UiLabel Label(Widget parent, string text, Vector2 at, float size = 30, float width = 600, TextAlign align = TextAlign.Start)
    {
        var label = parent.Add(new UiLabel(text, text, size) { HorizontalAlign = align, Wrap = false, PlainText = true });
        label.Place(UiAnchor.TopLeft, at, new Vector2(width, size * 1.4f));
        return label;
    }

    public static UiButton Button(Widget parent, string text, Vector2 at, Vector2 size, Action click)
    {
        var button = parent.Add(new UiButton(text, new Rgba(0.25f, 0.45f, 0.75f)) { CornerRadius = 10 });
        button.Place(UiAnchor.TopLeft, at, size);
        button.Label = button.Add(new UiLabel("Label", text, 28) { PlainText = true });
        button.Label.Fill();
        button.OnClick.Subscribe(_ => click());
        return button;
    }

    /// <summary>
    /// For a caption at (40, 100) the field starts at (370, 94): 10 past the caption's width of
    /// 320, and raised 6 to roughly centre its height of 50 on the caption's 36.4.
    /// </summary>
    public static UiTextInput Input(Widget parent, string caption, Vector2 at, string value)
    {
        Label(parent, caption, at, 26, 320);
        var input = parent.Add(new UiTextInput(caption) { FontSize = 28, MaxLength = 16 });
        input.Place(UiAnchor.TopLeft, at + new Vector2(330, -6), new Vector2(220, 50));
        input.SetText(value);
        return input;
    }
}

/// <summary>A direction picture drawn as an arrow in the image's colour.</summary>
public sealed class ArrowImage(string name, Vector2 direction) : UiImage(name)
{
    protected override void OnDraw(UiDrawContext context, UiRect rect)
    {
        var color = Color with { A = Color.A * context.Alpha };
        var c = rect.Center;
        var half = MathF.Min(rect.Width, rect.Height) / 2;
        var thick = half * 0.3f;
        // The shaft, then a stepped head towards the direction.
        var horizontal = direction.X != 0;
        if (horizontal)
            context.Painter.FillRect(new UiRect(direction.X > 0 ? c.X - half : c.X - half * 0.2f, c.Y - thick / 2, half * 1.2f, thick), color);
        else
            context.Painter.FillRect(new UiRect(c.X - thick / 2, direction.Y > 0 ? c.Y - half : c.Y - half * 0.2f, thick, half * 1.2f), color);
        const int steps = 6;
        // With half at 40, the bars shrink from 80 to about 13.3 across while their near edge
        // moves from 8 to about 34.7 off centre. The extra 1 of depth overlaps neighbouring bars,
        // so no gap shows.
        for (var i = 0; i < steps; i++)
        {
            var length = half * 2 * (steps - i) / steps;
            var along = half * 0.2f + half * 0.8f * i / steps;
            var depth = half * 0.8f / steps + 1;
            // A rectangle extends towards larger coordinates, so for a negative direction the bar
            // is shifted back by its depth to mirror the positive case.
            UiRect bar = horizontal
                ? new UiRect(c.X + along * MathF.Sign(direction.X) - (direction.X < 0 ? depth : 0), c.Y - length / 2, depth, length)
                : new UiRect(c.X - length / 2, c.Y + along * MathF.Sign(direction.Y) - (direction.Y < 0 ? depth : 0), length, depth);
            context.Painter.FillRect(bar, color);
        }
    }
}
