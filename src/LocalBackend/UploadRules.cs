using Newtonsoft.Json.Linq;

namespace LocalBackend;

/// <summary>An upload that breaks a rule of the profile: the member it names and why; nothing is stored.</summary>
public sealed class UploadRefusedException(string member, string message) : Exception($"{member}: {message}")
{
    public string Member { get; } = member;
}

/// <summary>
/// What a profile upload may change of the stored profile. Sections only request replies change stay the server's
/// copy; sections the client changes by its own rules are checked against those rules.
/// </summary>
public sealed class UploadRules
{
    /// <summary>Sections that change only through request replies: the stored copy stays, whatever the upload says.</summary>
    public static readonly IReadOnlyList<string> ServerKeptSections =
    [
        "social", "rating", "hubCustomization", "boosterActive", "boosterInventory", "shop", "events",
        "pinActive", "pinInventory", "granuleInventory", "battlePass",
    ];

    private const string PaidLevelsMember = "tutorialLevelsPaid";

    private readonly ContentLibrary _content;
    private readonly ProfileRules _rules;
    private readonly Func<JObject, long> _bestScore;

    /// <param name="bestScore">The most a battle of that level can score, bonuses of any event included.</param>
    public UploadRules(ContentLibrary content, ProfileRules rules, Func<JObject, long> bestScore)
    {
        _content = content;
        _rules = rules;
        _bestScore = bestScore;
    }

    /// <summary>
    /// The profile to store: the upload with the server-kept sections put back. Throws
    /// <see cref="UploadRefusedException"/> when the upload breaks a rule.
    /// </summary>
    public JObject Merge(JObject stored, JObject upload)
    {
        var merged = (JObject)upload.DeepClone();
        merged[BackendApi.ServerStateMember] = stored[BackendApi.ServerStateMember]?.DeepClone() as JObject ?? new JObject();
        foreach (var section in ServerKeptSections)
            Keep(merged, stored, section);
        KeepQuestIndex(merged, stored);
        MergeCustomization(merged, stored);
        MergeAvatars(merged, stored);

        var allowance = new Dictionary<string, long>(StringComparer.Ordinal);
        var required = new Dictionary<string, long>(StringComparer.Ordinal);
        CheckSkills(merged, stored, required, allowance);
        CheckLevels(merged, stored, allowance);
        CheckStamina(merged, stored);
        CheckMoneys(merged, stored, required, allowance);
        return merged;
    }

    private static void Keep(JObject merged, JObject stored, string member)
    {
        if (stored[member] is { } kept)
            merged[member] = kept.DeepClone();
        else
            merged.Remove(member);
    }

    /// <summary>The quest index moves only with quest_complete, which takes the quest's price.</summary>
    private static void KeepQuestIndex(JObject merged, JObject stored)
    {
        if (merged["tutorial"] is not JObject tutorial)
            return;
        tutorial["nextQuestIndex"] = (stored["tutorial"] as JObject)?["nextQuestIndex"]?.DeepClone() ?? 0;
    }

    /// <summary>
    /// The owned clothing stays the server's, with the colours the upload chose for it; the first session's hair choice
    /// may swap the tutorial's hairs for one of them. What is worn must be owned.
    /// </summary>
    private void MergeCustomization(JObject merged, JObject stored)
    {
        var storedSection = stored["customization"] as JObject;
        if (merged["customization"] is not JObject section)
            return;
        var uploaded = (section["available"] as JArray ?? []).OfType<JObject>().ToList();
        var owned = new JArray();
        var hairs = TutorialHairs();
        var tutorialOpen = (bool?)(stored["tutorial"] as JObject)?["isTutorialCompleted"] != true;
        foreach (var item in (storedSection?["available"] as JArray ?? []).OfType<JObject>())
        {
            var id = (string?)item["id"];
            var chosen = uploaded.FirstOrDefault(u => Same(u["id"], id));
            if (chosen == null && tutorialOpen && id != null && hairs.Contains(id))
                continue;
            var kept = (JObject)item.DeepClone();
            if (chosen?["colorId"] is JValue { Type: JTokenType.String } color)
                kept["colorId"] = color.DeepClone();
            owned.Add(kept);
        }
        var swapped = uploaded.Where(u => (string?)u["id"] is { } id && hairs.Contains(id) && !owned.Any(o => Same(o["id"], id))).ToList();
        if (swapped.Count > 0 && tutorialOpen && !owned.Any(o => hairs.Contains((string?)o["id"] ?? "")))
            owned.Add(new JObject { ["id"] = swapped[0]["id"]!.DeepClone(), ["colorId"] = swapped[0]["colorId"]?.DeepClone() });
        section["available"] = owned;

        var ownedIds = owned.Select(o => (string?)o["id"]).OfType<string>().ToHashSet(StringComparer.Ordinal);
        var worn = section["equippedItemIds"] as JArray ?? [];
        for (var i = 0; i < worn.Count; i++)
        {
            if (worn[i] is JValue { Type: JTokenType.String } id && !ownedIds.Contains((string)id!))
                throw new UploadRefusedException($"customization.equippedItemIds[{i}]", $"'{id}' is worn but not owned.");
        }
    }

