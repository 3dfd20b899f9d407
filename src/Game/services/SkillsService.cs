using Platform.Logging;
using R3;
using UserContent;
using UserModels;

namespace UserServices;

/// <summary>Skill modificators, upgrade prices, upgrades and the reset with its partial refund.</summary>
/// <remarks>Main thread only. Step i of a skill is the step of level i + 1.</remarks>
public sealed class SkillsService
{
    private const string Tag = "[SkillsService] ";

    private readonly UserModel _user;
    private readonly ContentStorage _content;
    private readonly MoneyService _moneyService;
    private readonly IRunningPinsSource _pins;
    private readonly FrameProvider _frames;

    /// <param name="pins">Needed because an upgrade rewrites the stamina maximum, which pins raise.</param>
    public SkillsService(UserModel user, ContentStorage content, MoneyService moneyService, IRunningPinsSource pins, FrameProvider frames)
    {
        _user = user;
        _content = content;
        _moneyService = moneyService;
        _pins = pins;
        _frames = frames;
    }

    public float GetSkillModificator(string skillId) => GetSkillModificator(skillId, _user, _content);

    public static float GetSkillModificator(string skillId, UserModel user, ContentStorage content) =>
        GetSkillModificator(skillId, user.Skills.GetSkillLevel(skillId), content);

    /// <exception cref="InvalidOperationException">The skill is unknown or the level is outside 1 to its number of steps.</exception>
    public static float GetSkillModificator(string skillId, int skillLevel, ContentStorage content)
    {
        // Read in place: the battle HUD asks on every change of points.
        var upgrades = content.GetSkillContentById(skillId)?.upgrades ?? throw new InvalidOperationException($"The content has no skill {skillId}.");
        var level = 0;
        foreach (var upgrade in upgrades)
        {
            if (upgrade != null && ++level == skillLevel)
                return upgrade.modificator;
        }
        throw new InvalidOperationException($"Skill {skillId} has no level {skillLevel}; its levels are 1 to {level}.");
    }

    public List<MoneyPrice> GetSkillPrices(string skillId, int fromLevel, int toLevel) =>
        GetSkillsPrices([new SkillRange(skillId, fromLevel, toLevel)]);

    /// <summary>The prices of every level step of every range, summed per money in order of first appearance.</summary>
    public List<MoneyPrice> GetSkillsPrices(IEnumerable<SkillRange> ranges)
    {
        var order = new List<string>();
        var sums = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var range in ranges)
        {
            var upgrades = Upgrades(range.SkillId, _content);
            for (var level = range.FromLevel + 1; level <= range.ToLevel; level++)
            {
                if (level - 1 >= upgrades.Count || level - 1 < 0)
                    continue;
                var step = upgrades[level - 1];
                var moneyId = step.moneyId ?? "";
                if (!sums.ContainsKey(moneyId))
                {
                    order.Add(moneyId);
                    sums[moneyId] = 0;
                }
                sums[moneyId] += step.moneyAmount;
            }
        }
        return order.Select(id => new MoneyPrice(id, sums[id])).ToList();
    }

    /// <summary>An upgrade goes up to a level that has a step, and is affordable; the same or a lower level is no upgrade.</summary>
    public bool CanUpgradeSkill(string skillId, int toLevel)
    {
        var current = _user.Skills.GetSkillLevel(skillId);
        // A lower level would be free (no steps to pay) and leave a level the modificator cannot read.
        if (toLevel <= current || toLevel > Upgrades(skillId, _content).Count)
            return false;
        return _moneyService.CanSpend(GetSkillPrices(skillId, current, toLevel));
    }

    /// <summary>Every range allowed alone, and all of them affordable together.</summary>
    public bool CanUpgradeSkills(IEnumerable<SkillRange> ranges)
    {
        var list = ranges.ToList();
        return list.All(r => CanUpgradeSkill(r.SkillId, r.ToLevel)) && _moneyService.CanSpend(GetSkillsPrices(list));
    }

    /// <summary>Pays and raises the skill by one local patch; a refused upgrade logs and changes nothing.</summary>
    public Observable<Unit> UpgradeSkill(string skillId, int toLevel)
    {
        if (!CanUpgradeSkill(skillId, toLevel))
        {
            Log.Error($"{Tag}Unable to upgrade skill with id {skillId} to level {toLevel}.");
            return Observable.Return(Unit.Default);
        }

        var patch = GameLoader.GetUserPatch(_user);
        var moneys = patch.moneys!.moneys!;
        var skills = patch.skills!.skills!;
        var skill = skills.FirstOrDefault(s => string.Equals(s.id, skillId, StringComparison.Ordinal))
            ?? throw new InvalidOperationException($"The profile has no skill {skillId}.");
        foreach (var price in GetSkillPrices(skillId, skill.level, toLevel))
            MoneyEntry(moneys, price.MoneyId).amount -= price.Amount;
        skill.level = toLevel;

        var energyId = _content.Settings?.skillEnergyId;
        var energyLevel = energyId == null ? 0 : skills.FirstOrDefault(s => string.Equals(s.id, energyId, StringComparison.Ordinal))?.level ?? 0;
        var stamina = new UserStaminaPatch
        {
            amount = _user.Stamina.Amount.CurrentValue,
            maxAmount = StaminaService.ComputeMaxStaminaAmount(_content, energyLevel, _pins.GetRunningPinsContent()),
            lastRefillTime = _user.Stamina.LastRefillTime.CurrentValue,
        };
        _ = _user.ApplyPatch(new UserModelPatch { moneys = patch.moneys, skills = patch.skills, stamina = stamina });
        return ServiceTimers.NextFrame(_frames);
    }

    /// <summary>Every skill back to the starting level, refunding a share of what the levels above it cost.</summary>
    public Observable<Unit> ResetSkills()
    {
        var moneys = _user.Moneys.ToPatch();
        var start = (_content.DefaultUser?.skills?.skills ?? []).Where(s => s?.id != null).ToList();
        var spent = GetSkillsPrices(start.Select(s => new SkillRange(s.id!, s.level, _user.Skills.GetSkillLevel(s.id!))));
        var share = _content.Settings?.skillsResetProfitModificator ?? 0f;
        foreach (var price in spent)
            MoneyEntry(moneys.moneys!, price.MoneyId).amount += (int)(share * price.Amount);
        var skills = new UserSkillsPatch { skills = start.Select(s => new UserSkillsPatch.Skill { id = s.id, level = s.level }).ToList() };
        _ = _user.ApplyPatch(new UserModelPatch { moneys = moneys, skills = skills });
        return ServiceTimers.NextFrame(_frames);
    }

    private static List<SkillContent.UpgradePrice> Upgrades(string skillId, ContentStorage content) =>
        content.GetSkillContentById(skillId)?.upgrades?.Where(u => u != null).ToList()
        ?? throw new InvalidOperationException($"The content has no skill {skillId}.");

    private static UserMoneyPatch.Money MoneyEntry(List<UserMoneyPatch.Money> moneys, string moneyId) =>
        moneys.FirstOrDefault(m => string.Equals(m.id, moneyId, StringComparison.Ordinal))
        ?? throw new InvalidOperationException($"The profile has no money {moneyId}.");
}
