using UserContent;
using UserModels;

namespace Battle;

/// <summary>Answers for one profile whether a booster kind is active and how it changes a battle value.</summary>
/// <remarks>Holds no state: every answer is read again, so a timed booster that runs out mid-battle stops at once.</remarks>
public sealed class BoostersController : IBattleBoosterRules
{
    private readonly UserModel _profile;
    private readonly ContentStorage _content;
    private readonly IBoosterRestrictionCheck _boosterService;

    /// <param name="profile">The profile whose active boosters count; a solo battle's copy.</param>
    public BoostersController(UserModel profile, ContentStorage content, IBoosterRestrictionCheck boosterService)
    {
        _profile = profile;
        _content = content;
        _boosterService = boosterService;
    }

    /// <summary>The id of the first active record whose booster has the type, or none.</summary>
    public string? GetActiveBoosterIdByType(BoosterType type)
    {
        foreach (var record in _profile.BoosterActiveModel.Items)
        {
            var content = _content.GetBoosterContentById(record.Id);
            if (content != null && content.boosterType == type)
            {
                return record.Id;
            }
        }

        return null;
    }

    public bool IsBoosterActive(BoosterType type) => GetActive(type) != null;

    public int EvaluateAsMoneyBox(int points)
    {
        var booster = GetActive(BoosterType.MoneyBox);
        if (booster == null)
        {
            return points;
        }

        // Single precision, truncated toward zero.
        float value = (booster.earnGestureRatio + 1f) * points;
        return (int)value;
    }

    public bool EvaluateAsInvulnerability(float secondsPassed)
    {
        var booster = GetActive(BoosterType.Invulnerability);
        return booster != null && secondsPassed < booster.invulnerabilityTimeSec;
    }

    public bool IsInvulnerabilityActive(out float duration)
    {
        var booster = GetActive(BoosterType.Invulnerability);
        duration = booster?.invulnerabilityTimeSec ?? 0;
        return booster != null;
    }

    public int EvaluateAsInspiration(int initialHealth) => initialHealth + GetInspirationAmount();

    public int GetInspirationAmount() => GetActive(BoosterType.Inspiration)?.healthAmountIncrement ?? 0;

    public bool EvaluateAsTirelessness() => IsBoosterActive(BoosterType.Tirelessness);

    public int EvaluateAsAlacrity(int maxComboIndex) => maxComboIndex + GetAlacrityAmount();

    public int GetAlacrityAmount() => GetActive(BoosterType.Alacrity)?.comboAmountIncrement ?? 0;

    public int EvaluateAsReinforcement() => GetActive(BoosterType.Reinforcement)?.perfectHealthRatio ?? 0;

    // Only the first record of a kind counts, even when a later one would pass the check.
    private BoosterContent? GetActive(BoosterType type)
    {
        var id = GetActiveBoosterIdByType(type);
        if (string.IsNullOrEmpty(id))
        {
            return null;
        }

        var content = _content.GetBoosterContentById(id);
        return content != null && _boosterService.CheckBoosterRestriction(content, _profile.BoosterActiveModel.Items) ? content : null;
    }
}
