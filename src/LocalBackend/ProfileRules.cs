using Newtonsoft.Json.Linq;

namespace LocalBackend;

/// <summary>Reads and changes the parts of a stored profile that the game rules touch, priced from the server's content.</summary>
public sealed class ProfileRules
{
    private readonly ContentLibrary _content;

    public ProfileRules(ContentLibrary content) => _content = content;

    public JObject Settings => _content.TryGet("Settings", out var data) && data is JObject settings ? settings : new JObject();

    /// <summary>The list under section.member, created when absent.</summary>
    public static JArray List(JObject profile, string section, string member)
    {
        if (profile[section] is not JObject holder)
            profile[section] = holder = new JObject();
        if (holder[member] is not JArray list)
            holder[member] = list = new JArray();
        return list;
    }

    public static JObject? ById(JArray list, string id, string key = "id") =>
        list.OfType<JObject>().FirstOrDefault(e => string.Equals((string?)e[key], id, StringComparison.Ordinal));

    public static void AddMoney(JObject profile, string moneyId, int amount)
    {
        var moneys = List(profile, "moneys", "moneys");
        var entry = ById(moneys, moneyId);
        if (entry == null)
            moneys.Add(new JObject { ["id"] = moneyId, ["amount"] = amount });
        else
            entry["amount"] = checked(((int?)entry["amount"] ?? 0) + amount);
    }

    public static int SkillLevel(JObject profile, string skillId) => (int?)ById(List(profile, "skills", "skills"), skillId)?["level"] ?? 0;

    /// <summary>The modificator of the skill's step at the profile's level; 0 when the level has no step.</summary>
    public float SkillModificator(JObject profile, string? skillId)
    {
        if (skillId == null || _content.FindItem("Skills", skillId)?["upgrades"] is not JArray upgrades)
            return 0f;
        var level = SkillLevel(profile, skillId);
        return level >= 1 && level <= upgrades.Count ? (float?)upgrades[level - 1]["modificator"] ?? 0f : 0f;
    }

    /// <summary>The level money of a score: earn modificator × score × the level's multiplier in single precision, halves away from zero.</summary>
    public int LevelMoney(JObject profile, JObject level, int score)
    {
        var modificator = SkillModificator(profile, (string?)Settings["skillEarnId"]);
        var multiplier = (float?)level["earnMultiplier"] ?? 0f;
        var x = modificator * (float)score * multiplier;
        return (int)MathF.Round(x, MidpointRounding.AwayFromZero);
    }

    /// <summary>The stamina maximum the server knows of: the settings maximum, the energy skill's whole modificator and the running maximum-stamina pins.</summary>
    public int StaminaMax(JObject profile) =>
        ((int?)Settings["staminaMaxAmount"] ?? 0) + (int)SkillModificator(profile, (string?)Settings["skillEnergyId"]) +
        RunningPins(profile).Where(p => PinEffect(p) == StaminaMaxAmountEffect).Sum(p => (int?)p["staminaMaxAmount"] ?? 0);

    private const int StaminaMaxAmountEffect = 7;

    /// <summary>The pin records of the equipped pins whose clothing item is worn, one per pin, in equipped order.</summary>
    public IEnumerable<JObject> RunningPins(JObject profile)
    {
        var worn = ((profile["customization"] as JObject)?["equippedItemIds"] as JArray ?? []).Select(i => (string?)i).ToHashSet(StringComparer.Ordinal);
        var owned = List(profile, "pinInventory", "items");
        foreach (var placed in List(profile, "pinActive", "items").OfType<JObject>())
        {
            if (!worn.Contains((string?)placed["customizationId"]))
                continue;
            var pinId = (string?)ById(owned, (string?)placed["instanceId"] ?? "", "instanceId")?["pinId"];
            if (pinId != null && _content.FindItem("Pins", pinId) is { } pin)
                yield return pin;
        }
    }

    /// <summary>A pin's effect, written as its number or its name.</summary>
    public static int? PinEffect(JObject pin) => pin["effectType"] switch
    {
        JValue { Type: JTokenType.Integer } number => (int)number,
        JValue { Type: JTokenType.String } name => Array.IndexOf(PinEffectNames, (string)name!) is var index and >= 0 ? index : null,
        _ => null,
    };

    private static readonly string[] PinEffectNames =
        ["Health", "Stamina", "Income", "HealthPercent", "StaminaPercent", "IncomePercent", "MaxComboDifficulty", "StaminaMaxAmount"];

    /// <summary>Whether an active booster still counts: time left for a timed one, uses left for a counted one.</summary>
    public bool IsRunning(JObject active, long now)
    {
        var content = _content.FindItem("BoosterItems", (string?)active["id"] ?? "");
        if (content == null)
            return false;
        return RestrictionType(content) switch
        {
            1 => ((long?)active["creationTime"] ?? 0) + (((long?)content["boosterDurationSec"] ?? 0) * 1000L) - now > 0,
            0 => ((int?)content["counter"] ?? 0) - ((int?)active["counter"] ?? 0) > 0,
            _ => false,
        };
    }

    /// <summary>Counter 0 or Timer 1, written as its number or its name.</summary>
    public static int? RestrictionType(JObject? booster) => booster?["restrictionType"] switch
    {
        JValue { Type: JTokenType.Integer } number => (int)number,
        JValue { Type: JTokenType.String } name => (string?)name switch { "Counter" => 0, "Timer" => 1, _ => null },
        _ => null,
    };

    public bool IsBoosterTypeRunning(JObject profile, int boosterType, long now) =>
        List(profile, "boosterActive", "items").OfType<JObject>().Any(active =>
            BoosterType(_content.FindItem("BoosterItems", (string?)active["id"] ?? "")) == boosterType && IsRunning(active, now));

    /// <summary>A booster record's kind, written as its number or its name.</summary>
    public static int? BoosterType(JObject? booster) => booster?["boosterType"] switch
    {
        JValue { Type: JTokenType.Integer } number => (int)number,
        JValue { Type: JTokenType.String } name => Array.IndexOf(BoosterTypeNames, (string)name!) is var index and >= 0 ? index : null,
        _ => null,
    };

    private static readonly string[] BoosterTypeNames =
        ["EnergyDrink", "MoneyBox", "Invulnerability", "Inspiration", "Tirelessness", "Alacrity", "Reinforcement"];
}
