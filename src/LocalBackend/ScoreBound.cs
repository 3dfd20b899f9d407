using Newtonsoft.Json.Linq;

namespace LocalBackend;

/// <summary>The most a level's battle can score by the battle's points rules, for checking a posted result.</summary>
/// <remarks>
/// Each gesture pays its reward times the combo multiplier it started from (half to even), raised by the best
/// money box in the content (truncated); only perfect moves build the combo, up to the clamp raised by the best
/// alacrity. A victory adds the difficulty's score and the running event adds its three task bonuses.
/// </remarks>
public sealed class ScoreBound
{
    private const int MoneyBoxType = 1;
    private const int AlacrityType = 5;
    private const int UncappedComboIndex = 10000000;

    private readonly ContentLibrary _content;

    public ScoreBound(ContentLibrary content) => _content = content;

    public long MaxScore(JObject level, JObject? runningEvent) => MaxScore(level, runningEvent, int.MaxValue);

    /// <summary>
    /// The most a battle can score once only its first <paramref name="reached"/> gestures have come up: the victory's
    /// score and the clean task need every gesture, the perfect task only the perfects those gestures allow.
    /// </summary>
    public long MaxScore(JObject level, JObject? runningEvent, int reached)
    {
        var multipliers = Multipliers();
        var cap = ComboCap();
        var moneyBox = BestBooster(MoneyBoxType, "earnGestureRatio");
        var gestures = (level["gestures"] as JArray ?? []).OfType<JObject>().ToList();
        var complete = reached >= gestures.Count;
        reached = Math.Min(reached, gestures.Count);
        long total = 0;
        for (var i = 0; i < reached; i++)
        {
            // The combo before the i-th gesture is at most i (one per earlier perfect) and at most the cap.
            var reachable = Math.Min(Math.Min(i, cap), multipliers.Count - 1);
            var reward = Reward(gestures[i]["type"]);
            var best = 0;
            for (var index = 0; index <= reachable; index++)
                best = Math.Max(best, (int)Math.Round((double)(float)(reward * multipliers[index]), MidpointRounding.ToEven));
            total += moneyBox > 0 ? (int)((moneyBox + 1f) * best) : best;
        }
        if (complete)
            total += Math.Max(0, (int?)_content.FindItem("Difficulties", (string?)level["difficultyId"] ?? "")?["additionalScore"] ?? 0);
        if (runningEvent != null)
            total += EventBonus(runningEvent, reached, complete);
        return total;
    }

    private static long EventBonus(JObject running, int gestures, bool complete)
    {
        var perfect = (running["eventLevelPerfectScoreRewards"] as JArray ?? []).OfType<JObject>()
            .Where(r => ((int?)r["threshold"] ?? 0) <= gestures)
            .Select(r => (int?)r["scoreReward"] ?? 0)
            .DefaultIfEmpty(0)
            .Max();
        return (complete ? Math.Max(0, (int?)running["eventLevelCleanScoreReward"] ?? 0) : 0)
            + Math.Max(0, perfect)
            + Math.Max(0, (int?)running["eventLevelComboScoreReward"] ?? 0);
    }

    /// <summary>The combo multipliers by index: the records ordered by their order; at least one.</summary>
    private List<float> Multipliers()
    {
        var combos = _content.TryGet("Combos", out var data) && data is JArray list ? list.OfType<JObject>() : [];
        var multipliers = combos.OrderBy(c => (int?)c["order"] ?? 0).Select(c => (float?)c["multiplier"] ?? 0f).ToList();
        return multipliers.Count > 0 ? multipliers : [1f];
    }

    private int ComboCap()
    {
        var clamp = _content.TryGet("Settings", out var settings) && settings is JObject s ? (int?)s["comboModifierClampIndex"] ?? 0 : 0;
        return clamp == 0 ? UncappedComboIndex : clamp + (int)BestBooster(AlacrityType, "comboAmountIncrement");
    }

    private float BestBooster(int type, string member) =>
        (_content.TryGet("BoosterItems", out var data) && data is JArray list ? list.OfType<JObject>() : [])
            .Where(b => ProfileRules.BoosterType(b) == type)
            .Select(b => (float?)b[member] ?? 0f)
            .DefaultIfEmpty(0f)
            .Max();

    /// <summary>The gesture record's reward for that type; the highest reward when the type is not a known number.</summary>
    private int Reward(JToken? type)
    {
        var gestures = (_content.TryGet("Gestures", out var data) && data is JArray list ? list.OfType<JObject>() : []).ToList();
        var match = type is JValue { Type: JTokenType.Integer } number
            ? gestures.FirstOrDefault(g => g["id"] is JValue { Type: JTokenType.Integer } id && (long)id == (long)number)
            : null;
        return match != null
            ? (int?)match["reward"] ?? 0
            : gestures.Select(g => (int?)g["reward"] ?? 0).DefaultIfEmpty(0).Max();
    }
}
