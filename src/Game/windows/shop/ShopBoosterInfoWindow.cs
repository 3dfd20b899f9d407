/*
 * Shows the booster behind a shop item and lays out the texts beside the icon for the info
 * windows. ShopInfoWindow runs AwakeContent when it builds the frame and OpenContent at each
 * opening, where name, description and icon all come from the booster that the item's first impact
 * names.
 */
using System.Numerics;
using Platform.UI;
using UserContent;
using UserServices;

namespace UI.Windows;

/// <summary>What a shop booster does; its price button also closes it.</summary>
public sealed class ShopBoosterInfoWindow : ShopInfoWindow<ShopBoosterInfoWindow.Model>
{
    public sealed class Model(string shopItemId, ShopService shopService, ShopInfoDependencies dependencies)
        : ShopInfoWindowModel(shopItemId, shopService, dependencies);

    private UiLabel _descriptionText = null!;

    public UiLabel DescriptionText => _descriptionText;

    /// <summary>
    /// The base class sends the press to the purchase stream before it closes the window, so the
    /// buyer hears it before the stream completes.
    /// </summary>
    protected override bool ClosesOnPurchase => true;

    protected override void AwakeContent() => _descriptionText = ShopInfoLayout.Description(Card);

    protected override void OpenContent(Model model, ShopItemContent? item)
    {
        var booster = Content.GetBoosterContentById(FirstImpact(item)?.booster_boosterId);
        NameText.Text = Translate(booster?.titleCode);
        _descriptionText.Text = booster?.GetBoosterDescription(Translate) ?? string.Empty;
        ShowIcon(booster?.preset);
    }
}

/// <summary>Where the info windows put their description and rarity, beside the icon.</summary>
internal static class ShopInfoLayout
{
    public static UiLabel Description(Widget card)
    {
        var text = UiStyle.Body(card, string.Empty, "DescriptionText");
        text.HorizontalAlign = TextAlign.Start;
        // The icon ends at 70 + 260 = 330, so the text starts 40 to its right; it ends at 410,
        // just above the rarity line at 420.
        text.Place(UiAnchor.TopLeft, new Vector2(370, 170), new Vector2(660, 240));
        return text;
    }

    public static UiLabel Rarity(Widget card)
    {
        var text = UiStyle.Body(card, string.Empty, "RarityText");
        text.Style = UiFontStyle.Bold;
        text.Color = UiStyle.Accent;
        text.HorizontalAlign = TextAlign.Start;
        text.Place(UiAnchor.TopLeft, new Vector2(370, 420), new Vector2(660, 50));
        return text;
    }
}
