using Platform.Logging;
using R3;

namespace UserServices.Review;

/// <summary>Asks with the game's own review window, then stamps the review whatever the player answered.</summary>
/// <remarks>Built beside the store's handler; the root does not use it.</remarks>
public abstract class WindowReviewHandler : IReviewHandler
{
    private readonly ReviewService _reviewService;
    private readonly Func<Observable<bool>> _openReviewWindow;
    private readonly FrameProvider _frames;
    private readonly string _name;

    protected WindowReviewHandler(ReviewService reviewService, Func<Observable<bool>> openReviewWindow, FrameProvider frames, string name)
    {
        _reviewService = reviewService;
        _openReviewWindow = openReviewWindow;
        _frames = frames;
        _name = name;
    }

    /// <summary>Whether the pause allows it, answered one frame later.</summary>
    public Observable<bool> CheckReview()
    {
        Log.Info($"[REVIEW] [{_name}] CheckReview called.");
        return Observable.TimerFrame(1, _frames).Select(_ => _reviewService.CanReviewGame());
    }

    public Observable<Unit> ShowReview()
    {
        Log.Info($"[REVIEW] [{_name}] ShowReview called.");
        return ReviewController.ShowCustomReview(_openReviewWindow).SelectMany(_ => _reviewService.TouchReview());
    }
}

public sealed class IOSReviewHandler(ReviewService reviewService, Func<Observable<bool>> openReviewWindow, FrameProvider frames)
    : WindowReviewHandler(reviewService, openReviewWindow, frames, nameof(IOSReviewHandler));

public sealed class DummyReviewHandler(ReviewService reviewService, Func<Observable<bool>> openReviewWindow, FrameProvider frames)
    : WindowReviewHandler(reviewService, openReviewWindow, frames, nameof(DummyReviewHandler));
