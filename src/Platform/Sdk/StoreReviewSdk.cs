using Platform.Logging;
using R3;

namespace Platform.Sdk;

/// <summary>What a granted review-flow request hands back; the launch needs it.</summary>
public sealed record ReviewInfo(long GrantedAtMs);

/// <summary>
/// The store's in-app review flow as the game calls it: request a flow, then launch it. The store alone decides
/// whether a dialog shows; on a desktop it never does, and the launch only logs.
/// </summary>
/// <remarks>Both answers come one frame after the call, on the frame loop, as the store's callbacks do. Main thread only.</remarks>
public sealed class StoreReviewSdk(FrameProvider frames, TimeProvider clock)
{
    /// <summary>The store's error code: 0 (no error) grants every request; any other value refuses them.</summary>
    public int RequestErrorCode { get; set; }

    /// <summary>How many flows were requested and launched (the store's own record of this run).</summary>
    public int RequestCount { get; private set; }

    public int LaunchCount { get; private set; }

    /// <summary>Requests a review flow; the callback gets the review data (null on an error) and the error code.</summary>
    public IDisposable RequestReviewFlow(Action<ReviewInfo?, int> onComplete)
    {
        RequestCount++;
        var code = RequestErrorCode;
        return Observable.TimerFrame(1, frames).Subscribe(_ =>
            onComplete(code == 0 ? new ReviewInfo(clock.GetUtcNow().ToUnixTimeMilliseconds()) : null, code));
    }

    /// <summary>Launches a granted flow; the callback runs when the flow has ended.</summary>
    public IDisposable LaunchReviewFlow(ReviewInfo? info, Action onComplete)
    {
        LaunchCount++;
        Log.Info(info == null
            ? "[StoreReviewSdk] Launched a review flow without review data: the store shows nothing."
            : "[StoreReviewSdk] Launched the review flow: the store shows no dialog on a desktop.");
        return Observable.TimerFrame(1, frames).Subscribe(_ => onComplete());
    }
}
