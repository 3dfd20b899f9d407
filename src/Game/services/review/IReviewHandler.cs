using R3;

namespace UserServices.Review;

/// <summary>How a store review is asked for.</summary>
public interface IReviewHandler
{
    /// <summary>Whether a review may be asked now.</summary>
    Observable<bool> CheckReview();

    /// <summary>Asks for the review and stamps it.</summary>
    Observable<Unit> ShowReview();
}
