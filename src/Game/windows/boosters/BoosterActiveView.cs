using System.Globalization;
using System.Numerics;
using Platform.Logging;
using Platform.Rendering;
using Platform.UI;
using Presets;
using R3;
using UI.Rewards;
using UserContent;
using UserModels;
using UserServices;

namespace UI;

/// <summary>
/// One skill's booster badge: the skill's icon in its colour with the running booster's countdown or uses left,
/// greyed out while none of the skill's boosters runs.
/// </summary>
public sealed class BoosterActiveView : DisposableWidget<BoosterActiveView.Model>
{
    /// <param name="ActiveBoosters">The list the uses left are counted against.</param>
    public sealed record Model(string SkillId, BoosterService BoosterService, IReadOnlyList<UserBoosterActiveModel.BoosterModel> ActiveBoosters);

    public static readonly Vector2 BadgeSize = new(130, 90);

    private static readonly UITweenAnimation.Model ShowHideTiming = new(1f, 0f, 0.1f);

    private readonly IRewardViewDependencies _dependencies;
    private readonly UiPanel _icon;
    private readonly UiLabel _iconText;
    private readonly UiLabel _timerText;
    private readonly UiLabel _counterText;
    private readonly GenericTimer _timer;
    private readonly UITweenAnimCanvasGroup _showHideAnimation;
    private readonly SerialDisposable _timerDisposable = new();
    private readonly SerialDisposable _transition = new();
    private readonly Rgba _inactiveColor = new(1, 1, 1, 0.5f);
    private SkillPreset? _skillPreset;

    public BoosterActiveView(IRewardViewDependencies dependencies)
        : base(nameof(BoosterActiveView))
    {
        _dependencies = dependencies;
        Size = BadgeSize;
        Body = Add(new Widget("Body"));
        Body.Fill();
        _icon = Body.Add(new UiPanel("Icon", _inactiveColor) { CornerRadius = 32, BorderColor = Rgba.White.WithAlpha(0.6f), BorderThickness = 2 });
        _icon.Place(UiAnchor.Left, new Vector2(4, 0), new Vector2(64, 64));
        _iconText = _icon.Add(new UiLabel("Glyph", string.Empty, 44) { Style = UiFontStyle.Icons, Color = UiStyle.TextDark, Wrap = false, PlainText = true });
        _iconText.Fill();
        _timerText = Body.Add(new UiLabel("TimerText", string.Empty, 24) { Style = UiFontStyle.Bold, Wrap = false, HorizontalAlign = TextAlign.Start });
        _timerText.Place(UiAnchor.Left, new Vector2(72, 0), new Vector2(76, 40));
        _counterText = Body.Add(new UiLabel("CounterText", string.Empty, 30) { Style = UiFontStyle.Bold, Wrap = false, HorizontalAlign = TextAlign.Start });
        _counterText.Place(UiAnchor.Left, new Vector2(72, 0), new Vector2(60, 40));
        _timer = new GenericTimer(dependencies.Time, _timerText);
        _showHideAnimation = new UITweenAnimCanvasGroup(dependencies.Time, Body, 1, 0) { SetToStartWhenInit = false };
        ShowFx = new BoosterBurst(this, dependencies.Time, "ShowFX", 11);
        HideFx = new BoosterBurst(this, dependencies.Time, "HideFX", 12);
        BoosterFlyFx = new BoosterBurst(this, dependencies.Time, "BoosterFlyFX", 13);
    }

    /// <summary>What the show and hide transitions fade.</summary>
    public Widget Body { get; }

    public UiPanel Icon => _icon;

    /// <summary>The icon the skill's preset names; null while it has none.</summary>
    public string? IconSprite { get; private set; }

    public UiLabel TimerText => _timerText;

    public UiLabel CounterText => _counterText;

    public BoosterBurst ShowFx { get; }

    public BoosterBurst HideFx { get; }

    public BoosterBurst BoosterFlyFx { get; }

    /// <summary>True while a booster of the skill is shown as running.</summary>
    public bool State { get; private set; }

    public Rgba InactiveColor => _inactiveColor;

    /// <summary>The skill's colour once its preset has loaded; white before.</summary>
    public Rgba SkillColor => _skillPreset?.color ?? Rgba.White;

    protected override void OnInit()
    {
        Disposables.Add(_showHideAnimation.Init(ShowHideTiming));
        Disposables.Add(Disposable.Create(() => _timerDisposable.Disposable = null));
        Disposables.Add(Disposable.Create(() => _transition.Disposable = null));
        Body.Alpha = 1;
        ShowFx.Reset();
        HideFx.Reset();
        BoosterFlyFx.Reset();
        ResetText();
    }

