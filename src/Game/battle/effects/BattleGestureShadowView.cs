using Platform.Rendering;
using Presets;
using R3;
using UserContent;

namespace Battle;

/// <summary>A lane's preview of its next gesture: faint or bright by its place, its glow filling as it approaches.</summary>
public sealed class BattleGestureShadowView
{
    public const float PerfectVfxSeconds = 0.5f;

    private readonly BattleTimers _timers;
    private CompositeDisposable _group = new();
    private ValueTween _shadowAlpha = new(0f);
    private ValueTween _glowAlpha = new(0f);
    private bool _glowFollows;
    private float _fadeDuration;

    public BattleGestureShadowView(BattleTimers timers)
    {
        _timers = timers;
    }

    /// <summary>Set once the lane has no gesture left; nothing clears it.</summary>
    public bool LineNotUsed { get; set; }

    public bool IsActive { get; set; }

    public Model? ActiveModel { get; private set; }

    public Rgba GestureColor { get; private set; } = Rgba.White;

    public float ShadowAlpha => _shadowAlpha.Value;

    public float GlowAlpha => _glowAlpha.Value;

    public bool AdditionalMoneyFx { get; private set; }

    public float PerfectVfxRemaining { get; private set; }

    public Rgba PerfectVfxColor { get; private set; }

    public IDisposable Init(Model model, IBattleContent content, bool tutorialCompleted, Observable<Unit>? boostersChanged)
    {
        _group = new CompositeDisposable();
        ActiveModel = model;
        _fadeDuration = content.Settings.GestureShadowFadeDuration;
        GestureColor = content.GetGestureColor(model.GestureType) ?? Rgba.White;
        _glowAlpha.Set(0f);
        _glowFollows = true;
        UpdateAlpha();
        _group.Add(model.MoveRatio.Subscribe(ratio =>
        {
            if (_glowFollows)
            {
                _glowAlpha.Set(ratio);
            }
        }));
        _group.Add(Disposable.Create(() => _glowFollows = false));
        if (tutorialCompleted)
        {
            if (boostersChanged != null)
            {
                _group.Add(boostersChanged.Subscribe(_ => CheckMoneyBoxBuster()));
            }

            CheckMoneyBoxBuster();
        }

        return _group;
    }

    public void UpdateAlpha()
    {
        var index = ActiveModel?.GestureIndexInOrder ?? 0;
        _shadowAlpha.To(index switch { 0 => 1f, 1 => 0.4f, _ => 0.1f }, _fadeDuration);
    }

    public void UpdateState()
    {
        if (ActiveModel != null)
        {
            ActiveModel.GestureIndexInOrder--;
        }

        UpdateAlpha();
    }

    public void CheckMoneyBoxBuster() => AdditionalMoneyFx = ActiveModel?.Boosters?.IsBoosterActive(BoosterType.MoneyBox) == true;

    /// <summary>Ends the view's subscriptions and fades it out; the callback runs after the fade.</summary>
    public void ShowHandledGestureEffect(GestureState state, Action afterFade)
    {
        _group.Dispose();
        if (state == GestureState.InPerfectZone)
        {
            PlayPerfectVFX(GestureColor);
        }

        _shadowAlpha.To(0f, _fadeDuration);
        _glowAlpha.To(0f, _fadeDuration);
        _timers.After(_fadeDuration, afterFade);
    }

    /// <summary>The how-to-play window's version: the view keeps its subscriptions and both images come back after the fade.</summary>
    public void ShowEffectInHowToWindow(GestureState state)
    {
        if (state == GestureState.InPerfectZone)
        {
            PlayPerfectVFX(GestureColor);
        }

        _glowFollows = false;
        _shadowAlpha.To(0f, _fadeDuration);
        _glowAlpha.To(0f, _fadeDuration);
        _group.Add(_timers.After(_fadeDuration, () =>
        {
            _shadowAlpha.Set(1f);
            _glowAlpha.Set(1f);
            _glowFollows = true;
        }));
    }

    public void PlayPerfectVFX(Rgba color)
    {
        PerfectVfxColor = color;
        PerfectVfxRemaining = PerfectVfxSeconds;
    }

    public void Tick(float deltaSeconds)
    {
        _shadowAlpha.Tick(deltaSeconds);
        if (!_glowFollows)
        {
            _glowAlpha.Tick(deltaSeconds);
        }

        PerfectVfxRemaining = Math.Max(0f, PerfectVfxRemaining - deltaSeconds);
    }

    public sealed class Model(int gestureIndexInOrder, GestureType gestureType, ReadOnlyReactiveProperty<float> moveRatio, IBattleBoosterRules? boosters)
    {
        /// <summary>The gesture's place among the unjudged gestures by beat; 0 is the next to come.</summary>
        public int GestureIndexInOrder { get; set; } = gestureIndexInOrder;

        public GestureType GestureType { get; } = gestureType;

        public ReadOnlyReactiveProperty<float> MoveRatio { get; } = moveRatio;

        public IBattleBoosterRules? Boosters { get; } = boosters;
    }
}
