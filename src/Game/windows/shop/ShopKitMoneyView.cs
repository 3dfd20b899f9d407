using System.Globalization;
using UI.Rewards;
using UserContent;

namespace UI.Windows;

/// <summary>A kit's money: the currency's translated title and the amount; shown at once.</summary>
public sealed class ShopKitMoneyView : ShopKitCell<RewardMoneyView.Model>
{
    public ShopKitMoneyView()
        : base(nameof(ShopKitMoneyView))
    {
    }

    protected override void OnInit()
    {
        var model = ActiveModel;
        var money = Require(Content.GetMoneyContentById(model.MoneyContentId), "money", model.MoneyContentId);
        Title.Text = Translate(money.titleCode);
        Description.Text = string.Empty;
        Extra.Text = model.Amount.ToString(CultureInfo.InvariantCulture);
        // Shown at once: the icon is decoration and may come later.
        Counter.SetLoadCounter(1);
        Counter.TryFireLoadCounter();
        LoadIcon<Presets.MoneyPreset>(money.preset, p => p.iconBigAmount ?? p.icon, Image);
    }
}
