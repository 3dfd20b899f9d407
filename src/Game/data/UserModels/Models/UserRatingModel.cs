/*
 * Holds the count of perfect moves, set by a patch and exported by ToPatch.
 */
using R3;

namespace UserModels;

public sealed class UserRatingModel
{
    private readonly ReactiveProperty<int> _perfectMovesCount = new(0);
    private readonly Subject<Unit> _changeObservable = new();

    public ReadOnlyReactiveProperty<int> PerfectMovesCount => _perfectMovesCount;

    public Observable<Unit> ObserveChange() => _changeObservable;

    internal void Apply(UserRatingPatch patch)
    {
        _perfectMovesCount.Value = patch.perfectMovesCount;
        // Fires on every Apply, whereas PerfectMovesCount notifies only when the number differs.
        _changeObservable.OnNext(Unit.Default);
    }

    internal UserRatingPatch ToPatch() => new() { perfectMovesCount = _perfectMovesCount.Value };
}
