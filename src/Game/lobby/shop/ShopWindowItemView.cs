using System.Numerics;
using Platform.Logging;
using Platform.Rendering;
using Platform.UI;
using R3;
using Support;
using Support.GraphicsSwitch;
using UI.Rewards;
using UserContent;
using UserServices;

namespace UI;

/// <summary>
/// A shop board cell: the item's icon, its price, and where the cell has them the money it gives and its sale and
/// best-offer marks. A click gives the shop item id. Prices and marks come from the shop service alone.
/// </summary>
public sealed class ShopWindowItemView : DisposableWidget<ShopWindowItemView.Model>
{
    public sealed record Model(string ShopItemId, ShopService ShopService);

    /// <summary>Which of the optional parts a cell template has.</summary>
    [Flags]
    public enum Parts
    {
        None = 0,
        Money = 1,
        Sale = 2,
        Best = 4,
        All = Money | Sale | Best,
    }

    public static readonly Vector2 CellSize = new(230, 280);

    /// <summary>The price pill's text for an item the player already owns.</summary>
    public const string OwnedKey = "UI_shop_owned";

    private readonly IRewardViewDependencies _dependencies;
    private readonly RewardIcon _icon;
    private readonly UiButton _button;
    private readonly UiLabel _price;
    private readonly UiLabel? _money;
    private readonly Widget? _isSale;
    private readonly Widget? _isBest;
    private readonly GraphicsSwitchGroup _loadingOn;
    private readonly GraphicsSwitchGroup _loadingOff;

    public ShopWindowItemView(IRewardViewDependencies dependencies, Parts parts)
        : base(nameof(ShopWindowItemView))
    {
        _dependencies = dependencies;
        Size = CellSize;
        _button = Add(new UiButton("Button", UiStyle.CardTop) { GradientBottom = UiStyle.CardBottom, CornerRadius = 26, BorderColor = UiStyle.CardBorder, BorderThickness = 3 });
        _button.Fill(6, 6, 6, 6);
        var iconPlace = _button.Add(new Widget("IconPlace"));
        iconPlace.Place(UiAnchor.Top, new Vector2(0, 22), new Vector2(130, 130));
        _icon = iconPlace.Add(new RewardIcon("Icon"));
        _icon.Fill();
        var loading = new LoadingSwitch(iconPlace, [_icon]);
        _loadingOn = loading.LoadingOn;
        _loadingOff = loading.LoadingOff;
        Loading = loading;
        if (parts.HasFlag(Parts.Money))
        {
            _money = _button.Add(new UiLabel("Money", string.Empty, 34) { Style = UiFontStyle.Bold, Color = UiStyle.Accent, Wrap = false });
            _money.Place(UiAnchor.Top, new Vector2(0, 160), new Vector2(200, 40));
        }
        var pill = _button.Add(new UiPanel("PricePill", UiStyle.Accent) { GradientBottom = UiStyle.AccentDark, CornerRadius = 22 });
        pill.Place(UiAnchor.Bottom, new Vector2(0, -14), new Vector2(180, 48));
        _price = pill.Add(new UiLabel("Price", string.Empty, 32) { Style = UiFontStyle.Bold, Color = UiStyle.TextDark, Wrap = false });
        _price.Fill();
        if (parts.HasFlag(Parts.Sale))
            _isSale = Mark("IsSale", "SALE", UiStyle.Danger, UiAnchor.TopLeft, new Vector2(-4, -4));
        if (parts.HasFlag(Parts.Best))
            _isBest = Mark("IsBest", "BEST", UiStyle.Success, UiAnchor.TopRight, new Vector2(4, -4));

        Widget Mark(string name, string text, Rgba color, Vector2 anchor, Vector2 offset)
        {
            var mark = _button.Add(new UiPanel(name, color) { CornerRadius = 14, SortOrder = 5 });
            mark.Place(anchor, offset, new Vector2(96, 34));
            mark.Add(new UiLabel("Text", text, 22) { Style = UiFontStyle.Bold, Wrap = false }).Fill();
            mark.Active = false;
            return mark;
        }
    }

    public UiButton Button => _button;

    public RewardIcon Icon => _icon;

    public UiLabel Price => _price;

    public UiLabel? Money => _money;

    public Widget? IsSale => _isSale;

    public Widget? IsBest => _isBest;

    public LoadingSwitch Loading { get; }

    /// <summary>The item is owned: the pill says so and the cell takes no click.</summary>
    public bool IsOwned { get; private set; }

    public Observable<string> OnClicked() => _button.OnClick.Select(this, static (_, cell) => cell.ActiveModel.ShopItemId);

    public string GetPrice() => ActiveModel.ShopService.GetPrice(ActiveModel.ShopItemId);

    /// <summary>What the item's first impact pays when it is money; 0 for anything else or no impact.</summary>
    public int GetMoneyReward() => GetMoneyReward(_dependencies.Content, ActiveModel.ShopItemId);

    public static int GetMoneyReward(ContentStorage? content, string shopItemId)
    {
        var first = content?.GetShopItemById(shopItemId)?.impacts?.FirstOrDefault();
        var impact = content?.GetImpactById(first?.impactId);
        return impact is { ImpactType: ImpactType.Money } ? impact.money_moneyAmount : 0;
    }

    protected override void OnInit()
    {
        var model = ActiveModel;
        var item = _dependencies.Content?.GetShopItemById(model.ShopItemId);
        try
        {
            var (isSale, isBest) = model.ShopService.GetDiscountData(model.ShopItemId);
            _price.Text = GetPrice();
            if (_isSale != null)
                _isSale.Active = isSale;
            if (_isBest != null)
                _isBest.Active = isBest;
        }
        catch (InvalidOperationException e)
        {
            // An item the content does not know shows an empty cell and stays clickable for the window to refuse.
            Log.Error($"[{nameof(ShopWindowItemView)}] Unable to show the shop item {model.ShopItemId}. Reason: {e.Message}");
            _price.Text = string.Empty;
            if (_isSale != null)
                _isSale.Active = false;
            if (_isBest != null)
                _isBest.Active = false;
        }
        var price = _price.Text;
        // Clothes and hub items are owned once: the cell shows it and is not bought again.
        Disposables.Add(model.ShopService.ObserveItemOwned(model.ShopItemId).Subscribe(owned =>
        {
            IsOwned = owned;
            _price.Text = owned ? _dependencies.LocalizationService?.Translate(OwnedKey) ?? OwnedKey : price;
            _button.Interactable = !owned;
        }));
        Disposables.Add(R3.Disposable.Create(() => _button.Interactable = true));
        if (_money != null)
        {
            var reward = GetMoneyReward();
            _money.Text = reward.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // A pack of clothes pays no money: a lone "0" would only puzzle.
            _money.Active = reward > 0;
        }
        _loadingOn.Switch();
        if (item == null)
            return;
        var presetId = item.preset;
        Disposables.Add(_dependencies.LoadPresetIcon(presetId).SafeSubscribe(icon =>
        {
            _icon.Show(presetId, icon);
            _loadingOff.Switch();
        }));
    }
}
