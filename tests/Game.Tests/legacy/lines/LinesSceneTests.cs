/*
 * Checks how the lines scene scores, queues, animates and cleans up, without playing a level.
 * Tests move gestures or the level end onto a line by hand, run a frame or two so the zones notice
 * them, then raise events on the event manager directly, bypassing the motion recogniser. The
 * results are read from singletons such as the score tracker, which belong to the scene opened
 * last. Further tests cover leaving the scene, a broken layout file and a second launch on another
 * loop.
 */
using System.Numerics;
using Platform.Haptics;
using Platform.Scenes;
using Platform.UI;

namespace Tests.legacy.lines;

/// <summary>The authored scene with its gestures placed by hand on the lines: scoring across lines, queues, effects and the scene's lifecycle.</summary>
[Collection(LegacyHubCollection.Name)]
public class LinesSceneTests
{
    /// <summary>
    /// The offset runs along the direction of travel: 0 is the line's middle, and a larger dz is
    /// earlier in the zone.
    /// </summary>
    private static void Place(SceneObject obj, LineManager line, float dz) =>
        obj.Transform.Position = line.Transform.Position + new Vector3(0, 0.1f, dz);

    [Fact]
    public void One_move_scores_on_every_line_with_a_waiting_gesture_in_line_order()
    {
        using var rig = LinesRig.Open();
        var lines = rig.Lines;
        var gestures = rig.Gestures;
        var haptics = new List<HapticPreset>();
        // Replaces the gestures' haptics with one shared recorder, so the order of playing across
        // lines can be checked.
        foreach (var g in gestures)
            g.haptics = new Recording(haptics);
        // Gesture 1 sits on line 2's middle, gesture 2 early in line 1's zone.
        Place(gestures[0].SceneObject, lines[2], 0);
        Place(gestures[1].SceneObject, lines[1], 1.5f);
        // Entered after the frame's updates; the perfect radius is checked from the next frame on.
        rig.Run(2);
        Assert.True(gestures[0].insidePerfectHitVolume);
        Assert.False(gestures[1].insidePerfectHitVolume);

        // One event serves all lines, and each scores the gesture at the head of its own queue.
        EventManager.Instance!.MoveMade();

        var score = ScoreTracker.Instance!;
        Assert.Equal(2, score.Moves);
        // Line 1's hit scores at 1 and leaves 2 for line 2's perfect hit.
        Assert.Equal(0.03f, score.Tokens, 4);
        Assert.Equal(3, score.comboMultipler);
        Assert.Equal([HapticPreset.HeavyImpact, HapticPreset.Success], haptics);
        Assert.All(gestures.Take(2), g => Assert.True(g.completed && g.isActivated));
        rig.Run(1);
        Assert.Equal("Perfect", rig.Find<MoveManager>().avatarAnim!.GetCurrentStateName(0));
        Assert.Equal("Play", rig.Find<UIManager>().scoreAnimator!.GetCurrentStateName(0));
    }

    [Fact]
    public void The_second_gesture_in_a_zone_is_watched_once_the_first_is_scored()
    {
        using var rig = LinesRig.Open();
        var line = rig.Lines[2];
        var gestures = rig.Gestures;
        var forward = gestures[0];
        var jump = gestures.First(g => g.type == (int)CheckType.Jump);
        // The forward step enters a frame before the jump, and that order of entry sets the queue.
        // The watch stays on the forward step although the jump is waiting too.
        Place(forward.SceneObject, line, 0.5f);
        rig.Run(1);
        Place(jump.SceneObject, line, 1.5f);
        rig.Run(1);
        var input = rig.Find<InputHandler>();
        Assert.Equal([forward, jump], line.gesturesInActivationZone);
        Assert.Equal(CheckType.Forward, input.checkType);

        EventManager.Instance!.MoveMade();

        // A single move takes just the head of the queue. The jump moves up, gets its effect and
        // its watch, and is not scored by the same event.
        Assert.Equal([jump], line.gesturesInActivationZone);
        Assert.Equal(CheckType.Jump, input.checkType);
        Assert.True(jump.currentPs!.SceneObject.ActiveSelf);
        Assert.Equal(1, ScoreTracker.Instance!.Moves);
    }

