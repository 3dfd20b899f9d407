using Presets;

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
}
