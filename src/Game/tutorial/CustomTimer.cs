using Core;
using Platform.Loop;
using R3;

namespace Tutorial;

/// <summary>A per-frame countdown; every tutorial timer shares one pause switch, so a help window can freeze them all.</summary>
/// <remarks>Main thread only. The pause flag is process-wide and outlives every timer and state.</remarks>
public sealed class CustomTimer : DisposableClass
{
    private static bool _isPaused;

    private readonly Func<float> _deltaTime;
    private readonly FrameProvider? _frames;

    /// <param name="deltaTime">The frame's scaled time in seconds.</param>
    /// <param name="frames">The frames to count on; R3's default when none.</param>
    public CustomTimer(Func<float> deltaTime, FrameProvider? frames = null)
    {
        _deltaTime = deltaTime;
        _frames = frames;
    }

    public static bool IsPaused => _isPaused;

    public static void SetPause(bool state) => _isPaused = state;

    /// <summary>A countdown on this timer made once, to be started again and again without a subscription each time.</summary>
    public Countdown CreateCountdown(Action onComplete) => new(this, onComplete);

    /// <summary>
    /// Ticks once on every unpaused frame, adding that frame's time, and completes (then runs
    /// <paramref name="onComplete"/>) on the first frame the added time reaches <paramref name="seconds"/>. Disposing
    /// stops it without completion.
    /// </summary>
    public Observable<Unit> StartTimer(float seconds, Action? onComplete = null) =>
        Observable.Create<Unit, CustomTimer>(this, (observer, timer) =>
        {
            var elapsed = 0f;
            var done = false;
            IDisposable? frames = null;
            frames = Observable.EveryUpdate(timer._frames ?? ObservableSystem.DefaultFrameProvider).Subscribe(_ =>
            {
                if (done || _isPaused)
                    return;
                elapsed += timer._deltaTime();
                observer.OnNext(Unit.Default);
                if (elapsed < seconds)
                    return;
                done = true;
                frames?.Dispose();
                observer.OnCompleted();
                onComplete?.Invoke();
            });
            if (done)
                frames.Dispose();
            return frames;
        });

    /// <summary>
    /// Counts as <see cref="StartTimer"/> does (unpaused frames from the next one, the frame's time added) and runs its
    /// action on the frame the time is reached; a start while counting begins again, a stop ends it without the action.
    /// </summary>
    /// <remarks>Main thread only. A tutorial's voice lines, fader and countdown steps restart one of these every few seconds.</remarks>
    public sealed class Countdown
    {
        private readonly CustomTimer _timer;
        private readonly Action _onComplete;
        private readonly FrameUpdates _updates;
        private float _seconds;
        private float _elapsed;

        internal Countdown(CustomTimer timer, Action onComplete)
        {
            _timer = timer;
            _onComplete = onComplete;
            _updates = new FrameUpdates(OnFrame, timer._frames ?? ObservableSystem.DefaultFrameProvider);
            // A stop and a start within one frame take two registrations.
            _updates.Prepare(2);
        }

        public bool IsRunning => _updates.IsRunning;

        public void Start(float seconds)
        {
            _updates.Stop();
            _seconds = seconds;
            _elapsed = 0f;
            _updates.Start();
        }

        public void Stop() => _updates.Stop();

        private void OnFrame()
        {
            if (_isPaused)
                return;
            _elapsed += _timer._deltaTime();
            if (_elapsed < _seconds)
                return;
            _updates.Stop();
            _onComplete();
        }
    }
}
