using System.Numerics;
using Platform.Rendering;
using Platform.UI;

namespace UI;

/// <summary>The game's one look: colours, text sizes and the builders of cards, buttons and bars every window uses.</summary>
public static class UiStyle
{
    public static readonly Rgba BackdropColor = new(0.02f, 0.02f, 0.07f, 0.72f);
    public static readonly Rgba ScreenTop = new(0.10f, 0.07f, 0.24f);
    public static readonly Rgba ScreenBottom = new(0.02f, 0.02f, 0.08f);
    public static readonly Rgba CardTop = new(0.20f, 0.15f, 0.40f);
    public static readonly Rgba CardBottom = new(0.10f, 0.08f, 0.24f);
    public static readonly Rgba CardBorder = new(0.62f, 0.50f, 1f, 0.9f);
    public static readonly Rgba Accent = new(1f, 0.78f, 0.18f);
    public static readonly Rgba AccentDark = new(0.85f, 0.5f, 0.05f);
    public static readonly Rgba Pink = new(0.98f, 0.34f, 0.6f);
    public static readonly Rgba Cyan = new(0.25f, 0.8f, 1f);
    public static readonly Rgba Violet = new(0.45f, 0.34f, 0.9f);
    public static readonly Rgba Danger = new(0.95f, 0.3f, 0.36f);

    /// <summary>The alert red behind white marks: dark enough for them to read.</summary>
    public static readonly Rgba DangerDeep = new(0.72f, 0.08f, 0.18f);
    public static readonly Rgba Success = new(0.3f, 0.86f, 0.46f);
    public static readonly Rgba Text = Rgba.White;
    public static readonly Rgba TextMuted = new(0.78f, 0.76f, 0.92f);
    public static readonly Rgba TextDark = new(0.16f, 0.09f, 0.02f);
    public static readonly Rgba Shadow = new(0, 0, 0, 0.45f);

    public const float TitleSize = 64;
    public const float BodySize = 40;
    public const float ButtonTextSize = 44;
    public const float SmallSize = 30;
    public const float CardRadius = 40;

    private static readonly object CrossMark = new();
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<UiButton, object> CloseCrosses = new();

    /// <summary>The text colour that reads on a fill: dark on light fills (gold, green, cyan), white on dark ones.</summary>
    public static Rgba TextOn(Rgba fill) => 0.2126f * fill.R + 0.7152f * fill.G + 0.0722f * fill.B > 0.45f ? TextDark : Text;

    /// <summary>A full-screen dimming layer that takes every press, so nothing behind it can be used.</summary>
    public static UiPanel Backdrop(Widget parent, Rgba? color = null)
    {
        var backdrop = parent.Add(new UiPanel("Backdrop", color ?? BackdropColor) { RaycastTarget = true });
        backdrop.Fill();
        return backdrop;
    }

    /// <summary>A full-screen backdrop with the game's deep-violet gradient (loading and error screens).</summary>
    public static UiPanel Screen(Widget parent)
    {
        var screen = parent.Add(new UiPanel("Screen", ScreenTop) { GradientBottom = ScreenBottom, RaycastTarget = true });
        screen.Fill();
        return screen;
    }

    /// <summary>The rounded card a dialog sits on, centred in its parent.</summary>
    public static UiPanel Card(Widget parent, Vector2 size, string name = "Card")
    {
        var card = parent.Add(new UiPanel(name, CardTop)
        {
            GradientBottom = CardBottom,
            CornerRadius = CardRadius,
            BorderColor = CardBorder,
            BorderThickness = 4,
            ShadowColor = Shadow,
            ShadowOffset = 18,
            RaycastTarget = true,
        });
        card.Place(UiAnchor.Center, Vector2.Zero, size);
        return card;
    }

    public static UiLabel Title(Widget parent, string text, string name = "Title")
    {
        var label = parent.Add(new UiLabel(name, text, TitleSize) { Style = UiFontStyle.Bold, Color = Accent, ShadowColor = Shadow });
        return label;
    }

    public static UiLabel Body(Widget parent, string text, string name = "Body", float size = BodySize)
    {
        var label = parent.Add(new UiLabel(name, text, size) { Color = Text, ShadowColor = Shadow.WithAlpha(0.3f) });
        return label;
    }

