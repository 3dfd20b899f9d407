/*
 * Exercises the parts of the older tutorial battle around one shared OldTutorialModel. The clock
 * writes the track time in beats to it, the figure controller sets its current gesture, and the
 * judge compares the two on each frame and publishes handled gestures back through the model.
 * Frames and time advance only when a test says so, so a value written by a frame must be read
 * after Advance. The tap burst and the video panel are tested on their own, without the model.
 */
using System.Numerics;
using Battle;
using Battle.Recognition;
using Microsoft.Extensions.Time.Testing;
using Platform.Scenes;
using Presets;
using R3;
using Tutorial;

namespace Tests.Tutorial;

/// <summary>The older tutorial battle's judge, beat clock, figure controller and hidden skip.</summary>
public class OldTutorialBattleTests
{
    /// <summary>
    /// Lets a test push recognitions by hand; Subject delivers them to the judge inside OnNext.
    /// </summary>
    private sealed class Recognitions : IGestureAnalyser
    {
        public Subject<GestureType> Stream { get; } = new();

        public Observable<GestureType> ObserveGesture => Stream;
    }

    private static LevelGestureModel Gesture(GestureType type, float beat, int id = 0) => new(id, new GestureLink { type = type, beatIndex = beat });

    /// <summary>
    /// The distance is the gesture's beat minus the track time, so positive means still ahead. Both
    /// limits belong to the inner zone: 0.75 is still perfect and 1.5 still common, on either side
    /// of the beat.
    /// </summary>
    [Theory]
    [InlineData(2.0f, GestureState.InPreZone)]
    [InlineData(1.51f, GestureState.InPreZone)]
    [InlineData(1.5f, GestureState.InCommonZone)]
    [InlineData(0.76f, GestureState.InCommonZone)]
    [InlineData(0.75f, GestureState.InPerfectZone)]
    [InlineData(0f, GestureState.InPerfectZone)]
    [InlineData(-0.75f, GestureState.InPerfectZone)]
    [InlineData(-0.76f, GestureState.InCommonZone)]
    [InlineData(-1.5f, GestureState.InCommonZone)]
    [InlineData(-1.51f, GestureState.InPostZone)]
    public void The_judge_places_a_gesture_by_its_distance_ahead_of_the_beat(float distance, GestureState expected) =>
        Assert.Equal(expected, TutorialZoneController.ZoneOf(distance));

    [Fact]
    public void Only_the_current_gesture_is_judged_and_only_by_its_own_type()
    {
        var frames = new FakeFrameProvider();
        // The second argument is the starting health; these tests need a model that is not already
        // dead.
        using var model = new OldTutorialModel([], 3);
        var recognitions = new Recognitions();
        using var judge = new TutorialZoneController(model, recognitions, frames).Init();
        var handled = new List<LevelGestureModel>();
        using var watch = model.ObserveGestureHandled().Subscribe(handled.Add);

        // With no current gesture a recognition judges nothing.
        recognitions.Stream.OnNext(GestureType.Left);
        frames.Advance();
        var gesture = Gesture(GestureType.Left, 8f);
        model.CurrentGesture.Value = gesture;
        model.TrackTimeBeats.Value = 7f;
        // The zone is refreshed by a frame, not by setting the time. Here the gesture is 8 - 7 = 1
        // beat ahead, between 0.75 and 1.5, hence the common zone.
        frames.Advance();
        Assert.Equal(GestureState.InCommonZone, gesture.State.CurrentValue);

        // A recognition of another type is ignored: it neither handles the gesture nor turns it
        // into a miss.
        recognitions.Stream.OnNext(GestureType.Right);
        Assert.Empty(handled);
        recognitions.Stream.OnNext(GestureType.Left);
        Assert.Equal([gesture], handled);
        Assert.True(gesture.IsHandled.CurrentValue);

        // Once handled it is no longer under judgement: a later recognition or frame changes nothing.
        recognitions.Stream.OnNext(GestureType.Left);
        // At beat 20 the gesture would be 12 beats behind and in the post zone if it were still
        // being judged.
        model.TrackTimeBeats.Value = 20f;
        frames.Advance();
        Assert.Single(handled);
        Assert.Equal(GestureState.InCommonZone, gesture.State.CurrentValue);
    }

