/*
 * Applies boosters from the inventory and counts down those limited by uses. ApplyBooster takes
 * one from boosterInventory and either raises stamina or puts an entry in boosterActive, then
 * saves. SpendCountedBoosters works on that active list and leaves saving to its caller.
 * IsTirelessnessRunning lets StartBattlePassLevel waive the stamina cost. The lazily created Rules
 * object is shared with the class's other calls.
 */
using Microsoft.AspNetCore.Http;
using Newtonsoft.Json.Linq;

namespace LocalBackend;

public sealed partial class BackendApi
{
    private const int EnergyDrinkType = 0;
    private const int TirelessnessType = 4;
    private const int CounterRestriction = 0;

    private ProfileRules? _rules;

    private ProfileRules Rules => _rules ??= new ProfileRules(_content);

    /// <summary>Takes one booster from the inventory and activates it in its skill's slot; an energy drink restores stamina instead.</summary>
    private IResult ApplyBooster(Call call)
    {
        var boosterId = call.Fields.Text("booster_id");
        var booster = boosterId == null ? null : _content.FindItem("BoosterItems", boosterId);
        if (booster == null)
            return Wire.Error(StatusCodes.Status400BadRequest, $"Unknown booster '{boosterId}'.");
        var stack = ProfileRules.ById(ProfileRules.List(call.Profile, "boosterInventory", "items"), boosterId!);
        // A missing stack counts as 0 and is refused below, which is why the stack can be used
        // without a null check afterwards.
        var owned = (int?)stack?["amount"] ?? 0;
        if (owned <= 0)
            return Wire.Error(StatusCodes.Status400BadRequest, $"No booster '{boosterId}' left to apply.");
        var isEnergyDrink = ProfileRules.BoosterType(booster) == EnergyDrinkType;
        var max = Rules.StaminaMax(call.Profile);
        // A missing or non-integer amount counts as 0.
        var amount = call.Profile["stamina"] is JObject held && held["amount"] is JValue { Type: JTokenType.Integer } stored ? (int)stored : 0;
        // A drink at full stamina would restore nothing: refuse it instead of spending it.
        if (isEnergyDrink && amount >= max)
            return Wire.Error(StatusCodes.Status400BadRequest, $"Stamina is already full ({amount} of {max}); the energy drink is kept.");
        stack!["amount"] = owned - 1;
        // Copied after the decrement, so the client receives the new amount.
        var diff = new JObject { ["boosterInventory"] = call.Profile["boosterInventory"]!.DeepClone() };

        if (isEnergyDrink)
        {
            if (call.Profile["stamina"] is not JObject stamina)
                call.Profile["stamina"] = stamina = new JObject { ["amount"] = 0, ["maxAmount"] = 0, ["lastRefillTime"] = 0 };
            // Halves round to the even number: a ratio of 0.5 restores 12 of a maximum of 25, but
            // 8 of 15.
            var restored = MathF.Round(((float?)booster["energyRecoveryRatio"] ?? 0f) * max, MidpointRounding.ToEven);
            // Capped at the maximum: 20 held plus 12 restored gives 25 of 25. The outer Max keeps
            // the result from falling below what was held.
            stamina["amount"] = Math.Max(amount, (int)Math.Min(amount + restored, max));
            diff["stamina"] = stamina.DeepClone();
        }
        else
        {
            var skillId = (string?)booster["boosterSkillId"];
            var active = ProfileRules.List(call.Profile, "boosterActive", "items");
            // A skill holds one active booster, so the old one goes even with uses left. This runs
            // before the Add, or the new entry would match too; the list is copied because Remove
            // changes the array being read.
            foreach (var taken in active.OfType<JObject>().Where(a => SameSkill(a, skillId)).ToList())
                taken.Remove();
            active.Add(new JObject { ["id"] = boosterId, ["creationTime"] = Now(), ["counter"] = 0 });
            diff["boosterActive"] = call.Profile["boosterActive"]!.DeepClone();
        }
        _profiles.Save(call.ProfileId, call.Profile);
        return Wire.Json(new JObject { ["diff"] = diff });
    }

    /// <summary>A level start spends one use of every counted booster that still has one; a used-up booster leaves the list.</summary>
    /// <remarks>The counter of an active booster is the uses spent, as the client reads it.</remarks>
    private void SpendCountedBoosters(JObject profile, JObject diff)
    {
        var active = ProfileRules.List(profile, "boosterActive", "items");
        var now = Now();
        var changed = false;
        foreach (var booster in active.OfType<JObject>().ToList())
        {
            var content = _content.FindItem("BoosterItems", (string?)booster["id"] ?? "");
            if (ProfileRules.RestrictionType(content) != CounterRestriction || !Rules.IsRunning(booster, now))
                continue;
            var spent = ((int?)booster["counter"] ?? 0) + 1;
            booster["counter"] = spent;
            // A limit of 3 removes the booster at its third counted start; a missing limit reads
            // as 0 and removes it at the first.
            if (spent >= ((int?)content!["counter"] ?? 0))
                booster.Remove();
            changed = true;
        }
        // The section enters the diff only if a use was spent.
        if (changed)
            diff["boosterActive"] = profile["boosterActive"]!.DeepClone();
    }

    private bool IsTirelessnessRunning(JObject profile) => Rules.IsBoosterTypeRunning(profile, TirelessnessType, Now());

    private bool SameSkill(JObject active, string? skillId)
    {
        // An active entry is matched through its content item's skill; one whose item is not in
        // the content matches no skill and stays listed.
        var content = _content.FindItem("BoosterItems", (string?)active["id"] ?? "");
        return content != null && string.Equals((string?)content["boosterSkillId"], skillId, StringComparison.Ordinal);
    }
}
