/*
 * Fills a card with one hub item and switches its widgets between opposite states. The constructor
 * builds the widgets and the switch groups with the raw keys as texts; OnInit then translates
 * them, picks the placed or not placed group for the model's item, and asks for its icon. The
 * loading state is on from before that request until the icon arrives. Nothing here watches the
 * profile, so a changed placement shows only after another Init.
 */
using System.Numerics;
using Platform.Logging;
using Platform.UI;
using Support;
using Support.GraphicsSwitch;
using UI.Rewards;
using UserContent;
using UserModels;
using UserServices;

namespace UI;

/// <summary>The hub decoration window's card of the snapped item: its icon, its title, and whether it is placed.</summary>
public sealed class HubCustomizationActiveView : DisposableWidget<HubCustomizationActiveView.Model>
{
    public const string EquippedKey = "hub_decoration_equipped";
    public const string NotEquippedKey = "hub_decoration_not_equipped";

    public sealed record Model(string ItemId);

    public static readonly Vector2 CardSize = new(620, 300);

    private readonly IRewardViewDependencies _dependencies;
    /// <summary>
    /// A delegate, so the user is looked up at each OnInit and may still be missing when the card
    /// is built; a null user counts as not placed.
    /// </summary>
    private readonly Func<UserModel?> _user;
    private readonly RewardIcon _icon;
    private readonly UiLabel _title;
    /// <summary>
    /// The label of the placed state; its Active flag is what ShowsEquipped reports.
    /// </summary>
    private readonly UiLabel _state;
    private readonly GraphicsSwitchGroup _equippedGroup;
    private readonly GraphicsSwitchGroup _notEquippedGroup;
    private readonly GraphicsSwitchGroup _loadingOn;
    private readonly GraphicsSwitchGroup _loadingOff;

    public HubCustomizationActiveView(IRewardViewDependencies dependencies, Func<UserModel?> user)
        : base(nameof(HubCustomizationActiveView))
    {
        _dependencies = dependencies;
        _user = user;
        Size = CardSize;
        var card = Add(new UiPanel("Card", UiStyle.CardTop) { GradientBottom = UiStyle.CardBottom, CornerRadius = 28, BorderColor = UiStyle.CardBorder, BorderThickness = 3 });
        card.Fill();
        var iconPlace = card.Add(new Widget("IconPlace"));
        iconPlace.Place(UiAnchor.Left, new Vector2(40, 0), new Vector2(220, 220));
        _icon = iconPlace.Add(new RewardIcon("Icon"));
        _icon.Fill();
        _title = card.Add(new UiLabel("Title", string.Empty, 40) { Style = UiFontStyle.Bold, HorizontalAlign = TextAlign.Start, Wrap = false });
        _title.Place(UiAnchor.TopLeft, new Vector2(290, 60), new Vector2(300, 60));
        var equipped = card.Add(new UiLabel("Equipped", EquippedKey, UiStyle.SmallSize) { Color = UiStyle.Success, HorizontalAlign = TextAlign.Start, Wrap = false });
        equipped.Place(UiAnchor.TopLeft, new Vector2(290, 150), new Vector2(300, 50));
        _state = equipped;
        var notEquipped = card.Add(new UiLabel("NotEquipped", NotEquippedKey, UiStyle.SmallSize) { Color = UiStyle.TextMuted, HorizontalAlign = TextAlign.Start, Wrap = false });
        notEquipped.Place(UiAnchor.TopLeft, new Vector2(290, 150), new Vector2(300, 50));
        // Both groups cover the same two labels with opposite flags, so one Switch shows one label
        // and hides the other; that lets the labels share the spot at 290, 150.
        _equippedGroup = new GraphicsSwitchGroup("Equipped", [new GraphicsSwitchState(equipped, true), new GraphicsSwitchState(notEquipped, false)]);
        _notEquippedGroup = new GraphicsSwitchGroup("NotEquipped", [new GraphicsSwitchState(equipped, false), new GraphicsSwitchState(notEquipped, true)]);
        Loading = new LoadingSwitch(iconPlace, [_icon]);
        _loadingOn = Loading.LoadingOn;
        _loadingOff = Loading.LoadingOff;
        NotEquippedLabel = notEquipped;
    }

    public RewardIcon Icon => _icon;

    public UiLabel Title => _title;

    public LoadingSwitch Loading { get; }

    /// <summary>The placed state shows.</summary>
    public bool ShowsEquipped => _state.Active;

    private UiLabel NotEquippedLabel { get; }

    protected override void OnInit()
    {
        var localization = _dependencies.LocalizationService;
        _state.Text = localization?.Translate(EquippedKey) ?? EquippedKey;
        NotEquippedLabel.Text = localization?.Translate(NotEquippedKey) ?? NotEquippedKey;
        var user = _user();
        (user != null && HubCustomizationService.IsEquipped(ActiveModel.ItemId, user) ? _equippedGroup : _notEquippedGroup).Switch();
        // Comes before the lookup, so an item the content lacks leaves the card in its loading
        // state: the early return below never reaches the switch back.
        _loadingOn.Switch();
        var item = _dependencies.Content?.GetHubCustomizationItemById(ActiveModel.ItemId);
        if (item == null)
        {
            Log.Error($"[{nameof(HubCustomizationActiveView)}] Unable to show the hub item {ActiveModel.ItemId}: it is not in the content.");
            _title.Text = string.Empty;
            return;
        }
        // Without a localisation service the raw title code is shown, and a null code becomes an
        // empty text.
        _title.Text = localization?.Translate(item.titleCode ?? string.Empty) ?? item.titleCode ?? string.Empty;
        var presetId = item.preset;
        // Kept in Disposables, so an icon that arrives after they are disposed is not shown over a
        // later item. The loading state ends only after Show has set the picture.
        Disposables.Add(_dependencies.LoadPresetIcon(presetId).SafeSubscribe(icon =>
        {
            _icon.Show(presetId, icon);
            _loadingOff.Switch();
        }));
    }
}
