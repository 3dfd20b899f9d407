using Platform.Scenes;
using R3;

namespace PlayerAvatar;

/// <summary>Now and then plays one of the four hub idle moves on a doll standing in the hub, while enabled.</summary>
public sealed class PlayerAvatarHubIdle : Component
{
    public const double MoveSeconds = 5;

    private readonly SerialDisposable _loop = new();

    public Animator? AnimatorComponent { get; set; }

    public float MinRndTime { get; set; } = 10;

    public float MaxRndTime { get; set; } = 20;

    public TimeProvider? Time { get; set; }

    public Random Random { get; set; } = Random.Shared;

    public IReadOnlyList<AvatarAnimatorProperties.AnimationProperty> IdleProperties { get; } =
    [
        AvatarAnimatorProperties.HubIdleMove1, AvatarAnimatorProperties.HubIdleMove2,
        AvatarAnimatorProperties.HubIdleDance1, AvatarAnimatorProperties.HubIdleDance2,
    ];

    /// <summary>Raised with each idle trigger as it is set.</summary>
    public event Action<string>? MovePlayed;

    protected override void Start()
    {
        if (Enabled)
            StartLoop();
    }

    protected override void OnDestroy() => _loop.Dispose();

    public void SetEnabled(bool enabled)
    {
        Enabled = enabled;
        if (enabled)
            StartLoop();
        else
            _loop.Disposable = null;
    }

    public void StartLoop() => _loop.Disposable = Cycle();

    private IDisposable Cycle()
    {
        var time = Time ?? ObservableSystem.DefaultTimeProvider;
        var wait = MinRndTime + Random.NextDouble() * (MaxRndTime - MinRndTime);
        var move = IdleProperties[Random.Next(IdleProperties.Count)];
        var group = new CompositeDisposable();
        group.Add(Observable.Timer(TimeSpan.FromSeconds(wait), time).Subscribe(_ =>
        {
            AnimatorComponent?.SetTrigger(move.Id);
            MovePlayed?.Invoke(move.Name);
            group.Add(Observable.Timer(TimeSpan.FromSeconds(MoveSeconds), time).Subscribe(_ => _loop.Disposable = Cycle()));
        }));
        return group;
    }
}
