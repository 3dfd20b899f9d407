/*
 * Checks the timed texts of the windows: the start countdown, the tutorial's gesture timer and
 * task text, and the wait for stamina. Each test raises a static GameContext event, runs the
 * headless loop for a chosen time and reads the labels or the recorded events. Run times are
 * picked to fall clearly between two ticks or just past one, so a change to a tween's length
 * usually means changing them too. The stamina wait also depends on a fake clock that moves
 * separately from the frames.
 */
using Platform.Tween;
using Presets;
using Tests.Data.Network;

namespace Tests.legacy;

[Collection(LegacyHubCollection.Name)]
public class UiCountdownTests
{
    [Fact]
    public void The_start_countdown_ticks_3_2_1_a_second_apart_with_the_pause_button_hidden_then_starts_the_level()
    {
        using var rig = SystemsRig.Open();
        rig.UseConfig();
        using var hub = new HubRecorder().Record(GameContext.OnStartTimerTick, "tick").Record(GameContext.OnLevelStartAfterTimer, "start");
        var game = rig.Part<GameWindow>();
        // This flag picks the path of OnLevelStart: false runs the countdown, true clears the
        // tutorial texts and runs none.
        rig.Game.isTutorial = false;

        GameContext.OnLevelStart.Raise();

        (double At, string Text)[] checkpoints = [(0.5, "3"), (1.0, "2"), (1.0, "1")];
        // The steps add up, so the text is read at 0.5, 1.5 and 2.5 seconds, in the middle of each
        // number.
        foreach (var (seconds, text) in checkpoints)
        {
            rig.Run(seconds);
            Assert.Equal(text, game.timerText!.Text);
            Assert.False(game.pauseButton!.Active);
        }
        // About 2.95 seconds in, just short of the end: tick 0 has not come and the pause button
        // is still hidden.
        rig.Run(0.45);
        Assert.Equal(["tick 3", "tick 2", "tick 1"], hub.Events);
        Assert.False(game.pauseButton!.Active);

        // Crosses the three-second mark, where tick 0 comes first and the level start follows.
        rig.Run(0.1);
        Assert.Equal(["tick 3", "tick 2", "tick 1", "tick 0", "start"], hub.Events);
        Assert.True(game.pauseButton!.Active);
        Assert.True(game.Shown());
    }

    [Fact]
    public void A_countdown_left_running_by_an_unloaded_scene_starts_nothing()
    {
        // Held without using, because the test disposes the rig midway and then goes on running
        // its loop.
        var rig = SystemsRig.Open();
        rig.UseConfig();
        rig.Game.isTutorial = false;
        using var hub = new HubRecorder().Record(GameContext.OnLevelStartAfterTimer, "start");
        GameContext.OnLevelStart.Raise();
        rig.Run(0.5);

        rig.Dispose();
        // The host still runs frames after the scene is unloaded. Four seconds outlast the
        // three-second countdown, so a tween that survived the unload would raise the start here.
        rig.Run(4);

        Assert.Empty(hub.Events);
    }

    [Fact]
    public void The_tutorial_start_clears_its_texts_and_runs_no_countdown()
    {
        using var rig = SystemsRig.Open();
        rig.UseConfig();
        using var hub = new HubRecorder().Record(GameContext.OnStartTimerTick, "tick");
        var tutorial = rig.Part<TutorialWindow>();
        tutorial.taskText!.Text = "old";
        rig.Game.isTutorial = true;

        GameContext.OnLevelStart.Raise();
        // Longer than a whole countdown, so a tick would have been recorded if one were running.
        rig.Run(4);

        Assert.Empty(hub.Events);
        Assert.Equal("", tutorial.taskText.Text);
        Assert.Equal(0, tutorial.topFade!.FillAmount);
        // A scene without a start camera counts as priority 0 here.
        Assert.Equal(0, rig.Game.startCam?.Priority ?? 0);
    }

    public static TheoryData<bool, string[]> TutorialTimers => new()
    {
        { true, ["Squat in 3", "Squat in 2", "Squat in 1", "Squat in 0"] },
        // No message for the gesture: the bare number.
        { false, ["3", "2", "1", "0"] },
    };

    [Theory]
    [MemberData(nameof(TutorialTimers))]
    public void The_tutorial_countdown_fills_the_gestures_timer_text_with_3_2_1_then_0(bool withMessage, string[] expected)
    {
        using var rig = SystemsRig.Open();
        var config = rig.UseConfig();
        // Both Squat messages match and the later one wins, so the text "unused {0}" must not turn
        // up in the timer.
        config.tutorialMessages.Add(new TutorialMessage { type = GestureType.Squat, readyText = "first", timerText = "unused {0}" });
        if (withMessage)
            config.tutorialMessages.Add(new TutorialMessage { type = GestureType.Squat, readyText = "Get ready to squat", timerText = "Squat in {0}" });
        var gesture = rig.Gesture(withMessage ? GestureType.Squat : GestureType.Jump);
        var timer = rig.Part<TutorialWindow>().timerText!;

        GameContext.OnTutorTimerStart.Raise(gesture);
        // Read before any frame runs: raising the event already writes the first number.
        var seen = new List<string> { timer.Text };
        for (var i = 0; i < 3; i++)
        {
            // Slightly over a second, so the reads fall at about 1.02, 2.04 and 3.06 seconds, each
            // just after its tick.
            rig.Run(1.02);
            seen.Add(timer.Text);
        }

        Assert.Equal(expected, seen);
        Assert.Equal(1, rig.Part<TutorialWindow>().topFade!.FillAmount);
    }

