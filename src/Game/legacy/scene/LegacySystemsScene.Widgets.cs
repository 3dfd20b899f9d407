using System.Numerics;
using Platform.Rendering;
using Platform.UI;
using UI;

/// <summary>The prototype's colours and the builders of its texts, buttons, glyphs and prices.</summary>
public static partial class LegacySystemsScene
{
    private static readonly Rgba Backdrop = new(0.08f, 0.09f, 0.14f, 0.92f);
    private static readonly Rgba Card = new(0.17f, 0.19f, 0.28f);
    private static readonly Rgba Accent = new(0.98f, 0.75f, 0.2f);
    // Deep enough for white text to read on it.
    private static readonly Rgba Calm = new(0.27f, 0.39f, 0.8f);
    private static readonly Rgba Danger = new(0.75f, 0.2f, 0.22f);
    private static readonly Rgba DangerText = new(1f, 0.45f, 0.45f);
    private static readonly Rgba Good = new(0.3f, 0.75f, 0.45f);
    private static readonly Rgba Muted = new(0.65f, 0.68f, 0.78f);
    private static readonly Rgba StaminaFill = new(0.12f, 0.5f, 0.25f);
    private static readonly Rgba Deep = new(0.1f, 0.11f, 0.17f);

    // A dialog over a screen hides what lies behind it, so nothing there competes with the dialog.
    private static readonly Rgba ModalShade = new(0, 0, 0, 0.88f);
    private static readonly Rgba SuccessTile = new(0.1f, 0.42f, 0.22f);
    private static readonly Rgba FailTile = new(0.62f, 0.12f, 0.16f);

    // "SkinColor" reads "Skin color".
    private static string Spaced(string name) =>
        string.Concat(name.Select((c, i) => i > 0 && char.IsUpper(c) ? " " + char.ToLowerInvariant(c) : c.ToString()));

    private static UiLabel Text(Widget parent, string text, float size, Vector2 position, Vector2 box, Vector2 anchor)
    {
        var label = parent.Add(new UiLabel("Text", text, size));
        label.Place(anchor, position, box);
        return label;
    }

    private static UiButton Button(Widget parent, string name, string text, Vector2 position, Vector2 size, Rgba color, Vector2 anchor)
    {
        var button = parent.Add(new UiButton(name, color) { CornerRadius = Math.Min(size.Y / 2, 30) });
        button.Place(anchor, position, size);
        var textSize = Math.Min(44, size.Y * 0.45f);
        // A one-character mark ("+", "<") is drawn as its glyph.
        var label = UiStyle.MarkOf(text) is { } mark
            ? button.Add(UiStyle.Glyph("Text", mark, textSize * 1.3f, UiStyle.TextOn(color)))
            : button.Add(new UiLabel("Text", text, textSize) { Wrap = false, Color = UiStyle.TextOn(color) });
        label.Fill();
        button.Label = label;
        return button;
    }

    /// <summary>A glyph of the icon font in its own colour; without one, a place its picture is shown in later.</summary>
    private static UiLabel Icon(Widget parent, IconGlyph? glyph, float size, Vector2 position, Vector2 box, Vector2 anchor) =>
        SpriteView.Show(Text(parent, "", size, position, box, anchor), glyph);

    /// <summary>
    /// A price inside its button, under the button's text: the amount and its currency's glyph on a dark pill, so both
    /// keep their colours on any button and hide with it. Returns the amount's label.
    /// </summary>
    private static UiLabel PriceTag(UiButton button, IconGlyph currency)
    {
        var height = button.Size.Y;
        button.Label!.Fill(0, 6, 0, height * 0.42f);
        var pill = button.Add(new UiPanel("PricePill", new Rgba(0.06f, 0.07f, 0.12f, 0.85f)) { CornerRadius = 20 });
        pill.Place(UiAnchor.Bottom, new Vector2(0, -10), new Vector2(170, height * 0.36f));
        var row = pill.Add(new UiHorizontalLayout("PriceRow") { Spacing = 6 });
        row.Place(UiAnchor.Center, Vector2.Zero, new Vector2(0, height * 0.36f));
        var price = Text(row, "", 32, Vector2.Zero, new Vector2(90, height * 0.36f), UiAnchor.Center);
        price.HorizontalAlign = TextAlign.End;
        Icon(row, currency, 36, Vector2.Zero, new Vector2(44, height * 0.36f), UiAnchor.Center);
        return price;
    }
}
