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

        public Subject<Unit> Closed { get; } = new();

        public Observable<Unit> ShowEventEnd(EventResultData result, string buttonTextKey)
        {
            Shown.Add("end " + buttonTextKey);
            return Closed.Take(1);
        }

        public Observable<Unit> ShowEventReward(NetworkProtocol.EventRewardResponse.RewardData rewardData)
        {
            Shown.Add("reward");
            return Closed.Take(1);
        }

        public Observable<Unit> ShowImpactBox(string impactBoxId, IReadOnlyList<string> impactIds)
        {
            Shown.Add($"box {impactBoxId} [{string.Join(",", impactIds)}]");
            return Closed.Take(1);
        }
    }

    private static readonly ContentStorage Content = new()
    {
        GameImpacts =
        [
            new GameImpactContent { id = "impact_box", ImpactType = ImpactType.OpenImpactBox, openImpactBox_impactBoxId = "box_gold" },
            new GameImpactContent { id = "impact_money", ImpactType = ImpactType.Money, money_moneyId = "tokens", money_moneyAmount = 50 },
        ],
        ImpactBoxes = [new ImpactBoxContent { id = "box_gold", impacts = [new ImpactData { impactId = "impact_money" }, new ImpactData { impactId = "impact_money" }] }],
    };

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

        Assert.Empty(windows.Shown);
        result.Value = new EventResultData(
            new NetworkProtocol.EventRewardResponse.RewardData { rewardImpacts = rewardImpacts?.ToList(), resetImpacts = resetImpacts?.ToList() },
            new EventSettingsContent());
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected.Take(i + 1), windows.Shown);
            Assert.NotNull(result.Value);
            windows.Closed.OnNext(Unit.Default);
            // The next window waits one frame.
            Assert.Equal(i + 1, windows.Shown.Count);
            frames.Advance();
        }
        frames.Advance();

        Assert.Equal(expected, windows.Shown);
        Assert.Null(result.Value);
        Assert.True(completed);
    }
}
