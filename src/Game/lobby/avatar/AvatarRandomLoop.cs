using Platform.Scenes;
using R3;

namespace PlayerAvatar;

/// <summary>
/// A doll's loop on the lobby clock: waits a random time between the two bounds, plays one thing, then starts
/// again a fixed time after it played.
/// </summary>
public abstract class AvatarRandomLoop : Component
{
    private readonly double _repeatSeconds;

    // One timer for the round's wait and repeat, one for the follow-up of what it played: made once per clock,
    // so a doll's loop allocates nothing round after round.
    private TimeProvider? _clock;
    private ITimer? _round;
    private ITimer? _followUp;
    private bool _played;
    private bool _destroyed;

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

    protected override void OnDestroy()
    {
        _destroyed = true;
        DisposeTimers();
    }

    public abstract void StartLoop();

    /// <summary>Chooses what the next round plays, drawn as the round starts.</summary>
    protected abstract void PickNext();

    /// <summary>Plays what <see cref="PickNext"/> chose.</summary>
    protected abstract void PlayPicked();

    /// <summary>Seconds after a play that <see cref="FollowUp"/> runs, unless the round ends first; none when negative.</summary>
    protected virtual double FollowUpSeconds => -1;

    protected virtual void FollowUp()
    {
    }

    protected void RestartRounds()
    {
        if (_destroyed)
            return;
        var time = Time ?? ObservableSystem.DefaultTimeProvider;
        if (!ReferenceEquals(time, _clock))
        {
            DisposeTimers();
            _clock = time;
            _round = time.CreateTimer(static loop => ((AvatarRandomLoop)loop!).OnRound(), this, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
            _followUp = time.CreateTimer(static loop => ((AvatarRandomLoop)loop!).FollowUp(), this, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        }
        _followUp!.Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        var wait = MinRndTime + Random.NextDouble() * (MaxRndTime - MinRndTime);
        PickNext();
        _played = false;
        _round!.Change(TimeSpan.FromSeconds(wait), Timeout.InfiniteTimeSpan);
    }

    protected void StopRounds()
    {
        _round?.Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        _followUp?.Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
    }

    // The wait ends: play, then start again a fixed time later.
    private void OnRound()
    {
        if (_played)
        {
            RestartRounds();
            return;
        }
        _played = true;
        PlayPicked();
        if (FollowUpSeconds >= 0)
            _followUp!.Change(TimeSpan.FromSeconds(FollowUpSeconds), Timeout.InfiniteTimeSpan);
        _round!.Change(TimeSpan.FromSeconds(_repeatSeconds), Timeout.InfiniteTimeSpan);
    }

    private void DisposeTimers()
    {
        _round?.Dispose();
        _followUp?.Dispose();
        _round = _followUp = null;
        _clock = null;
    }
}