    [Fact]
    public void A_destroyed_first_gesture_scores_nothing_on_its_line()
    {
        using var rig = LinesRig.Open();
        var line = rig.Lines[2];
        var gesture = rig.Gestures[0];
        Place(gesture.SceneObject, line, 0);
        rig.Run(1);
        gesture.SceneObject.Destroy();

        EventManager.Instance!.MoveMade();

        Assert.Equal(0, ScoreTracker.Instance!.Moves);
        Assert.Equal(0, ScoreTracker.Instance.Tokens);
        // The destroyed gesture keeps its place in the queue; the move made over it is neither
        // counted nor paid.
        Assert.Single(line.gesturesInActivationZone);
    }

    [Fact]
    public void A_perfect_hit_bursts_the_gesture_into_debris_that_falls_shrinks_and_goes()
    {
        using var rig = LinesRig.Open();
        var gesture = rig.Gestures[0];
        var mover = rig.Find<Mover>();
        Place(gesture.SceneObject, rig.Lines[2], 0);
        rig.Run(2);
        // Collected before the move because the burst hands the pieces to the mover, and a later
        // search under the explosion would miss them. Kinematic until then, they don't fall while
        // attached.
        var pieces = gesture.perfectHitExplosion!.GetComponentsInChildren<Rigidbody>(includeInactive: true).ToList();
        Assert.All(pieces, p => Assert.True(p.IsKinematic));

        EventManager.Instance!.MoveMade();

        Assert.True(gesture.perfectHitExplosion.ActiveSelf);
        Assert.True(gesture.hitEffect!.IsPlaying);
        var coins = Assert.Single(rig.Host.Scenes.LoadedScenes[0].RootObjects, o => o.Name == "Coin effect");
        Assert.True(coins.GetComponent<ParticleEmitter>()!.IsPlaying);
        // No frame has run since the event, so the gesture is still where the coins appeared.
        Assert.Equal(gesture.Transform.Position, coins.Transform.Position);
        Assert.All(pieces, p => Assert.Same(mover.Transform, p.Transform.Parent));
        Assert.All(pieces, p => Assert.False(p.IsKinematic));
        var heights = pieces.Select(p => p.Transform.Position.Y).ToList();
        var size = pieces[0].Transform.LocalScale.X;
        // Half the size after half a second fits a shrink over about one second; the 0.6 s that
        // follow take it past the end, when the pieces are destroyed.
        rig.RunSeconds(0.5);
        Assert.All(pieces.Zip(heights), p => Assert.True(p.First.Transform.Position.Y != p.Second));
        Assert.InRange(pieces[0].Transform.LocalScale.X, size * 0.4f, size * 0.6f);
        rig.RunSeconds(0.6);
        Assert.All(pieces, p => Assert.True(p.SceneObject.IsDestroyed));
    }

    [Fact]
    public void The_level_end_completes_the_level_once_for_each_line_it_touches()
    {
        using var rig = LinesRig.Open();
        var ends = 0;
        EventManager.Instance!.levelCompleted += () => ends++;
        // The level end is a direct child of the mover, found by the tag the lines look for.
        var end = rig.Find<Mover>().SceneObject.Transform.Children.Single(c => c.SceneObject.CompareTag(LineManager.LevelEndTag));

        // At this spot the level end touches all three lines at once. The level was never started,
        // yet the state still becomes Complete.
        end.Position = new Vector3(0, 0.5f, 0);
        rig.Run(2);

        Assert.Equal(3, ends);
        Assert.Equal(GameState.Complete, GameManager.Instance!.State);
        Assert.True(rig.Widget<Widget>("Level end").Active);
    }

    [Theory]
    [InlineData(1, "Perfect")]
    [InlineData(2, "Combo")]
    [InlineData(4, "Combo")]
    public void The_perfect_message_turns_into_the_combo_message_past_a_multiplier_of_one(int multiplier, string state)
    {
        using var rig = LinesRig.Open();
        // The multiplier is set by hand and the event raised with no gesture involved, so the
        // message depends on this value alone.
        ScoreTracker.Instance!.comboMultipler = multiplier;

        EventManager.Instance!.PerfectHit();
        rig.Run(1);

        Assert.Equal(state, rig.Find<UIManager>().messagesAnimator!.GetCurrentStateName(0));
    }

    [Fact]
    public void The_loading_bar_stops_at_its_last_step_below_full()
    {
        using var rig = LinesRig.Open();
        // Runs a second beyond the loading time, so the fill read below is final and not a passing
        // value.
        rig.RunSeconds(4);

        // 3 s of 1/64 s frames: the last fill written is 191/192.
        Assert.Equal(191 / 192f, rig.Widget<UiImage>("Bar").FillAmount, 5);
    }

