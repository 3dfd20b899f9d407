/*
 * Checks the routine that shows a finished event's windows one after another and then drops the
 * result. EventEndRoutine.Run watches a reactive result, opens windows through an interface and
 * calls back to clear the result. The nested Windows class records each window and leaves it open
 * until the test sends on Closed, while a fake frame provider moves only on Advance. Clearing
 * happens when the routine ends, by success or failure, but not when its subscription is disposed.
 */
using Core.StateManagement;
using R3;
using UserContent;
using UserServices;
using UserServices.Content;
using UserServices.Network;

namespace Tests.core.lobby;

public class EventEndRoutineTests
{
    private sealed class Windows : IEventEndWindows
    {
        public List<string> Shown { get; } = [];

        /// <summary>
        /// Shared by all windows: each listens for one value only, so one send closes the window
        /// open at that time.
        /// </summary>
        public Subject<Unit> Closed { get; } = new();

        /// <summary>The window (by the first word of its entry) that misbehaves, and how.</summary>
        public (string Window, string Fault)? Fault { get; init; }

        public Observable<Unit> ShowEventEnd(EventResultData result, string buttonTextKey) => Show("end " + buttonTextKey);

        public Observable<Unit> ShowEventReward(NetworkProtocol.EventRewardResponse.RewardData rewardData) => Show("reward");

        public Observable<Unit> ShowImpactBox(string impactBoxId, IReadOnlyList<string> impactIds) =>
            Show($"box {impactBoxId} [{string.Join(",", impactIds)}]");

        private Observable<Unit> Show(string entry)
        {
            // Recorded before any fault applies, so a window that breaks still counts as shown.
            Shown.Add(entry);
            // Matched on the start of the entry, so "box" picks out "box box_gold [...]" and the
            // other windows keep working.
            if (Fault is not { } fault || !entry.StartsWith(fault.Window, StringComparison.Ordinal))
                return Closed.Take(1);
            // Covers an error through the stream, an end without a value and, for any other word,
            // an exception thrown before an observable is returned.
            return fault.Fault switch
            {
                "fails" => Observable.Throw<Unit>(new InvalidOperationException("window broke")),
                "empty" => Observable.Empty<Unit>(),
                _ => throw new InvalidOperationException("window could not open"),
            };
        }
    }

    /// <summary>
    /// The box lists the same impact twice, so the expected entry shows that duplicates are passed
    /// on and not merged.
    /// </summary>
    private static readonly ContentStorage Content = new()
    {
        GameImpacts =
        [
            new GameImpactContent { id = "impact_box", ImpactType = ImpactType.OpenImpactBox, openImpactBox_impactBoxId = "box_gold" },
            new GameImpactContent { id = "impact_money", ImpactType = ImpactType.Money, money_moneyId = "tokens", money_moneyAmount = 50 },
        ],
        ImpactBoxes = [new ImpactBoxContent { id = "box_gold", impacts = [new ImpactData { impactId = "impact_money" }, new ImpactData { impactId = "impact_money" }] }],
    };

    /// <summary>
    /// Each row gives reward impacts, reset impacts and the expected windows. With neither list
    /// there is only the end window with the ok button. An impact in either list adds the reward
    /// window, and one that opens a box adds the box window. An unknown id still counts as a reward
    /// but opens no box.
    /// </summary>
    public static TheoryData<string[]?, string[]?, string[]> Cases => new()
    {
        { null, null, ["end UI_button_ok"] },
        { ["impact_box"], null, ["end UI_button_reward", "reward", "box box_gold [impact_money,impact_money]"] },
        { ["impact_money"], null, ["end UI_button_reward", "reward"] },
        { null, ["impact_money"], ["end UI_button_reward", "reward"] },
        { ["impact_unknown"], null, ["end UI_button_reward", "reward"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_windows_follow_each_other_a_frame_apart_and_the_result_is_dropped_whatever_the_reward(
        string[]? rewardImpacts, string[]? resetImpacts, string[] expected)
    {
        var frames = new FakeFrameProvider();
        var windows = new Windows();
        var result = new ReactiveProperty<EventResultData?>(null);
        var completed = false;
        using var run = EventEndRoutine.Run(result, () => result.Value = null, Content, windows, frames)
            .Subscribe(_ => { }, r => completed = r.IsSuccess);

        // While the result is null the routine waits and shows nothing.
        Assert.Empty(windows.Shown);
        result.Value = new EventResultData(
            new NetworkProtocol.EventRewardResponse.RewardData { rewardImpacts = rewardImpacts?.ToList(), resetImpacts = resetImpacts?.ToList() },
            new EventSettingsContent());
        for (var i = 0; i < expected.Length; i++)
        {
            // No frame has passed on the first round, so the first window must open as soon as the
            // result is set. With i at 1, the first two entries are expected.
            Assert.Equal(expected.Take(i + 1), windows.Shown);
            // The result has to stay until the last window is closed.
            Assert.NotNull(result.Value);
            windows.Closed.OnNext(Unit.Default);
            // The next window waits one frame.
            Assert.Equal(i + 1, windows.Shown.Count);
            frames.Advance();
        }
        // One spare frame, which must neither open another window nor undo the ending.
        frames.Advance();

        Assert.Equal(expected, windows.Shown);
        Assert.Null(result.Value);
        Assert.True(completed);
    }

    [Theory]
    [InlineData("end", "fails", 1)]
    [InlineData("end", "empty", 1)]
    [InlineData("end", "throws", 1)]
    [InlineData("reward", "fails", 2)]
    [InlineData("box", "empty", 3)]
    public void A_window_that_fails_or_closes_without_a_value_ends_the_routine_and_still_drops_the_result(string window, string fault, int shown)
    {
        var frames = new FakeFrameProvider();
        var windows = new Windows { Fault = (window, fault) };
        // The result is there before the routine starts, and its box impact makes all three
        // windows reachable.
        var result = new ReactiveProperty<EventResultData?>(new EventResultData(
            new NetworkProtocol.EventRewardResponse.RewardData { rewardImpacts = ["impact_box"] }, new EventSettingsContent()));
        Result? end = null;
        using var run = EventEndRoutine.Run(result, () => result.Value = null, Content, windows, frames)
            .Subscribe(_ => { }, r => end = r);

        // Bounded so that a routine that never ends fails the assertions instead of hanging. For
        // the "box" case, two closings lead to the third window, whose early end stops the loop.
        for (var i = 0; i < 4 && end == null; i++)
        {
            windows.Closed.OnNext(Unit.Default);
            frames.Advance();
        }

        Assert.Equal(shown, windows.Shown.Count);
        // A null end also fails this check, so it covers a routine that never finished.
        Assert.True(end?.IsFailure);
        Assert.Null(result.Value);
    }

    [Fact]
    public void Leaving_the_lobby_before_the_windows_are_closed_keeps_the_result_for_the_next_entry()
    {
        var windows = new Windows();
        var result = new ReactiveProperty<EventResultData?>(new EventResultData(new NetworkProtocol.EventRewardResponse.RewardData(), new EventSettingsContent()));
        var run = EventEndRoutine.Run(result, () => result.Value = null, Content, windows, new FakeFrameProvider()).Subscribe();

        // Disposing is not an ending: the clearing callback must not run, or the player would lose
        // the result unseen.
        run.Dispose();

        Assert.Single(windows.Shown);
        Assert.NotNull(result.Value);
    }
}
