/*
 * Holds one review timestamp, which a patch overwrites and ToPatch exports unchanged.
 */
using R3;

namespace UserModels;

public sealed class UserReviewModel
{
    private readonly ReactiveProperty<long> _reviewTime = new(0);
    private readonly Subject<Unit> _changeObservable = new();

    /// <summary>Server time, Unix milliseconds, when the review prompt was last handled.</summary>
    public ReadOnlyReactiveProperty<long> ReviewTime => _reviewTime;

    public Observable<Unit> ObserveChange() => _changeObservable;

    internal void Apply(UserReviewPatch patch)
    {
        _reviewTime.Value = patch.reviewTime;
        // Comes after the assignment, so handlers read the new time; it fires even if the time is
        // the same.
        _changeObservable.OnNext(Unit.Default);
    }

    internal UserReviewPatch ToPatch() => new() { reviewTime = _reviewTime.Value };
}
