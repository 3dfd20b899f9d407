/*
 * Translates game facts into the event names and parameters that the analytics back ends receive.
 * Public methods build a colon-separated design id or a three-part progression event, and many
 * also send a matching attribution event, which the service drops while attribution is not
 * started. Construction tries the first-launch event, and OnInit begins watching the event goals.
 * Battle-pass starts and completions pass through stored flags that keep them from repeating.
 */
using System.Globalization;
using Battle;
using Battle.Recognition;
using Core;
using Platform.Logging;
using Platform.Sdk;
using R3;
using UserContent;
using UserModels;
using UserServices.Content;
using Attribution = Platform.Sdk.AttributionSdk;

namespace UserServices;

/// <summary>
/// The game's analytics vocabulary: the one object the game calls to report what players do. It names the events,
/// orders their parameters and keeps the once-only rules; the service sends them.
/// </summary>
/// <remarks>Sending never retries and never reports a failure to the caller. Main thread only.</remarks>
public sealed partial class AnalyticsWrapper : DisposableClass, IBattleAnalytics, IAuthAnalytics
{
    private const string Tag = "[AnalyticsWrapper] ";

    /// <summary>
    /// Indexed by the level's place in the tutorial settings, as is the next array. Both must keep
    /// the same order and three entries, matching the 0 to 2 that TutorialLevelPlace lets through.
    /// </summary>
    private static readonly string[] TutorialLevelNames = ["TutorialFirstLevel", "TutorialSecondLevel", "TutorialThirdLevel"];
    private static readonly string[] TutorialLevelAttributionNames = ["tutorial_FirstLevel", "tutorial_SecondtLevel", "tutorial_ThirdLevel"];
    /// <summary>
    /// Indexed by the level's place in levelsForNewbieEvent, a different list from the one behind
    /// the tutorial names.
    /// </summary>
    private static readonly string[] NewbieLevelNames = ["NewbieEventFirstLevel", "NewbieEventSecondLevel", "NewbieEventThirdLevel"];
    private static readonly string[] QuestNames = ["tutorial_FirstQuest", "tutorial_SecondQuest", "tutorial_ThirdQuest"];

    private readonly AnalyticsStorage _analyticsStorage;
    private readonly AnalyticsService _analyticsService;
    private readonly UserModel _user;
    private readonly ContentStorage _content;
    private readonly EventService _eventService;

    public AnalyticsWrapper(AnalyticsService analyticsService, AnalyticsStorage analyticsStorage, UserModel user, ContentStorage content, EventService eventService)
    {
        _analyticsService = analyticsService;
        _analyticsStorage = analyticsStorage;
        _user = user;
        _content = content;
        _eventService = eventService;
        // Comes last because it already uses the user model and the service assigned above.
        TrySendFirstLaunchEvent();
    }

    public string ToShopFromSource { get; set; } = string.Empty;

    /// <summary>On a profile's first launch: the app-launch event, and the analytics section records the launch.</summary>
    public void TrySendFirstLaunchEvent()
    {
        var analytics = _user.AnalyticsModel;
        // The constructor runs this on each creation, so the stored flag is what keeps the launch
        // from being reported again for the same profile.
        if (analytics.IsFirstLaunched.CurrentValue)
            return;
        SendAttributionEvent("app_launch", null);
        // The two battle flags are passed with their current values, so that only the launch flag
        // changes.
        _ = _user.ApplyPatch(new UserModelPatch
        {
            analytics = new UserAnalyticsPatch
            {
                isFirstBattleLevelStarted = analytics.IsFirstBattleLevelStarted.CurrentValue,
                isFirstBattleLevelFinished = analytics.IsFirstFirstBattleLevelFinished.CurrentValue,
                isFirstFirstLaunch = true,
            },
        });
    }

    /// <summary>
    /// Goal watching starts at initialisation, not at construction; its subscription is held by
    /// Group.
    /// </summary>
    protected override void OnInit() => EventSubscribe();

    /// <summary>A value of -1 sends the event without a value.</summary>
    public void SendDesignEvent(string eventId, int value)
    {
        // Zero is an ordinary value and is sent as such.
        if (value == -1)
            _analyticsService.SendDesignEvent(eventId);
        else
            _analyticsService.SendDesignEvent(eventId, value);
    }

    public void SendAttributionEvent(string name, IReadOnlyDictionary<string, string>? values) => _analyticsService.SendAttributionEvent(name, values);

    public void SendBadDeviceEvent()
    {
        _analyticsService.SendDesignEvent("DeviceNotSupported");
        SendAttributionEvent("DeviceNotSupported", null);
    }

