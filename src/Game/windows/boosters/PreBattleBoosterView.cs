/*
 * Shows one skill's booster slot, either as a running booster or as an empty disc with a plus. The
 * constructor builds both looks inside the same button, and OnInit switches one of them on
 * according to whether the model carries a booster. Icon, skill colour and preset data arrive
 * later through subscriptions held in Disposables, so OnInit first sets a neutral state that
 * stands until they come. The notification badge is set up apart from that choice and serves both
 * looks.
 */
using System.Numerics;
using Platform.Logging;
using Platform.Rendering;
using Platform.UI;
using Presets;
using R3;
using Support;
using UI.Rewards;
using UserContent;
using UserModels;
using UserServices;
using UserServices.GameNotifications;

namespace UI;

/// <summary>
/// One skill's slot of the pre-battle booster panel: the running booster with its description, or an empty slot in
/// the skill's colour (grey when no more can be bought). A press yields the skill id.
/// </summary>
public sealed class PreBattleBoosterView : DisposableWidget<PreBattleBoosterView.Model>
{
    /// <param name="BoosterModel">The running booster of the slot's skill, or none.</param>
    /// <param name="IsActive">The empty slot shows the skill's colour: more boosters can be bought.</param>
    public sealed record Model(UserBoosterActiveModel.BoosterModel? BoosterModel, BoosterService BoosterService, string SkillId, bool IsActive,
        IReadOnlyList<UserBoosterActiveModel.BoosterModel> ActiveBooster, GameNotificationsController? GameNotificationsController, UserModel User);

    public static readonly Vector2 SlotSize = new(340, 130);
    public static readonly Rgba EmptyGrey = new(0.5f, 0.5f, 0.5f, 1);

    private static readonly UITweenAnimation.Model AnimationTiming = new(0.5f, 0.5f, 0.1f);

    private readonly IRewardViewDependencies _dependencies;
    private readonly Subject<string> _clicks = new();
    private readonly UITweenAnimScale _animation;

    public PreBattleBoosterView(IRewardViewDependencies dependencies)
        : base(nameof(PreBattleBoosterView))
    {
        _dependencies = dependencies;
        Size = SlotSize;
        Button = Add(new UiButton("Button", UiStyle.CardBottom) { CornerRadius = 28, BorderColor = UiStyle.CardBorder, BorderThickness = 3 });
        Button.Fill();
        // Both anchors fill the button and the handlers switch them as a pair, so exactly one is
        // visible after OnInit and a press works in either state.
        ActiveAnchor = Button.Add(new Widget("ActiveAnchor"));
        ActiveAnchor.Fill();
        BoosterIcon = ActiveAnchor.Add(new RewardIcon("BoosterIcon"));
        BoosterIcon.Place(UiAnchor.Left, new Vector2(22, 0), new Vector2(88, 88));
        // The skill's badge marks the icon's corner.
        ActiveView = ActiveAnchor.Add(new BoosterActiveView(dependencies));
        ActiveView.Place(UiAnchor.TopLeft, new Vector2(84, 6), BoosterActiveView.BadgeSize);
        // With the pivot at the top left, the scaling below shrinks the badge towards that corner
        // and its placed position holds.
        ActiveView.Pivot = Vector2.Zero;
        // Small on the corner, yet its glyph keeps to the smallest readable size on a 1024x768 screen.
        ActiveView.Scale = new Vector2(0.56f);
        BoosterDescription = ActiveAnchor.Add(new UiLabel("BoosterDescription", string.Empty, 24) { HorizontalAlign = TextAlign.Start, Color = UiStyle.Text });
        // The text starts at 150, clear of the icon that ends at 22 + 88 = 110, and its width of
        // 340 - 165 = 175 leaves 15 free on the right.
        BoosterDescription.Place(UiAnchor.Left, new Vector2(150, 0), new Vector2(SlotSize.X - 165, SlotSize.Y - 16));
        EmptyAnchor = Button.Add(new Widget("EmptyAnchor"));
        EmptyAnchor.Fill();
        ButtonIcon = EmptyAnchor.Add(new UiPanel("ButtonIcon", EmptyGrey) { CornerRadius = 40 });
        ButtonIcon.Place(UiAnchor.Center, Vector2.Zero, new Vector2(80, 80));
        // The glyph's line stays inside the disc.
        var plus = ButtonIcon.Add(UiStyle.MarkLabel("Plus", "+", 50, UiStyle.TextDark));
        plus.Fill();
        var badge = Button.Add(new UiPanel("Badge", UiStyle.Danger) { CornerRadius = 14, BorderColor = Rgba.White, BorderThickness = 2 });
        badge.Place(UiAnchor.TopRight, new Vector2(6, -6), new Vector2(28, 28));
        // Hidden from the start, because OnInit hands the badge to the notification view only when
        // a controller and content are present.
        badge.Active = false;
        BoosterGameNotificationView = new BoosterGameNotificationView(badge);
        // Bound to the icon alone, so the description and the skill's badge keep their size while
        // the icon moves between 0.6 and full scale.
        _animation = new UITweenAnimScale(dependencies.Time, BoosterIcon, new Vector2(0.6f), Vector2.One);
    }

