/*
 * Checks what the goals tab shows and what its clicks send. The theory feeds a hand-made model to
 * one GoalProgressView, while the facts open the event window through EventWindowRig and click its
 * rows. Those facts script the player's entry, the content or the reply to the reward request
 * first, then open the tab, click, and read the rows next to the list of sent requests. Since the
 * fake reply is an observable the test controls, a claim can be held open, completed or failed at
 * a chosen moment.
 */
using R3;
using Tests.ui;
using UI.Windows;
using UserModels;
using UserServices.Network;

namespace Tests.Windows;

/// <summary>The goals tab: each goal's progress or complete state, and claims of reached goals.</summary>
public class EventGoalsTests
{
    // (can reward, current, total, impact) → shown in progress, fill, ratio
    public static TheoryData<bool, int, int, string?, bool, float, string> Rows => new()
    {
        { true, 1000, 1000, "impact_tokens_100", true, 1f, "1000 / 1000" },
        { true, 620, 500, "impact_tokens_100", true, 1f, "500 / 500" },
        { false, 200, 500, "impact_tokens_100", true, 0.4f, "200 / 500" },
        // Every reward claimed and the last threshold reached.
        { false, 600, 500, "impact_tokens_100", false, 0f, "" },
        // A threshold of 0 is reached from the start: a full bar.
        { true, 0, 0, "impact_tokens_100", true, 1f, "0 / 0" },
        // A goal without rewards has nothing to show but its complete state.
        { false, 0, 0, null, false, 0f, "" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_goal_row_shows_its_progress_capped_at_the_threshold_or_its_complete_state(bool canReward, int current, int total, string? impact,
        bool inProgress, float fill, string ratio)
    {
        using var ui = new UiFixture();
        var row = new GoalProgressView(ui.Windows);

        // The threshold goes in twice, and both providers return null, so the row has to work out
        // its bar and text without them.
        row.Init(new GoalProgressView.Model(EventInstantRewardType.Score, canReward, current, total, total, "title", impact), () => null, () => null);

        Assert.Equal(inProgress, row.ProgressGroup.Active);
        // The two groups are strict opposites: a row never shows both or neither.
        Assert.Equal(!inProgress, row.CompleteGroup.Active);
        // A complete row's fill and ratio are not compared, so the 0 and empty text in those data
        // rows carry no expectation. In progress, 620 of 500 is capped to a fill of 1 and "500 /
        // 500".
        if (inProgress)
            Assert.Equal((fill, ratio), (row.Progress.FillAmount, row.RatioText.Text));
    }

    [Fact]
    public void The_three_goals_come_in_score_perfect_track_order_and_a_reached_one_claims_once_and_moves_on()
    {
        using var rig = new EventWindowRig();
        var time = rig.Events.GetEventRawData()!.time;
        // 1200 points pass the first score threshold of 1000, while 3 perfects and no tracks fall
        // short of theirs, so only the first row can be claimed.
        rig.SetEntry(new UserEventPatch.EventItem { time = time, score = 1200, perfects = 3, tracks = [] });
        // The subject stays silent until the test pushes a value, which keeps the claim in flight
        // across the second click.
        var claim = new Subject<Unit>();
        rig.Requests.OnGetEventInstantReward = _ => claim;
        var window = rig.Open(EventTabType.GoalsTab);
        var rows = window.GoalsTab.Panel.Rows;
        Assert.Equal([EventInstantRewardType.Score, EventInstantRewardType.Perfect, EventInstantRewardType.Track], rows.Select(r => r.ActiveModel!.RewardType));
        Assert.Equal([true, false, false], rows.Select(r => r.ActiveModel!.CanReward));
        Assert.Equal("1000 / 1000", rows[0].RatioText.Text);

        // Unreached goals send nothing; a second click while the claim is in flight sends nothing either.
        rows[1].Click();
        rows[0].Click();
        rows[0].Click();
        Assert.Equal(["event_get_instant_reward Score"], rig.Requests.Sent);

        // The entry moves to reward index 1 before the reply arrives, so the handler of the
        // completed claim already finds the new state. The next threshold is 5000, which 1200
        // points do not reach.
        rig.SetEntry(new UserEventPatch.EventItem { time = time, score = 1200, perfects = 3, tracks = [], scoreNextRewardIndex = 1 });
        claim.OnNext(Unit.Default);
        claim.OnCompleted();

        // Rows are read again from the panel, so the check holds whether the claim refreshed the
        // old row or replaced it.
        var score = window.GoalsTab.Panel.Rows[0];
        Assert.Equal((false, 5000), (score.ActiveModel!.CanReward, score.ActiveModel.Total));
        Assert.Equal("1200 / 5000", score.RatioText.Text);
        Assert.IsType<EventWindow>(rig.Top<EventWindow>());
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void A_failed_claim_opens_nothing_and_the_goal_can_be_claimed_again()
    {
        using var rig = new EventWindowRig();
        var time = rig.Events.GetEventRawData()!.time;
        rig.SetEntry(new UserEventPatch.EventItem { time = time, score = 1000, tracks = [] });
        // The observable fails as soon as it is subscribed to, so the failure is handled within
        // the click and no frames need to run.
        rig.Requests.OnGetEventInstantReward = _ => Observable.Throw<Unit>(new InvalidOperationException("refused"));
        var window = rig.Open(EventTabType.GoalsTab);

        window.GoalsTab.Panel.Rows[0].Click();

        Assert.Same(window, rig.Top<EventWindow>());
        Assert.Single(rig.Windows.Stack);
        Assert.Contains(rig.Errors, e => e.Line.Contains("Unable to claim the Score goal"));
        window.GoalsTab.Panel.Rows[0].Click();
        // Two sent requests show that the failure released the block on repeated clicks; a row
        // still waiting for its claim would have sent one.
        Assert.Equal(2, rig.Requests.Sent.Count(s => s == "event_get_instant_reward Score"));
    }

    [Fact]
    public void A_goal_without_rewards_shows_complete_and_ignores_clicks()
    {
        using var rig = new EventWindowRig(content: _ =>
        {
            var content = EventWindowRig.FreshContent();
            // This edits the content, so it needs a fresh store: the shared one is reused by other
            // rigs. Emptying the track rewards affects row 2, the last in score, perfect, track
            // order.
            content.Events![0].trackRewards = [];
            return content;
        });
        var window = rig.Open(EventTabType.GoalsTab);
        var track = window.GoalsTab.Panel.Rows[2];

        Assert.True(track.CompleteGroup.Active);
        track.Click();
        Assert.Empty(rig.Requests.Sent);
    }
}