    public void SendTutorialProgressionEvent(ProgressionStatus status, string part2, string part3) =>
        _analyticsService.SendProgressionEvent(status, "Tutorial", part2, part3, 0);

    public void SendEventTaskPerformedEvent(string name, int tier, int score)
    {
        // The tier is part of the id and the score is the value: name "A", tier 2 and score 500
        // give "event_task_performed:A:2" with 500.
        _analyticsService.SendDesignEvent("event_task_performed:" + name + ":" + Text(tier), score);
        SendAttributionEvent("event_task_performed", Keys(name, Text(tier), Text(score)));
    }

    public void SendEventProgressionEvent(ProgressionStatus status, string levelId, int score)
    {
        var eventId = _eventService.GetEventId();
        _analyticsService.SendProgressionEvent(status, "Event", eventId, levelId, score);
        // A start or a failure ends here; only a completed level reaches attribution.
        if (status != ProgressionStatus.Complete)
            return;
        // The event id goes in as a key with an empty value, while level and score are stored
        // under named parameters.
        var values = Keys(eventId);
        values[Attribution.Parameters.Level] = levelId;
        values[Attribution.Parameters.Score] = Text(score);
        SendAttributionEvent(Attribution.Events.LevelAchieved, values);
    }

    /// <exception cref="ArgumentOutOfRangeException">A status other than Start or Complete; nothing is sent.</exception>
    public void SendFirstBattleLevelEvent(ProgressionStatus status)
    {
        // Start gives "firstTime_level_started" and Complete gives "firstTime_level_completed".
        var name = "firstTime_level_" + Suffix(status).ToLowerInvariant();
        _analyticsService.SendDesignEvent(name);
        SendAttributionEvent(name, null);
    }

    public void SendTutorialRailLevelProgress(ProgressionStatus status, string levelId)
    {
        var place = TutorialLevelPlace(levelId);
        if (place < 0)
        {
            Log.Info($"{Tag}Not reported: tutorial level '{levelId}': it is not one of the first three tutorial levels.");
            return;
        }
        // Worked out before either send, so a status without a name throws with nothing reported.
        // A completed first level becomes "TutorialFirstLevelCompleted" for game analytics and
        // "tutorial_FirstLevelCompleted" for attribution.
        var suffix = Suffix(status);
        _analyticsService.SendProgressionEvent(status, "Tutorial", "Onboarding", TutorialLevelNames[place] + suffix, 0);
        SendAttributionEvent(TutorialLevelAttributionNames[place] + suffix, null);
    }

    public void SendTutorialEventLevelProgress(ProgressionStatus status, string levelId)
    {
        // FindIndex gives -1 for an unknown level or absent settings, and the first match if an id
        // occurs twice.
        var place = (_content.TutorialSettings?.levelsForNewbieEvent ?? []).FindIndex(l => l?.levelId == levelId);
        if (place is < 0 or > 2)
        {
            Log.Info($"{Tag}Not reported: newbie-event level '{levelId}': it is not one of the event's first three levels.");
            return;
        }
        var name = NewbieLevelNames[place] + Suffix(status);
        _analyticsService.SendProgressionEvent(status, "Tutorial", "Battle", name, 0);
        SendAttributionEvent(name, null);
    }

    /// <exception cref="ArgumentOutOfRangeException">A quest index outside 0 to 2 or a status other than Start or Complete.</exception>
    public void SendTutorialQuestProgress(ProgressionStatus status, int questIndex)
    {
        if (questIndex is < 0 or > 2)
            throw new ArgumentOutOfRangeException(nameof(questIndex), questIndex, "The first-session quests are 0 to 2.");
        // Quest 1 with Complete gives "tutorial_SecondQuestCompleted", used for both back ends.
        var name = QuestNames[questIndex] + Suffix(status);
        _analyticsService.SendProgressionEvent(status, "Tutorial", "Onboarding", name, 0);
        SendAttributionEvent(name, null);
    }

    public void SendTutorialCompleteEvent()
    {
        var values = Keys("Welcome ");
        // Success is signalled by the key being present; its value stays empty.
        values[Attribution.Parameters.Success] = "";
        SendAttributionEvent(Attribution.Events.TutorialCompletion, values);
    }

    public void SendTutorialLevelGestureEvent(GestureProgressStatus status, string levelId, int gestureIndex, string gestureName)
    {
        var place = TutorialLevelPlace(levelId);
        // Levels beyond the first three are skipped without a log line, unlike in
        // SendTutorialRailLevelProgress.
        if (place < 0)
            return;
        // The level name goes without a suffix because the status travels separately; a failed
        // gesture can therefore be reported here, whereas Suffix would throw for it.
        _analyticsService.SendProgressionEvent(ToSdk(status), TutorialLevelNames[place], Text(gestureIndex), gestureName, 0);
    }

