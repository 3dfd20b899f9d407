/*
 * Draws one purchasable stamina item as a button holding an icon, a description and a price. The
 * constructor builds the widgets, and OnInit fills them from ActiveModel by way of the static
 * helpers GetPrice and Describe. The icon arrives through a subscription, possibly after the
 * texts. The price widget and the icon subscription are held in Disposables, so they end with the
 * model they were made for.
 */
using System.Globalization;
using System.Numerics;
using Platform.UI;
using R3;
using Support;
using UI.Rewards;
using UserContent;

namespace UI.Windows;

/// <summary>A stamina shop cell: the item's icon, what it refills and its price; a click gives the cell's model.</summary>
public sealed class StaminaShopItemView : DisposableWidget<StaminaShopItemView.Model>
{
    public sealed record Model(StaminaShopItemContent Content);

    /// <summary>
    /// StaminaShopCollectionView takes the height of its row from Y, so a change here resizes the
    /// row too.
    /// </summary>
    public static readonly Vector2 CellSize = new(300, 380);

    private readonly IRewardViewDependencies _dependencies;
    private readonly UiButton _itemButton;
    private readonly RewardIcon _itemIcon;
    private readonly UiLabel _itemDescription;
    private readonly GenericMessageMoneyWidget _moneyWidget = new();

    /// <param name="variant">The two looks of the list's alternating cells.</param>
    public StaminaShopItemView(IRewardViewDependencies dependencies, bool variant)
        : base(nameof(StaminaShopItemView) + (variant ? "Right" : "Left"))
    {
        _dependencies = dependencies;
        Size = CellSize;
        // True gives the name ending in Right and the CardTop colour, false the one ending in Left
        // and Violet. Both fade to the same bottom colour.
        _itemButton = Add(new UiButton("ItemButton", variant ? UiStyle.CardTop : UiStyle.Violet)
        {
            GradientBottom = UiStyle.CardBottom,
            CornerRadius = 26,
            BorderColor = UiStyle.CardBorder,
            BorderThickness = 3,
        });
        // A margin of 6 on each side leaves the button 288 by 368 of the 300 by 380 cell.
        _itemButton.Fill(6, 6, 6, 6);
        _itemIcon = _itemButton.Add(new RewardIcon("ItemIcon"));
        _itemIcon.Place(UiAnchor.Top, new Vector2(0, 24), new Vector2(150, 150));
        _itemDescription = _itemButton.Add(new UiLabel("ItemDescription", string.Empty, 28) { Color = UiStyle.Text });
        _itemDescription.Place(UiAnchor.Top, new Vector2(0, 190), new Vector2(260, 80));
        var money = _itemButton.Add(new Widget("MoneyAnchor"));
        money.Place(UiAnchor.Bottom, new Vector2(0, -20), new Vector2(240, 60));
        money.Add(_moneyWidget.View);
        _moneyWidget.View.Fill();
    }

    public UiButton ItemButton => _itemButton;

    public RewardIcon ItemIcon => _itemIcon;

    public UiLabel ItemDescription => _itemDescription;

    public GenericMessageMoneyWidget MoneyWidget => _moneyWidget;

    /// <summary>
    /// ActiveModel is read at the click, so the value is the model the cell holds then. The view
    /// travels as state, which lets the lambda be static and capture nothing.
    /// </summary>
    public Observable<Model> ObserveClick() => _itemButton.OnClick.Select(this, static (_, view) => view.ActiveModel);

    /// <summary>The price as (money id, amount).</summary>
    public static (string MoneyId, int Amount) GetPrice(StaminaShopItemContent content) => (content.buyMoneyId ?? string.Empty, content.buyMoneyAmount);

    /// <summary>The translated description with the refill share as a whole percentage, halves to even.</summary>
    public static string Describe(StaminaShopItemContent content, Func<string, string> translate)
    {
        // 0.25 gives 25. On a half the even neighbour wins: 0.125 gives 12.5 and becomes 12, 0.375
        // gives 37.5 and becomes 38.
        var percent = (int)Math.Round((double)(decimal)content.effectRatio * 100, MidpointRounding.ToEven);
        // The number goes in as bare digits, so a percent sign has to come from the translated
        // text.
        return TextExtensions.Format(translate(content.descriptionCode ?? string.Empty), percent.ToString(CultureInfo.InvariantCulture));
    }

    protected override void OnInit()
    {
        var content = ActiveModel.Content;
        var (moneyId, amount) = GetPrice(content);
        Disposables.Add(_moneyWidget.Init(new GenericMessageMoneyWidget.Model(moneyId, amount)));
        // Without a localization service, or without a translation from it, the key itself becomes
        // the text.
        _itemDescription.Text = Describe(content, key => _dependencies.LocalizationService?.Translate(key) ?? key);
        // Emptied before the load starts, so the icon of an earlier model does not stay in view
        // while the new one is on its way.
        _itemIcon.Clear();
        var preset = content.preset;
        Disposables.Add(_dependencies.LoadPresetIcon(preset).SafeSubscribe(icon => _itemIcon.Show(preset, icon)));
    }
}
