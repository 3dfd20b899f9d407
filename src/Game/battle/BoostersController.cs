namespace Battle;

/// <summary>Answers for one profile whether a booster kind is active and how it changes a battle value.</summary>
/// <remarks>Holds no state: every answer is read again, so a timed booster that runs out mid-battle stops at once.</remarks>
public sealed class BoostersController : IBattleBoosterRules
{
    private readonly Func<IReadOnlyList<ActiveBoosterRecord>> _activeBoosters;
    private readonly IBoosterCatalog _catalog;

    /// <param name="activeBoosters">The profile's active booster records, in list order.</param>
    public BoostersController(Func<IReadOnlyList<ActiveBoosterRecord>> activeBoosters, IBoosterCatalog catalog)
    {
        _activeBoosters = activeBoosters;
        _catalog = catalog;
    }

    /// <summary>The id of the first active record whose booster has the type, or none.</summary>
    public string? GetActiveBoosterIdByType(BoosterType type)
    {
        foreach (var record in _activeBoosters())
        {
            var content = _catalog.GetBoosterContentById(record.Id);
            if (content != null && content.BoosterType == type)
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
        float value = (booster.EarnGestureRatio + 1f) * points;
        return (int)value;
    }

    public bool EvaluateAsInvulnerability(float secondsPassed)
    {
        var booster = GetActive(BoosterType.Invulnerability);
        return booster != null && secondsPassed < booster.InvulnerabilityTimeSec;
    }

    public bool IsInvulnerabilityActive(out float duration)
    {
        var booster = GetActive(BoosterType.Invulnerability);
        duration = booster?.InvulnerabilityTimeSec ?? 0;
        return booster != null;
    }

    public int EvaluateAsInspiration(int initialHealth) => initialHealth + GetInspirationAmount();

    public int GetInspirationAmount() => GetActive(BoosterType.Inspiration)?.HealthAmountIncrement ?? 0;

    public bool EvaluateAsTirelessness() => IsBoosterActive(BoosterType.Tirelessness);

    public int EvaluateAsAlacrity(int maxComboIndex) => maxComboIndex + GetAlacrityAmount();

    public int GetAlacrityAmount() => GetActive(BoosterType.Alacrity)?.ComboAmountIncrement ?? 0;

    public int EvaluateAsReinforcement() => GetActive(BoosterType.Reinforcement)?.PerfectHealthRatio ?? 0;

    // Only the first record of a kind counts, even when a later one would pass the check.
    private BoosterInfo? GetActive(BoosterType type)
    {
        var id = GetActiveBoosterIdByType(type);
        if (string.IsNullOrEmpty(id))
        {
            return null;
        }

        var content = _catalog.GetBoosterContentById(id);
        return content != null && _catalog.CheckBoosterRestriction(content, _activeBoosters()) ? content : null;
    }
}
