using R3;

namespace UserServices;

/// <summary>Timers and frame delays shared by the game-rule services.</summary>
internal static class ServiceTimers
{
    /// <summary>Longest single timer; platform timers refuse due times past about 49 days.</summary>
    internal const long MaxChunkMs = int.MaxValue;

    /// <summary>Emits once after the given milliseconds; at once when the moment has passed. Long waits run in chunks.</summary>
    public static Observable<Unit> After(long milliseconds, TimeProvider time)
    {
        if (milliseconds <= 0)
            return Observable.Return(Unit.Default);
        if (milliseconds <= MaxChunkMs)
            return Observable.Timer(TimeSpan.FromMilliseconds(milliseconds), time);
        return Observable.Timer(TimeSpan.FromMilliseconds(MaxChunkMs), time)
            .SelectMany(_ => After(milliseconds - MaxChunkMs, time));
    }

    /// <summary>One unit on the next frame.</summary>
    public static Observable<Unit> NextFrame(FrameProvider frames) => Observable.TimerFrame(1, frames);
}