    /// <summary>The owned avatars stay the server's once one is unlocked; before, the first choice may unlock one. The active one is the player's pick.</summary>
    private void MergeAvatars(JObject merged, JObject stored)
    {
        var storedSection = stored["avatars"] as JObject;
        if (merged["avatars"] is not JObject section)
            return;
        if ((bool?)storedSection?["isAvatarUnlocked"] != true)
        {
            var known = (_content.TryGet("Avatars", out var data) && data is JArray list ? list.OfType<JObject>() : [])
                .Select(a => (string?)a["id"]).OfType<string>().ToHashSet(StringComparer.Ordinal);
            var ids = section["availableAvatarIds"] as JArray ?? [];
            var storedIds = (storedSection?["availableAvatarIds"] as JArray ?? []).Select(i => (string?)i).ToHashSet(StringComparer.Ordinal);
            var added = ids.Select((id, index) => (Id: (string?)id, Index: index)).Where(a => !storedIds.Contains(a.Id)).ToList();
            if (added.Count > 1 || added.Any(a => a.Id == null || !known.Contains(a.Id)))
                throw new UploadRefusedException($"avatars.availableAvatarIds[{added[^1].Index}]", "the first choice unlocks one avatar of the content.");
            return;
        }
        section["availableAvatarIds"] = storedSection!["availableAvatarIds"]?.DeepClone() ?? new JArray();
        section["isAvatarUnlocked"] = true;
    }

    /// <summary>
    /// A skill rises only within its steps and with the price of its levels, which the money check takes; it falls
    /// only in a reset of every skill to its starting level, which refunds its share of what the levels above cost.
    /// </summary>
    private void CheckSkills(JObject merged, JObject stored, Dictionary<string, long> required, Dictionary<string, long> allowance)
    {
        if (merged["skills"] is not JObject section)
            return;
        var list = section["skills"] as JArray ?? [];
        section["skills"] = list;
        var storedSkills = (stored["skills"] as JObject)?["skills"] as JArray ?? [];
        var start = StartingSkills();
        var falls = false;
        for (var i = 0; i < list.Count; i++)
        {
            var entry = list[i] as JObject ?? throw new UploadRefusedException($"skills.skills[{i}]", "a skill is an object.");
            var id = (string?)entry["id"] ?? "";
            if (ProfileRules.ById(storedSkills, id) is { } same && JToken.DeepEquals(same, entry))
                continue;
            var upgrades = _content.FindItem("Skills", id)?["upgrades"] as JArray
                ?? throw new UploadRefusedException($"skills.skills[{i}].id", $"'{id}' is no skill of the content.");
            var level = entry["level"] is JValue { Type: JTokenType.Integer } number ? (long)number : -1;
            var before = (int?)ProfileRules.ById(storedSkills, id)?["level"] ?? (start.TryGetValue(id, out var first) ? first : 1);
            if (level < 1 || level > upgrades.Count)
                throw new UploadRefusedException($"skills.skills[{i}].level", $"{id} has levels 1 to {upgrades.Count}; it was {entry["level"]}.");
            if (level > before)
                AddPrices(required, upgrades, before, (int)level);
            else if (level < before)
            {
                if (!start.TryGetValue(id, out var startLevel) || level != startLevel)
                    throw new UploadRefusedException($"skills.skills[{i}].level", $"{id} falls only back to its starting level in a reset.");
                falls = true;
            }
        }
        if (!falls)
            return;
        if (required.Count > 0 || list.OfType<JObject>().Any(s => !start.TryGetValue((string?)s["id"] ?? "", out var l) || (int?)s["level"] != l))
            throw new UploadRefusedException("skills.skills", "a reset puts every skill back to its starting level and upgrades nothing.");
        // The reset's refund: its share of the prices of every level above the starting ones, per money, truncated.
        var spent = new Dictionary<string, long>(StringComparer.Ordinal);
        foreach (var (id, startLevel) in start)
        {
            var before = (int?)ProfileRules.ById(storedSkills, id)?["level"] ?? startLevel;
            if (_content.FindItem("Skills", id)?["upgrades"] is JArray upgrades && before > startLevel)
                AddPrices(spent, upgrades, startLevel, before);
        }
        var share = (float?)_rules.Settings["skillsResetProfitModificator"] ?? 0f;
        foreach (var (moneyId, amount) in spent)
            Add(allowance, moneyId, (int)(share * amount));
    }

