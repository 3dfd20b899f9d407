using R3;

namespace UserModels;

public sealed class UserBoosterActiveModel
{
    private readonly List<BoosterModel> _items = [];
    private readonly Subject<Unit> _changed = new();

    public IReadOnlyList<BoosterModel> Items => _items;

    public Observable<Unit> ObserveChange() => _changed;

    /// <summary>Fires the change signal with no change of data: an active booster can run out by time alone.</summary>
    public void ForceUpdate() => _changed.OnNext(Unit.Default);

    internal void Apply(UserBoosterActivePatch patch)
    {
        _items.Clear();
        foreach (var entry in patch.items.NonNull())
            _items.Add(new BoosterModel(entry.id, entry.creationTime, entry.counter));
        _changed.OnNext(Unit.Default);
    }

    internal UserBoosterActivePatch ToPatch() => new()
    {
        items = _items.Select(b => new UserBoosterActivePatch.Item { id = b.Id, creationTime = b.CreationTime, counter = b.Counter }).ToList(),
    };

    /// <param name="CreationTime">Server time, Unix milliseconds, when the booster was activated.</param>
    /// <param name="Counter">Uses left.</param>
    public sealed record BoosterModel(string? Id, long CreationTime, int Counter);
}
