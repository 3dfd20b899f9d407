using Core;
using Platform.Logging;
using R3;
using UserModels;

namespace UserServices.Review;

/// <summary>Decides when to ask for a store review: the tutorial's completion during the run and every shop purchase.</summary>
public sealed class ReviewController : DisposableClass
{
    private readonly IReviewHandler _reviewHandler;
    private readonly UserModel _user;

    public ReviewController(IReviewHandler reviewHandler, UserModel user)
    {
        _reviewHandler = reviewHandler;
        _user = user;
    }

    protected override void OnInit() =>
        Group.Add(ObserveReview().Subscribe(_ => Group.Add(ExecuteReview().Subscribe(
            _ => { },
            completion =>
            {
                if (completion.IsFailure)
                    Log.Error($"[ReviewController] Unable to ask for a review. Reason: {completion.Exception.Message}");
            }))));

    public Observable<Unit> ObserveReview()
    {
        Log.Info("[REVIEW] [ReviewController] ObserveReview called.");
        return ObserveTutorialEventCompletion().Merge(ObservePurchase());
    }

    /// <summary>Every later change of the tutorial-completed flag that leaves it true; the value at subscription is skipped.</summary>
    public Observable<Unit> ObserveTutorialEventCompletion() =>
        _user.Tutorial.IsTutorialCompleted.Skip(1).Where(completed => completed).Select(_ => Unit.Default);

    public Observable<Unit> ObservePurchase() => _user.ShopModel.ObservePurchase().Select(_ => Unit.Default);

    /// <summary>Asks the handler whether a review may be asked and, when it may, asks it.</summary>
    public Observable<Unit> ExecuteReview()
    {
        Log.Info("[REVIEW] [ReviewController] ExecuteReview called.");
        return _reviewHandler.CheckReview().Take(1).SelectMany(canReview => canReview ? _reviewHandler.ShowReview() : Observable.Return(Unit.Default));
    }

    /// <summary>Opens the game's own review window and yields whether the player confirmed, once it is fully closed.</summary>
    /// <param name="openReviewWindow">Opens the review window without displacing and answers its confirmation on full close.</param>
    public static Observable<bool> ShowCustomReview(Func<Observable<bool>> openReviewWindow)
    {
        Log.Info("[REVIEW] [ReviewController] ShowCustomReview called.");
        return Observable.Defer(openReviewWindow).Take(1);
    }
}