    /// <summary>Loads the skill's look; one value once done. A skill without a loadable preset completes without icon.</summary>
    public Observable<Unit> Initialize()
    {
        var done = new ReplaySubject<Unit>(1);
        var skill = _dependencies.Content?.GetSkillContentById(ActiveModel.SkillId);
        _iconText.Text = GamePictures.Resolve(skill?.preset ?? ActiveModel.SkillId)?.Text ?? string.Empty;
        Disposables.Add(LoadSkillPreset(skill?.preset).Take(1).Subscribe(
            preset =>
            {
                if (preset == null)
                    Log.Error($"[{nameof(BoosterActiveView)}] Unable to show the skill {ActiveModel.SkillId}: its preset did not load.");
                else
                    ApplyPreset(preset);
                done.OnNext(Unit.Default);
                done.OnCompleted();
            },
            result =>
            {
                if (result.IsFailure)
                {
                    Log.Error($"[{nameof(BoosterActiveView)}] Unable to show the skill {ActiveModel.SkillId}: {result.Exception.Message}");
                    done.OnNext(Unit.Default);
                    done.OnCompleted();
                }
            }));
        return done;
    }

    /// <summary>Shows the badge running with that booster, or not running; a new state ends the previous timer.</summary>
    public void SetState(bool state, string? boosterId)
    {
        State = state;
        ResetText();
        SetIconColor(state ? SkillColor : _inactiveColor);
        if (!state || string.IsNullOrEmpty(boosterId))
            return;
        var booster = _dependencies.Content?.GetBoosterContentById(boosterId);
        if (booster == null)
        {
            Log.Error($"[{nameof(BoosterActiveView)}] Unable to show the booster {boosterId}: it is not in the content.");
            return;
        }
        SetupView(booster);
    }

    /// <summary>Fades the badge out; its burst plays once the fade has ended and someone waits for it.</summary>
    public Observable<Unit> Hide() => Started(_showHideAnimation.PlayObservable(), HideFx);

    /// <summary>Brings the badge back; its burst plays once it is back and someone waits for it.</summary>
    public Observable<Unit> Show() => Started(_showHideAnimation.PlayReversedObservable(false), ShowFx);

    public void PlayBoosterFlyFx() => BoosterFlyFx.Play();

    // The tween runs from the call and replaces a transition still running; the returned stream only waits for it.
    private Observable<Unit> Started(Observable<Unit> tween, BoosterBurst fx)
    {
        var done = new ReplaySubject<Unit>(1);
        _transition.Disposable = tween.Subscribe(_ => { }, _ =>
        {
            done.OnNext(Unit.Default);
            done.OnCompleted();
        });
        return done.Take(1).Do(_ => fx.Play());
    }

    private void ApplyPreset(SkillPreset preset)
    {
        _skillPreset = preset;
        IconSprite = preset.icon;
        SetIconColor(preset.color);
        _timerText.Color = preset.color;
        _counterText.Color = preset.color;
        ShowFx.Color = preset.color;
        HideFx.Color = preset.color;
        BoosterFlyFx.Color = preset.color;
    }

    private Observable<SkillPreset?> LoadSkillPreset(string? presetId) => _dependencies.LoadPreset<SkillPreset>(presetId);

    private void SetupView(BoosterContent booster)
    {
        switch (booster.restrictionType)
        {
            case RestrictionType.Timer:
                SetupTimer(booster.id!);
                break;
            case RestrictionType.Counter:
                SetupCounter(booster.id!);
                break;
            default:
                throw new InvalidOperationException($"The booster {booster.id} has an unknown restriction {booster.restrictionType}.");
        }
    }

    private void SetupCounter(string boosterId)
    {
        _counterText.Active = true;
        _timerText.Active = false;
        var left = ActiveModel.BoosterService.GetCounterLeft(boosterId, ActiveModel.ActiveBoosters);
        _counterText.Text = "x" + left.ToString(CultureInfo.InvariantCulture);
    }

    private void SetupTimer(string boosterId)
    {
        _timerText.Active = true;
        _counterText.Active = false;
        var service = ActiveModel.BoosterService;
        _timerDisposable.Disposable = _timer.Init(new GenericTimer.Model(() => service.GetTimeLeft(boosterId), TextExtensions.FormatDuration, () => { }));
    }

    private void ResetText()
    {
        _timerDisposable.Disposable = null;
        _timerText.Text = string.Empty;
        _counterText.Text = string.Empty;
    }

    private void SetIconColor(Rgba color) => _icon.Color = color;
}
