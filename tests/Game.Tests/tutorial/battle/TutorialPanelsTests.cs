/*
 * Runs the tutorial battle's panels in a real scene on a headless host and reads back their text,
 * positions and flags. A test builds a Rig, which loads a scene whose builder creates the panels,
 * then starts the timer and the countdown; the other panels are initialised by the test that needs
 * them, apart from the fader, which is used as created. Time moves only when a test runs frames or
 * seconds on the host, so each expectation belongs to a chosen moment. The timers' pause flag is
 * static, so the rig clears it when it is disposed.
 */
using Platform.Loop;
using Platform.Scenes;
using Presets;
using R3;
using Tutorial;
using UserContent;

namespace Tests.Tutorial.Battle;

/// <summary>The tutorial battle's panels on a headless loop: countdown, fader, message, result effect and the older panels.</summary>
public class TutorialPanelsTests
{
    /// <summary>
    /// Owns the handles of the timer and the countdown. A handle that a test gets from another
    /// panel's Init stays with that test.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        private readonly CompositeDisposable _group = new();

        public Rig()
        {
            // The callback fills the panel properties, so they are null until the scene has been
            // built. Nothing may read them before the load and the frame that follow.
            Host.Scenes.Registry.Register("Panels", scene =>
            {
                var root = scene.CreateObject("Root");
                CountDown = new SceneObject("CountDown", root.Transform).AddComponent<TutorialCountDownPanel>();
                Fader = new SceneObject("Fader", root.Transform).AddComponent<TutorialGameFaderPanel>();
                Message = new SceneObject("Message", root.Transform).AddComponent<TutorialGameMessagePanel>();
                Result = new SceneObject("Result", root.Transform).AddComponent<TutorialGestureResultPanel>();
                Video = new SceneObject("Video", root.Transform).AddComponent<TutorialGameVideoPanel>();
                Hints = new SceneObject("Hints", root.Transform).AddComponent<HintManager>();
                Hints.HintObject = new SceneObject("Hint", root.Transform);
            });
            Host.Scenes.LoadScene("Panels");
            Host.RunFrames(1);
            // The timer takes its step from the host's clock and ticks on the host's frames, so a
            // count moves only while a test runs the host. It must exist before the countdown's
            // model, which receives it.
            Timer = new CustomTimer(() => Host.Loop.Clock.DeltaTime, Host.Loop.Frames);
            _group.Add(Timer.Init());
            // Only Jump has an entry. A test that asks for another gesture type therefore takes
            // the path for a missing entry.
            var settings = new TutorialSettingsContent
            {
                tutorialGestureMessages = [new TutorialGestureMessage { gestureId = GestureType.Jump, counterCode = "counter_jump", messageCode = "message_jump" }],
            };
            _group.Add(CountDown.Init(new TutorialCountDownPanel.Model(Timer) { Settings = settings, Translate = Translate }));
        }

        public HeadlessHost Host { get; } = new();

        public CustomTimer Timer { get; }

        public TutorialCountDownPanel CountDown { get; private set; } = null!;

        public TutorialGameFaderPanel Fader { get; private set; } = null!;

        public TutorialGameMessagePanel Message { get; private set; } = null!;

        public TutorialGestureResultPanel Result { get; private set; } = null!;

        public TutorialGameVideoPanel Video { get; private set; } = null!;

        public HintManager Hints { get; private set; } = null!;

        // A stray brace in a translation, and the missing-key text for an unknown key.
        public static string Translate(string key) => key switch
        {
            "counter_jump" => "Jump in {0} {",
            "message_jump" => "Next: jump",
            _ => "#" + key,
        };