    /// <summary>
    /// A level's flags change as the first session changes them: a tutorial level finishes once it is unlocked and
    /// pays its finishing reward once; a newbie event level finishes while that event runs and pays at most the level
    /// money of its best score, once; no other level finishes by upload. A reward is claimed only for a finished level.
    /// </summary>
    private void CheckLevels(JObject merged, JObject stored, Dictionary<string, long> allowance)
    {
        if (merged["levels"] is not JObject section)
            return;
        var list = section["levels"] as JArray ?? [];
        var storedLevels = (stored["levels"] as JObject)?["levels"] as JArray ?? [];
        var tutorialLevels = TutorialLevelRewards();
        var newbieLevels = NewbieLevels();
        var state = (JObject)merged[BackendApi.ServerStateMember]!;
        var paid = state[PaidLevelsMember] as JArray ?? [];
        var paying = false;
        for (var i = 0; i < list.Count; i++)
        {
            var entry = list[i] as JObject ?? throw new UploadRefusedException($"levels.levels[{i}]", "a level is an object.");
            var id = (string?)entry["id"] ?? "";
            var before = ProfileRules.ById(storedLevels, id);
            if (before != null && JToken.DeepEquals(before, entry))
                continue;
            var level = _content.FindItem("Levels", id) ?? throw new UploadRefusedException($"levels.levels[{i}].id", $"'{id}' is no level of the content.");
            var finished = (bool?)entry["isFinished"] == true;
            if (finished && (bool?)before?["isFinished"] != true)
            {
                long pays;
                if (tutorialLevels.TryGetValue(id, out var reward))
                {
                    if ((bool?)before?["isUnlocked"] != true)
                        throw new UploadRefusedException($"levels.levels[{i}].isFinished", $"{id} finishes only after it was unlocked.");
                    pays = reward;
                }
                else if (newbieLevels.Contains(id) && before != null && IsNewbieEventOn(stored))
                    pays = _rules.LevelMoney(stored, level, (int)Math.Min(_bestScore(level), int.MaxValue));
                else
                    throw new UploadRefusedException($"levels.levels[{i}].isFinished", $"{id} finishes only in the first session's battles.");
                if (!paid.Any(p => Same(p, id)))
                {
                    Add(allowance, TokensId(), pays);
                    paid.Add(id);
                    paying = true;
                }
            }
            if ((bool?)entry["isRewarded"] == true && (bool?)before?["isRewarded"] != true && !finished)
                throw new UploadRefusedException($"levels.levels[{i}].isRewarded", $"{id}'s reward is claimed only once it is finished.");
        }
        // The third tutorial battle's finish and the newbie levels that replace the list can reach the server in one
        // upload: a tutorial level that leaves the list as the newbie levels come in was finished on the way out.
        static bool HoldsAny(JArray levels, HashSet<string> ids) => levels.OfType<JObject>().Any(l => ids.Contains((string?)l["id"] ?? ""));
        if (HoldsAny(list, newbieLevels) && !HoldsAny(storedLevels, newbieLevels))
        {
            foreach (var before in storedLevels.OfType<JObject>())
            {
                var id = (string?)before["id"] ?? "";
                if (!tutorialLevels.TryGetValue(id, out var reward) || (bool?)before["isUnlocked"] != true || (bool?)before["isFinished"] == true
                    || ProfileRules.ById(list, id) != null || paid.Any(p => Same(p, id)))
                    continue;
                Add(allowance, TokensId(), reward);
                paid.Add(id);
                paying = true;
            }
        }
        if (paying)
            state[PaidLevelsMember] = paid;
    }

    /// <summary>Stamina stays within its maximum, by the skills and pins the profile holds; an amount already above it may stay.</summary>
    private void CheckStamina(JObject merged, JObject stored)
    {
        if (merged["stamina"] is not JObject section)
            return;
        var max = _rules.StaminaMax(merged);
        var storedSection = stored["stamina"] as JObject;
        var amount = (long?)section["amount"] ?? 0;
        var storedAmount = (long?)storedSection?["amount"] ?? 0;
        if (amount > Math.Max(max, storedAmount))
            throw new UploadRefusedException("stamina.amount", $"{amount} is above the maximum of {max}.");
        var maxAmount = (long?)section["maxAmount"] ?? 0;
        if (maxAmount > Math.Max(max, (long?)storedSection?["maxAmount"] ?? 0))
            throw new UploadRefusedException("stamina.maxAmount", $"{maxAmount} is above the maximum of {max}.");
    }

