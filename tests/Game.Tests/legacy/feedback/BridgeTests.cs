/*
 * Raises the gesture and level signals on GameContext and checks what the feedback side makes of
 * them: the lines managers' events, score, sound, haptics, coins, figure triggers and analytics.
 * FeedbackHub builds the scene with its listeners and hands out the gestures, and it is disposed
 * at the end of each test. Listen and Journal note what arrives in order, so the assertions
 * compare whole sequences. The signals are static, which is why the class belongs to a collection
 * whose tests do not run in parallel.
 */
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

    /// <summary>
    /// Returns an empty list that fills as the events fire, so it has to be called before the first
    /// raise.
    /// </summary>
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
        // Created before the hub, so warnings from its set-up are caught as well; using variables
        // are disposed in reverse order, so the recorder also outlasts it.
        using var log = new LogRecorder();
        using var hub = new FeedbackHub(linesManagers: false);
        // Shows that the raise got past the listeners with nothing to report to: both gestures
        // have to appear in its lines.
        var after = hub.Add<Journal>();

        GameContext.OnGestureComplete.Raise(hub.Gesture(GestureType.Squat), true, true);
        GameContext.OnGestureComplete.Raise(hub.Gesture(GestureType.Left), false, false);
        GameContext.OnLevelFinish.Raise();

        Assert.Equal(["Squat True", "Left False"], after.Lines);
        // Three warnings in total and one for each name below: the second gesture does not repeat
        // what the first already told.
        Assert.Equal(3, log.Warnings.Count(w => w.StartsWith("[LegacyEventSystem]", StringComparison.Ordinal)));
        Assert.All(["EventManager", "ScoreTracker", "SoundManager"], name => Assert.Single(log.Warnings, w => w.Contains($"No {name} ", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_run_of_perfect_good_and_failed_gestures_reaches_every_feedback_and_the_lines_managers(bool vibration)
    {
        // The setting goes into the store through the constructor, ahead of the run; 0 stands for
        // vibration off.
        using var hub = new FeedbackHub(stored => stored.SetInt("Vibration", vibration ? 1 : 0));
        hub.Game.levelComponent!.difficulty = DifficultyType.Medium;
        var heard = Listen(hub.Events!);
        var perfectSound = hub.Sounds!.perfectSoundSfx!;
        (GestureComponent Gesture, bool Result, bool Perfect)[] run =
        [
            (hub.Gesture(GestureType.Jump, z: 2), true, true),
            (hub.Gesture(GestureType.Squat, z: 4), true, true),
            (hub.Gesture(GestureType.Left, z: 6), true, false),
            (hub.Gesture(GestureType.Shake, z: 8), true, true),
            (hub.Gesture(GestureType.Right, z: 10), false, false),
        ];
        var pitches = new List<float>();

        GameContext.OnLevelStart.Raise();
        foreach (var (gesture, result, perfect) in run)
        {
            GameContext.OnGestureComplete.Raise(gesture, result, perfect);
            // The pitch is read before the half second below passes, while the sound can still be
            // playing. Silence is noted as 0, which fails against the expected 1.
            if (perfect)
                pitches.Add(perfectSound.IsPlaying ? perfectSound.Pitch : 0);
            hub.Run(0.5);
        }
        // Set by hand to match the run's four hits; the analytics line "Complete Medium 4" reports
        // it.
        hub.Game.successMoves = 4;
        GameContext.OnLevelFinish.Raise();
        hub.Run(0.5);

        Assert.Equal(["perfect", "perfect", "hit", "perfect", "miss", "completed"], heard);
        // A good hit resets the combo before it earns: 0.01, 0.02, then 0.01 and 0.02 again; the miss resets it.
        Assert.Equal(0.06f, hub.Score!.Tokens, 0.0001f);
        Assert.Equal(1, hub.Score.comboMultipler);
        Assert.Equal([1f, 1f, 1f], pitches);
        // Turning vibration off still leaves one haptic for each hit, but none for the finish. The
        // miss plays nothing in either case, so it has no entry in the expected sequence.
        HapticPreset[] perfectHit = vibration ? [Success, MediumImpact, HeavyImpact] : [Success];
        HapticPreset[] goodHit = vibration ? [HeavyImpact, MediumImpact] : [HeavyImpact];
        HapticPreset[] finish = vibration ? [Success] : [];
        Assert.Equal([.. perfectHit, .. perfectHit, .. goodHit, .. perfectHit, .. finish], hub.Haptics.Played);
        // Hits half a second apart: each coin still plays when the next is needed.
        Assert.Equal(4, hub.Effects.coinPool.Count);
        // Right is missing because its gesture failed, and only hits trigger the figure.
        Assert.Equal(["Jump", "Squat", "Left", "Shake"], hub.Figure.TriggerHistory);
        // Progression events are written out as status, level and score; the others only by their
        // kind.
        Assert.Equal(["initialize", "Start Medium 0", "Complete Medium 4"],
            hub.Analytics.Events.Select(e => e.Value<string>("kind") == "progression" ? $"{e["status"]} {e["progression01"]} {e["score"]}" : e.Value<string>("kind")));
        // The four gestures that were hit are destroyed, while the missed one at index 4 stays in
        // the scene.
        Assert.All(run[..4], r => Assert.True(r.Gesture.SceneObject.IsDestroyed));
        Assert.False(run[4].Gesture.SceneObject.IsDestroyed);
    }
}
