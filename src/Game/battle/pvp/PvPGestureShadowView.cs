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

    private readonly CompositeDisposable _animationDisposable = new();
    private readonly CompositeDisposable _gestureDisposable = new();
    private readonly TimeProvider _time;
    private readonly IBattleContent _content;
    private IPvPBattlePlayerModel? _player;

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

    public float GlowAlpha { get; private set; }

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

    public void ChangeTo(LevelGestureModel? gesture, int distance)
    {
        switch (GetViewState(Shown, gesture))
        {
            case ViewState.Exchange when Shown!.RuntimeId == gesture!.RuntimeId:
                UpdateView(distance);
                break;
            case ViewState.Exchange:
                _animationDisposable.Clear();
                _animationDisposable.Add(PlayDisappear().Subscribe(_ => { }, _ => _animationDisposable.Add(PlayAppear(gesture!, distance).Subscribe())));
                break;
            case ViewState.Appear:
                _animationDisposable.Add(PlayAppear(gesture!, distance).Subscribe());
                break;
            case ViewState.Disappear:
                _gestureDisposable.Clear();
                _animationDisposable.Add(PlayDisappear().Subscribe());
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
        AnimateView(gesture, distance);
        AppearCount++;
        return Fade(1f);
    }

    public Observable<Unit> PlayDisappear()
    {
        _gestureDisposable.Clear();
        DisappearCount++;
        return Fade(0f);
    }

    public void AnimateView(LevelGestureModel gesture, int distance)
    {
        _gestureDisposable.Clear();
        UpdateView(distance);
        GlowColor = (_content.GetGestureColor(gesture.GestureLink.type) ?? Rgba.White).WithAlpha(0f);
        GlowAlpha = 0f;
        _gestureDisposable.Add(gesture.IsHandled.Where(handled => handled).Subscribe(_ =>
        {
            if (_player is { Health.CurrentValue: > 0 } && gesture.State.CurrentValue == GestureState.InPerfectZone)
            {
                PerfectBursts++;
                PerfectVfxRemaining = PerfectVfxSeconds;
            }
        }));
        _gestureDisposable.Add(gesture.MoveRatio.Subscribe(ratio => GlowAlpha = ratio));
    }

    public void UpdateView(int distance) => ShadowAlpha = GetAlphaForIndex(distance);

    public void Tick(float deltaSeconds) => PerfectVfxRemaining = Math.Max(0f, PerfectVfxRemaining - deltaSeconds);

    protected override void OnInit()
    {
        Group.Add(_animationDisposable);
        Group.Add(_gestureDisposable);
    }

    // The slot takes the target at once; the animation's end comes on the clock.
    private Observable<Unit> Fade(float target) => Observable.Defer(() =>
    {
        Visibility = target;
        return Observable.Timer(TimeSpan.FromSeconds(AnimationSeconds), _time).Select(_ => Unit.Default);
    });
}
