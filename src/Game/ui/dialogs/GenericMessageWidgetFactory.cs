using System.Globalization;
using System.Numerics;
using Platform.UI;
using R3;

namespace UI.Windows;

/// <summary>Makes the dialog's price line under its anchor; disposing the handle removes it.</summary>
public sealed class GenericMessageWidgetFactory(Widget moneyWidgetAnchor)
{
    public Widget Anchor => moneyWidgetAnchor;

    public IDisposable CreateMoneyWidget(string moneyId, int moneyAmount)
    {
        var widget = new GenericMessageMoneyWidget();
        moneyWidgetAnchor.Add(widget.View);
        var group = widget.Init(new GenericMessageMoneyWidget.Model(moneyId, moneyAmount));
        return Disposable.Create(() =>
        {
            group.Dispose();
            widget.View.Destroy();
        });
    }
}

/// <summary>The price line of the dialog: the currency's icon and the amount in plain digits.</summary>
public sealed class GenericMessageMoneyWidget : DisposableView<GenericMessageMoneyWidget.Model>
{
    public sealed record Model(string MoneyId, int MoneyAmount);

    private readonly UiImage _iconImage;
    private readonly UiLabel _amountText;

    public GenericMessageMoneyWidget()
    {
        View = new Widget(nameof(GenericMessageMoneyWidget));
        View.Fill();
        _iconImage = View.Add(new UiImage("Icon"));
        _iconImage.Place(UiAnchor.Left, new Vector2(80, 0), new Vector2(64, 64));
        _amountText = View.Add(new UiLabel("Amount", string.Empty, 48) { Style = UiFontStyle.Bold, Color = UiStyle.Accent, HorizontalAlign = TextAlign.Start, Wrap = false });
        _amountText.Place(UiAnchor.Left, new Vector2(170, 0), new Vector2(230, 64));
    }

    public Widget View { get; }

    public string AmountText => _amountText.Text;

    public UiSprite? Icon => _iconImage.Sprite;

    protected override void OnInit()
    {
        var model = ActiveModel!;
        // The currency's icon comes from the text sprite sheet by its id.
        _iconImage.Sprite = UiSprite.Icon(model.MoneyId);
        _amountText.Text = model.MoneyAmount.ToString(CultureInfo.InvariantCulture);
    }
}
