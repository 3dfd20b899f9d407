/*
 * Fills the wardrobe's legend for the snapped clothing item by overriding the base tab's hooks.
 * ClearOnOpen empties the three labels and AfterOpen gives the opening a new holder for the rarity
 * load. Refresh sets the accept button and the preview, then ends in RefreshLegend, which writes
 * title and description at once and the rarity when its preset arrives. A disposed holder ends
 * whatever is put into it, so the rarity appears only while the current opening's holder is alive.
 */
using System.Numerics;
using Platform.UI;
using Presets;
using R3;
using Support;
using UI.Rewards;
using UserContent;

namespace UI.Windows;

/// <summary>
/// The wardrobe's clothes: body, legs and shoes on a whole-body preview, with the snapped item's title,
/// description and rarity, and its pin slots while the developer switch is on.
/// </summary>
public sealed class CharacterOutfitTab : CharacterCustomizationTab
{
    private readonly UiLabel _titleText;
    private readonly UiLabel _descriptionText;
    private readonly UiLabel _rarityText;
    private readonly Widget _unEquipPopUp;
    // Made for each opening: the closed tab's group has disposed the previous one.
    private SerialDisposable _rarityLoad = new();

    public CharacterOutfitTab(Widget parent, UiTime time, Func<IRewardViewDependencies> dependencies)
        : base(nameof(CharacterOutfitTab), parent, time, dependencies,
            [.. CustomizationCategoryType.CategoryMap[CustomizationTab.Outfit].Select(c => (c, c + "_title"))], CustomizationCategoryType.Body)
    {
        _titleText = Content.Add(new UiLabel("TitleText", string.Empty, 48) { Style = UiFontStyle.Bold, Color = UiStyle.Text, Wrap = false });
        // The labels stack by offset and height: title 0 to 60, rarity 64 to 104, description 110
        // to 230. A taller one needs those below it moved, or the boxes overlap.
        _titleText.Place(UiAnchor.Top, Vector2.Zero, new Vector2(860, 60));
        _rarityText = Content.Add(new UiLabel("RarityText", string.Empty, UiStyle.SmallSize) { Style = UiFontStyle.Bold, Wrap = false });
        _rarityText.Place(UiAnchor.Top, new Vector2(0, 64), new Vector2(860, 40));
        _descriptionText = Content.Add(new UiLabel("DescriptionText", string.Empty, UiStyle.SmallSize) { Color = UiStyle.TextMuted });
        _descriptionText.Place(UiAnchor.Top, new Vector2(0, 110), new Vector2(860, 120));
        _unEquipPopUp = Screen.Add(new Widget("UnEquipPopUp"));
        _unEquipPopUp.Active = false;
    }

    public UiLabel TitleText => _titleText;

    public UiLabel DescriptionText => _descriptionText;

    public UiLabel RarityText => _rarityText;

    protected override bool IsFullSizeShot => true;

    protected override void ClearOnOpen()
    {
        _rarityText.Text = string.Empty;
        _descriptionText.Text = string.Empty;
        _titleText.Text = string.Empty;
    }

    protected override void AfterOpen()
    {
        _unEquipPopUp.Active = false;
        _rarityLoad = new SerialDisposable();
        // The tab's group owns the holder, so closing also ends a load still under way.
        Disposables.Add(_rarityLoad);
    }

    protected override void Refresh(string itemId)
    {
        SetAcceptInteractable(CheckPreview(itemId));
        RefreshCustomization(itemId);
        RefreshLegend(itemId);
    }

    private void RefreshLegend(string itemId)
    {
        DropNotifications(itemId);
        var record = Model.Content.GetCustomizationContentById(itemId);
        var rarity = record == null ? null : Model.Content.GetRarityContentByType(record.rarityId);
        var localization = Dependencies().LocalizationService;
        // Falls back from the translation to the raw title code, then to the item id, so an
        // unknown item still has a title; the description falls back to empty instead.
        _titleText.Text = localization?.Translate(record?.titleCode ?? itemId) ?? record?.titleCode ?? itemId;
        _descriptionText.Text = localization?.Translate(record?.descriptionCode ?? string.Empty) ?? record?.descriptionCode ?? string.Empty;
        // Emptied before the load, so the old rarity does not stand beside the new title; it stays
        // empty without a record, a rarity or a preset.
        _rarityText.Text = string.Empty;
        // A slow load never writes over the next item's rarity: each snap ends the previous one.
        _rarityLoad.Disposable = record == null || rarity == null
            ? null
            : Dependencies().LoadPreset<RarityPreset>(rarity.preset).Take(1).SafeSubscribe(preset =>
            {
                if (preset == null)
                    return;
                _rarityText.Color = preset.color;
                _rarityText.Text = record.rarityId.ToString();
            });
        // A missing cheat service counts as the switch being off; then, as for an unknown item,
        // null goes out and no slots are shown.
        Model.PinParts.ActivateButtonsByOrder(Model.CheatService?.PinTabMode.Value == true ? record : null, itemId);
    }
}
