/*
 * Turns progress in the current event into analytics reports. The next-reward indexes are
 * remembered as a snapshot; each change of the event model takes a new one, and a rise in an index
 * means that the tiers in between were reached. For each such tier the task event goes out,
 * followed by reports of the boosters and the money it grants.
 */
using R3;
using UserContent;
using UserModels;

namespace UserServices;

public sealed partial class AnalyticsWrapper
{
    private enum Goal
    {
        Score,
        Perfect,
        Track,
    }

    // The indexes last seen per goal, of the entry they belong to; a change of entry starts afresh.
    private (long Time, int Score, int Perfect, int Track)? _lastIndexes;

    /// <summary>Reports each goal tier the current event entry reaches: the task event, its boosters and its money.</summary>
    private void EventSubscribe()
    {
        // The baseline is taken before subscribing, so tiers reached earlier are not reported
        // again.
        _lastIndexes = Snapshot();
        Group.Add(_user.EventModel.ObserveChange().Subscribe(_ => OnEventChanged()));
    }

    private (long Time, int Score, int Perfect, int Track)? Snapshot()
    {
        var entry = _eventService.GetEventRawData();
        return entry == null ? null : (entry.time, entry.scoreNextRewardIndex, entry.perfectNextRewardIndex, entry.trackNextRewardIndex);
    }

    private void OnEventChanged()
    {
        var previous = _lastIndexes;
        var current = Snapshot();
        // Stored before any early return, so a new entry becomes the next baseline, and tiers
        // passed while the settings are missing are not reported later.
        _lastIndexes = current;
        // The entry's time serves as its identity: indexes of two different entries are not
        // compared.
        if (previous is not { } before || current is not { } now || before.Time != now.Time)
            return;
        var entry = _eventService.GetEventRawData();
        var settings = _eventService.GetCurrentEventSettings();
        if (entry == null || settings == null)
            return;
        ReportRise(Goal.Score, before.Score, now.Score, settings, entry);
        ReportRise(Goal.Perfect, before.Perfect, now.Perfect, settings, entry);
        ReportRise(Goal.Track, before.Track, now.Track, settings, entry);
    }

    /// <summary>
    /// Going from 1 to 3 reports rewards[1] and rewards[2] as tiers 2 and 3. An equal or lower
    /// index reports nothing, and one beyond the reward list is cut to its length.
    /// </summary>
    private void ReportRise(Goal goal, int from, int to, EventSettingsContent settings, UserEventPatch.EventItem entry)
    {
        var (rewards, titleCode, subSource) = goal switch
        {
            Goal.Score => (settings.scoreRewards, settings.scoreGoalTitleCode, "N_points_scored"),
            Goal.Perfect => (settings.perfectRewards, settings.perfectGoalTitleCode, "N_perfect_moves_total"),
            Goal.Track => (settings.trackRewards, settings.trackGoalTitleCode, "N_unique_levels_played"),
            _ => throw new ArgumentOutOfRangeException(nameof(goal), goal, "Not an event goal."),
        };
        if (rewards == null)
            return;
        // Every tier passed counts, even when one change passes several.
        for (var index = Math.Max(0, from); index < Math.Min(to, rewards.Count); index++)
            ReportTier(rewards[index], index + 1, titleCode ?? "", subSource);
    }

    private void ReportTier(EventSettingsContent.RewardData? reward, int tier, string titleCode, string subSource)
    {
        if (reward == null)
            return;
        SendEventTaskPerformedEvent(titleCode, tier, reward.threshold);
        // Boosters are reported one by one, but money is summed: impacts of 50 and 30 give a
        // single report of 80.
        var money = 0;
        foreach (var impactData in reward.impacts ?? [])
        {
            var impact = _content.GetImpactById(impactData?.impactId);
            if (impact?.ImpactType == ImpactType.Booster && impact.booster_boosterId != null)
                SendBoosterEvent(impact.booster_boosterId, "task_performed");
            else if (impact?.ImpactType == ImpactType.Money)
                money += impact.money_moneyAmount;
        }
        // SendMoneyRewardEvent itself drops a zero amount; the resource event has no such check,
        // hence the test that follows.
        SendMoneyRewardEvent("event_task_reward", subSource, money);
        if (money > 0)
            SendResourceEvent(ResourceCurrencyType.Currency, ResourceFlowType.Source, "reward", "event_task_reward", money);
    }
}
