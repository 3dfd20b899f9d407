/*
 * Runs the battle pass: paying for a match, scoring it and claiming tier rewards.
 * StartBattlePassLevel stores the difficulty in the server state, and AddBattlePassPoints needs it
 * there and removes it, so a start must come before each scoring. Points, streak and the two claim
 * indexes live in the profile's battlePass section, which BattlePassSection creates on demand.
 * Prices, tiers and multipliers come from the BattlePassSettings content. A successful call saves
 * the profile and answers with the sections it changed.
 */
using Microsoft.AspNetCore.Http;
using Newtonsoft.Json.Linq;

namespace LocalBackend;

public sealed partial class BackendApi
{
    private const string MatchDifficultyMember = "matchDifficultyId";
    /// <summary>
    /// The position is the result number: 0 victory, 1 defeat, 2 draw. BattleResultNames must keep
    /// the same order, because DifficultyReward compares its positions with this index, and so does
    /// the streak switch in AddBattlePassPoints.
    /// </summary>
    private static readonly string[] BattleStatuses = ["victory", "defeat", "draw"];
    private static readonly string[] BattleResultNames = ["Victory", "Defeat", "Draw"];

    /// <summary>Starts a match: spends the difficulty's stamina (none while Tirelessness runs) and tokens, and remembers the difficulty.</summary>
    private IResult StartBattlePassLevel(Call call)
    {
        var difficultyId = call.Fields.NeedText("difficulty_id");
        var prices = (BattlePassSettings()?["difficultyPrices"] as JArray ?? []).OfType<JObject>()
            .FirstOrDefault(p => Same(p["difficultyId"], difficultyId));
        if (prices == null)
            return Refuse($"Unknown difficulty '{difficultyId}'.");
        var staminaCost = IsTirelessnessRunning(call.Profile) ? 0 : (int?)prices["staminaAmount"] ?? 0;
        var stamina = call.Profile["stamina"] as JObject;
        var staminaHeld = (int?)stamina?["amount"] ?? 0;
        // A free start skips this check, so a profile without a stamina section can still play
        // while Tirelessness runs.
        if (staminaCost > 0 && staminaHeld < staminaCost)
            return Refuse($"Not enough stamina: {staminaHeld} of {staminaCost}.");
        var tokens = new List<(string, int)> { ((string?)Rules.Settings["tokensMoneyId"] ?? "", (int?)prices["moneyAmount"] ?? 0) };
        if (Shortfall(call.Profile, tokens) is { } shortfall)
            return Refuse(shortfall);

        // Stamina and tokens have both been checked by now, so a refusal takes neither.
        var changed = new List<string> { "moneys" };
        if (staminaCost > 0)
        {
            // The section exists here: a cost above 0 passed the check only because at least that
            // much was held.
            stamina!["amount"] = staminaHeld - staminaCost;
            changed.Add("stamina");
        }
        TakeMoney(call.Profile, tokens);
        // Overwrites the difficulty of an earlier match that was not scored, so only the latest
        // start can earn points. It is set before Save, so payment and open match are stored
        // together.
        ServerState(call.Profile)[MatchDifficultyMember] = difficultyId;
        _profiles.Save(call.ProfileId, call.Profile);
        return Wire.Json(new JObject { ["difficulty_id"] = difficultyId, ["diff"] = Sections(call.Profile, changed) });
    }

    /// <summary>Scores the started match once: the points must be what its difficulty and result are worth; the on-fire streak multiplies them.</summary>
    /// <remarks>A match between peers has no referee: the result is the client's report, the points are the server's.</remarks>
    private IResult AddBattlePassPoints(Call call)
    {
        var points = call.Fields.NeedInt("points_amount");
        var status = call.Fields.NeedText("battle_status");
        var result = Array.IndexOf(BattleStatuses, status);
        if (result < 0)
            return Refuse($"Unknown battle_status '{status}'; use victory, defeat or draw.");
        var state = ServerState(call.Profile);
        if ((string?)state[MatchDifficultyMember] is not { Length: > 0 } difficultyId)
            return Refuse("No started match is waiting for its points.");
        var pass = BattlePassSection(call.Profile);
        // Worth is read from the points held before this match; adding the grant first could move
        // the player to another tier and change it.
        var worth = DifficultyReward(pass, difficultyId, result);
        if (points != worth)
            return Refuse($"A {status} at {difficultyId} is worth {worth} points, not {points}.");

        var streak = (int?)pass["straightVictoriesCount"] ?? 0;
        // With a streak of 2, a victory is priced at 3, a defeat at 1 and a draw at 2. A defeat at
        // 0 gives -1 here, and the stored streak is held at 0 below.
        var expected = result switch { 0 => streak + 1, 1 => streak - 1, _ => streak };
        // The cast drops the fraction: a multiplier of 1.5 on 15 points grants 22.
        var granted = (int)(OnFireMultiplier(expected) * worth);
        // An overflowing total throws before the streak changes, the match is closed or the
        // profile is saved.
        pass["pointsAmount"] = checked(((int?)pass["pointsAmount"] ?? 0) + granted);
        pass["straightVictoriesCount"] = Math.Max(0, expected);
        // Closes the match, so a repeated report finds no difficulty and is refused.
        state.Remove(MatchDifficultyMember);
        _profiles.Save(call.ProfileId, call.Profile);
        return Wire.Json(new JObject { ["diff"] = Sections(call.Profile, ["battlePass"]) });
    }

