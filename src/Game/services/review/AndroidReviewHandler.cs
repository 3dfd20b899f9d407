using System.Globalization;
using Platform.Logging;
using Platform.Sdk;
using R3;

namespace UserServices.Review;

/// <summary>Asks through the store's in-app review flow: the store grants a flow, the game launches it and stamps the review.</summary>
public sealed class AndroidReviewHandler : IReviewHandler
{
    private readonly ReviewService _reviewService;
    private readonly StoreReviewSdk _reviewManager;
    private readonly FrameProvider _frames;
    private ReviewInfo? _reviewData;

    public AndroidReviewHandler(ReviewService reviewService, StoreReviewSdk reviewManager, FrameProvider frames)
    {
        _reviewService = reviewService;
        _reviewManager = reviewManager;
        _frames = frames;
    }

    /// <summary>False one frame later while the pause lasts (the store is not asked); else whether the store grants a flow.</summary>
    public Observable<bool> CheckReview()
    {
        Log.Info("[REVIEW] [AndroidReviewHandler] CheckReview called.");
        return Observable.Defer(() => CanReviewGameInternal()
            ? CanReviewGameNative()
            : Observable.TimerFrame(1, _frames).Select(_ => false));
    }

    public bool CanReviewGameInternal() => _reviewService.CanReviewGame();

    public Observable<bool> CanReviewGameNative() => Observable.Create<bool>(observer =>
        _reviewManager.RequestReviewFlow((info, code) =>
        {
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"[REVIEW] [AndroidReviewHandler] OnReviewFlowRequested called with code {code}."));
            _reviewData = code == 0 ? info : null;
            observer.OnNext(_reviewData != null);
            observer.OnCompleted();
        }));

    /// <summary>Launches the granted flow, then stamps the review time.</summary>
    public Observable<Unit> ShowReview()
    {
        Log.Info("[REVIEW] [AndroidReviewHandler] ShowReview called.");
        return Observable.Create<Unit>(observer =>
        {
            var data = _reviewData;
            _reviewData = null;
            return _reviewManager.LaunchReviewFlow(data, () =>
            {
                observer.OnNext(Unit.Default);
                observer.OnCompleted();
            });
        }).SelectMany(_ => _reviewService.TouchReview());
    }
}
