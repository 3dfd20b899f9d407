/*
 * Checks how gesture figures are created, moved along their lanes, coloured, drawn and released as
 * the track time changes. A fixture builds a level from pairs of gesture type and beat, starts
 * either the normal or the tutorial track controller on a battle model, and exposes both. Tests
 * push beats into the model's track time or publish judged gestures, then inspect the figure's
 * view and its doll. Position follows the track time directly, whereas appearing and dissolving
 * need ticks. The last tests call the move controller and the lane path without going through the
 * track.
 */
using System.Numerics;
using Battle;
using Platform.Rendering;
using Presets;
using R3;

namespace Tests.Battle;

public class GestureTrackTests
{
    private sealed class Fixture : IDisposable
    {
        private readonly IDisposable _handle;

        /// <summary>
        /// Shortcut for the normal track; the tutorial flag comes first in the other constructor so
        /// that the two overloads stay distinct.
        /// </summary>
        public Fixture(FakeBattleContent? content = null, params (GestureType, float)[] gestures)
            : this(false, content, gestures)
        {
        }

        public Fixture(bool tutorial, FakeBattleContent? content, params (GestureType, float)[] gestures)
        {
            Content = content ?? new FakeBattleContent();
            Level = BattleHarness.MakeLevel(1, gestures);
            // The one model object fills three separate roles here, and the factory gives each
            // gesture a view that can make its own black doll.
            var model = new BattleGestureController.Model(
                Level, Content, TestLanes.Three(), Model, Model, Model, g => new LevelGestureView(g, () => new LevelGestureDoll(Rgba.Black)));
            // Both controllers take the same model, so a test can run the same level on either
            // track.
            Track = tutorial ? new NewTutorialGestureController(model) : new BattleGestureController(model);
            _handle = Track.Init();
        }

        public FakeBattleContent Content { get; }

        public BattleLevel Level { get; }

        /// <summary>
        /// Property initialisers run before the constructor body, so the model already exists when
        /// the controller is given it.
        /// </summary>
        public BattleModel Model { get; } = new(3);

        public BattleGestureController Track { get; }

        /// <summary>
        /// Ends the track but keeps the model alive, so a test can go on moving the time. Dispose
        /// will later dispose the same handle a second time, so the handle has to tolerate that.
        /// </summary>
        public void EndTrack() => _handle.Dispose();

        public void Dispose()
        {
            _handle.Dispose();
            Model.Dispose();
        }
    }

    [Fact]
    public void ending_the_track_forgets_every_figure_and_stops_moving_them()
    {
        using var f = new Fixture(null, (GestureType.Jump, 4f), (GestureType.Left, 6f));
        // The view is fetched now because the gesture loses its reference to it when the track
        // ends.
        var view = (LevelGestureView)f.Model.LevelGestures[0].ViewInstance!;
        f.Model.TrackTimeBeats.Value = 1f;
        var placed = view.Position;

        f.EndTrack();
        // Moving the time after the end would shift the figure if the track were still listening,
        // so an unchanged position shows that it has let go.
        f.Model.TrackTimeBeats.Value = 3f;

        Assert.All(f.Model.LevelGestures, g => Assert.Null(g.ViewInstance));
        Assert.Equal(placed, view.Position);
        Assert.Null(view.Doll);
    }