    [Fact]
    public void A_gesture_left_behind_is_handled_as_a_miss_on_the_frame_it_leaves_its_window()
    {
        var frames = new FakeFrameProvider();
        using var model = new OldTutorialModel([], 3);
        using var judge = new TutorialZoneController(model, new Recognitions(), frames).Init();
        var handled = new List<GestureState>();
        using var watch = model.ObserveGestureHandled().Subscribe(g => handled.Add(g.State.CurrentValue));
        var gesture = Gesture(GestureType.Jump, 8f);
        model.CurrentGesture.Value = gesture;
        // 8 - 9.5 = -1.5 is the last distance inside the window; 9.51 gives -1.51, and that frame
        // alone handles the gesture without any recognition.
        model.TrackTimeBeats.Value = 9.5f;
        frames.Advance();
        Assert.Empty(handled);
        model.TrackTimeBeats.Value = 9.51f;
        frames.Advance();
        Assert.Equal([GestureState.InPostZone], handled);
    }

    [Fact]
    public void The_beat_clock_writes_beats_from_its_time_stands_still_while_paused_and_moves_back_to_a_previous_beat()
    {
        var frames = new FakeFrameProvider();
        using var model = new OldTutorialModel([], 3);
        // 120 bpm: two beats a second; a frame of 0.25 s is half a beat.
        var clock = new TutorialTimeController(model, 120, () => 0.25f, frames);
        using var run = clock.Init();
        // The three frames write 0, 0.5 and 1.0 beats.
        frames.Advance(3);
        // Each frame writes the time reached before adding its own.
        Assert.Equal(1.0f, model.TrackTimeBeats.Value, 3);

        clock.PausedState(true);
        // Frames keep coming during the pause, so the unchanged value shows that the clock itself
        // holds still.
        frames.Advance(4);
        Assert.Equal(1.0f, model.TrackTimeBeats.Value, 3);
        clock.PausedState(false);

        // The argument is in beats. The next frame writes exactly 8, and only the one after it
        // adds the half beat.
        clock.ResetToPreviousGesture(8f);
        frames.Advance();
        Assert.Equal(8f, model.TrackTimeBeats.Value, 3);
        frames.Advance();
        Assert.Equal(8.5f, model.TrackTimeBeats.Value, 3);

        clock.ResetTime();
        frames.Advance();
        Assert.Equal(0f, model.TrackTimeBeats.Value, 3);
    }

    /// <summary>
    /// Wires a real clock, model and figure controller together without a judge, so tests set zones
    /// and publish handled gestures themselves. Each frame lasts 0 s, which keeps the clock on the
    /// beat it was last reset to, however many frames run.
    /// </summary>
    private sealed class Figures : IDisposable
    {
        public Figures(Func<GestureType, int> laneOf)
        {
            Model = new OldTutorialModel([], 3);
            Clock = new TutorialTimeController(Model, 90, () => 0f, Frames);
            Anchor = new SceneObject("Anchor").Transform;
            // A nonzero starting height shows that the anchor moves relative to where it stood
            // rather than to zero.
            Anchor.LocalPosition = new Vector3(0, 2, 0);
            Controller = new SceneObject("Figures").AddComponent(new TutorialGestureController { Anchor = Anchor, LaneOf = laneOf });
            // The clock is initialised before the controller, which receives it in its model
            // together with the shared battle model in several roles.
            Group.Add(Clock.Init());
            Group.Add(Controller.Init(new TutorialGestureController.Model(Model, Model, Model, Clock, null, Model)));
        }

        public FakeFrameProvider Frames { get; } = new();

        public OldTutorialModel Model { get; }

        public TutorialTimeController Clock { get; }

        public Transform Anchor { get; }

        public TutorialGestureController Controller { get; }

        public CompositeDisposable Group { get; } = new();