    /// <summary>Claims the next tier of one row once its points are reached; the premium row needs the premium track.</summary>
    private IResult GetBattlePassReward(Call call)
    {
        var isFree = call.Fields.NeedBool("is_free_tier");
        var pass = BattlePassSection(call.Profile);
        // Each row keeps its own index, so free and premium tiers are claimed independently, each
        // in the order of the rewards array.
        var indexMember = isFree ? "nextFreeTierRewardIndex" : "nextPremiumTierRewardIndex";
        var next = (int?)pass[indexMember] ?? 0;
        var rewards = BattlePassSettings()?["rewards"] as JArray ?? [];
        var row = isFree ? "free" : "premium";
        if (next < 0 || next >= rewards.Count)
            return Refuse($"Every {row} tier is already claimed.");
        if (!isFree && (bool?)pass["isPremiumTierAvailable"] != true)
            return Refuse("The premium tiers need the premium track.");
        var tier = rewards[next];
        var needed = (int?)tier["pointsAmount"] ?? 0;
        var held = (int?)pass["pointsAmount"] ?? 0;
        // The threshold is compared with the running total and claiming spends no points: 120 held
        // points pass a tier at 100 and remain 120.
        if (held < needed)
            return Refuse($"The next {row} tier needs {needed} points; {held} are held.");

        var impactId = (string?)tier[isFree ? "freeTierImpactId" : "premiumTierImpactId"] ?? "";
        // A missing count, or one below 1, still grants the impact once.
        var count = Math.Max(1, (int?)tier[isFree ? "freeTierImpactsCount" : "premiumTierImpactsCount"] ?? 1);
        var changed = new HashSet<string>(StringComparer.Ordinal) { "battlePass" };
        for (var i = 0; i < count; i++)
        {
            // A failed grant returns before the index moves and before Save, so this call stores
            // neither the claim nor any earlier grant of the loop.
            if (!Grants.Grant(call.Profile, impactId, changed))
                return Wire.Error(StatusCodes.Status500InternalServerError, $"The tier's reward '{impactId}' cannot be granted by this server.");
        }
        pass[indexMember] = next + 1;
        _profiles.Save(call.ProfileId, call.Profile);
        return Wire.Json(new JObject { ["diff"] = Sections(call.Profile, changed) });
    }

    /// <summary>The points a result of that difficulty is worth: from the last tier the points reach (the first tier before any), on the row the player holds.</summary>
    private int DifficultyReward(JObject pass, string difficultyId, int result)
    {
        var rewards = (BattlePassSettings()?["rewards"] as JArray ?? []).OfType<JObject>().ToList();
        if (rewards.Count == 0)
            return 0;
        var points = (int?)pass["pointsAmount"] ?? 0;
        // With tiers at 0, 100 and 250, 120 points give the tier at 100. Sorting makes the last
        // match the highest one reached; below all thresholds the first tier in content order is
        // used.
        var level = rewards.OrderBy(r => (int?)r["pointsAmount"] ?? 0).LastOrDefault(r => ((int?)r["pointsAmount"] ?? 0) <= points) ?? rewards[0];
        var table = level[(bool?)pass["isPremiumTierAvailable"] == true ? "premiumTierExperiencePoints" : "freeTierExperiencePoints"] as JArray ?? [];
        // No entry for this result and difficulty means a worth of 0, and the caller then accepts
        // only a report of 0 points.
        return (int?)table.OfType<JObject>()
            .FirstOrDefault(e => EnumValue(e["battleResult"], BattleResultNames) == result && Same(e["difficultyId"], difficultyId))?["experienceAmount"] ?? 0;
    }

    /// <summary>1 below the on-fire threshold; from it, the multiplier of the streak beyond it, the last one for every longer streak.</summary>
    private float OnFireMultiplier(int expectedStreak)
    {
        var settings = BattlePassSettings();
        // With a threshold of 3 and multipliers 1.5 and 2, a streak of 2 gives 1, 3 gives 1.5, and
        // 4 or more gives 2.
        var beyond = expectedStreak - ((int?)settings?["straightVictoriesOnFireThreshold"] ?? 0);
        var multipliers = settings?["onFireMultipliers"] as JArray ?? [];
        if (beyond < 0 || multipliers.Count == 0)
            return 1f;
        return (float?)multipliers[Math.Min(beyond, multipliers.Count - 1)]["multiplier"] ?? 1f;
    }

    private JObject? BattlePassSettings() => _content.TryGet("BattlePassSettings", out var data) ? data as JObject : null;

    /// <summary>
    /// Returns the section attached to the profile, so callers' writes land in it; a newly created
    /// one is stored only if the caller goes on to save.
    /// </summary>
    private static JObject BattlePassSection(JObject profile)
    {
        if (profile["battlePass"] is not JObject pass)
        {
            profile["battlePass"] = pass = new JObject
            {
                ["pointsAmount"] = 0,
                ["nextFreeTierRewardIndex"] = 0,
                ["nextPremiumTierRewardIndex"] = 0,
                ["isPremiumTierAvailable"] = false,
                ["straightVictoriesCount"] = 0,
            };
        }
        return pass;
    }
}