    public void SendOldTutorialLevelGestureEvent(ProgressionStatus status, string gestureName)
    {
        _analyticsService.SendProgressionEvent(status, "OldTutorialLevel", gestureName, "", 0);
        // Starts and failures go to game analytics only.
        if (status == ProgressionStatus.Complete)
            SendAttributionEvent("GestureComplete " + gestureName, null);
    }

    public void SendBattleLevelGestureEvent(GestureProgressStatus status, string levelId, string gestureName)
    {
        // Until the tutorial is completed, gestures are grouped under "NewbieEvent"; afterwards
        // under the current event, so an id of "e1" gives "GesturePerformance e1".
        var part1 = _user.Tutorial.IsTutorialCompleted.CurrentValue ? "GesturePerformance " + _eventService.GetEventId() : "NewbieEvent";
        _analyticsService.SendProgressionEvent(ToSdk(status), part1, levelId, gestureName, 0);
    }

    public void SendBoosterEvent(string boosterId)
    {
        // A booster missing from the content is still reported, with an empty skill: "b1" gives
        // "booster_applied::b1".
        var skillId = _content.GetBoosterContentById(boosterId)?.boosterSkillId ?? "";
        _analyticsService.SendDesignEvent("booster_applied:" + skillId + ":" + boosterId);
        SendAttributionEvent("booster_applied", Keys(skillId, boosterId));
    }

    /// <summary>
    /// Reports a booster being received, where the one-argument overload reports one being applied.
    /// ReportTier calls it with "task_performed" as the source.
    /// </summary>
    public void SendBoosterEvent(string boosterId, string source)
    {
        var booster = _content.GetBoosterContentById(boosterId);
        // Type and tier fall back to empty text for an unknown booster, so the design id keeps its
        // five parts.
        var type = booster?.boosterType.ToString() ?? "";
        var tier = booster?.tier ?? "";
        _analyticsService.SendDesignEvent("boostbox_drop:" + source + ":" + type + ":" + tier + ":" + boosterId);
        SendAttributionEvent("boostbox_drop", Keys(source, type, tier, boosterId));
    }

    /// <summary>A social network's page opened from the settings.</summary>
    public void SendSocialButtonEvent(UI.Windows.SocialType type)
    {
        _analyticsService.SendDesignEvent("Social:" + type);
        SendAttributionEvent("Social", Keys(type.ToString()));
    }

    public void SendNavigationEvent(string place)
    {
        _analyticsService.SendDesignEvent("navigation_event:" + place);
        SendAttributionEvent("navigation_event", Keys(place));
    }

    public void SendMoneyRewardEvent(string source, string subSource, int amount)
    {
        // Lets callers pass a sum without checking it first, as ReportTier does.
        if (amount <= 0)
            return;
        // The source appears both before and after the sub-source, and the amount is the event's
        // value; the attribution event carries no amount.
        _analyticsService.SendDesignEvent("money_earned:" + source + ":" + subSource + ":" + source, amount);
        SendAttributionEvent("money_earned", Keys(source, subSource));
    }

    public void SendStatsUpgradeEvent(string statType, int toLevel, int moneyAmount)
    {
        var eventId = _eventService.GetEventId();
        // Level and price are part of the id, not a value: "s" raised to 3 for 200 during event
        // "e1" gives "upgrade_stats:s:e1:3:200".
        _analyticsService.SendDesignEvent("upgrade_stats:" + statType + ":" + eventId + ":" + Text(toLevel) + ":" + Text(moneyAmount));
        SendAttributionEvent("upgrade_stats", Keys(statType, eventId, Text(toLevel), Text(moneyAmount)));
    }

    /// <summary>
    /// The flow is converted by its number, so ResourceFlowType and ResourceFlow must keep equal
    /// numeric values; the currency goes through a named switch instead.
    /// </summary>
    public void SendResourceEvent(ResourceCurrencyType currencyType, ResourceFlowType flowType, string itemType, string itemId, int amount) =>
        _analyticsService.SendResourceFlowEvent((ResourceFlow)(int)flowType, CurrencyName(currencyType), amount, itemType, itemId);

    public void SendBattlePassActivatedEvent(int levelIndex)
    {
        _analyticsService.SendDesignEvent(string.Create(CultureInfo.InvariantCulture, $"dance_pass_activated:{levelIndex}"));
        SendAttributionEvent("dance_pass_activated", new Dictionary<string, string> { ["level_id"] = Text(levelIndex) });
    }