    [Fact]
    public void Leaving_the_scene_ends_the_launcher_and_clears_every_singleton()
    {
        using var rig = LinesRig.Open();
        // Kept in a variable because Instance is null after the scene has gone.
        var launcher = AppLauncher.Instance!;
        Assert.NotNull(EventManager.Instance);

        // The launcher sits in the persistent scene, which loading another scene does not unload
        // by itself, so it has to be ended explicitly. A reload of the lines scene, in contrast,
        // keeps it.
        rig.Host.Scenes.LoadScene(DeveloperScenes.SensorSteps);
        rig.Run(1);

        Assert.True(launcher.SceneObject.IsDestroyed);
        Assert.Null(AppLauncher.Instance);
        Assert.Null(EventManager.Instance);
        Assert.Null(GameManager.Instance);
        Assert.Null(UIManager.Instance);
        Assert.Null(SoundManager.Instance);
        Assert.Null(MoveManager.Instance);
        Assert.Null(ScoreTracker.Instance);
        Assert.Empty(rig.Host.Scenes.Persistent.RootObjects);
    }

    [Fact]
    public void A_broken_layout_shows_its_error_and_builds_nothing_else()
    {
        // A unique folder name keeps runs from meeting each other's files.
        var root = Path.Combine(Path.GetTempPath(), "lines-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "legacy", "lines"));
        try
        {
            // Three mistakes at once: an empty line list, a gesture of type 12 and two shake keys
            // at time 0. They must arrive together in one logged error, so loading can't stop at
            // the first.
            File.WriteAllText(Path.Combine(root, "legacy", "lines", LinesScene.LayoutFile), """{ "lines": [], "gestures": [ { "type": 12, "line": 4 } ], "shake": { "curve": [ { "time": 0, "value": 1 }, { "time": 0, "value": 0 } ] } }""");
            using var rig = LinesRig.Open(contentRoot: root);

            var error = Assert.Single(rig.Log.Errors);
            Assert.Contains("it has no lines", error);
            Assert.Contains("not one of 1 to 9", error);
            Assert.Contains("two keys of the shake curve share a time", error);
            // The label shows the message from "The lines layout" onwards, without what the log
            // puts before it.
            Assert.Contains(error[error.IndexOf("The lines layout", StringComparison.Ordinal)..], rig.Widget<UiLabel>("Text").Text);
            Assert.Null(AppLauncher.Instance);
            // The scene must also survive running frames with nothing but the error in it.
            rig.Run(10);
        }
        finally
        {
            // The rig is disposed at the end of the try block, before this runs, so the folder is
            // deleted after the scene has been unloaded.
            Directory.Delete(root, true);
        }
    }

    private sealed class Recording(List<HapticPreset> played) : IHaptics
    {
        /// <summary>
        /// Appends in order of playing, which lets a test compare the whole sequence.
        /// </summary>
        public void Play(HapticPreset preset) => played.Add(preset);
    }
}

/// <summary>
/// The scene's singletons are static and outlive a loop that is dropped without unloading, so a
/// later launch in the same process has to replace them.
/// </summary>
[Collection(LegacyHubCollection.Name)]
public class LinesRelaunchTests
{
    [Fact]
    public void A_launch_after_a_run_left_on_another_loop_starts_clean()
    {
        // Left without using on purpose: disposing it would unload its scenes and clear the state
        // this test needs left behind.
        var first = LinesRig.Open();
        first.RunSeconds(3.1);
        Assert.True(AppLauncher.Instance!.appLaunched);

        // The first loop is never torn down; the second one still opens on its own loading screen.
        using var second = LinesRig.Open();

        Assert.True(second.Widget<Widget>("Loading screen").Active);
        Assert.False(AppLauncher.Instance!.appLaunched);
        // Shows that the singleton now belongs to the second host and is not the one the first run
        // left.
        Assert.Same(second.Host.Scenes, EventManager.Instance!.SceneObject.Scene!.Manager);
        Assert.Single(second.Log.Entries, e => e.Line.Contains("APP LAUNCH"));
        // Releases just the first recorder; the first host's scenes stay loaded.
        first.Log.Dispose();
    }
}
