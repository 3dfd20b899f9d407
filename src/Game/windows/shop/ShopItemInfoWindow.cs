using Platform.UI;
using UserContent;
using UserServices;

namespace UI.Windows;

/// <summary>
/// A wardrobe or hub item for sale: its name, description and rarity from the record the impact names. A hub item
/// has no description. The price button leaves the window open for the shop to close.
/// </summary>
public sealed class ShopItemInfoWindow : ShopInfoWindow<ShopItemInfoWindow.Model>
{
    public sealed class Model(string shopItemId, ShopService shopService, ShopInfoDependencies dependencies)
        : ShopInfoWindowModel(shopItemId, shopService, dependencies);

    private UiLabel _descriptionText = null!;
    private UiLabel _rarity = null!;

    public UiLabel DescriptionText => _descriptionText;

    public UiLabel RarityText => _rarity;

    protected override void AwakeContent()
    {
        _descriptionText = ShopInfoLayout.Description(Card);
        _rarity = ShopInfoLayout.Rarity(Card);
    }

    protected override void OpenContent(Model model, ShopItemContent? item)
    {
        var impact = FirstImpact(item);
        string? title, description = null;
        RarityType? rarity = null;
        if (impact?.ImpactType == ImpactType.CharacterCustomization)
        {
            var record = Content.GetCustomizationContentById(impact.characterCustomization_itemId);
            (title, description, rarity) = (record?.titleCode, record?.descriptionCode, record?.rarityId);
        }
        else
        {
            var record = Content.GetHubCustomizationItemById(impact?.hubCustomization_itemId);
            (title, rarity) = (record?.titleCode, record?.rarityId);
        }
        NameText.Text = Translate(title);
        _descriptionText.Text = Translate(description);
        var rarityRecord = rarity is { } type ? Content.GetRarityContentByType(type) : null;
        _rarity.Active = rarityRecord != null;
        _rarity.Text = Translate(rarityRecord?.titleCode);
        ShowIcon(item?.preset);
    }
}
