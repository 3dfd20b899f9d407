using System.Numerics;
using Controllers.Graphics;
using Controllers.Hub;
using Platform.Logging;
using Platform.Scenes;
using Platform.Tween;
using Platform.UI;
using R3;
using UserContent;
using UserServices;

namespace UI.Windows;

/// <summary>
/// Tries a hub item on before it is equipped: the room is re-dressed with the item in its place and brightened, and a
/// bar at the bottom asks to accept or cancel. Changes no player data; the opener equips an accepted item.
/// </summary>
public sealed class HubCustomizationTryWindow : AnimatedWindow<HubCustomizationTryWindow.Model>
{
    public const string TitleKey = "UI_hub_try_title";
    public const string LoadingKey = "UI_hub_try_loading";
    public const string AcceptKey = "UI_hub_try_accept";
    public const string CancelKey = "UI_hub_try_cancel";

    /// <summary>What the window reads beyond the lobby's objects; set once by the root.</summary>
    public sealed class Dependencies
    {
        public required ContentStorage Content { get; init; }

        /// <summary>A new try-on look controller for each opening; the room is not brightened without it.</summary>
        public Func<VabroRenderFeatureController>? TryOnController { get; init; }

        /// <summary>Raises the accept sound of a hub category.</summary>
        public Action<HubCustomizationCategoryType>? AcceptSound { get; init; }
    }

    public sealed class Model(Transform signsAnchor, ILobbyNavigationFactory navigationFactory, HubCustomizationService customizationService,
        HubMainController hubMainController, string itemId, Dependencies dependencies)
    {
        /// <summary>The lobby's signs, hidden while the window is open.</summary>
        public Transform SignsAnchor { get; } = signsAnchor;

        public ILobbyNavigationFactory NavigationFactory { get; } = navigationFactory;

        public HubCustomizationService CustomizationService { get; } = customizationService;

        public HubMainController HubMainController { get; } = hubMainController;

        public string ItemId { get; } = itemId;

        public Dependencies Dependencies { get; } = dependencies;

        /// <summary>Set when the player accepted the item; read by the opener once the window has fully closed.</summary>
        public bool IsItemAccepted { get; set; }
    }

    private UiPanel _bar = null!;
    private UiLabel _titleText = null!;
    private UiLabel _itemText = null!;
    private UiLabel _loadingText = null!;
    private Widget _buttons = null!;
    private UiButton _acceptButton = null!;
    private UiButton _cancelButton = null!;
    private UITweenAnimation _appearAnim = null!;
    private int _openings;

    public UiButton AcceptButton => _acceptButton;

    public UiButton CancelButton => _cancelButton;

    public UiLabel TitleText => _titleText;

    public UiLabel ItemText => _itemText;

    /// <summary>Shown while the room is being dressed with the item; the buttons show once it is.</summary>
    public UiLabel LoadingText => _loadingText;

    public Widget Buttons => _buttons;

    /// <summary>The look controller of the current opening; null while closed.</summary>
    public VabroRenderFeatureController? TryOnController { get; private set; }

    protected override void Awake()
    {
        // A bar at the bottom, so the room above it shows the item.
        _bar = View.Add(new UiPanel("Bar", UiStyle.CardTop)
        {
            GradientBottom = UiStyle.CardBottom,
            CornerRadius = UiStyle.CardRadius,
            BorderColor = UiStyle.CardBorder,
            BorderThickness = 4,
            ShadowColor = UiStyle.Shadow,
            ShadowOffset = 18,
            RaycastTarget = true,
        });
        _bar.Place(UiAnchor.Bottom, new Vector2(0, -40), new Vector2(1500, 260));
        _titleText = UiStyle.Title(_bar, string.Empty, "TitleText");
        _titleText.FontSize = 52;
        _titleText.Place(UiAnchor.TopLeft, new Vector2(60, 40), new Vector2(700, 70));
        _itemText = UiStyle.Body(_bar, string.Empty, "ItemText");
        _itemText.Place(UiAnchor.TopLeft, new Vector2(60, 130), new Vector2(700, 80));
        _loadingText = UiStyle.Body(_bar, string.Empty, "LoadingText");
        _loadingText.Color = UiStyle.TextMuted;
        _loadingText.Place(UiAnchor.Right, new Vector2(-60, 0), new Vector2(620, 110));
        _buttons = _bar.Add(new Widget("Buttons"));
        _buttons.Place(UiAnchor.Right, new Vector2(-40, 0), new Vector2(660, 120));
        _cancelButton = UiStyle.SecondaryButton(_buttons, string.Empty, new Vector2(300, 110), "CancelButton");
        _cancelButton.Place(UiAnchor.Left, Vector2.Zero, new Vector2(300, 110));
        _acceptButton = UiStyle.PrimaryButton(_buttons, string.Empty, new Vector2(320, 110), "AcceptButton");
        _acceptButton.Place(UiAnchor.Right, Vector2.Zero, new Vector2(320, 110));
        _appearAnim = new UITweenAnimPredefinedMove(Root.Time, _bar, UITweenAnimPredefinedMove.MoveDirection.DownToUp, 420) { Ease = Ease.OutBack };
    }

