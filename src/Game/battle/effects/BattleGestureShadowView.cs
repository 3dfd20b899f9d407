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
    private readonly InitHandle _handle;
    private readonly Action _checkBoosters;
    private ValueTween _shadowAlpha = new(0f);
    private ValueTween _glowAlpha = new(0f);
    private float _fadeDuration;

    // While it follows, the glow reads the gesture's approach: the view is set up again for every gesture, without subscribing.
    private ReadOnlyReactiveProperty<float>? _followed;
    private bool _live;
    private bool _watchBoosters;
    private Observable<Unit>? _boostersSource;
    private IDisposable? _boostersSubscription;
    private CompositeDisposable? _howTo;

    public BattleGestureShadowView(BattleTimers timers)
    {
        _timers = timers;
        _handle = new InitHandle(this);
        _checkBoosters = OnBoostersChanged;
    }

    /// <summary>Set once the lane has no gesture left; nothing clears it.</summary>
    public bool LineNotUsed { get; set; }

    public bool IsActive { get; set; }

    public Model? ActiveModel { get; private set; }

    public Rgba GestureColor { get; private set; } = Rgba.White;

    public float ShadowAlpha => _shadowAlpha.Value;

    public float GlowAlpha => _followed?.CurrentValue ?? _glowAlpha.Value;

    public bool AdditionalMoneyFx { get; private set; }

    public float PerfectVfxRemaining { get; private set; }

    public Rgba PerfectVfxColor { get; private set; }

    /// <summary>Shows <paramref name="model"/>'s gesture; disposing the handle ends what this set up.</summary>
    /// <remarks>The handle is the view's own, the same at every call: dispose it once per call.</remarks>
    public IDisposable Init(Model model, IBattleContent content, bool tutorialCompleted, Observable<Unit>? boostersChanged)
    {
        _live = true;
        ActiveModel = model;
        _fadeDuration = content.Settings.GestureShadowFadeDuration;
        GestureColor = content.GetGestureColor(model.GestureType) ?? Rgba.White;
        _glowAlpha.Set(0f);
        _followed = model.MoveRatio;
        UpdateAlpha();
        _watchBoosters = false;
        if (tutorialCompleted)
        {
            if (boostersChanged != null)
            {
                WatchBoosters(boostersChanged);
            }

            CheckMoneyBoxBuster();
        }

        return _handle;
    }

    /// <summary>Ends the view's one lasting subscription; the panel calls it when it goes.</summary>
    public void Release()
    {
        _handle.Dispose();
        _boostersSubscription?.Dispose();
        _boostersSubscription = null;
        _boostersSource = null;
    }

    private void WatchBoosters(Observable<Unit> boostersChanged)
    {
        _watchBoosters = true;
        if (ReferenceEquals(boostersChanged, _boostersSource))
            return;
        _boostersSubscription?.Dispose();
        _boostersSource = boostersChanged;
        _boostersSubscription = boostersChanged.Subscribe(_ => _checkBoosters());
    }

    private void OnBoostersChanged()
    {
        if (_live && _watchBoosters)
            CheckMoneyBoxBuster();
    }

    private void StopFollowing()
    {
        if (_followed == null)
            return;
        _glowAlpha.Set(_followed.CurrentValue);
        _followed = null;
    }

    private void End()
    {
        if (!_live)
            return;
        _live = false;
        _watchBoosters = false;
        StopFollowing();
        _howTo?.Dispose();
        _howTo = null;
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
        End();
        if (state == GestureState.InPerfectZone)
        {
            PlayPerfectVFX(GestureColor);
        }

        _shadowAlpha.To(0f, _fadeDuration);
        _glowAlpha.To(0f, _fadeDuration);
        _timers.Schedule(_fadeDuration, afterFade);
    }

    /// <summary>The how-to-play window's version: the view keeps its subscriptions and both images come back after the fade.</summary>
    public void ShowEffectInHowToWindow(GestureState state)
    {
        if (state == GestureState.InPerfectZone)
        {
            PlayPerfectVFX(GestureColor);
        }

        var model = ActiveModel;
        StopFollowing();
        _shadowAlpha.To(0f, _fadeDuration);
        _glowAlpha.To(0f, _fadeDuration);
        if (!_live || model == null)
            return;
        _howTo ??= new CompositeDisposable();
        _howTo.Add(_timers.After(_fadeDuration, () =>
        {
            _shadowAlpha.Set(1f);
            _glowAlpha.Set(1f);
            // The glow follows again from the approach's next change.
            _howTo?.Add(model.MoveRatio.Skip(1).Take(1).Subscribe(_ =>
            {
                if (_live && ReferenceEquals(ActiveModel, model))
                    _followed = model.MoveRatio;
            }));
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
        if (_followed == null)
        {
            _glowAlpha.Tick(deltaSeconds);
        }

        PerfectVfxRemaining = Math.Max(0f, PerfectVfxRemaining - deltaSeconds);
    }

    private sealed class InitHandle(BattleGestureShadowView view) : IDisposable
    {
        public void Dispose() => view.End();
    }

    public sealed class Model(int gestureIndexInOrder, GestureType gestureType, ReadOnlyReactiveProperty<float> moveRatio, IBattleBoosterRules? boosters)
    {
        /// <summary>The gesture's place among the unjudged gestures by beat; 0 is the next to come.</summary>
        public int GestureIndexInOrder { get; set; } = gestureIndexInOrder;

        public GestureType GestureType { get; private set; } = gestureType;

        public ReadOnlyReactiveProperty<float> MoveRatio { get; private set; } = moveRatio;

        public IBattleBoosterRules? Boosters { get; private set; } = boosters;

        /// <summary>The model of another gesture, in place: a lane's preview moves to its next gesture every beat or so.</summary>
        internal void Reset(int gestureIndexInOrder, GestureType gestureType, ReadOnlyReactiveProperty<float> moveRatio, IBattleBoosterRules? boosters)
        {
            GestureIndexInOrder = gestureIndexInOrder;
            GestureType = gestureType;
            MoveRatio = moveRatio;
            Boosters = boosters;
        }
    }
}
