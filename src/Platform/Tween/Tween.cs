namespace Platform.Tween;

public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,

    /// <summary>Loops go forward and back in turn.</summary>
    Yoyo,

    /// <summary>Each loop starts where the previous one ended and moves on by the same change.</summary>
    Incremental,
}

/// <summary>A timed change driven by the loop: delay, eased progress, loops, callbacks, kill and complete.</summary>
/// <remarks>Tweens play when created and are killed once they complete. Main thread only.</remarks>
public abstract class Tween
{
    private Action? _onUpdate;
    private Action? _onComplete;
    private Action? _onKill;
    private bool _started;

    public float Duration { get; protected set; }

    public float Delay { get; private set; }

    public Ease Ease { get; private set; } = Ease.OutQuad;

    /// <summary>How many times the tween runs; -1 for ever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    /// <summary>Seconds since the tween was created, delay included.</summary>
    /// <remarks>Kept in double precision so many small frames add up to the end exactly.</remarks>
    public double Elapsed { get; private set; }

    public bool IsActive { get; private set; } = true;

    public bool IsPlaying { get; private set; } = true;

    public bool IsComplete { get; private set; }

    public object? Target { get; private set; }

    /// <summary>Delay plus every loop; infinite for endless loops.</summary>
    public float FullDuration => Loops < 0 ? float.PositiveInfinity : Delay + Duration * Loops;

    internal bool InSequence { get; set; }

    /// <summary>The loop being shown, from 0.</summary>
    protected int CurrentLoop { get; private set; }

    internal void SetEaseCore(Ease ease) => Ease = ease;

    internal void SetDelayCore(float seconds) => Delay = Math.Max(0, seconds);

    internal void SetLoopsCore(int loops, LoopType type)
    {
        Loops = loops == 0 ? 1 : loops;
        LoopType = type;
    }

    internal void SetTargetCore(object? target) => Target = target;

    internal void OnUpdateCore(Action callback) => _onUpdate = callback;

    internal void OnCompleteCore(Action callback) => _onComplete = callback;

    internal void OnKillCore(Action callback) => _onKill = callback;

    public void Play()
    {
        if (IsActive)
            IsPlaying = true;
    }

    public void Pause() => IsPlaying = false;

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it first jumps to the end and completes.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
            return;
        if (complete)
        {
            Finish();
            return;
        }
        IsActive = false;
        IsPlaying = false;
        _onKill?.Invoke();
    }

    /// <summary>Jumps to the end value and completes (endless loops end at the end of the current loop).</summary>
    public void Complete()
    {
        if (IsActive)
            Finish();
    }

    /// <summary>Moves the tween on; false once it has ended.</summary>
    internal bool Advance(float deltaTime)
    {
        if (!IsActive)
            return false;
        if (!IsPlaying)
            return true;
        Goto(Elapsed + deltaTime);
        return IsActive;
    }

    /// <summary>Shows the tween at a time since its creation, delay included, completing it at the end.</summary>
    internal void Goto(double time)
    {
        if (!IsActive)
            return;
        Elapsed = Math.Max(0, time);
        if (Elapsed < Delay)
            return;
        if (Elapsed >= FullDuration)
        {
            Finish();
            return;
        }
        Show((float)(Elapsed - Delay));
    }

    protected abstract void Begin();

    /// <summary>Writes the value at eased progress 0..1 of the current loop.</summary>
    protected abstract void Apply(float easedProgress, float loopTime);

    private void Show(float active)
    {
        if (!_started)
        {
            _started = true;
            Begin();
        }
        float loopTime;
        var forward = true;
        if (Duration <= 0)
        {
            loopTime = 0;
            CurrentLoop = 0;
        }
        else
        {
            var loop = (int)(active / Duration);
            loopTime = active - loop * Duration;
            // Just short of the end in double precision can round onto the end in single: stay on the last loop's end.
            if (Loops > 0 && loop >= Loops)
            {
                loop = Loops - 1;
                loopTime = Duration;
            }
            forward = LoopType != LoopType.Yoyo || loop % 2 == 0;
            CurrentLoop = loop;
        }
        var progress = Duration <= 0 ? 1 : loopTime / Duration;
        if (!forward)
            progress = 1 - progress;
        Apply(Easing.Evaluate(Ease, progress), forward ? loopTime : Duration - loopTime);
        _onUpdate?.Invoke();
    }

    private void Finish()
    {
        if (!_started)
        {
            _started = true;
            Begin();
        }
        var endsBackward = LoopType == LoopType.Yoyo && Loops > 0 && Loops % 2 == 0;
        Elapsed = float.IsPositiveInfinity(FullDuration) ? Elapsed : FullDuration;
        if (Loops > 0)
            CurrentLoop = Loops - 1;
        Apply(endsBackward ? 0 : 1, endsBackward ? 0 : Duration);
        _onUpdate?.Invoke();
        IsComplete = true;
        IsActive = false;
        IsPlaying = false;
        _onComplete?.Invoke();
        _onKill?.Invoke();
    }
}