        public void Dispose()
        {
            // Ends the clock and the controller before disposing the model they work on.
            Group.Dispose();
            Model.Dispose();
        }
    }

    /// <summary>
    /// Lanes are 1.5 apart and centred on lane 2, so x = (lane - 2) * 1.5: lane 0 gives -3, lane 4
    /// gives 3. The height is the gesture's own beat, 12.
    /// </summary>
    [Theory]
    [InlineData(GestureType.Left, 0, -3.0f)]
    [InlineData(GestureType.Jump, 1, -1.5f)]
    [InlineData(GestureType.Right, 2, 0f)]
    [InlineData(GestureType.TurnRight, 4, 3.0f)]
    public void A_started_figure_stands_on_its_lane_at_its_beat_and_becomes_the_current_gesture(GestureType type, int lane, float x)
    {
        // Other types get lane -1, so the expected x is reached only if the controller asks for
        // the lane of the gesture it was given.
        using var rig = new Figures(t => t == type ? lane : -1);
        var gesture = rig.Controller.StartGesture(new GestureLink { type = type, beatIndex = 12f }, 3, 8f);

        Assert.Equal(new Vector3(x, 12f, 0f), rig.Controller.FigureLocalPosition);
        Assert.Same(gesture, rig.Model.CurrentGesture.Value);
        Assert.Equal(3, gesture.RuntimeId);
        Assert.NotNull(gesture.ViewInstance);

        // The clock restarted from the previous entry's beat, and the anchor follows the beat downward.
        rig.Frames.Advance();
        Assert.Equal(8f, rig.Model.TrackTimeBeats.Value, 3);
        // The anchor drops one unit per beat: from height 2 at beat 8 it stands at -6. A figure
        // placed at the height of its beat comes down with it.
        Assert.Equal(new Vector3(0, 2 - 8f, 0), rig.Anchor.LocalPosition);

        // Stopping clears the current gesture in the model as well as the figure, so nothing is
        // left to be judged.
        rig.Controller.StopGesture();
        Assert.Null(rig.Model.CurrentGesture.Value);
        Assert.Null(gesture.ViewInstance);
        Assert.Null(rig.Controller.CurrentFigure);
    }

    [Fact]
    public void Each_attempt_of_a_repeated_gesture_restarts_the_clock_from_the_previous_beat_and_the_first_from_zero()
    {
        using var rig = new Figures(_ => 0);
        var link = new GestureLink { type = GestureType.Left, beatIndex = 16f };
        for (var attempt = 0; attempt < 2; attempt++)
        {
            rig.Controller.StartGesture(link, 3, 12f);
            rig.Frames.Advance();
            Assert.Equal(12f, rig.Model.TrackTimeBeats.Value, 3);
            // Moves the time away so that the next 12 must come from a fresh restart and not from
            // the attempt before.
            rig.Model.TrackTimeBeats.Value = 30f;
        }
        // Id 0 marks the first entry: the clock goes to zero even though the same previous beat,
        // 12, is passed in.
        rig.Controller.StartGesture(link, 0, 12f);
        rig.Frames.Advance();
        Assert.Equal(0f, rig.Model.TrackTimeBeats.Value, 3);
    }

    /// <summary>
    /// A perfect gesture counts as passed too, so it raises both counters. A miss raises neither
    /// but still dissolves, while one still ahead leaves the colour at its default.
    /// </summary>
    [Theory]
    [InlineData(GestureState.InCommonZone, 1, 0, true)]
    [InlineData(GestureState.InPerfectZone, 1, 1, true)]
    [InlineData(GestureState.InPostZone, 0, 0, true)]
    [InlineData(GestureState.InPreZone, 0, 0, false)]
    public void A_handled_gesture_counts_by_its_zone_and_dissolves_unless_it_is_still_ahead(GestureState zone, int passed, int perfect, bool dissolves)
    {
        using var rig = new Figures(_ => 0);
        var gesture = rig.Controller.StartGesture(new GestureLink { type = GestureType.Left, beatIndex = 8f }, 0, 0f);
        // Sets the zone directly, as no judge runs here; it must be set before publishing, because
        // listeners read the state when the gesture arrives.
        gesture.SetState(zone);
        gesture.SetAsHandled();
        rig.Model.PublishHandled(gesture);

        Assert.Equal(passed, rig.Model.PassedMovesCountTutorial);
        Assert.Equal(perfect, rig.Model.PerfectMovesCountTutorial);
        var expected = zone switch
        {
            GestureState.InCommonZone => rig.Controller.CommonColor,
            GestureState.InPerfectZone => rig.Controller.PerfectColor,
            GestureState.InPostZone => rig.Controller.PostColor,
            _ => default,
        };
        Assert.Equal(dissolves ? expected : default, rig.Controller.DissolveColor);
    }

