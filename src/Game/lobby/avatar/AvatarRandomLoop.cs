using Platform.Scenes;
using R3;

namespace PlayerAvatar;

/// <summary>
/// A doll's loop on the lobby clock: waits a random time between the two bounds, plays one thing, then starts
/// again a fixed time after it played.
/// </summary>
public abstract class AvatarRandomLoop : Component
{
    private readonly SerialDisposable _loop = new();
    private readonly double _repeatSeconds;

    protected AvatarRandomLoop(float minRndTime, float maxRndTime, double repeatSeconds)
    {
        MinRndTime = minRndTime;
        MaxRndTime = maxRndTime;
        _repeatSeconds = repeatSeconds;
    }

    public float MinRndTime { get; set; }

    public float MaxRndTime { get; set; }

    /// <summary>The clock the loop waits on; R3's default when unset.</summary>
    public TimeProvider? Time { get; set; }

    public Random Random { get; set; } = Random.Shared;

    protected override void Start()
    {
        if (Enabled)
            StartLoop();
    }

    protected override void OnDestroy() => _loop.Dispose();

    public abstract void StartLoop();

    /// <summary>Chooses what the next round plays, drawn as the round starts; it may add follow-up timers to the round's group.</summary>
    protected abstract Action<CompositeDisposable, TimeProvider> PickNext();

    protected void RestartRounds() => _loop.Disposable = Round();

    protected void StopRounds() => _loop.Disposable = null;

    private IDisposable Round()
    {
        var time = Time ?? ObservableSystem.DefaultTimeProvider;
        var wait = MinRndTime + Random.NextDouble() * (MaxRndTime - MinRndTime);
        var play = PickNext();
        var group = new CompositeDisposable();
        group.Add(Observable.Timer(TimeSpan.FromSeconds(wait), time).Subscribe(_ =>
        {
            play(group, time);
            group.Add(Observable.Timer(TimeSpan.FromSeconds(_repeatSeconds), time).Subscribe(_ => RestartRounds()));
        }));
        return group;
    }
}
