/*
 * Builds the stamina pill and keeps its number, bar and refill countdown in step with the user's
 * stamina. OnInit subscribes to the model and then draws the first state itself. From there an
 * amount change runs through OnAmount to Fill, a change of the maximum goes straight to Fill, and
 * any stamina change restarts the countdown. The animation and the countdown live in separate
 * disposable slots, so replacing one leaves the other running.
 */
using System.Globalization;
using System.Numerics;
using Platform.Logging;
using Platform.UI;
using R3;
using UI.Windows;
using UserModels;
using UserServices;

namespace UI;

/// <summary>
/// The stamina counter: the amount, a bar of amount over the maximum, and the countdown to the next refill. A
/// change fills the bar once a booster's flight has landed; a gain also bursts sparks. A tap opens the shop's boosters.
/// </summary>
public sealed class StaminaView : DisposableView<StaminaView.Model>
{
    /// <summary>
    /// Shared by the sparks, the count and the bar, so that the three run for the same time.
    /// </summary>
    public const float FxDuration = 1.0f;
    public const string ShopSource = "top_stamina_view";
    public const string BoostersCategory = "Boosters";

    /// <param name="OpenShop">Opens the shop on a category with the visit's source, displacing or not; absent while the game has no shop.</param>
    public sealed record Model(StaminaService StaminaService, UserModel User, Action<string, string, bool>? OpenShop = null);

    private static readonly string[] SilentOver = ["ShopWindow", nameof(GameplayPauseWindow), "PvPSearchWindow"];

    private readonly IWindowRoot _root;
    /// <summary>
    /// Holds the running countdown. It is emptied with Clear and not disposed, because a disposed
    /// CompositeDisposable would at once dispose of whatever a later StartCountdown adds.
    /// </summary>
    private readonly CompositeDisposable _compositeDisposable = new();
    private readonly SerialDisposable _fill = new();

    public StaminaView(Widget parent, IWindowRoot root)
    {
        _root = root;
        Button = parent.Add(new UiButton("StaminaView", new Platform.Rendering.Rgba(0.06f, 0.04f, 0.16f, 0.78f))
        {
            CornerRadius = 45,
            BorderColor = UiStyle.CardBorder,
            BorderThickness = 3,
        });
        Button.Size = new Vector2(420, 90);
        var icon = Button.Add(new PresetIconTile("Icon") { PresetId = "stamina_preset_energy" });
        icon.Place(UiAnchor.Left, new Vector2(10, 0), new Vector2(70, 70));
        AmountText = Button.Add(new UiLabel("AmountText", "0", 40) { Style = UiFontStyle.Bold, Wrap = false, ShadowColor = UiStyle.Shadow, HorizontalAlign = TextAlign.Start });
        AmountText.Place(UiAnchor.TopLeft, new Vector2(96, 6), new Vector2(140, 46));
        TimerText = Button.Add(new UiLabel("TimerText", string.Empty, 30) { Wrap = false, Color = UiStyle.TextMuted, HorizontalAlign = TextAlign.End });
        TimerText.Place(UiAnchor.TopRight, new Vector2(-24, 8), new Vector2(170, 40));
        var bar = Button.Add(new Widget("Bar"));
        bar.Place(UiAnchor.BottomLeft, new Vector2(96, -12), new Vector2(300, 26));
        IndicatorImage = UiStyle.ProgressBar(bar, new Vector2(300, 26), "Indicator");
        IndicatorImage.Color = UiStyle.Success;
        IndicatorImage.Parent!.Place(UiAnchor.TopLeft, Vector2.Zero, new Vector2(300, 26));
        Timer = new GenericTimer(root.Time, TimerText);
        StaminaAddFx = Button.Add(new UiSparkBurst(root.Time, "StaminaAddFx", seed: 11) { Color = UiStyle.Success });
        StaminaAddFx.Place(UiAnchor.Left, new Vector2(10, 0), new Vector2(70, 70));
    }

    public UiButton Button { get; }

    public UiLabel AmountText { get; }

    public UiLabel TimerText { get; }

    public UiImage IndicatorImage { get; }

    public GenericTimer Timer { get; }

    public UiSparkBurst StaminaAddFx { get; }

