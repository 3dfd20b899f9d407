/*
 * Stores the player's skill levels as a list that a patch replaces whole. Apply refills it and
 * then signals, GetSkillLevel searches it, and ToPatch exports it. Null entries are skipped, but
 * entries with a null id stay.
 */
using R3;

namespace UserModels;

public sealed class UserSkillsModel
{
    private readonly List<Skill> _skills = [];
    private readonly Subject<Unit> _changeObservable = new();

    public IReadOnlyList<Skill> Skills => _skills;

    public Observable<Unit> ObserveChange() => _changeObservable;

    /// <summary>The level of the first entry of that skill; 0 when the profile has none.</summary>
    public int GetSkillLevel(string skillId)
    {
        // With one entry s=3, "s" gives 3 and "t" gives 0, so an entry stored at level 0 looks
        // like a missing one.
        foreach (var skill in _skills)
        {
            if (string.Equals(skill.Id, skillId, StringComparison.Ordinal))
                return skill.Level;
        }

        return 0;
    }

    internal void Apply(UserSkillsPatch patch)
    {
        _skills.Clear();
        foreach (var entry in patch.skills.NonNull())
            _skills.Add(new Skill(entry.id, entry.level));
        _changeObservable.OnNext(Unit.Default);
    }

    internal UserSkillsPatch ToPatch() => new()
    {
        skills = _skills.Select(s => new UserSkillsPatch.Skill { id = s.Id, level = s.Level }).ToList(),
    };

    public sealed record Skill(string? Id, int Level);
}
