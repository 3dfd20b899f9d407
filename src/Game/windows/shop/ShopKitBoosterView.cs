using System.Globalization;
using UI.Rewards;
using UserContent;

namespace UI.Windows;

/// <summary>A kit's booster: title, description and "x" with the amount, the amount hidden for a single one; loaded with its icon.</summary>
public sealed class ShopKitBoosterView : ShopKitCell<RewardBoosterView.Model>
{
    public ShopKitBoosterView()
        : base(nameof(ShopKitBoosterView))
    {
    }

    protected override void OnInit()
    {
        var model = ActiveModel;
        var booster = Require(Content.GetBoosterContentById(model.BoosterId), "booster", model.BoosterId);
        Title.Text = Translate(booster.titleCode);
        Description.Text = booster.GetBoosterDescription(Translate);
        Extra.Text = "x" + model.Amount.ToString(CultureInfo.InvariantCulture);
        Extra.Active = model.Amount > 1;
        Counter.SetLoadCounter(1);
        LoadIcon<Presets.BoosterPreset>(booster.preset, p => p.icon, Image);
    }
}