    /// <summary>
    /// Money falls by spending and rises only by what the upload's own changes pay: a reset's refund, the finishing
    /// money of a first-session level.
    /// </summary>
    private static void CheckMoneys(JObject merged, JObject stored, Dictionary<string, long> required, Dictionary<string, long> allowance)
    {
        if (merged["moneys"] is not JObject section)
        {
            if (required.Count > 0)
                throw new UploadRefusedException("moneys", "the upload's upgrades cost money, but it holds no moneys.");
            return;
        }
        var list = section["moneys"] as JArray ?? [];
        section["moneys"] = list;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is not JObject { } entry || entry["id"] is not JValue { Type: JTokenType.String })
                throw new UploadRefusedException($"moneys.moneys[{i}]", "a money is an object with an id.");
        }
        var storedMoneys = (stored["moneys"] as JObject)?["moneys"] as JArray ?? [];
        var ids = storedMoneys.OfType<JObject>().Concat(list.OfType<JObject>()).Select(m => (string?)m["id"] ?? "").Distinct(StringComparer.Ordinal).ToList();
        foreach (var id in ids)
        {
            var index = list.ToList().FindIndex(m => Same(m["id"], id));
            var kept = ProfileRules.ById(storedMoneys, id);
            var before = (long?)kept?["amount"] ?? 0;
            if (index < 0)
                continue;
            var after = (long?)list[index]["amount"] ?? 0;
            var limit = before + allowance.GetValueOrDefault(id) - required.GetValueOrDefault(id);
            if (after > limit)
            {
                throw new UploadRefusedException($"moneys.moneys[{index}].amount",
                    required.ContainsKey(id)
                        ? $"{id} is {after}; the upgrade costs {required[id]} of {before}, which leaves at most {limit}."
                        : $"{id} rises from {before} to {after}; money rises only through the server's rewards.");
            }
        }
    }

    private static bool IsNewbieEventOn(JObject stored) => (bool?)(stored["tutorial"] as JObject)?["isNewbieEventsStarted"] == true;

    private static void AddPrices(Dictionary<string, long> sum, JArray upgrades, int fromLevel, int toLevel)
    {
        for (var level = fromLevel + 1; level <= toLevel; level++)
        {
            if (level - 1 < upgrades.Count && upgrades[level - 1] is JObject step)
                Add(sum, (string?)step["moneyId"] ?? "", (long?)step["moneyAmount"] ?? 0);
        }
    }

    private static void Add(Dictionary<string, long> sum, string key, long amount) => sum[key] = sum.GetValueOrDefault(key) + amount;

    private Dictionary<string, int> StartingSkills() =>
        ((_content.StartingProfile()["skills"] as JObject)?["skills"] as JArray ?? []).OfType<JObject>()
            .Where(s => s["id"] is JValue { Type: JTokenType.String })
            .GroupBy(s => (string)s["id"]!, StringComparer.Ordinal)
            .ToDictionary(g => g.Key, g => (int?)g.First()["level"] ?? 1, StringComparer.Ordinal);

    private Dictionary<string, long> TutorialLevelRewards() =>
        (TutorialSettings()?["levels"] as JArray ?? []).OfType<JObject>()
            .Where(l => l["levelId"] is JValue { Type: JTokenType.String })
            .GroupBy(l => (string)l["levelId"]!, StringComparer.Ordinal)
            .ToDictionary(g => g.Key, g => (long?)g.First()["reward"] ?? 0, StringComparer.Ordinal);

    private HashSet<string> NewbieLevels() =>
        (TutorialSettings()?["levelsForNewbieEvent"] as JArray ?? []).Select(l => (l as JObject)?["levelId"] as JValue).Select(v => (string?)v).OfType<string>().ToHashSet(StringComparer.Ordinal);

    private HashSet<string> TutorialHairs() =>
        (TutorialSettings()?["hairData"] as JArray ?? []).Select(h => (string?)((h as JObject)?["hairCustomizationId"] as JValue)).OfType<string>().ToHashSet(StringComparer.Ordinal);

    private JObject? TutorialSettings() => _content.TryGet("TutorialSettings", out var data) ? data as JObject : null;

    private string TokensId() => (string?)_rules.Settings["tokensMoneyId"] ?? "";

    private static bool Same(JToken? token, string? value) => token is JValue { Type: JTokenType.String } && string.Equals((string?)token, value, StringComparison.Ordinal);
}
