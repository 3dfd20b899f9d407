using Platform.UI;
using R3;

namespace UI;

public enum PriceType
{
    Soft = 1,
}

/// <summary>The price button of the shop's item windows: a soft price shows its amount.</summary>
public sealed class ShopButton(UiButton button, Widget softGroup, UiLabel softPriceText) : DisposableView<ShopButton.Model>
{
    public sealed record Model(PriceType PriceType, string Price);

    public UiLabel SoftPriceText => softPriceText;

    public Observable<Unit> OnClicked() => button.OnClick;

    protected override void OnInit()
    {
        var model = ActiveModel!;
        softGroup.Active = model.PriceType == PriceType.Soft;
        if (model.PriceType == PriceType.Soft)
            softPriceText.Text = model.Price;
    }
}