        public void Dispose()
        {
            // The flag is static and would outlive this rig: if a test failed while paused, the
            // timers of later tests would stand still.
            CustomTimer.SetPause(false);
            _group.Dispose();
        }
    }

    /// <summary>
    /// The texts are read at 0.5, 1.5, 2.5 and 3.5 seconds. A count of 2 gives 2, 1, 0 and then 0
    /// again, because the count stops at zero. A count of 0 starts at its end, and a negative count
    /// shows no text at all.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { "Jump in 2 {", "Jump in 1 {", "Jump in 0 {", "Jump in 0 {" })]
    [InlineData(0, new[] { "Jump in 0 {", "Jump in 0 {", "Jump in 0 {", "Jump in 0 {" })]
    [InlineData(-1, new[] { "", "", "", "" })]
    public void The_countdown_shows_each_whole_second_down_to_zero_and_stays_there(int count, string[] texts)
    {
        using var rig = new Rig();
        rig.CountDown.OpenCountDown(GestureType.Jump, count).Subscribe();
        var shown = new List<string>();
        // Read in the middle of each second.
        rig.Host.RunSeconds(0.5);
        for (var second = 0; second < 4; second++)
        {
            shown.Add(rig.CountDown.CountDownText);
            rig.Host.RunSeconds(1.0);
        }
        Assert.Equal(texts, shown);
        // The panel stays open after the count has reached zero, and it is open even for the
        // negative count with its empty text.
        Assert.True(rig.CountDown.IsShown);
    }

    [Fact]
    public void The_countdown_stands_still_while_help_pauses_the_tutorial_timers_and_a_new_count_replaces_a_running_one()
    {
        using var rig = new Rig();
        rig.CountDown.OpenCountDown(GestureType.Jump, 5).Subscribe();
        CustomTimer.SetPause(true);
        // Three seconds would take an unpaused count from 5 to 2, so the unchanged 5 proves the
        // pause.
        rig.Host.RunSeconds(3.0);
        Assert.Equal("Jump in 5 {", rig.CountDown.CountDownText);
        CustomTimer.SetPause(false);
        // The extra 0.05 carries the run just past the first whole second, so the read does not
        // fall on the change from 5 to 4.
        rig.Host.RunSeconds(1.05);
        Assert.Equal("Jump in 4 {", rig.CountDown.CountDownText);

        // The earlier count ends: its remaining numbers never overwrite the new one.
        rig.CountDown.OpenCountDown(GestureType.Jump, 9).Subscribe();
        // Half a second into the new count its first number is still up.
        rig.Host.RunSeconds(0.5);
        Assert.Equal("Jump in 9 {", rig.CountDown.CountDownText);

        rig.CountDown.CloseCountDown();
        Assert.False(rig.CountDown.IsShown);
        Assert.Equal("", rig.CountDown.CountDownText);
    }

    [Fact]
    public void A_gesture_type_without_a_counter_entry_counts_in_the_missing_key_text()
    {
        using var rig = new Rig();
        rig.CountDown.OpenCountDown(GestureType.Squat, 3).Subscribe();
        // Translate returns a bare "#" only for a null or empty key, so that is what the panel
        // passes when the settings have no entry. This text has no {0}, so the count of 3 appears
        // nowhere.
        Assert.Equal("#", rig.CountDown.CountDownText);
    }

    [Fact]
    public void The_fader_slides_in_once_however_often_it_is_enabled_and_out_only_when_in()
    {
        using var rig = new Rig();
        var fader = rig.Fader;
        var height = fader.FaderHeight;
        // Disabling a fader that is not in must leave it at its resting place, with the upper part
        // at +height and the lower at -height. No slide has run, so the values can be compared
        // exactly.
        fader.DisableFader();
        Assert.False(fader.IsClosedIn);
        Assert.Equal((height, -height), (fader.UpFaderY, fader.DownFaderY));

        fader.EnableFader();
        rig.Host.RunSeconds(TutorialGameFaderPanel.AnimationTime / 2);
        var halfway = fader.UpFaderY;
        // A second call mid-slide must not start the slide over.
        fader.EnableFader();
        // No frame runs between the two reads, so a slide that jumped back to its start would show
        // here as a different position.
        Assert.Equal(halfway, fader.UpFaderY);
        rig.Host.RunSeconds(TutorialGameFaderPanel.AnimationTime);
        Assert.True(fader.IsClosedIn);
        // Closed in, the upper part rests at 0.3 of the height and the lower part at 0. The values
        // come out of an animation, hence the comparer with a tolerance.
        Assert.Equal((0.3f * height, 0f), (fader.UpFaderY, fader.DownFaderY), new FloatPair());

        fader.DisableFader();
        // The extra 0.05 seconds lets the slide end even when frames do not add up to exactly
        // AnimationTime.
        rig.Host.RunSeconds(TutorialGameFaderPanel.AnimationTime + 0.05);
        Assert.Equal((height, -height), (fader.UpFaderY, fader.DownFaderY), new FloatPair());
    }

    [Fact]
    public void The_message_shows_its_translation_while_its_initialisation_is_held()
    {
        using var rig = new Rig();
        var handle = rig.Message.Init(new TutorialGameMessagePanel.Model("message_jump") { Translate = Rig.Translate });
        Assert.Equal(("Next: jump", 1f, true), (rig.Message.MessageText, rig.Message.Alpha, rig.Message.BlocksTouches));
        // Disposing the handle is what hides the panel. No frame runs before the check, so hiding
        // has to be immediate, and an invisible panel must not go on blocking touches.
        handle.Dispose();
        Assert.Equal((0f, false), (rig.Message.Alpha, rig.Message.BlocksTouches));
    }

    // The panel opens again at every judged gesture: each showing must end hidden, not only the first.
    [Fact]
    public void Every_showing_of_the_message_hides_when_its_initialisation_ends()
    {
        using var rig = new Rig();
        var holder = new CompositeDisposable();
        var model = new TutorialGameMessagePanel.Model("message_jump") { Translate = Rig.Translate };
        for (var showing = 0; showing < 3; showing++)
        {
            holder.Add(rig.Message.Init(model));
            Assert.Equal((1f, true), (rig.Message.Alpha, rig.Message.BlocksTouches));
            // Clear disposes the handle but keeps the holder usable. After Dispose, a
            // CompositeDisposable disposes whatever is added to it at once, and the next showing
            // would end as it began.
            holder.Clear();
            Assert.Equal((0f, false), (rig.Message.Alpha, rig.Message.BlocksTouches));
        }
    }

    /// <summary>
    /// Each row expects one play of the matching effect and none of the other, so playing both or
    /// swapping them fails.
    /// </summary>
    [Theory]
    [InlineData(true, 1, 0)]
    [InlineData(false, 0, 1)]
    public void The_result_panel_plays_the_effect_of_the_outcome(bool success, int successes, int failures)
    {
        using var rig = new Rig();
        using var handle = rig.Result.Init(Unit.Default);
        rig.Result.PlayEffect(success);
        // The effect values are read one frame after the call, while the chosen effect is still
        // above zero.
        rig.Host.RunFrames(1);
        Assert.Equal((successes, failures), (rig.Result.SuccessPlays, rig.Result.FailurePlays));
        Assert.Equal(success, rig.Result.SuccessEffect > 0f);
        Assert.Equal(!success, rig.Result.FailureEffect > 0f);
    }

    /// <summary>
    /// Jump, Left and TurnLeft put the panel at +270, Right and Squat at -270. Jump and Squat have
    /// no side of their own, so their rows pin down which one they are given.
    /// </summary>
    [Theory]
    [InlineData(GestureType.Jump, 270f)]
    [InlineData(GestureType.Left, 270f)]
    [InlineData(GestureType.TurnLeft, 270f)]
    [InlineData(GestureType.Right, -270f)]
    [InlineData(GestureType.Squat, -270f)]
    public void The_video_panel_stands_beside_the_gestures_side(GestureType type, float x)
    {
        using var rig = new Rig();
        var view = new SceneObject("View").AddComponent<GameVideoView>();
        rig.Video.VideoView = view;
        // The clip is started by the test and not by Init, so the last check shows that ending the
        // panel stops a view that was already playing.
        view.PlayVideo("clip");
        var handle = rig.Video.Init(new TutorialGameVideoPanel.Model(type));
        Assert.Equal(x, rig.Video.PanelX);
        handle.Dispose();
        Assert.False(view.IsPlaying);
    }

    [Fact]
    public void A_shown_hint_hides_after_its_duration_and_with_its_group()
    {
        using var rig = new Rig();
        var handle = rig.Hints.Init(new HintManager.Model { Time = rig.Host.Loop.Time });
        Assert.False(rig.Hints.HintObject!.ActiveSelf);
        rig.Hints.ShowHint(new System.Numerics.Vector2(3, 4));
        Assert.True(rig.Hints.HintObject.ActiveSelf);
        // The hint is hidden by elapsed time, so the run goes 0.1 seconds beyond the duration.
        rig.Host.RunSeconds(rig.Hints.HintDuration + 0.1);
        Assert.False(rig.Hints.HintObject.ActiveSelf);

        rig.Hints.ShowHint(default);
        // Ending the initialisation also ends the pending hide: the hint shown just before is
        // still active after its full duration has passed.
        handle.Dispose();
        rig.Host.RunSeconds(rig.Hints.HintDuration + 0.1);
        Assert.True(rig.Hints.HintObject.ActiveSelf);
    }

    /// <summary>
    /// Compares two pairs with a tolerance of 0.01 on each part, for positions that come out of an
    /// animation.
    /// </summary>
    private sealed class FloatPair : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => Math.Abs(a.Item1 - b.Item1) < 0.01f && Math.Abs(a.Item2 - b.Item2) < 0.01f;

        /// <summary>
        /// Pairs that count as equal here can differ in their bits, so a hash of the values could
        /// tell equal pairs apart. A constant keeps equal pairs on equal hashes.
        /// </summary>
        public int GetHashCode((float, float) obj) => 0;
    }
}
