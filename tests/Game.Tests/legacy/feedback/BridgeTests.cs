using Platform.Haptics;
using Presets;
using static Platform.Haptics.HapticPreset;

namespace Tests.legacy;

[Collection(LegacyHubCollection.Name)]
public class BridgeTests
{
    private sealed class Journal : SystemBase
    {
        public List<string> Lines { get; } = [];

        public override void OnGestureComplete(GestureComponent gesture, bool result, bool perfect) => Lines.Add($"{gesture.type} {result}");
    }

    private static List<string> Listen(EventManager events)
    {
        var heard = new List<string>();
        events.perfectHit += () => heard.Add("perfect");
        events.hit += () => heard.Add("hit");
        events.miss += () => heard.Add("miss");
        events.levelCompleted += () => heard.Add("completed");
        return heard;
    }

    [Fact]
    public void Perfect_good_and_failed_gestures_and_the_level_end_reach_the_lines_event_manager()
    {
        using var hub = new FeedbackHub();
        var heard = Listen(hub.Events!);

        GameContext.OnGestureComplete.Raise(hub.Gesture(), true, true);
        GameContext.OnGestureComplete.Raise(hub.Gesture(), true, false);
        GameContext.OnGestureComplete.Raise(hub.Gesture(), false, false);
        // A failed gesture is never perfect, whatever the flag says.
        GameContext.OnGestureComplete.Raise(hub.Gesture(), false, true);
        GameContext.OnLevelFinish.Raise();

        Assert.Equal(["perfect", "hit", "miss", "miss", "completed"], heard);
    }

    [Fact]
    public void Without_the_lines_managers_the_rest_of_the_raise_still_runs_and_each_absence_is_told_once()
    {
        using var log = new LogRecorder();
        using var hub = new FeedbackHub(linesManagers: false);
        var after = hub.Add<Journal>();

        GameContext.OnGestureComplete.Raise(hub.Gesture(GestureType.Squat), true, true);
        GameContext.OnGestureComplete.Raise(hub.Gesture(GestureType.Left), false, false);
        GameContext.OnLevelFinish.Raise();

        Assert.Equal(["Squat True", "Left False"], after.Lines);
        Assert.Equal(3, log.Warnings.Count(w => w.StartsWith("[LegacyEventSystem]", StringComparison.Ordinal)));
        Assert.All(["EventManager", "ScoreTracker", "SoundManager"], name => Assert.Single(log.Warnings, w => w.Contains($"No {name} ", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_run_of_perfect_good_and_failed_gestures_reaches_every_feedback_and_the_lines_managers(bool vibration)
    {
        using var hub = new FeedbackHub(stored => stored.SetInt("Vibration", vibration ? 1 : 0));
        hub.Game.levelComponent!.difficulty = DifficultyType.Medium;
        var heard = Listen(hub.Events!);
        var perfect = hub.Gesture(GestureType.Jump, z: 2);
        var good = hub.Gesture(GestureType.Left, z: 4);
        var failed = hub.Gesture(GestureType.Right, z: 6);

        GameContext.OnLevelStart.Raise();
        GameContext.OnGestureComplete.Raise(perfect, true, true);
        hub.Run(0.5);
        GameContext.OnGestureComplete.Raise(good, true, false);
        hub.Run(0.5);
        GameContext.OnGestureComplete.Raise(failed, false, false);
        hub.Game.successMoves = 2;
        GameContext.OnLevelFinish.Raise();
        hub.Run(0.5);

        Assert.Equal(["perfect", "hit", "miss", "completed"], heard);
        HapticPreset[] played = vibration ? [Success, MediumImpact, HeavyImpact, HeavyImpact, MediumImpact, Success] : [Success, HeavyImpact];
        Assert.Equal(played, hub.Haptics.Played);
        // Both coins were still playing when the second was needed.
        Assert.Equal(2, hub.Effects.coinPool.Count);
        Assert.Equal(["Jump", "Left"], hub.Figure.TriggerHistory);
        Assert.Equal(["initialize", "Start Medium 0", "Complete Medium 2"],
            hub.Analytics.Events.Select(e => e.Value<string>("kind") == "progression" ? $"{e["status"]} {e["progression01"]} {e["score"]}" : e.Value<string>("kind")));
        Assert.True(perfect.SceneObject.IsDestroyed);
        Assert.True(good.SceneObject.IsDestroyed);
        Assert.False(failed.SceneObject.IsDestroyed);
    }
}