    public UiButton Button { get; }

    public Widget ActiveAnchor { get; }

    public Widget EmptyAnchor { get; }

    public BoosterActiveView ActiveView { get; }

    public RewardIcon BoosterIcon { get; }

    public UiLabel BoosterDescription { get; }

    public UiPanel ButtonIcon { get; }

    public BoosterGameNotificationView BoosterGameNotificationView { get; }

    /// <summary>
    /// Reads the current model, so it needs Init to have been called.
    /// </summary>
    public string SkillId => ActiveModel.SkillId;

    /// <summary>Each press yields the slot's skill id.</summary>
    public Observable<string> ObserveClick() => _clicks;

    /// <summary>
    /// Clears the icon and text of the previous model first, since a reused slot may find no
    /// booster record or wait for its icon.
    /// </summary>
    protected override void OnInit()
    {
        var model = ActiveModel;
        BoosterIcon.Clear();
        BoosterDescription.Text = string.Empty;
        Disposables.Add(Button.OnClick.Subscribe(_ => OnButtonClicked()));
        if (model.BoosterModel != null)
            HandleActiveBooster(model, model.BoosterModel);
        else
            HandleEmptyBooster(model);
        // Without a controller or loaded content the slot still works and only its notification
        // view is left uninitialised.
        if (model.GameNotificationsController != null && _dependencies.Content != null)
        {
            Disposables.Add(BoosterGameNotificationView.Init(new BoosterGameNotificationView.Model(model.GameNotificationsController, model.SkillId,
                model.User, _dependencies.Content)));
        }
    }

    private void OnButtonClicked() => _clicks.OnNext(ActiveModel.SkillId);

    /// <summary>
    /// Fills the slot for a running booster. The tween and the skill's badge are initialised before
    /// the icon is requested, because the icon's callback plays the one and shows the other.
    /// </summary>
    private void HandleActiveBooster(Model model, UserBoosterActiveModel.BoosterModel active)
    {
        ActiveAnchor.Active = true;
        EmptyAnchor.Active = false;
        Disposables.Add(_animation.Init(AnimationTiming));
        Disposables.Add(ActiveView.Init(new BoosterActiveView.Model(model.SkillId, model.BoosterService, model.ActiveBooster)));
        // The result is not used; the subscription only runs the observable and is released with
        // the others.
        Disposables.Add(ActiveView.Initialize().Subscribe());
        var booster = _dependencies.Content?.GetBoosterContentById(active.Id);
        // With no record the slot stays on its active look with an empty icon and description, and
        // OnInit still goes on to the notification badge.
        if (booster == null)
        {
            Log.Error($"[{nameof(PreBattleBoosterView)}] Unable to show the booster {active.Id}: it is not in the content.");
            return;
        }
        var presetId = booster.preset;
        // The badge and the tween start only when the icon arrives, so the animation never plays
        // on an empty picture.
        Disposables.Add(_dependencies.LoadPresetIcon(presetId).SafeSubscribe(icon =>
        {
            // Only the tween starts: nothing waits for the badge's show, so its effect stays off.
            ActiveView.Show();
            BoosterIcon.Show(presetId, icon);
            _animation.Play();
        }));
        var localization = _dependencies.LocalizationService;
        // Set at once, without waiting for the icon; a text code that has no translation is passed
        // on unchanged.
        BoosterDescription.Text = booster.GetBoosterDescription(code => localization?.Translate(code) ?? code);
    }

    /// <summary>
    /// Shows the plus disc, grey at first. The skill's colour replaces the grey only when its
    /// preset loads and the model's IsActive is true; a null preset leaves the disc grey.
    /// </summary>
    private void HandleEmptyBooster(Model model)
    {
        ActiveAnchor.Active = false;
        EmptyAnchor.Active = true;
        ButtonIcon.Color = EmptyGrey;
        var skill = _dependencies.Content?.GetSkillContentById(model.SkillId);
        // One preset value is enough, so Take(1) ends the subscription after it and later values
        // cannot recolour the disc.
        Disposables.Add(_dependencies.LoadPreset<SkillPreset>(skill?.preset).Take(1).SafeSubscribe(preset =>
        {
            if (preset != null)
                ButtonIcon.Color = model.IsActive ? preset.color : EmptyGrey;
        }));
    }
}