    protected override void OnOpen()
    {
        var model = ActiveModel!;
        _titleText.Text = Translate(TitleKey);
        _loadingText.Text = Translate(LoadingKey);
        if (_acceptButton.Label != null)
            _acceptButton.Label.Text = Translate(AcceptKey);
        if (_cancelButton.Label != null)
            _cancelButton.Label.Text = Translate(CancelKey);
        var item = model.Dependencies.Content.GetHubCustomizationItemById(model.ItemId);
        _itemText.Text = item?.titleCode is { } code ? Translate(code) : model.ItemId;

        Disposables.Add(_appearAnim.Init(new UITweenAnimation.Model(0.5f, 0.5f, 0.1f)));
        Disposables.Add(_acceptButton.OnClick.Subscribe(_ => OnAcceptButtonClicked()));
        Disposables.Add(_cancelButton.OnClick.Subscribe(_ => OnCancelButtonClicked()));
        var tryOn = TryOnController = model.Dependencies.TryOnController?.Invoke();
        if (tryOn != null)
            Disposables.Add(tryOn.Init());
        Disposables.Add(Disposable.Create(() => OnDisposed(model)));
        _acceptButton.Interactable = CanAccept(model);
        _appearAnim.Play();
        TryCustomization(model, item);
        model.SignsAnchor.SceneObject.SetActive(false);
    }

    // The reason is not shown: the greyed button says enough.
    private static bool CanAccept(Model model)
    {
        try
        {
            return model.CustomizationService.CanEquipItem(model.ItemId, out _);
        }
        catch (InvalidOperationException e)
        {
            Log.Error($"[HubCustomizationTryWindow] Unable to offer {model.ItemId}. Reason: {e.Message}");
            return false;
        }
    }

    private void TryCustomization(Model model, HubCustomizationItem? item)
    {
        SetLoading(true);
        if (item?.targetId is not { } targetId)
        {
            Log.Error($"[HubCustomizationTryWindow] Unable to try {model.ItemId} on: the content has no such hub item.");
            SetLoading(false);
            return;
        }
        Dictionary<string, string> map;
        try
        {
            map = model.CustomizationService.GetCurrentCustomizationMap();
        }
        catch (InvalidOperationException e)
        {
            Log.Error($"[HubCustomizationTryWindow] Unable to read the saved decoration. Reason: {e.Message}; trying the item on alone.");
            map = new Dictionary<string, string>(StringComparer.Ordinal);
        }
        map[targetId] = model.ItemId;
        // The room may finish dressing after the window has closed: the look must not light up then.
        var opening = ++_openings;
        model.HubMainController.Customize(map, targetId, () =>
        {
            if (opening != _openings || ActiveModel != model)
                return;
            SetLoading(false);
            TryOnController?.ShowHubTryOnEffect();
        });
    }

    private void SetLoading(bool loading)
    {
        _loadingText.Active = loading;
        _buttons.Active = !loading;
    }

    private void OnAcceptButtonClicked()
    {
        var model = ActiveModel!;
        model.IsItemAccepted = true;
        if (model.Dependencies.Content.GetHubCustomizationItemById(model.ItemId) is { } item)
            model.Dependencies.AcceptSound?.Invoke(item.categoryId);
        BackHandler();
    }

    private void OnCancelButtonClicked()
    {
        ActiveModel!.IsItemAccepted = false;
        BackHandler();
    }

    /// <summary>Back to the hub decoration window on the item's category, the item selected.</summary>
    /// <remarks>
    /// The window closes itself first: the decoration window closes the stack when it opens, but a stand-in that
    /// opens on top would leave this one open and the try-on never ends.
    /// </remarks>
    public void BackHandler()
    {
        var model = ActiveModel;
        if (model == null)
            return;
        var category = model.Dependencies.Content.GetHubCustomizationItemById(model.ItemId)?.categoryId ?? HubCustomizationCategoryType.Arch;
        Root.WindowsService.Close(this);
        model.NavigationFactory.OpenHubCustomizationWindow(category, model.ItemId);
    }

    private void OnDisposed(Model model)
    {
        _openings++;
        if (!model.SignsAnchor.SceneObject.IsDestroyed)
            model.SignsAnchor.SceneObject.SetActive(true);
        TryOnController = null;
    }

    private string Translate(string key) => Root.LocalizationService?.Translate(key) ?? key;
}
