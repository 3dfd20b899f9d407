/*
 * Shows one booster as a card, with its icon on the left and its translated description beside it.
 * The constructor builds the widget tree, the scale animation and the loading switch once; OnInit
 * then fills them for the booster id in the model. The text is set at once, while the icon arrives
 * through a subscription that shows it, plays the animation and ends the loading state. An id
 * missing from the content is logged and leaves the card without text and still in its loading
 * state.
 */
using System.Numerics;
using Platform.Logging;
using Platform.UI;
using Support;
using Support.GraphicsSwitch;
using UI.Rewards;
using UserContent;

namespace UI;

/// <summary>The card of the booster that is active in the booster inventory window: its icon and what it does.</summary>
public sealed class BoosterInventoryActiveView : DisposableWidget<BoosterInventoryActiveView.Model>
{
    public sealed record Model(string BoosterId);

    public static readonly Vector2 CardSize = new(620, 200);

    private static readonly UITweenAnimation.Model AnimationTiming = new(0.2f, 0.2f, 0.1f);

    private readonly IRewardViewDependencies _dependencies;
    private readonly RewardIcon _icon;
    private readonly UiLabel _message;
    private readonly UITweenAnimation _animation;
    private readonly GraphicsSwitchGroup _loadingOn;
    private readonly GraphicsSwitchGroup _loadingOff;

    public BoosterInventoryActiveView(IRewardViewDependencies dependencies)
        : base(nameof(BoosterInventoryActiveView))
    {
        _dependencies = dependencies;
        Size = CardSize;
        var card = Add(new UiPanel("Card", UiStyle.CardTop) { GradientBottom = UiStyle.CardBottom, CornerRadius = 28, BorderColor = UiStyle.Accent, BorderThickness = 3 });
        card.Fill();
        var iconPlace = card.Add(new Widget("IconPlace"));
        iconPlace.Place(UiAnchor.Left, new Vector2(30, 0), new Vector2(150, 150));
        _icon = iconPlace.Add(new RewardIcon("Icon"));
        _icon.Fill();
        _message = card.Add(new UiLabel("Message", string.Empty, 30) { HorizontalAlign = TextAlign.Start, Color = UiStyle.Text });
        // The text starts 30 past the icon (30 + 150 + 30 = 210) and is 620 - 240 = 380 wide,
        // ending at 590 and leaving 30 free on the right.
        _message.Place(UiAnchor.Left, new Vector2(210, 0), new Vector2(CardSize.X - 240, CardSize.Y - 40));
        _animation = new UITweenAnimScale(dependencies.Time, _icon, new Vector2(0.6f), Vector2.One);
        var loading = new LoadingSwitch(iconPlace, [_icon]);
        _loadingOn = loading.LoadingOn;
        _loadingOff = loading.LoadingOff;
        Loading = loading;
    }

    public RewardIcon Icon => _icon;

    public UiLabel Message => _message;

    public UITweenAnimation Animation => _animation;

    public LoadingSwitch Loading { get; }

    protected override void OnInit()
    {
        var booster = _dependencies.Content?.GetBoosterContentById(ActiveModel.BoosterId);
        if (booster == null)
        {
            Log.Error($"[{nameof(BoosterInventoryActiveView)}] Unable to show the booster {ActiveModel.BoosterId}: it is not in the content.");
            // Clears the text so that a description from an earlier initialisation does not
            // remain.
            _message.Text = string.Empty;
            _loadingOn.Switch();
            return;
        }
        // Must precede the icon load: an icon that is already available can arrive during the
        // subscription and play the animation straight away.
        Disposables.Add(_animation.Init(AnimationTiming));
        // Also before the load, since switching it on after an immediate icon would leave the
        // loading state showing.
        _loadingOn.Switch();
        var localization = _dependencies.LocalizationService;
        // Without a localization service, or without a translation, the code itself is shown.
        _message.Text = booster.GetBoosterDescription(code => localization?.Translate(code) ?? code);
        var presetId = booster.preset;
        Disposables.Add(_dependencies.LoadPresetIcon(presetId).SafeSubscribe(icon =>
        {
            _icon.Show(presetId, icon);
            _animation.Play();
            _loadingOff.Switch();
        }));
    }
}
