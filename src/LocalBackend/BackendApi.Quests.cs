/*
 * Advances the tutorial stored in a profile: one handler charges for the next quest and steps the
 * index, the other grants the finishing reward a single time. Quests and the reward's impact id
 * come from the tutorial settings, progress from the profile's tutorial section and levels. That
 * the reward was given is noted in the server-only state, which the client is never sent.
 */
using Microsoft.AspNetCore.Http;
using Newtonsoft.Json.Linq;

namespace LocalBackend;

public sealed partial class BackendApi
{
    private const string TutorialRewardedMember = "tutorialRewarded";

    /// <summary>Pays the next tutorial quest and moves the quest index past it; the request names no quest.</summary>
    private IResult CompleteQuest(Call call)
    {
        var tutorial = TutorialSection(call.Profile);
        var next = (int?)tutorial["nextQuestIndex"] ?? 0;
        var quests = TutorialSettings()?["quests"] as JArray ?? [];
        // The index doubles as the count of quests done: with 3 quests, 0 to 2 can be completed
        // and 3 means none is left.
        if (next < 0 || next >= quests.Count)
            return Refuse("No tutorial quest is left to complete.");
        var quest = quests[next];
        // The quest's money is a cost to the player. A missing amount becomes 0, which Shortfall
        // and TakeMoney both skip, so such a quest is free.
        var price = new List<(string, int)> { ((string?)quest["moneyId"] ?? "", (int?)quest["moneyAmount"] ?? 0) };
        if (Shortfall(call.Profile, price) is { } shortfall)
            return Refuse(shortfall);

        TakeMoney(call.Profile, price);
        tutorial["nextQuestIndex"] = next + 1;
        _profiles.Save(call.ProfileId, call.Profile);
        return Wire.Json(new JObject { ["diff"] = Sections(call.Profile, ["tutorial", "moneys"]) });
    }

    /// <summary>Grants the tutorial's finishing reward once, when every stored level is finished; a repeat grants nothing and still succeeds.</summary>
    private IResult CompleteTutorial(Call call)
    {
        var impactId = call.Fields.NeedText("tutorial_impact_id_field");
        var settings = TutorialSettings();
        // Only the reward the tutorial's last steps grant; the road map shows the same impact.
        if (!Same(settings?["onFinishImpactId_v2"], impactId))
            return Refuse($"'{impactId}' is not the tutorial's finishing reward.");
        var state = ServerState(call.Profile);
        if ((bool?)state[TutorialRewardedMember] == true)
            return Wire.Json(new JObject());
        var levels = ProfileRules.List(call.Profile, "levels", "levels").OfType<JObject>().ToList();
        // The empty list needs its own test, since Any finds no unfinished level in it and would
        // let the reward through.
        if (levels.Count == 0 || levels.Any(l => (bool?)l["isFinished"] != true))
            return Refuse("The tutorial's reward waits until every level is finished.");

        // Grant collects here the names of the sections it alters, which become the reply's diff.
        // If it fails, the method returns before the mark is set or anything is saved.
        var changed = new HashSet<string>(StringComparer.Ordinal);
        if (!Grants.Grant(call.Profile, impactId, changed))
            return Wire.Error(StatusCodes.Status500InternalServerError, $"The tutorial's reward '{impactId}' cannot be granted by this server.");
        // Saved together with the reward, so a later request finds the mark and grants nothing.
        state[TutorialRewardedMember] = true;
        _profiles.Save(call.ProfileId, call.Profile);
        return Wire.Json(new JObject { ["diff"] = Sections(call.Profile, changed) });
    }

    private JObject? TutorialSettings() => _content.TryGet("TutorialSettings", out var data) ? data as JObject : null;

    /// <summary>
    /// Returns the section attached to the profile, created with starting values if absent, so the
    /// caller's writes are saved with it.
    /// </summary>
    private static JObject TutorialSection(JObject profile)
    {
        if (profile["tutorial"] is not JObject tutorial)
        {
            profile["tutorial"] = tutorial = new JObject
            {
                ["isTutorialCompleted"] = false,
                ["nextTutorialStepIndex"] = 0,
                ["nextQuestIndex"] = 0,
                ["isNewbieEventsStarted"] = false,
            };
        }
        return tutorial;
    }
}
