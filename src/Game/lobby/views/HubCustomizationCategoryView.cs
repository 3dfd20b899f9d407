using System.Numerics;
using Platform.Logging;
using Platform.Rendering;
using Platform.UI;
using R3;
using Support;
using Support.GraphicsSwitch;
using UI.Rewards;
using UserContent;
using UserServices.GameNotifications;

namespace UI;

/// <summary>One tab of the hub categories: the category icon, a selected look and the category's badge.</summary>
public sealed class HubCustomizationCategoryView : DisposableWidget<HubCustomizationCategoryView.Model>
{
    public sealed record Model(HubCustomizationCategoryType Category, HubCategoryHandler HubCategoryHandler);

    public static readonly Vector2 TabSize = new(200, 150);

    private readonly IRewardViewDependencies _dependencies;
    private readonly UiButton _button;
    private readonly List<RewardIcon> _icons;
    private readonly Widget _selected;
    private readonly Widget _notSelected;
    private readonly UITweenAnimPredefinedMove _animPredefinedMove;
    private readonly HubCategoryHandlerView _hubCategoryHandlerView;
    private readonly GraphicsSwitchGroup _loadingOn;
    private readonly GraphicsSwitchGroup _loadingOff;

    public HubCustomizationCategoryView(IRewardViewDependencies dependencies)
        : base(nameof(HubCustomizationCategoryView))
    {
        _dependencies = dependencies;
        Size = TabSize;
        // The tab's body moves in its animation; the tab itself keeps the place the strip gives it.
        var body = Add(new Widget("Body"));
        body.Fill();
        _button = body.Add(new UiButton("Button", Rgba.Clear));
        _button.Fill(6, 6, 6, 6);
        _notSelected = _button.Add(new UiPanel("NotSelected", UiStyle.CardBottom) { CornerRadius = 24, BorderColor = UiStyle.CardBorder, BorderThickness = 2 });
        _notSelected.Fill();
        _selected = _button.Add(new UiPanel("Selected", UiStyle.Accent) { GradientBottom = UiStyle.AccentDark, CornerRadius = 24 });
        _selected.Fill();
        _selected.Active = false;
        var shadow = _button.Add(new RewardIcon("IconShadow") { Alpha = 0.35f });
        shadow.Place(UiAnchor.Center, new Vector2(4, 6), new Vector2(96, 96));
        var icon = _button.Add(new RewardIcon("Icon"));
        icon.Place(UiAnchor.Center, Vector2.Zero, new Vector2(96, 96));
        _icons = [shadow, icon];
        var loading = new LoadingSwitch(_button, _icons);
        _loadingOn = loading.LoadingOn;
        _loadingOff = loading.LoadingOff;
        Loading = loading;
        var badge = _button.Add(new UiPanel("Badge", UiStyle.Danger) { CornerRadius = 15, SortOrder = 10 });
        badge.Place(UiAnchor.TopRight, new Vector2(-8, 8), new Vector2(30, 30));
        badge.Active = false;
        BadgeObject = badge;
        _hubCategoryHandlerView = new HubCategoryHandlerView(badge);
        _animPredefinedMove = new UITweenAnimPredefinedMove(dependencies.Time, body, UITweenAnimPredefinedMove.MoveDirection.DownToUp, 300);
    }

    public UiButton Button => _button;

    public IReadOnlyList<RewardIcon> Icons => _icons;

    public bool IsSelected => _selected.Active;

    public bool IsNotSelectedShown => _notSelected.Active;

    public Widget BadgeObject { get; }

    public LoadingSwitch Loading { get; }

    public UITweenAnimation Animation => _animPredefinedMove;

    public Observable<Unit> OnClickAsObservable() => _button.OnClick;

    public void SetSelected(bool state)
    {
        _selected.Active = state;
        _notSelected.Active = !state;
    }

    protected override void OnInit()
    {
        var category = ActiveModel.Category;
        var record = _dependencies.Content?.GetHubCustomizationCategoryByType(category);
        if (record == null)
            Log.Error($"[{nameof(HubCustomizationCategoryView)}] Unable to show the hub category {category}: it is not in the content.");
        else
        {
            var presetId = record.preset;
            Disposables.Add(_dependencies.LoadPresetIcon(presetId).SafeSubscribe(sprite =>
            {
                foreach (var image in _icons)
                    image.Show(presetId, sprite);
                _loadingOff.Switch();
            }));
        }
        Disposables.Add(_hubCategoryHandlerView.Init(new HubCategoryHandlerView.Model(ActiveModel.HubCategoryHandler, category)));
        _loadingOn.Switch();
    }
}
