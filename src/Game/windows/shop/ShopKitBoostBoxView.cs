using System.Globalization;
using UI.Rewards;
using UserContent;

namespace UI.Windows;

/// <summary>A kit's box: its translated title and description, "x" with the amount only from two boxes up.</summary>
public sealed class ShopKitBoostBoxView : ShopKitCell<RewardImpactBoxView.Model>
{
    public ShopKitBoostBoxView()
        : base(nameof(ShopKitBoostBoxView))
    {
    }

    protected override void OnInit()
    {
        var model = ActiveModel;
        var box = Require(Content.GetImpactBoxById(model.ImpactBoxId), "impact box", model.ImpactBoxId);
        Title.Text = Translate(box.titleCode);
        Description.Text = Translate(box.descriptionCode);
        Extra.Text = model.Amount < 2 ? string.Empty : "x" + model.Amount.ToString(CultureInfo.InvariantCulture);
        Counter.SetLoadCounter(1);
        LoadIcon<Presets.ImpactBoxPreset>(box.preset, p => p.icon, Image);
    }
}
