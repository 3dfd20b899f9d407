using Platform.Tween;
using R3;

namespace Platform.UI;

/// <summary>
/// The frame and time sources UI animation runs on. Tweens sample the clock once per frame, so they stay on the
/// main thread and tests drive them with a fake frame provider and a fake time provider.
/// </summary>
public sealed class UiTime(FrameProvider frames, TimeProvider time)
{
    // Durations come in as floats: a microsecond of slack keeps 0.3f from ending a frame after 0.3 s.
    private const double Tolerance = 1e-6;

    public FrameProvider Frames { get; } = frames;

    public TimeProvider Time { get; } = time;

    /// <summary>The loop's fixed steps; none unless the host gives them (tests push their own).</summary>
    public Observable<Loop.FixedStep> FixedSteps { get; init; } = Observable.Never<Loop.FixedStep>();

    public Observable<Unit> EveryFrame => Observable.EveryUpdate(Frames);

    /// <summary>Seconds of frame time, measured on the clock, since the previous call from the same subscriber's frame.</summary>
    public Observable<float> EveryFrameDelta => Observable.Defer(() =>
    {
        var last = Time.GetTimestamp();
        return Observable.EveryUpdate(Frames).Select(_ =>
        {
            var now = Time.GetTimestamp();
            var delta = (float)Time.GetElapsedTime(last, now).TotalSeconds;
            last = now;
            return delta;
        });
    });

    /// <summary>Emits once on the next frame.</summary>
    public Observable<Unit> NextFrame() => Observable.EveryUpdate(Frames).Take(1);

    /// <summary>Emits once on the first frame at or after <paramref name="seconds"/> from the subscription.</summary>
    public Observable<Unit> Delay(double seconds) => Tween(0, seconds, Ease.Linear, null);

    /// <summary>
    /// A tween: after <paramref name="delay"/> seconds, calls <paramref name="apply"/> with the eased progress every
    /// frame until <paramref name="duration"/> has passed, then emits once and completes. On subscription it applies
    /// progress 0 at once (also before a delay); with no duration and no delay it applies 1 and completes at once.
    /// Disposing the subscription kills the tween where it is.
    /// </summary>
    public Observable<Unit> Tween(double duration, double delay, Ease ease, Action<float>? apply)
    {
        if (duration <= 0 && delay <= 0)
        {
            apply?.Invoke(1);
            return Observable.Return(Unit.Default);
        }
        return Observable.Create<Unit, (UiTime Owner, double Duration, double Delay, Ease Ease, Action<float>? Apply)>(
            (this, duration, delay, ease, apply),
            static (observer, state) =>
            {
                var (owner, duration, delay, ease, apply) = state;
                apply?.Invoke(0);
                var start = owner.Time.GetTimestamp();
                var done = false;
                return Observable.EveryUpdate(owner.Frames).Subscribe(_ =>
                {
                    if (done)
                        return;
                    var elapsed = owner.Time.GetElapsedTime(start).TotalSeconds - delay;
                    if (elapsed < -Tolerance)
                        return;
                    var t = elapsed >= duration - Tolerance ? 1f : (float)Math.Clamp(elapsed / duration, 0, 1);
                    apply?.Invoke(Easing.Evaluate(ease, t));
                    if (t < 1)
                        return;
                    done = true;
                    observer.OnNext(Unit.Default);
                    observer.OnCompleted();
                });
            });
    }

    /// <summary>A tween its owner starts again and again without allocating; see <see cref="Tweener"/>.</summary>
    public Tweener CreateTweener() => new(this);

    /// <summary>
    /// One value's tween, run as <see cref="Tween"/> runs it: a start applies progress 0 at once, the frames after it
    /// apply the eased progress until the duration has passed; a start or a kill ends the tween under way.
    /// </summary>
    /// <remarks>A bar point fills and empties many times in a battle; its tween is made once.</remarks>
    public sealed class Tweener
    {
        private readonly UiTime _owner;
        private readonly Loop.FrameUpdates _updates;
        private double _duration;
        private double _delay;
        private Ease _ease;
        private Action<float>? _apply;
        private long _start;

        internal Tweener(UiTime owner)
        {
            _owner = owner;
            _updates = new Loop.FrameUpdates(OnFrame, owner.Frames);
            _updates.Prepare(2);
        }

        public bool IsRunning => _updates.IsRunning;

        public void Start(double duration, double delay, Ease ease, Action<float> apply)
        {
            Kill();
            if (duration <= 0 && delay <= 0)
            {
                apply(1);
                return;
            }
            (_duration, _delay, _ease, _apply) = (duration, delay, ease, apply);
            apply(0);
            _start = _owner.Time.GetTimestamp();
            _updates.Start();
        }

        public void Kill() => _updates.Stop();

        private void OnFrame()
        {
            var elapsed = _owner.Time.GetElapsedTime(_start).TotalSeconds - _delay;
            if (elapsed < -Tolerance)
                return;
            var t = elapsed >= _duration - Tolerance ? 1f : (float)Math.Clamp(elapsed / _duration, 0, 1);
            if (t >= 1)
                _updates.Stop();
            _apply!(Easing.Evaluate(_ease, t));
        }
    }

    /// <summary>
    /// Runs steps one after another: each step is made when the previous one has emitted, the whole emits once after
    /// the last. Steps that finish at once run in the same call. Disposing stops the running step.
    /// </summary>
    public static Observable<Unit> Sequence(IReadOnlyList<Func<Observable<Unit>>> steps) =>
        Observable.Create<Unit, IReadOnlyList<Func<Observable<Unit>>>>(steps, static (observer, steps) =>
        {
            var running = new SerialDisposable();
            var index = 0;
            var stopped = false;
            var waiting = false;

            void Advance()
            {
                while (!stopped)
                {
                    if (index >= steps.Count)
                    {
                        stopped = true;
                        observer.OnNext(Unit.Default);
                        observer.OnCompleted();
                        return;
                    }
                    var step = steps[index++];
                    var finishedAtOnce = false;
                    var subscribing = true;
                    waiting = true;
                    var subscription = step().Take(1).Subscribe(_ =>
                    {
                        if (!waiting)
                            return;
                        waiting = false;
                        if (subscribing)
                            finishedAtOnce = true;
                        else
                            Advance();
                    });
                    subscribing = false;
                    if (!finishedAtOnce)
                    {
                        running.Disposable = subscription;
                        return;
                    }
                    subscription.Dispose();
                }
            }

            Advance();
            return Disposable.Create(running, r =>
            {
                stopped = true;
                r.Dispose();
            });
        });

    /// <summary>Runs every step at once and emits once when each has emitted (at once for no steps).</summary>
    public static Observable<Unit> WhenAll(IReadOnlyList<Func<Observable<Unit>>> steps) =>
        Observable.Create<Unit, IReadOnlyList<Func<Observable<Unit>>>>(steps, static (observer, steps) =>
        {
            var group = new CompositeDisposable();
            var left = steps.Count;
            var done = false;

            void One()
            {
                if (done || --left > 0)
                    return;
                done = true;
                observer.OnNext(Unit.Default);
                observer.OnCompleted();
            }

            if (left == 0)
                One();
            foreach (var step in steps)
            {
                var counted = false;
                group.Add(step().Take(1).Subscribe(_ =>
                {
                    if (counted)
                        return;
                    counted = true;
                    One();
                }));
            }
            return group;
        });
}
