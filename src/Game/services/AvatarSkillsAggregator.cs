/*
 * Keeps a plan of skill upgrades as step counts on top of levels that a resolver supplies. An
 * increment is stored only if SkillsService accepts the whole plan with that step included; a
 * decrement takes one stored step back. Observers are signalled after the plan has changed, so
 * they can read the new state at once.
 */
using R3;

namespace UserServices;

/// <summary>Pending skill level steps over the profile's levels, checked together before any is paid.</summary>
public sealed class AvatarSkillsAggregator : IDisposable
{
    private readonly SkillsService _skillsService;
    private readonly Func<string, int> _skillLevelResolver;
    private readonly Dictionary<string, int> _aggregationMap = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds the same ids as the map, each once; GetSkills looks up every id here and would throw
    /// on one the map lacks.
    /// </summary>
    private readonly List<string> _order = [];
    private readonly Subject<Unit> _aggregationChangeObservable = new();

    /// <param name="skillLevelResolver">The profile's current level of a skill.</param>
    public AvatarSkillsAggregator(SkillsService skillsService, Func<string, int> skillLevelResolver)
    {
        _skillsService = skillsService;
        _skillLevelResolver = skillLevelResolver;
    }

    public Observable<Unit> ObserveAggregationChange() => _aggregationChangeObservable;

    public bool CanIncrementSkillLevel(string skillId)
    {
        // GetSkills builds a new list, so the trial step leaves the plan untouched. At level 3
        // with two steps pending, 3 to 5 is tried as 3 to 6; an unplanned skill is tried as 3 to
        // 4.
        var ranges = GetSkills();
        var index = ranges.FindIndex(r => string.Equals(r.SkillId, skillId, StringComparison.Ordinal));
        if (index >= 0)
        {
            ranges[index] = ranges[index] with { ToLevel = ranges[index].ToLevel + 1 };
        }
        else
        {
            var current = _skillLevelResolver(skillId);
            ranges.Add(new SkillRange(skillId, current, current + 1));
        }
        return _skillsService.CanUpgradeSkills(ranges);
    }

    public bool CanDecrementSkillLevel(string skillId) => _aggregationMap.TryGetValue(skillId, out var count) && count > 0;

    public void IncrementSKillLevel(string skillId)
    {
        if (!CanIncrementSkillLevel(skillId))
            return;
        if (_aggregationMap.TryGetValue(skillId, out var count))
        {
            _aggregationMap[skillId] = count + 1;
        }
        else
        {
            _aggregationMap[skillId] = 1;
            _order.Add(skillId);
        }
        _aggregationChangeObservable.OnNext(Unit.Default);
    }

    public void DecrementSkillLevel(string skillId)
    {
        if (!CanDecrementSkillLevel(skillId))
            return;
        var count = _aggregationMap[skillId] - 1;
        // Dropping the entry at zero keeps empty ranges out of GetSkills; a skill planned again
        // later joins the end of the order.
        if (count == 0)
        {
            _aggregationMap.Remove(skillId);
            _order.Remove(skillId);
        }
        else
        {
            _aggregationMap[skillId] = count;
        }
        _aggregationChangeObservable.OnNext(Unit.Default);
    }

    public int GetSkillVirtualLevel(string skillId) =>
        _skillLevelResolver(skillId) + (_aggregationMap.TryGetValue(skillId, out var count) ? count : 0);

    /// <summary>The planned skills in the order they were first planned.</summary>
    public List<SkillRange> GetSkills() =>
        _order.Select(id =>
        {
            // Read on every call, so two pending steps become 4 to 6 once the profile's level
            // rises from 3 to 4.
            var current = _skillLevelResolver(id);
            return new SkillRange(id, current, current + _aggregationMap[id]);
        }).ToList();

    public void Dispose() => _aggregationChangeObservable.Dispose();
}