    /// <summary>
    /// The tutorial track may set its time backwards. The figure must then depend on the new time
    /// alone, not on having settled once before.
    /// </summary>
    [Fact]
    public void a_track_that_jumps_back_runs_the_figures_ahead_of_it_along_their_lanes_again()
    {
        // A life time of 4 beats: the figure of beat 4 sets off at 0 and settles after its window.
        using var f = new Fixture(true, null, (GestureType.Jump, 4f), (GestureType.Left, 12f));
        var view = (LevelGestureView)f.Model.LevelGestures[0].ViewInstance!;
        f.Model.TrackTimeBeats.Value = 2f;
        var halfway = view.Position;
        f.Model.TrackTimeBeats.Value = 7f;
        Assert.False(view.IsMoving);
        var settled = view.Position;

        // The time goes from 7 back to 1 and on to 2, the beat at which the halfway position was
        // recorded, so the same position is expected again.
        f.Model.TrackTimeBeats.Value = 1f;
        f.Model.TrackTimeBeats.Value = 2f;

        Assert.True(view.IsMoving);
        Assert.Equal(halfway, view.Position);
        Assert.NotEqual(settled, view.Position);
        // The restarted figure must be in the drawn list exactly once, neither missing nor entered
        // a second time.
        Assert.Single(f.Track.DrawnFigures, d => ReferenceEquals(d, view));
    }

    [Fact]
    public void every_gesture_gets_a_figure_and_a_model_with_its_place_as_runtime_id()
    {
        // The beats are given out of order, as 4, 6, 5. The model lists them as 4, 5, 6, so the
        // runtime id is the place in beat order and not in the argument list.
        using var f = new Fixture(null, (GestureType.Left, 4f), (GestureType.Shake, 6f), (GestureType.Right, 5f));

        Assert.Equal([0, 1, 2], f.Model.LevelGestures.Select(g => g.RuntimeId));
        Assert.Equal([4f, 5f, 6f], f.Model.LevelGestures.Select(g => g.GestureLink.beatIndex));
        Assert.All(f.Model.LevelGestures, g => Assert.NotNull(g.ViewInstance));
        Assert.Equal(3, f.Track.Figures.Count);
    }

    /// <summary>
    /// Shake has no lane of its own among the three test lanes and falls back to lane zero, at x
    /// -1, which is also the lane of Left.
    /// </summary>
    [Theory]
    [InlineData(GestureType.Left, -1f)]
    [InlineData(GestureType.Jump, 0f)]
    [InlineData(GestureType.Right, 1f)]
    [InlineData(GestureType.Shake, -1f)]
    public void a_gesture_runs_on_its_types_lane_and_on_lane_zero_without_one(GestureType type, float laneX)
    {
        using var f = new Fixture(null, (type, 4f));
        f.Model.TrackTimeBeats.Value = 4f;

        var view = (LevelGestureView)f.Model.LevelGestures[0].ViewInstance!;
        Assert.Equal(laneX, view.Position.X, 4);
    }

    [Fact]
    public void the_figure_reaches_its_beat_point_on_its_beat_and_holds_for_the_hover()
    {
        // Life time 4 beats, success window 1 (half 0.5), hover 0.25: travel runs 0..1 over beats 0..4.5.
        // The test lanes run from y -3 up to their beat point at y 0.
        using var f = new Fixture(null, (GestureType.Jump, 4f));
        var gesture = f.Model.LevelGestures[0];
        var view = (LevelGestureView)gesture.ViewInstance!;

        // The move ratio is the share of the life time that has passed: 0 of 4 beats gives 0, and
        // 2 of 4 gives 0.5.
        f.Model.TrackTimeBeats.Value = 0f;
        Assert.Equal((0f, -3f), (gesture.MoveRatio.Value, view.Position.Y));
        f.Model.TrackTimeBeats.Value = 2f;
        Assert.Equal(0.5f, gesture.MoveRatio.Value);

        f.Model.TrackTimeBeats.Value = 4f;
        var beatPoint = view.Position;
        Assert.Equal(1f, gesture.MoveRatio.Value);
        Assert.Equal(0f, beatPoint.Y, 3);
        // Beat 4.2 lies inside the hover, which ends at 4.25, so the figure must not have moved at
        // all.
        f.Model.TrackTimeBeats.Value = 4.2f;
        Assert.Equal(beatPoint, view.Position);

        // Past the hover the figure travels on above its beat point, while the ratio stays capped
        // at 1.
        f.Model.TrackTimeBeats.Value = 4.5f;
        Assert.True(view.Position.Y > beatPoint.Y);
        Assert.Equal(1f, gesture.MoveRatio.Value);
    }