    /// <summary>Once per level and device: the flag is set first, then the event sent.</summary>
    public void SendBattlePassStartEvent(bool isPremium, int levelIndex, int experience) =>
        SendBattlePassOnce(string.Create(CultureInfo.InvariantCulture, $"START_{levelIndex}"), ProgressionStatus.Start, isPremium, levelIndex, experience);

    public void SendBattlePassCompletedEvent(bool isPremium, int levelIndex, int experience)
    {
        // Level -1 sends nothing and sets no flag.
        if (levelIndex == -1)
            return;
        SendBattlePassOnce(string.Create(CultureInfo.InvariantCulture, $"COMPLETED_{levelIndex}"), ProgressionStatus.Complete, isPremium, levelIndex, experience);
    }

    public void SendSoftPurchaseEvent(string price, ShopCategoryType category, string itemName, string from)
    {
        // The order in the id is source, category, item, price; the attribution keys follow the
        // same order.
        _analyticsService.SendDesignEvent("purchase_soft:" + from + ":" + category + ":" + itemName + ":" + price);
        SendAttributionEvent("purchase_soft", Keys(from, category.ToString(), itemName, price));
    }

    public void SendAuthEvent(AuthType authType, AuthSource source, bool isLinked, string? currentLevel)
    {
        // A null level becomes an empty last part, which keeps the number of parts in the
        // authorization id constant.
        _analyticsService.SendAuthEvent(authType.ToString(), isLinked ? "Success" : "Canceled", source.ToString(), currentLevel ?? "");
        SendAttributionEvent(Attribution.Events.CompleteRegistration,
            new Dictionary<string, string> { [Attribution.Parameters.RegistrationMethod] = authType.ToString() });
    }

    private void SendBattlePassOnce(string flag, ProgressionStatus status, bool isPremium, int levelIndex, int experience)
    {
        // The flag holds the step and level, such as "START_3", but not the premium state: once
        // level 3 is reported as free, its start is not reported again as premium.
        if (_analyticsStorage.HasEntry(flag))
            return;
        // Saved before sending, so a send that throws loses the event rather than letting it go
        // out twice.
        _analyticsStorage.SetEntry(flag);
        _analyticsService.SendProgressionEvent(status, "dance_pass", isPremium ? "premium" : "free", Text(levelIndex), experience);
    }

    private int TutorialLevelPlace(string levelId)
    {
        var place = (_content.TutorialSettings?.levels ?? []).FindIndex(l => l?.levelId == levelId);
        // Narrows the index to the three named levels: a fourth level, at index 3, gives -1 just
        // like an unknown one.
        return place is >= 0 and <= 2 ? place : -1;
    }

    /// <summary>
    /// Callers build the name before sending, so that a status such as Fail throws while nothing
    /// has gone out yet.
    /// </summary>
    private static string Suffix(ProgressionStatus status) => status switch
    {
        ProgressionStatus.Start => "Started",
        ProgressionStatus.Complete => "Completed",
        _ => throw new ArgumentOutOfRangeException(nameof(status), status, "Only Start and Complete have a name here."),
    };

    /// <summary>
    /// Mapped case by case, so the two enums need not share numeric values; a new gesture status
    /// must be added here or it throws.
    /// </summary>
    private static ProgressionStatus ToSdk(GestureProgressStatus status) => status switch
    {
        GestureProgressStatus.Start => ProgressionStatus.Start,
        GestureProgressStatus.Complete => ProgressionStatus.Complete,
        GestureProgressStatus.Fail => ProgressionStatus.Fail,
        _ => throw new ArgumentOutOfRangeException(nameof(status), status, "Not a gesture progress status."),
    };

    /// <summary>
    /// These strings are sent as the currency; a new currency type needs a case here, or
    /// SendResourceEvent throws before sending.
    /// </summary>
    private static string CurrencyName(ResourceCurrencyType type) => type switch
    {
        ResourceCurrencyType.Currency => "currency",
        ResourceCurrencyType.Stamina => "stamina",
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "Not a resource currency."),
    };

    /// <summary>
    /// The invariant culture keeps numbers in ids and parameters the same whatever the device's
    /// language.
    /// </summary>
    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Facts as keys with empty values; a fact equal to an earlier one adds nothing.</summary>
    private static Dictionary<string, string> Keys(params string[] facts)
    {
        // Comparison is ordinal, so "A" and "a" remain two keys, while Keys("5", "5") holds one.
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var fact in facts)
            values.TryAdd(fact, "");
        return values;
    }
}
