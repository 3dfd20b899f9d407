using System.Numerics;
using Platform.Logging;
using Platform.Rendering;
using Platform.UI;
using R3;
using Support;
using Support.GraphicsSwitch;
using UI.Rewards;
using UserContent;

namespace UI;

/// <summary>One shop category tab: the category's icon and a selected look.</summary>
public sealed class ShopWindowPanelView : DisposableWidget<ShopWindowPanelView.Model>
{
    public sealed record Model(ShopCategoryType Category);

    public static readonly Vector2 TabSize = new(220, 120);

    private readonly IRewardViewDependencies _dependencies;
    private readonly UiButton _button;
    private readonly List<RewardIcon> _icons;
    private readonly Widget _selected;
    private readonly Widget _notSelected;
    private readonly GraphicsSwitchGroup _loadingOn;
    private readonly GraphicsSwitchGroup _loadingOff;
    private readonly UITweenAnimation _animation;

    public ShopWindowPanelView(IRewardViewDependencies dependencies)
        : base(nameof(ShopWindowPanelView))
    {
        _dependencies = dependencies;
        Size = TabSize;
        var body = Add(new Widget("Body"));
        body.Fill();
        _button = body.Add(new UiButton("Button", Rgba.Clear));
        _button.Fill(6, 6, 6, 6);
        _notSelected = _button.Add(new UiPanel("NotSelected", UiStyle.CardBottom) { CornerRadius = 24, BorderColor = UiStyle.CardBorder, BorderThickness = 2 });
        _notSelected.Fill();
        _selected = _button.Add(new UiPanel("Selected", UiStyle.Pink) { GradientBottom = UiStyle.Violet, CornerRadius = 24 });
        _selected.Fill();
        _selected.Active = false;
        var icon = _button.Add(new RewardIcon("Icon"));
        icon.Place(UiAnchor.Center, Vector2.Zero, new Vector2(80, 80));
        _icons = [icon];
        var loading = new LoadingSwitch(_button, _icons);
        _loadingOn = loading.LoadingOn;
        _loadingOff = loading.LoadingOff;
        Loading = loading;
        _animation = new UITweenAnimCanvasGroup(dependencies.Time, body);
    }

    public ShopCategoryType Category => ActiveModel.Category;

    public UiButton Button => _button;

    public IReadOnlyList<RewardIcon> Icons => _icons;

    public bool IsSelected => _selected.Active;

    public bool IsNotSelectedShown => _notSelected.Active;

    public LoadingSwitch Loading { get; }

    public UITweenAnimation Animation => _animation;

    public Observable<Unit> OnClickAsObservable() => _button.OnClick;

    public void SetSelected(bool state)
    {
        _selected.Active = state;
        _notSelected.Active = !state;
    }

    protected override void OnInit()
    {
        var record = _dependencies.Content?.GetShopCategoryByType(ActiveModel.Category);
        _loadingOn.Switch();
        if (record == null)
        {
            Log.Error($"[{nameof(ShopWindowPanelView)}] Unable to show the shop category {ActiveModel.Category}: it is not in the content.");
            return;
        }
        var presetId = record.preset;
        Disposables.Add(_dependencies.LoadPresetIcon(presetId).SafeSubscribe(sprite =>
        {
            foreach (var image in _icons)
                image.Show(presetId, sprite);
            _loadingOff.Switch();
        }));
    }
}
