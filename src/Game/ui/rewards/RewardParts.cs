using System.Numerics;
using Platform.Rendering;
using Platform.UI;

namespace UI.Rewards;

/// <summary>The widgets reward views share: the plain background card and the amount text.</summary>
internal static class RewardParts
{
    public static UiPanel Background(Widget view)
    {
        var background = view.Add(new UiPanel("Background", UiStyle.CardTop)
        {
            GradientBottom = UiStyle.CardBottom,
            CornerRadius = 28,
            BorderColor = UiStyle.CardBorder,
            BorderThickness = 3,
            SortOrder = -2,
        });
        background.Fill();
        return background;
    }

    public static RewardIcon Icon(Widget view, string name, float inset = 28, float bottom = 28)
    {
        var icon = view.Add(new RewardIcon(name));
        icon.Fill(inset, inset - 6, inset, bottom);
        return icon;
    }

    public static UiLabel Amount(Widget view, string name)
    {
        // A dark strip under the amount keeps it readable on every backplate colour.
        var plate = view.Add(new AmountPlate(name + "Plate") { CornerRadius = 16, SortOrder = 1 });
        plate.Place(UiAnchor.BottomRight, new Vector2(-6, -4), new Vector2(186, 54));
        var text = view.Add(new UiLabel(name, string.Empty, 40)
        {
            Style = UiFontStyle.Bold,
            Wrap = false,
            ShadowColor = UiStyle.Shadow,
            HorizontalAlign = TextAlign.End,
            SortOrder = 2,
        });
        text.Place(UiAnchor.BottomRight, new Vector2(-14, -6), new Vector2(170, 50));
        plate.Amount = text;
        return text;
    }

    /// <summary>The text key of the mark on an item the player held already.</summary>
    public const string OwnedKey = "UI_shop_owned";

    /// <summary>A band across the bottom of an item the player held already, so a box that lists it says why nothing new came.</summary>
    public static UiPanel OwnedMark(Widget view, IRewardViewDependencies dependencies)
    {
        var band = view.Add(new UiPanel("OwnedMark", UiStyle.Violet) { CornerRadius = 14, BorderColor = UiStyle.CardBorder, BorderThickness = 2, SortOrder = 3 });
        band.Place(UiAnchor.Bottom, new Vector2(0, -10), new Vector2(170, 44));
        var text = band.Add(new UiLabel("OwnedText", dependencies.LocalizationService?.Translate(OwnedKey) ?? OwnedKey, 26) { Style = UiFontStyle.Bold, Wrap = false });
        text.Fill();
        return band;
    }

    /// <summary>The strip under an amount, drawn only while there is an amount to show.</summary>
    private sealed class AmountPlate(string name) : UiPanel(name, new Rgba(0.04f, 0.03f, 0.12f, 0.8f))
    {
        public UiLabel? Amount { get; set; }

        protected override void OnDraw(UiDrawContext context, UiRect rect)
        {
            if (Amount is { Active: true } amount && amount.Text.Length > 0)
                base.OnDraw(context, rect);
        }
    }

    public static readonly Rgba Plain = new(0.62f, 0.6f, 0.74f);
}