    [Fact]
    public void without_a_hover_the_figure_passes_its_beat_point()
    {
        // With the usual hover of 0.25 the figure would still be held at beat 4.1; with 0 it has
        // to be moving on by then.
        var content = new FakeBattleContent { Settings = new FakeBattleContent().Settings with { BeatPerfectHovering = 0f } };
        using var f = new Fixture(content, (GestureType.Jump, 4f));
        var view = (LevelGestureView)f.Model.LevelGestures[0].ViewInstance!;

        f.Model.TrackTimeBeats.Value = 4f;
        var beatPoint = view.Position;
        f.Model.TrackTimeBeats.Value = 4.1f;

        Assert.True(view.Position.Y > beatPoint.Y);
    }

    /// <summary>
    /// A perfect dissolves in yellow, a good one in white and a miss in red. The tutorial rows
    /// check that its controller uses the same colours.
    /// </summary>
    [Theory]
    [InlineData(false, GestureState.InPerfectZone, 1f, 0.92156863f, 0.015686275f)]
    [InlineData(false, GestureState.InCommonZone, 1f, 1f, 1f)]
    [InlineData(false, GestureState.InPostZone, 1f, 0f, 0f)]
    [InlineData(true, GestureState.InPerfectZone, 1f, 0.92156863f, 0.015686275f)]
    [InlineData(true, GestureState.InPostZone, 1f, 0f, 0f)]
    public void a_judged_figure_dissolves_in_the_colour_of_its_judgement(bool tutorialTrack, GestureState state, float r, float g, float b)
    {
        using var f = new Fixture(tutorialTrack, null, (GestureType.Jump, 4f));
        var gesture = f.Model.LevelGestures[0];
        var doll = ((LevelGestureView)gesture.ViewInstance!).Doll!;
        // The figure starts hidden, so it is shown and ticked until it has appeared; otherwise the
        // final invisibility would prove nothing.
        f.Track.ShowGestures();
        doll.Tick(1f);

        gesture.SetState(state);
        gesture.SetAsHandled();
        f.Model.PublishHandled(gesture);
        // One tick of the full duration takes the dissolve from 0 to exactly 1, where the doll
        // stops being visible.
        doll.Tick(LevelGestureDoll.DissolveDuration);

        Assert.Equal(new Rgba(r, g, b, 1f), doll.DissolveColor);
        Assert.Equal(1f, doll.DissolveValue);
        Assert.False(doll.IsVisible);
    }

    [Fact]
    public void a_figure_judged_in_its_pre_zone_is_left_as_it_is()
    {
        using var f = new Fixture(null, (GestureType.Jump, 4f));
        var gesture = f.Model.LevelGestures[0];
        var doll = ((LevelGestureView)gesture.ViewInstance!).Doll!;
        f.Track.ShowGestures();
        doll.Tick(1f);

        // No state is set first, so the gesture is still in its pre zone when it is handled and
        // published. That state has no judgement colour and starts no dissolve.
        gesture.SetAsHandled();
        f.Model.PublishHandled(gesture);

        Assert.Equal(0f, doll.DissolveValue);
        Assert.True(doll.IsVisible);
    }

    [Fact]
    public void figures_stay_hidden_until_they_appear_and_glow_by_zone()
    {
        using var f = new Fixture(null, (GestureType.Jump, 4f));
        var gesture = f.Model.LevelGestures[0];
        var doll = ((LevelGestureView)gesture.ViewInstance!).Doll!;
        Assert.False(doll.IsVisible);

        f.Track.ShowGestures();
        doll.Tick(LevelGestureDoll.DissolveDuration);
        Assert.True(doll.IsVisible);

        // The glow is read as a target, so it changes with the zone at once and needs no tick:
        // half for the good zone, full for the perfect one.
        gesture.SetState(GestureState.InCommonZone);
        Assert.Equal(0.5f, doll.GlowTarget);
        gesture.SetState(GestureState.InPerfectZone);
        Assert.Equal(1f, doll.GlowTarget);
    }

