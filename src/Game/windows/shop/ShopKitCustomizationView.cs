using UI.Rewards;
using UserContent;

namespace UI.Windows;

/// <summary>A kit's wardrobe item: translated title, description and rarity title, and its icon.</summary>
public sealed class ShopKitCharacterCustomizationView : ShopKitCell<RewardCustomizationView.Model>
{
    public ShopKitCharacterCustomizationView()
        : base(nameof(ShopKitCharacterCustomizationView))
    {
    }

    protected override void OnInit()
    {
        var model = ActiveModel;
        var item = Require(Content.GetCustomizationContentById(model.CustomizationId), "wardrobe item", model.CustomizationId);
        Title.Text = Translate(item.titleCode);
        Description.Text = Translate(item.descriptionCode);
        Extra.Text = Translate(Content.GetRarityContentByType(item.rarityId)?.titleCode);
        Counter.SetLoadCounter(1);
        LoadIcon<Presets.CustomizationPreset>(item.preset, p => p.icon, Image);
    }
}

/// <summary>A kit's hub item: its translated title and rarity title, no description (hub items have none), and its icon.</summary>
public sealed class ShopKitHubCustomizationView : ShopKitCell<RewardHubCustomizationView.Model>
{
    public ShopKitHubCustomizationView()
        : base(nameof(ShopKitHubCustomizationView))
    {
    }

    protected override void OnInit()
    {
        var model = ActiveModel;
        var item = Require(Content.GetHubCustomizationItemById(model.HubCustomizationId), "hub item", model.HubCustomizationId);
        Title.Text = Translate(item.titleCode);
        Description.Text = string.Empty;
        Extra.Text = Translate(Content.GetRarityContentByType(item.rarityId)?.titleCode);
        Counter.SetLoadCounter(1);
        LoadIcon<Presets.HubCustomizationItemPreset>(item.preset, p => p.icon, Image);
    }
}
