using Core;
using Platform.Rendering;
using R3;

namespace Battle;

/// <summary>One lane's preview slot in a match: the silhouette of the lane's next gesture, its glow and its perfect burst.</summary>
/// <remarks>Main thread only. The appear and disappear animations are fades on the given clock; the scene reads the values to draw.</remarks>
public sealed class PvPGestureShadowView : DisposableClass
{
    public const float AnimationSeconds = 0.25f;
    public const float PerfectVfxSeconds = 0.5f;

    private readonly TimeProvider _time;
    private readonly IBattleContent _content;
    private IPvPBattlePlayerModel? _player;

    // The animation group: the appear waiting for the running disappear to end, on one timer made at the start.
    private ITimer? _animationEnd;
    private LevelGestureModel? _pendingAppear;
    private int _pendingDistance;

    // The gesture group: the gesture whose judgement bursts and whose progress the glow follows.
    private LevelGestureModel? _watched;
    private float _glowAlpha;

    public PvPGestureShadowView(TimeProvider time, IBattleContent content)
    {
        _time = time;
        _content = content;
    }

    public enum ViewState
    {
        Empty = 0,
        Appear = 1,
        Disappear = 2,
        Exchange = 3,
    }

    /// <summary>The gesture the slot shows; none before the first and after the lane's last.</summary>
    public LevelGestureModel? Shown { get; private set; }

    public float ShadowAlpha { get; private set; }

    /// <summary>The watched gesture's progress along its lane; the last seen once the watch ends.</summary>
    public float GlowAlpha => _watched?.MoveRatio.CurrentValue ?? _glowAlpha;

    public Rgba GlowColor { get; private set; } = Rgba.White;

    /// <summary>How far the slot has appeared: 1 shown, 0 hidden.</summary>
    public float Visibility { get; private set; }

    public float PerfectVfxRemaining { get; private set; }

    public int PerfectBursts { get; private set; }

    public int AppearCount { get; private set; }

    public int DisappearCount { get; private set; }

    public IDisposable Init(IPvPBattlePlayerModel player)
    {
        _player = player;
        return Init();
    }

    public static ViewState GetViewState(LevelGestureModel? saved, LevelGestureModel? target) => (saved, target) switch
    {
        (not null, not null) => ViewState.Exchange,
        (null, not null) => ViewState.Appear,
        (not null, null) => ViewState.Disappear,
        _ => ViewState.Empty,
    };

    /// <summary>1 for the gesture to do next, 0.4 for the one after it, 0.1 for any other.</summary>
    public static float GetAlphaForIndex(int distance) => distance switch
    {
        0 => 1f,
        1 => 0.4f,
        _ => 0.1f,
    };

    /// <summary>
    /// Watches the judgements of every gesture the slot may show, once for the match: a slot that subscribed at each
    /// appearance would allocate in the middle of the song.
    /// </summary>
    public void WatchJudgements(IEnumerable<LevelGestureModel> gestures)
    {
        foreach (var gesture in gestures)
        {
            Group.Add(gesture.IsHandled.Subscribe((View: this, Gesture: gesture), static (handled, state) =>
            {
                if (handled && state.Gesture == state.View._watched)
                    state.View.OnJudged(state.Gesture);
            }));
        }
    }

    public void ChangeTo(LevelGestureModel? gesture, int distance)
    {
        switch (GetViewState(Shown, gesture))
        {
            case ViewState.Exchange when Shown!.RuntimeId == gesture!.RuntimeId:
                UpdateView(distance);
                break;
            case ViewState.Exchange:
                StopAnimation();
                Disappear();
                // The new gesture appears when the disappear ends.
                _pendingAppear = gesture;
                _pendingDistance = distance;
                if (_animationEnd?.Change(TimeSpan.FromSeconds(AnimationSeconds), Timeout.InfiniteTimeSpan) != true)
                    _pendingAppear = null;
                break;
            case ViewState.Appear:
                Appear(gesture!, distance);
                break;
            case ViewState.Disappear:
                Disappear();
                break;
            case ViewState.Empty:
                break;
            default:
                throw new InvalidOperationException("Unknown preview change.");
        }
        Shown = gesture;
    }

    public Observable<Unit> PlayAppear(LevelGestureModel gesture, int distance)
    {
        Appear(gesture, distance);
        return AnimationCompletion();
    }

    public Observable<Unit> PlayDisappear()
    {
        Disappear();
        return AnimationCompletion();
    }

    public void AnimateView(LevelGestureModel gesture, int distance)
    {
        ClearGestureGroup();
        UpdateView(distance);
        GlowColor = (_content.GetGestureColor(gesture.GestureLink.type) ?? Rgba.White).WithAlpha(0f);
        _watched = gesture;
        // A gesture already judged when the watch begins counts at once, as a subscription would hear its value.
        if (gesture.IsHandled.CurrentValue)
            OnJudged(gesture);
    }

    public void UpdateView(int distance) => ShadowAlpha = GetAlphaForIndex(distance);

    public void Tick(float deltaSeconds) => PerfectVfxRemaining = Math.Max(0f, PerfectVfxRemaining - deltaSeconds);

    protected override void OnInit()
    {
        _animationEnd = _time.CreateTimer(static view => ((PvPGestureShadowView)view!).OnAnimationEnd(), this, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        Group.Add(_animationEnd);
        Group.Add(Disposable.Create(this, static view =>
        {
            view.StopAnimation();
            view.ClearGestureGroup();
        }));
    }

    // The slot takes the target at once; the animation's end comes on the clock.
    private void Appear(LevelGestureModel gesture, int distance)
    {
        AnimateView(gesture, distance);
        AppearCount++;
        Visibility = 1f;
    }

    private void Disappear()
    {
        ClearGestureGroup();
        DisappearCount++;
        Visibility = 0f;
    }

    private Observable<Unit> AnimationCompletion() => Observable.Timer(TimeSpan.FromSeconds(AnimationSeconds), _time).Select(_ => Unit.Default);

    private void OnAnimationEnd()
    {
        if (_pendingAppear is not { } gesture)
            return;
        _pendingAppear = null;
        Appear(gesture, _pendingDistance);
    }

    private void StopAnimation()
    {
        _pendingAppear = null;
        _animationEnd?.Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
    }

    private void ClearGestureGroup()
    {
        if (_watched == null)
            return;
        _glowAlpha = _watched.MoveRatio.CurrentValue;
        _watched = null;
    }

    private void OnJudged(LevelGestureModel gesture)
    {
        if (_player is { Health.CurrentValue: > 0 } && gesture.State.CurrentValue == GestureState.InPerfectZone)
        {
            PerfectBursts++;
            PerfectVfxRemaining = PerfectVfxSeconds;
        }
    }
}