    protected override void OnInit()
    {
        var model = ActiveModel!;
        _compositeDisposable.Clear();
        var stamina = model.User.Stamina;
        // The slot outlives this initialisation: emptied, not disposed, so the next one can animate.
        Disposables.Add(Disposable.Create(() => _fill.Disposable = null));
        // Pairwise emits nothing for the first value it receives, so subscribing draws nothing;
        // the OnAmount call at the end of this method does that. It passes 0 as the previous
        // amount: a player with 30 stamina gets the sparks on opening, one with 0 does not.
        Disposables.Add(stamina.Amount.Pairwise().Subscribe(pair => OnAmount(pair.Previous, pair.Current)));
        Disposables.Add(stamina.MaxAmount.Pairwise().Subscribe(_ => Fill(stamina.Amount.CurrentValue, Ratio(), false)));
        Disposables.Add(Button.OnClick.Subscribe(_ => OnClick()));
        Disposables.Add(stamina.ObserveChange().Subscribe(_ => StartCountdown()));
        StartCountdown();
        Disposables.Add(Disposable.Create(_compositeDisposable.Clear));
        // Set before the OnAmount call below, whose fill may play the sparks.
        StaminaAddFx.Duration = FxDuration;
        OnAmount(0, stamina.Amount.CurrentValue);
    }

    /// <summary>Empties the bar and fills it back with the sparks.</summary>
    public void TestEffect()
    {
        IndicatorImage.FillAmount = 0;
        Fill(ActiveModel!.User.Stamina.Amount.CurrentValue, Ratio(), true);
    }

    private void StartCountdown()
    {
        TimerText.Text = string.Empty;
        // Ends the previous run before the same Timer is initialised again, so that two runs do
        // not write to TimerText.
        _compositeDisposable.Clear();
        var service = ActiveModel!.StaminaService;
        _compositeDisposable.Add(Timer.Init(new GenericTimer.Model(service.GetStaminaRefillTimeLeftMs, TextExtensions.FormatDuration,
            () => TimerText.Text = string.Empty)));
    }

    private void OnAmount(int previous, int current)
    {
        // The number changes at once, while the bar waits for the delay inside Fill. Equal or
        // falling amounts fill without sparks.
        AmountText.Text = CounterTexts.Show(current);
        Fill(current, Ratio(), previous < current);
    }

    private float Ratio()
    {
        // A maximum of zero or less gives an empty bar instead of a division by zero. The cast
        // comes before the division to keep the fraction: 30 of 120 gives 0.25. The result is not
        // clamped, so 150 of 120 gives 1.25.
        var max = ActiveModel!.StaminaService.MaxStaminaAmount;
        return max <= 0 ? 0 : (float)ActiveModel.User.Stamina.Amount.CurrentValue / max;
    }

    private void Fill(int value, float ratio, bool effect)
    {
        var time = _root.Time;
        // Filling the slot cancels a fill that is still waiting or running, so of several quick
        // changes the last one decides where the bar ends. Value and ratio are those of the moment
        // of the call.
        _fill.Disposable = UiTime.Sequence(
        [
            () => time.Delay(AnimationSettings.BoosterFly.SingleDuration),
            () =>
            {
                if (effect)
                    StaminaAddFx.Play();
                // Text that does not parse as a plain invariant integer makes the count start from
                // 0.
                var from = int.TryParse(AmountText.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var shown) ? shown : 0;
                // Read after the delay, so the bar moves on from where it then stands: from 0.25
                // to a ratio of 0.75 it passes 0.5 when the eased progress is 0.5.
                var start = IndicatorImage.FillAmount;
                return UiTime.WhenAll(
                [
                    () => CounterTexts.Count(time, AmountText, from, value, FxDuration, _ => { }),
                    () => time.Tween(FxDuration, 0, Platform.Tween.Ease.OutSine, p => IndicatorImage.FillAmount = start + (ratio - start) * p),
                ]);
            },
        ]).Subscribe();
    }

    private void OnClick()
    {
        if (CounterTexts.TopWindowIs(_root.WindowsService, SilentOver))
            return;
        var open = ActiveModel!.OpenShop;
        if (open == null)
        {
            Log.Info($"[StaminaView] The stamina counter was tapped: the shop opens on {BoostersCategory} from {ShopSource} once it is built.");
            return;
        }
        // Asks for a displacing opening, where the money counter passes false.
        open(BoostersCategory, ShopSource, true);
    }
}
