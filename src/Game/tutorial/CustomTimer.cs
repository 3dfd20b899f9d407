using Core;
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
}
