using System.Numerics;
using Platform.UI;
using R3;
using Platform.Logging;
using Support;
using UI.Rewards;
using UserContent;
using UserServices;

namespace UI.Windows;

/// <summary>The model every shop item info window shares: the item and the shop that prices it.</summary>
public abstract class ShopInfoWindowModel(string shopItemId, ShopService shopService, ShopInfoDependencies dependencies)
{
    public string ShopItemId { get; } = shopItemId;

    public ShopService ShopService { get; } = shopService;

    public ShopInfoDependencies Dependencies { get; } = dependencies;
}

/// <summary>The window a shop item factory opens: one stream of buy presses per opening.</summary>
public interface IShopInfoWindow
{
    /// <summary>The price button's presses of the current opening; completes when the window closes.</summary>
    Observable<Unit> ContinuePurchase { get; }
}

/// <summary>
/// The frame of the shop's item info windows: name, icon, price button and exit button. Each opening has its own
/// purchase stream, so a press after reopening never answers a purchase flow of an earlier opening.
/// </summary>
public abstract class ShopInfoWindow<TModel> : AnimatedWindow<TModel>, IShopInfoWindow
    where TModel : ShopInfoWindowModel
{
    private Subject<Unit> _purchase = new();
    private UiButton _exitButton = null!;
    private UiButton _shopButton = null!;
    private ShopButton _shopButtonView = null!;
    private UiLabel _nameText = null!;
    private RewardIcon _image = null!;

    public Observable<Unit> ContinuePurchase => _purchase;

    public UiButton ExitButton => _exitButton;

    public UiButton ShopButton => _shopButton;

    public UiLabel PriceText => _shopButtonView.SoftPriceText;

    public UiLabel NameText => _nameText;

    public RewardIcon Image => _image;

    protected UiPanel Card { get; private set; } = null!;

    protected virtual Vector2 CardSize => new(1100, 700);

    /// <summary>Whether pressing the price button also closes the window.</summary>
    protected virtual bool ClosesOnPurchase => false;

    protected ContentStorage Content => ActiveModel!.Dependencies.Content;

    protected override void Awake()
    {
        Card = DialogLayout.Build(View, CardSize, Root, out var show, out var hide);
        ShowAnimation = show;
        HideAnimation = hide;
        _nameText = UiStyle.Title(Card, string.Empty, "NameText");
        _nameText.Place(UiAnchor.Top, new Vector2(0, 40), new Vector2(CardSize.X - 160, 80));
        _image = Card.Add(new RewardIcon("Image"));
        _image.Place(UiAnchor.TopLeft, new Vector2(70, 150), new Vector2(260, 260));
        _exitButton = UiStyle.CloseButton(Card, "ExitButton");
        _shopButton = UiStyle.PrimaryButton(Card, string.Empty, new Vector2(360, 110), "ShopButton");
        _shopButton.Place(UiAnchor.Bottom, new Vector2(0, -40), new Vector2(360, 110));
        var softGroup = _shopButton.Add(new Widget("SoftGroup"));
        softGroup.Fill();
        var price = softGroup.Add(new UiLabel("SoftPriceText", string.Empty, 40) { Style = UiFontStyle.Bold, Color = UiStyle.TextDark, Wrap = false });
        price.Fill();
        _shopButtonView = new ShopButton(_shopButton, softGroup, price);
        AwakeContent();
    }

    /// <summary>Builds the widgets of this kind of window below the name.</summary>
    protected abstract void AwakeContent();

    protected override void OnOpen()
    {
        var model = ActiveModel!;
        _purchase = new Subject<Unit>();
        var purchase = _purchase;
        Disposables.Add(Disposable.Create(purchase.OnCompleted));
        Disposables.Add(_exitButton.OnClick.Subscribe(_ => Root.WindowsService.Close(this)));
        var item = Content.GetShopItemById(model.ShopItemId);
        if (item == null)
            Log.Error($"[{GetType().Name}] Unable to show the shop item {model.ShopItemId}: it is not in the content.");
        var price = item == null ? string.Empty : model.ShopService.GetPrice(model.ShopItemId);
        Disposables.Add(_shopButtonView.Init(new ShopButton.Model((UI.PriceType)(int)(item?.priceType ?? UserContent.PriceType.Soft), price)));
        Disposables.Add(_shopButton.OnClick.Subscribe(_ =>
        {
            purchase.OnNext(Unit.Default);
            if (ClosesOnPurchase)
                Root.WindowsService.Close(this);
        }));
        OpenContent(model, item);
    }

    /// <summary>Fills this kind of window for the item (null when the content lacks it).</summary>
    protected abstract void OpenContent(TModel model, ShopItemContent? item);

    protected string Translate(string? key) => key == null ? string.Empty : Root.LocalizationService?.Translate(key) ?? key;

    /// <summary>The first impact of the item, or null.</summary>
    protected GameImpactContent? FirstImpact(ShopItemContent? item) => Content.GetImpactById(item?.impacts?.FirstOrDefault()?.impactId);

    /// <summary>Shows a preset's icon once it has loaded; the image stays empty when it never does.</summary>
    protected void ShowIcon(string? presetId)
    {
        _image.Clear();
        Disposables.Add(ActiveModel!.Dependencies.Views.LoadPresetIcon(presetId).SafeSubscribe(icon => _image.Show(presetId, icon)));
    }
}