    /// <summary>
    /// Jump has no message and keeps the old text, yet the text grows to full size and shrinks away
    /// again just as for Squat.
    /// </summary>
    [Theory]
    [InlineData(GestureType.Squat, "Get ready to squat")]
    [InlineData(GestureType.Jump, "as it was")]
    public void A_spawned_tutorial_gesture_shows_the_last_matching_ready_text_or_leaves_the_task_text(GestureType type, string expected)
    {
        using var rig = SystemsRig.Open();
        var config = rig.UseConfig();
        config.tutorialMessages.Add(new TutorialMessage { type = GestureType.Squat, readyText = "first", timerText = "{0}" });
        config.tutorialMessages.Add(new TutorialMessage { type = GestureType.Squat, readyText = "Get ready to squat", timerText = "{0}" });
        var task = rig.Part<TutorialWindow>().taskText!;
        task.Text = "as it was";
        rig.Game.isTutorial = true;

        GameContext.OnGestureSpawn.Raise(rig.Gesture(type));
        rig.Run(0.5);
        Assert.Equal(expected, task.Text);
        Assert.Equal(1, task.Scale.X, 3);
        rig.Run(2);
        Assert.Equal(0, task.Scale.X, 3);
    }

    [Fact]
    public void A_completed_tutorial_gesture_stops_the_countdown_and_empties_the_timer()
    {
        using var rig = SystemsRig.Open();
        rig.UseConfig();
        rig.Game.isTutorial = true;
        var tutorial = rig.Part<TutorialWindow>();
        var gesture = rig.Gesture(GestureType.Jump);
        GameContext.OnTutorTimerStart.Raise(gesture);
        rig.Run(1.02);

        GameContext.OnGestureComplete.Raise(gesture, true, false);
        // The countdown had reached 2 when the gesture was completed. Three more seconds would
        // bring its remaining ticks, so an empty text shows that it was stopped and not merely
        // cleared once.
        rig.Run(3);

        Assert.Equal("", tutorial.timerText!.Text);
        Assert.Equal(0, tutorial.timerText.Scale.X);
        Assert.Equal(0, tutorial.topFade!.FillAmount);
    }

    /// <summary>
    /// 3725 seconds are 62 × 60 + 5. There is no hours part, so 6000 seconds widen the minutes to
    /// three digits.
    /// </summary>
    [Theory]
    [InlineData(3725, "62:05")]
    [InlineData(0, "00:00")]
    [InlineData(59, "00:59")]
    [InlineData(60, "01:00")]
    [InlineData(6000, "100:00")]
    public void The_stamina_wait_reads_as_minutes_and_seconds_of_two_digits_without_wrapping_the_minutes(int seconds, string expected) =>
        Assert.Equal(expected, UISystem.StaminaText(seconds));

    [Fact]
    public void The_stamina_window_counts_down_each_second_while_it_is_open()
    {
        using var rig = SystemsRig.Open();
        rig.UseConfig();
        var clock = new Microsoft.Extensions.Time.Testing.FakeTimeProvider(new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero));
        rig.Game.clock = clock;
        // The wait is the distance from the clock's now to this moment, 3725 seconds at the start.
        rig.Game.NextStaminaAutoRestore = clock.GetUtcNow().UtcDateTime.AddSeconds(3725);
        var window = rig.Part<StaminaRestoreWindow>();

        GameContext.ToStaminaRestore.Raise();
        Assert.True(window.Shown());
        Assert.Equal("62:05", window.timer!.Text);
        Assert.Equal("200", window.price!.Text);

        clock.Advance(TimeSpan.FromSeconds(2));
        // The clock moved 2 seconds but the frames only about one, and the text drops by 2 to
        // 62:03. Frames decide when the text is refreshed, the clock decides what it says.
        rig.Run(1.02);
        Assert.Equal("62:03", window.timer.Text);

        GameContext.OnStaminaRestore.Raise(true);
        Assert.False(window.Shown());
        // Another refresh would now read 61:58; the unchanged text shows that the closed window
        // has stopped counting.
        clock.Advance(TimeSpan.FromSeconds(5));
        rig.Run(2);
        Assert.Equal("62:03", window.timer.Text);
    }

    [Fact]
    public void A_failed_restore_rises_the_not_enough_label_and_fades_it_after_four_seconds()
    {
        using var rig = SystemsRig.Open();
        rig.UseConfig();
        var window = rig.Part<StaminaRestoreWindow>();
        GameContext.ToStaminaRestore.Raise();
        // Taken before the failure, because the label's rise is measured from where it rests.
        var start = window.notEnought!.Position.Y;

        GameContext.OnStaminaRestore.Raise(false);
        rig.Run(1);
        Assert.True(window.Shown());
        Assert.Equal(1, window.notEnought.Alpha);
        // Y grows downwards, so rising subtracts from it.
        Assert.Equal(start - UISystem.NotEnoughRise, window.notEnought.Position.Y, 2);
        // Five seconds after the failure in all: the four-second hold and the fade are both over.
        rig.Run(4);
        Assert.Equal(0, window.notEnought.Alpha, 3);
    }
}
