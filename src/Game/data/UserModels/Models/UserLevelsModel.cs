/*
 * Holds the player's level entries and their three progress flags, replaced whole by a patch.
 * Apply refills the list and then fires Changed, and ToPatch copies the entries back out. Entries
 * keep the patch's order, and null ids are kept too.
 */
using R3;

namespace UserModels;

public sealed class UserLevelsModel
{
    private readonly List<Level> _levels = [];
    private readonly Subject<Unit> _changed = new();

    public IReadOnlyList<Level> Levels => _levels;

    public Observable<Unit> Changed => _changed;

    internal void Apply(UserLevelsPatch patch)
    {
        // A level missing from the patch disappears; nothing is merged by id.
        _levels.Clear();
        foreach (var entry in patch.levels.NonNull())
            _levels.Add(new Level(entry.id, entry.isUnlocked, entry.isFinished, entry.isRewarded));
        _changed.OnNext(Unit.Default);
    }

    internal UserLevelsPatch ToPatch() => new()
    {
        levels = _levels.Select(l => new UserLevelsPatch.Level
        {
            id = l.Id,
            isUnlocked = l.IsUnlocked,
            isFinished = l.IsFinished,
            isRewarded = l.IsRewarded,
        }).ToList(),
    };

    public sealed record Level(string? Id, bool IsUnlocked, bool IsFinished, bool IsRewarded);
}