    /// <summary>
    /// The trail grows in a straight line up to a combo of 7 and then stays at half opacity: a
    /// combo of 3 gives 3 / 7 x 0.5, about 0.214, and 10 gives the same 0.5 as 7.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(3, 3f / 7f * 0.5f)]
    [InlineData(7, 0.5f)]
    [InlineData(10, 0.5f)]
    public void the_combo_trail_shows_from_the_combo(int combo, float alpha)
    {
        using var f = new Fixture(null, (GestureType.Jump, 4f));
        var doll = ((LevelGestureView)f.Model.LevelGestures[0].ViewInstance!).Doll!;
        // The combo rises after the figure was made, so its trail has to follow the running combo
        // rather than a value taken at creation.
        for (var i = 0; i < combo; i++)
        {
            f.Model.BattleScoreModel.IncrementCombo();
        }

        Assert.Equal(alpha, doll.TrailAlpha, 5);
    }

    [Fact]
    public void only_figures_on_their_lane_are_drawn()
    {
        using var f = new Fixture(null, (GestureType.Jump, 4f), (GestureType.Left, 20f));
        f.Track.ShowGestures();

        // With a life time of 4 beats the second figure sets off at beat 16. At beat 1 just the
        // first is on its lane.
        f.Model.TrackTimeBeats.Value = 1f;
        f.Track.Tick(0.5f);
        Assert.Equal([0], f.Track.DrawnFigures.Select(v => v.GestureModel.RuntimeId));

        var first = f.Model.LevelGestures[0];
        first.SetState(GestureState.InPerfectZone);
        first.SetAsHandled();
        f.Model.PublishHandled(first);
        // At beat 17 the second figure is under way, and the tick gives the judged first one time
        // to dissolve and leave the list.
        f.Model.TrackTimeBeats.Value = 17f;
        f.Track.Tick(1f);
        Assert.Equal([1], f.Track.DrawnFigures.Select(v => v.GestureModel.RuntimeId));
    }

    /// <summary>
    /// The remainder keeps the sign of its input: -0.25 stays -0.25 before the beat, and 2.5
    /// becomes 0.5. A curve must therefore accept negative arguments.
    /// </summary>
    [Fact]
    public void the_beat_pulse_reads_the_curve_at_the_signed_remainder()
    {
        var seen = new List<float>();
        using var f = new Fixture(null, (GestureType.Jump, 4f));
        // The stub curve records what it is asked and answers 1, the full pulse, so both scales
        // equal the beat scale factor and the recorded arguments are what tells the two calls
        // apart.
        var mover = new BattleGestureMoveController(TestLanes.Straight(0), 1, 1, 4, f.Model.TrackTimeBeats, f.Model.LevelGestures[0], t =>
        {
            seen.Add(t);
            return 1f;
        }, f.Content.Settings, null);

        Assert.Equal(BattleGestureMoveController.BeatScaleFactor, mover.GetBeatScale(-0.25f), 5);
        Assert.Equal(1f + (BattleGestureMoveController.BeatScaleFactor - 1f), mover.GetBeatScale(2.5f), 5);
        Assert.Equal([-0.25f, 0.5f], seen);
    }

    /// <summary>
    /// Fractions outside 0 to 1 are clamped: -1 gives the start of the lane and 2 gives its end,
    /// the beat point at the origin.
    /// </summary>
    [Fact]
    public void a_lane_path_stops_at_its_ends()
    {
        var path = TestLanes.Straight(0);

        Assert.Equal(path.GetPointAtFraction(0f), path.GetPointAtFraction(-1f));
        Assert.Equal(path.GetPointAtFraction(1f), path.GetPointAtFraction(2f));
        Assert.Equal(new Vector3(0, 0, 0), path.GetPointAtFraction(1f));
    }
}