    [Fact]
    public void A_model_that_starts_without_health_reports_its_death_to_its_first_listener()
    {
        using var model = new OldTutorialModel([], 0);
        var deaths = 0;
        // The model was dead before anyone subscribed, so the death has to reach the listener on
        // subscription, with no frame run.
        using var watch = model.ObserveDead().Subscribe(_ => deaths++);
        Assert.Equal(1, deaths);
    }

    /// <summary>
    /// Each number is the wait before a tap, so the first 0 is only the opening tap. A gap of 249
    /// ms keeps the burst alive and 250 ms ends it: the last row has six taps, but split into three
    /// and three.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 100, 100, 100 }, false)]
    [InlineData(new[] { 0, 100, 100, 100, 100 }, true)]
    [InlineData(new[] { 0, 249, 249, 249, 249 }, true)]
    [InlineData(new[] { 0, 100, 100, 250, 100, 100 }, false)]
    public void The_hidden_skip_fires_only_for_a_burst_of_five_quick_taps(int[] gapsMs, bool skips)
    {
        var time = new FakeTimeProvider();
        var skipsRequested = 0;
        using var burst = new ClickBurst(UI.Windows.OldTutorial.TutorialGameWindow.ExitClickCount, time, () => skipsRequested++);
        foreach (var gap in gapsMs)
        {
            time.Advance(TimeSpan.FromMilliseconds(gap));
            burst.Click();
        }
        // The skip comes from the silence after the last tap, not from the fifth tap: nothing at
        // 249 ms, then the request at 250 ms.
        time.Advance(TimeSpan.FromMilliseconds(249));
        Assert.Equal(0, skipsRequested);
        time.Advance(TimeSpan.FromMilliseconds(1));
        Assert.Equal(skips ? 1 : 0, skipsRequested);
    }

    [Fact]
    public void Only_the_first_burst_of_taps_requests_the_skip()
    {
        var time = new FakeTimeProvider();
        var skipsRequested = 0;
        using var burst = new ClickBurst(5, time, () => skipsRequested++);
        for (var round = 0; round < 2; round++)
        {
            // Six taps exceed the required five and still qualify, and the second later on ends
            // the burst. The second round is identical, so only the earlier request can keep the
            // count at one.
            for (var i = 0; i < 6; i++)
                burst.Click();
            time.Advance(TimeSpan.FromSeconds(1));
        }
        Assert.Equal(1, skipsRequested);
    }

    /// <summary>
    /// The sign gives the side: jump and the left-hand gestures put the panel at 270, squat and
    /// right at -270.
    /// </summary>
    [Theory]
    [InlineData(GestureType.Jump, 270f)]
    [InlineData(GestureType.Left, 270f)]
    [InlineData(GestureType.TurnLeft, 270f)]
    [InlineData(GestureType.Right, -270f)]
    [InlineData(GestureType.Squat, -270f)]
    public void The_video_panel_stands_beside_the_lanes_away_from_the_gesture(GestureType type, float x)
    {
        var panel = new global::Platform.Scenes.SceneObject("Video").AddComponent<TutorialGameVideoPanel>();
        using var shown = panel.Init(new TutorialGameVideoPanel.Model(type));
        Assert.Equal(x, panel.PanelX);
    }
}
