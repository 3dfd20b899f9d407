/*
 * Opens the pause and victory windows inside a SoloBattleRig and checks two side effects: the hint
 * request behind the info button and the review request after a win. Each test hands the rig a
 * recording double, opens a window with a model from the rig's resolver, runs frames, and then
 * reads what the double recorded. The doubles answer at once with completed streams, so nothing
 * waits on a real hint or review.
 */
using Battle;
using R3;
using Tests.Battle.State;
using UI.Windows;
using UserServices.Review;

namespace Tests.Battle.Windows;

/// <summary>The pause window's info button shows the road map's hint again; a victory after the tutorial asks for a store review.</summary>
public class PauseHintAndReviewTests
{
    private const string Level = "level_normal_1";

    private sealed class HintLog : IContextHints
    {
        public List<(string Key, bool Forced)> Asked { get; } = [];

        public Observable<Unit> HandleContextTutorialForKey(string key, bool forced)
        {
            Asked.Add((key, forced));
            return Observable.Return(Unit.Default);
        }
    }

    /// <summary>
    /// Counts calls to each method, not subscriptions to the streams they return.
    /// </summary>
    private sealed class CountingReview : IReviewHandler
    {
        public int Checks { get; private set; }

        public int Shown { get; private set; }

        public Observable<bool> CheckReview()
        {
            Checks++;
            // The true answer lets the flow go on to ShowReview, so the test can expect both
            // counters to match.
            return Observable.Return(true);
        }

        public Observable<Unit> ShowReview()
        {
            Shown++;
            return Observable.Return(Unit.Default);
        }
    }

    [Fact]
    public void The_info_button_forces_the_road_map_hint_and_hides_without_hints()
    {
        var hints = new HintLog();
        using (var rig = new SoloBattleRig(hints: hints))
        {
            var pause = OpenPause(rig);
            Assert.True(pause.InfoButton.Active);
            Assert.Empty(hints.Asked);

            pause.InfoButton.Click();

            Assert.Equal([("RoadmapTab", true)], hints.Asked);
        }

        // With no hints passed to the rig, the button is inactive from the start rather than
        // clickable with no effect.
        using var without = new SoloBattleRig();
        Assert.False(OpenPause(without).InfoButton.Active);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_victory_asks_for_a_review_only_once_the_tutorial_is_completed(bool tutorialCompleted, int reviews)
    {
        var review = new CountingReview();
        using var rig = new SoloBattleRig(tutorialCompleted: tutorialCompleted, review: review);

        rig.Windows.Open(rig.Resolver.GetGameVictoryWindowModel(Level, new BattleResult(BattleResult.BattleResultType.Victory, 5, 5, 300, 5, 0), 300, 10,
            rig.Levels.GetMaxMoves(Level), false));
        rig.Frames(2);

        Assert.NotNull(rig.Top<GameVictoryWindow>());
        Assert.Equal((reviews, reviews), (review.Checks, review.Shown));
    }

    private static GameplayPauseWindow OpenPause(SoloBattleRig rig)
    {
        rig.Windows.Open(rig.Resolver.GetGameplayPauseWindowModel(10, 1, Level, []));
        rig.Frames(1);
        return rig.Top<GameplayPauseWindow>()!;
    }
}
