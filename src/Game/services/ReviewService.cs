using Platform.Logging;
using R3;
using UserContent;
using UserModels;

namespace UserServices;

/// <summary>Keeps the pause between two store-review prompts.</summary>
public sealed class ReviewService
{
    private readonly UserModel _user;
    private readonly ContentStorage _content;
    private readonly TimeService _timeService;
    private readonly FrameProvider _frames;

    public ReviewService(UserModel user, ContentStorage content, TimeService timeService, FrameProvider frames)
    {
        _user = user;
        _content = content;
        _timeService = timeService;
        _frames = frames;
    }

    /// <summary>True from the last prompt plus the attempt period on; a profile that never prompted may prompt.</summary>
    public bool CanReviewGame()
    {
        Log.Info("[REVIEW] [ReviewService] CanReviewGame called.");
        var period = _content.Settings?.reviewAttemptPeriodMs ?? 0;
        return _timeService.GetTimeMs() >= _user.Review.ReviewTime.CurrentValue + period;
    }

    /// <summary>Stores server now as the last prompt, one unit one frame later; within the pause one unit at once.</summary>
    public Observable<Unit> TouchReview()
    {
        Log.Info("[REVIEW] [ReviewService] TouchReview called.");
        if (!CanReviewGame())
        {
            Log.Error("[ReviewService] Unable to review game.");
            return Observable.Return(Unit.Default);
        }
        _ = _user.ApplyPatch(new UserModelPatch { review = new UserReviewPatch { reviewTime = _timeService.GetTimeMs() } });
        return ServiceTimers.NextFrame(_frames);
    }
}
