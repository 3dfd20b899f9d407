using Platform.Scenes;
using R3;

namespace PlayerAvatar;

/// <summary>Plays a random face expression every few seconds on the animator's "Face" layer while enabled.</summary>
public sealed class PlayerAvatarFace : Component
{
    public const string FaceLayerName = "Face";
    public const int FaceStates = 7;
    public const double ExpressionSeconds = 0.3;
    public const double CycleSeconds = 2;

    private readonly SerialDisposable _loop = new();
    private float _weight = 1;
    private int _layer = -1;
    private bool _looping;

    public Animator? AnimatorComponent { get; set; }

    public float MinRndTime { get; set; } = 4;

    public float MaxRndTime { get; set; } = 7;

    /// <summary>The face layer's weight while the loop runs.</summary>
    public float Weight => _weight;

    /// <summary>The clock the loop waits on; R3's default when unset.</summary>
    public TimeProvider? Time { get; set; }

    public Random Random { get; set; } = Random.Shared;

    /// <summary>The face state last set, 1 to 7, or 0 between expressions.</summary>
    public int CurrentState { get; private set; }

    public bool IsLooping => _looping;

    protected override void Awake() => _layer = AnimatorComponent?.GetLayerIndex(FaceLayerName) ?? -1;

    protected override void Start()
    {
        if (Enabled)
            StartLoop();
    }

    protected override void OnDestroy() => _loop.Dispose();

    /// <summary>Enables the component and starts a fresh loop, or disables it: the loop stops and the face layer goes to 0.</summary>
    public void SetEnabled(bool enabled)
    {
        Enabled = enabled;
        if (enabled)
            StartLoop();
        else
            StopLoop();
    }

    public void SetFaceAnimWeight(float weight)
    {
        _weight = Math.Clamp(weight, 0, 1);
        StartLoop();
    }

    public void StartLoop()
    {
        if (_layer < 0)
            _layer = AnimatorComponent?.GetLayerIndex(FaceLayerName) ?? -1;
        AnimatorComponent?.SetLayerWeight(_layer, _weight);
        _looping = true;
        _loop.Disposable = Cycle();
    }

    public void StopLoop()
    {
        _looping = false;
        _loop.Disposable = null;
        AnimatorComponent?.SetLayerWeight(_layer, 0);
    }

    private IDisposable Cycle()
    {
        var time = Time ?? ObservableSystem.DefaultTimeProvider;
        var wait = MinRndTime + Random.NextDouble() * (MaxRndTime - MinRndTime);
        var state = Random.Next(1, FaceStates + 1);
        var group = new CompositeDisposable();
        group.Add(Observable.Timer(TimeSpan.FromSeconds(wait), time).Subscribe(_ =>
        {
            SetState(state);
            group.Add(Observable.Timer(TimeSpan.FromSeconds(ExpressionSeconds), time).Subscribe(_ => SetState(0)));
            group.Add(Observable.Timer(TimeSpan.FromSeconds(CycleSeconds), time).Subscribe(_ => _loop.Disposable = Cycle()));
        }));
        return group;
    }

    private void SetState(int state)
    {
        CurrentState = state;
        AnimatorComponent?.SetInteger(AvatarAnimatorProperties.Face.Id, state);
    }
}
