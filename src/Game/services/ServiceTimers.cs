using R3;

namespace UserServices;

/// <summary>Timers and frame delays shared by the game-rule services.</summary>
internal static class ServiceTimers
{
    /// <summary>Longest single timer; platform timers refuse due times past about 49 days.</summary>
    internal const long MaxChunkMs = int.MaxValue;

    /// <summary>Emits once after the given milliseconds; at once when the moment has passed.</summary>
    /// <remarks>Long waits run in chunks, each measuring what is left against the clock, so a chunk that fires late loses nothing.</remarks>
    public static Observable<Unit> After(long milliseconds, TimeProvider time)
    {
        if (milliseconds <= 0)
            return Observable.Return(Unit.Default);
        return Until(time.GetUtcNow().ToUnixTimeMilliseconds() + milliseconds, time);
    }

    private static Observable<Unit> Until(long deadline, TimeProvider time) => Observable.Defer(() =>
    {
        var left = deadline - time.GetUtcNow().ToUnixTimeMilliseconds();
        if (left <= 0)
            return Observable.Return(Unit.Default);
        if (left <= MaxChunkMs)
            return Observable.Timer(TimeSpan.FromMilliseconds(left), time);
        return Observable.Timer(TimeSpan.FromMilliseconds(MaxChunkMs), time).SelectMany(_ => Until(deadline, time));
    });

    /// <summary>One unit on the next frame.</summary>
    public static Observable<Unit> NextFrame(FrameProvider frames) => Observable.TimerFrame(1, frames);
}