    /// <summary>The main call to action: a golden pill with dark bold text.</summary>
    public static UiButton PrimaryButton(Widget parent, string text, Vector2 size, string name = "ConfirmButton") =>
        Pill(parent, text, size, name, Accent, AccentDark, TextDark);

    /// <summary>A secondary choice: a violet pill with white text.</summary>
    public static UiButton SecondaryButton(Widget parent, string text, Vector2 size, string name = "CancelButton") =>
        Pill(parent, text, size, name, Violet, new Rgba(0.25f, 0.18f, 0.6f), Text);

    private static UiButton Pill(Widget parent, string text, Vector2 size, string name, Rgba top, Rgba bottom, Rgba textColor)
    {
        var button = parent.Add(new UiButton(name, top)
        {
            GradientBottom = bottom,
            CornerRadius = size.Y / 2,
            ShadowColor = Shadow,
            ShadowOffset = 8,
        });
        button.Size = size;
        var label = MarkOf(text) is { } mark
            ? button.Add(Glyph("Text", mark, ButtonTextSize * 1.3f, textColor))
            : button.Add(new UiLabel("Text", text, ButtonTextSize) { Style = UiFontStyle.Bold, Color = textColor, Wrap = false });
        label.Fill(20, 0, 20, 0);
        button.Label = label;
        return button;
    }

    /// <summary>The round close cross at the top-right corner of a card.</summary>
    public static UiButton CloseButton(Widget card, string name = "CloseButton")
    {
        var button = card.Add(new UiButton(name, Pink) { CornerRadius = 40, BorderColor = Rgba.White, BorderThickness = 4, ShadowColor = Shadow, ShadowOffset = 6 });
        button.Place(UiAnchor.TopRight, new Vector2(-40, 40), new Vector2(80, 80));
        button.Pivot = new Vector2(0.5f, 0.5f);
        var cross = button.Add(Glyph("Text", "close", 56, Text));
        cross.Fill();
        button.Label = cross;
        CloseCrosses.AddOrUpdate(button, CrossMark);
        return button;
    }

    /// <summary>True for a button made by <see cref="CloseButton"/>: the back key presses it.</summary>
    public static bool IsCloseButton(UiButton button) => CloseCrosses.TryGetValue(button, out _);

    /// <summary>The mark a small button's one-character text stands for ("?" help, "i" info, "<" left...); null for a real text.</summary>
    public static string? MarkOf(string text) => text switch
    {
        "?" => "help",
        "i" => "info",
        "<" => "left",
        ">" => "right",
        "^" => "up",
        "v" => "down",
        "+" => "add",
        "-" => "remove",
        "✕" or "x" or "X" => "close",
        "✓" => "check",
        "!" => "alert",
        _ => null,
    };

    /// <summary>A label showing a mark's glyph of the icon font ("close", "help", "left").</summary>
    public static UiLabel Glyph(string name, string mark, float size, Rgba color) =>
        new(name, GamePictures.MarkText(mark), size) { Style = UiFontStyle.Icons, Color = color, Wrap = false, PlainText = true };

    /// <summary>A bold one-line label, or the mark's glyph a little larger when the text is a button mark ("?", "<", "+").</summary>
    public static UiLabel MarkLabel(string name, string text, float size, Rgba color) =>
        MarkOf(text) is { } mark ? Glyph(name, mark, size * 1.25f, color) : new UiLabel(name, text, size) { Style = UiFontStyle.Bold, Color = color, Wrap = false };

    /// <summary>A rounded progress bar: returns the fill image, whose <see cref="UiImage.FillAmount"/> shows the progress.</summary>
    public static UiImage ProgressBar(Widget parent, Vector2 size, string name = "Bar")
    {
        var track = parent.Add(new UiPanel(name + "Track", new Rgba(0.05f, 0.04f, 0.14f, 0.9f))
        {
            CornerRadius = size.Y / 2,
            BorderColor = CardBorder,
            BorderThickness = 3,
        });
        track.Size = size;
        var fill = track.Add(new UiImage(name) { Color = Accent, CornerRadius = size.Y / 2 - 6, FillAmount = 0 });
        fill.Fill(6, 6, 6, 6);
        return fill;
    }
}
