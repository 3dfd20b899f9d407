/*
 * These tests turn a preview doll by feeding hand-made fixed steps to PreviewRotation, and then
 * check how GameLoop produces such steps. Rig joins a doll, a scrollable list and a step subject,
 * and gives the list to the rotation so that its movement can block a drag. Two time sources run
 * separately: pointer steps go through Steps, while the list moves only when Clock and Frames
 * advance. A drag needs Press first, then Hold for each turning step, and the result is read back
 * as a yaw angle.
 */
using System.Numerics;
using Microsoft.Extensions.Time.Testing;
using Platform.Input;
using Platform.Loop;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;
using R3;
using UI.Windows;

namespace Tests.Windows;

/// <summary>The preview doll turned by drags on fixed steps, and the loop's fixed steps themselves.</summary>
public class PreviewRotationTests
{
    /// <summary>
    /// Drags start here. The rig puts the position straight into a fixed step, so the canvas and
    /// its list never see these presses.
    /// </summary>
    private static readonly Vector2 Start = new(900, 500);

    private sealed class Rig : IUiListScrollerDelegate
    {
        public Rig(float startYaw = 0)
        {
            Doll.Transform.LocalRotation = SceneMath.Euler(0, startYaw, 0);
            // The list's time is built from both the frame provider and the clock, which is why
            // Fling and RunList advance the two together.
            var time = new UiTime(Frames, Clock);
            List = Canvas.Root.Add(new UiListScroller(time, "List") { Snapping = true });
            List.Place(UiAnchor.TopLeft, Vector2.Zero, new Vector2(400, 500));
            List.Delegate = this;
            List.ReloadData();
            // The rotation gets the same list that Fling drags, so IsScrolling reports on that
            // list's movement.
            Rotation = new PreviewRotation(Steps, [List]);
            Group = Rotation.Init(new PreviewRotation.Model(Doll.Transform));
        }

        public Subject<FixedStep> Steps { get; } = new();

        public SceneObject Doll { get; } = new("Doll");

        public UiCanvas Canvas { get; } = new();

        public FakeFrameProvider Frames { get; } = new();

        public FakeTimeProvider Clock { get; } = new();

        public UiListScroller List { get; }

        public PreviewRotation Rotation { get; }

        public CompositeDisposable Group { get; }

        /// <summary>
        /// Read back from the quaternion, so a turn to minus one degree shows as 359, as the
        /// expected values of the drag test assume.
        /// </summary>
        public float Yaw => SceneMath.EulerAngles(Doll.Transform.LocalRotation).Y;

        /// <summary>
        /// The three flags after the position are held, went down and went up. A press is held and
        /// went down; a release has only went up.
        /// </summary>
        public void Press(Vector2 at) => Steps.OnNext(new FixedStep(GameLoop.FixedStepTime, at, true, true, false));

        /// <summary>
        /// Repeats one unchanged position. The doll still turns on each repeat, because the turn
        /// comes from the distance to the press and not from the movement since the last step.
        /// </summary>
        public void Hold(Vector2 at, int steps = 1)
        {
            for (var i = 0; i < steps; i++)
                Steps.OnNext(new FixedStep(GameLoop.FixedStepTime, at, true, false, false));
        }

        public void Release(Vector2 at) => Steps.OnNext(new FixedStep(GameLoop.FixedStepTime, at, false, false, true));

        /// <summary>A quick drag across the list that leaves it flinging.</summary>
        public void Fling()
        {
            // Ten moves of 60 pixels at 60 frames a second cover 600 pixels in a sixth of a
            // second, about 3600 pixels a second. The pointer is released straight after the last
            // move, so the list keeps that speed.
            var at = new Vector2(200, 400);
            Canvas.Update(UiInputSnapshot.Press(at), Canvas.ReferenceResolution);
            for (var i = 0; i < 10; i++)
            {
                Clock.Advance(TimeSpan.FromSeconds(1.0 / 60));
                at += new Vector2(0, -60);
                Canvas.Update(UiInputSnapshot.Hold(at), Canvas.ReferenceResolution);
                Frames.Advance();
            }
            Canvas.Update(UiInputSnapshot.Release(at), Canvas.ReferenceResolution);
        }

        /// <summary>
        /// Advances in frame-sized pieces, because one large clock jump would give the list a
        /// single frame in which to slow down.
        /// </summary>
        public void RunList(double seconds)
        {
            for (var t = 0.0; t < seconds; t += 1.0 / 60)
            {
                Clock.Advance(TimeSpan.FromSeconds(1.0 / 60));
                Frames.Advance();
            }
        }

        /// <summary>
        /// A thousand cells of 100 pixels make 100,000 pixels of content in a 500 pixel view, which
        /// leaves the fling plenty of room to run.
        /// </summary>
        public int GetNumberOfCells(UiListScroller scroller) => 1000;

        public float GetCellViewSize(UiListScroller scroller, int dataIndex) => 100;

        public UiListCell GetCellView(UiListScroller scroller, int dataIndex, int cellIndex) => scroller.GetCellView("cell", () => new Cell { Size = new Vector2(300, 100) });
    }

    private sealed class Cell : UiListCell;

    // Each held step turns by the whole distance from the press: 0.01 degrees per pixel, left raising the yaw.
    [Theory]
    [InlineData(-100, 1, 0, 1)]
    [InlineData(-100, 10, 0, 10)]
    [InlineData(0, 5, 30, 30)]
    [InlineData(250, 2, 90, 85)]
    [InlineData(100, 1, 0, 359)]
    [InlineData(-100, 1, 359.5, 0.5)]
    [InlineData(-3000, 3, 300, 30)]
    public void A_drag_held_over_fixed_steps_turns_the_doll_and_wraps_at_both_ends(float dx, int steps, float startYaw, float expectedYaw)
    {
        // Examples: 250 pixels right for two steps takes 90 down by 2.5 twice, to 85. 3000 pixels
        // left for three steps adds 30 each time, so 300 becomes 390 and wraps to 30.
        var rig = new Rig(startYaw);

        rig.Press(Start);
        // The 40 pixels of vertical movement must have no effect; the check of the X and Z angles
        // below would show any tilt.
        rig.Hold(Start + new Vector2(dx, 40), steps);

        Assert.Equal(expectedYaw, rig.Yaw, 0.01f);
        var euler = SceneMath.EulerAngles(rig.Doll.Transform.LocalRotation);
        // The remainder by 360 lets an angle that reads back as 360 count as zero.
        Assert.Equal((0f, 0f), (MathF.Round(euler.X, 3) % 360, MathF.Round(euler.Z, 3) % 360));
    }

    [Fact]
    public void A_step_of_more_than_a_whole_turn_leaves_the_doll_and_ends_the_drag()
    {
        var rig = new Rig(10);
        rig.Press(Start);

        // 80,000 pixels at 0.01 degrees each would be 800 degrees in one step, more than a full
        // turn.
        rig.Hold(Start + new Vector2(-80_000, 0));

        Assert.Equal(10, rig.Yaw, 0.01f);
        Assert.False(rig.Rotation.IsSwipeInProgress);
        // A normal hold without a new press: a drag still alive would turn the doll to 11.
        rig.Hold(Start + new Vector2(-100, 0));
        Assert.Equal(10, rig.Yaw, 0.01f);
    }

    [Fact]
    public void A_release_or_a_step_without_the_button_ends_the_drag()
    {
        var rig = new Rig();
        rig.Press(Start);
        // The release itself lies 100 pixels from the press and must not turn the doll either.
        rig.Release(Start + new Vector2(-100, 0));
        rig.Hold(Start + new Vector2(-100, 0));
        Assert.Equal(0, rig.Yaw, 0.01f);

        rig.Press(Start);
        // No flag is set at all: the button is up, but no release was reported. This too has to
        // end the drag, or the next hold would turn the doll by one degree.
        rig.Steps.OnNext(new FixedStep(GameLoop.FixedStepTime, Start + new Vector2(-100, 0), false, false, false));
        rig.Hold(Start + new Vector2(-100, 0));
        Assert.Equal(0, rig.Yaw, 0.01f);
    }

    [Fact]
    public void A_press_and_release_between_two_steps_is_a_click_that_turns_nothing()
    {
        var rig = new Rig();

        // Went down and went up arrive in the same step with held false, so no drag may remain for
        // the hold that follows.
        rig.Steps.OnNext(new FixedStep(GameLoop.FixedStepTime, Start + new Vector2(-500, 0), false, true, true));
        rig.Hold(Start + new Vector2(-500, 0));

        Assert.Equal(0, rig.Yaw, 0.01f);
    }

    [Fact]
    public void While_a_list_still_moves_after_a_fling_the_drag_turns_nothing_and_once_it_stops_the_same_drag_turns()
    {
        var rig = new Rig();
        rig.Fling();
        Assert.True(rig.Rotation.IsScrolling());

        rig.Press(Start);
        rig.Hold(Start + new Vector2(-100, 0), 3);
        Assert.Equal(0, rig.Yaw, 0.01f);

        // Only the list's time runs here. No fixed step is sent, so the drag begun by the press
        // simply waits.
        rig.RunList(5);
        Assert.False(rig.Rotation.IsScrolling());
        rig.Hold(Start + new Vector2(-100, 0), 3);
        // Three steps of one degree give 3, not 6: the steps blocked by the moving list are not
        // made up later.
        Assert.Equal(3, rig.Yaw, 0.01f);
    }

    [Fact]
    public void A_destroyed_doll_is_left_alone_until_the_next_initialisation()
    {
        var rig = new Rig();
        rig.Doll.Destroy();
        rig.Press(Start);
        // Sent while the target is destroyed, so the rotation must pass over it without throwing.
        rig.Hold(Start + new Vector2(-100, 0));

        var next = new SceneObject("Next");
        rig.Group.Dispose();
        using var again = rig.Rotation.Init(new PreviewRotation.Model(next.Transform));
        // The drag survives the new initialisation: the view keeps its start and its state.
        rig.Hold(Start + new Vector2(-100, 0));
        // One degree comes from the single hold after Init; the earlier hold on the destroyed doll
        // is not carried over.
        Assert.Equal(1, SceneMath.EulerAngles(next.Transform.LocalRotation).Y, 0.01f);
    }

    [Fact]
    public void The_loop_runs_fifty_fixed_steps_a_second_and_a_step_sees_a_click_made_between_steps()
    {
        var input = new ScriptedInput();
        var loop = new GameLoop(input, new HeadlessRenderer(), HeadlessHost.DefaultStart);
        var steps = new List<FixedStep>();
        using var watch = loop.FixedSteps.Subscribe(steps.Add);

        // Sixty frames of a sixtieth make one second, so the step count must equal the rate even
        // though frames and steps do not line up.
        for (var i = 0; i < 60; i++)
            loop.RunFrame(1f / 60);
        Assert.Equal(GameLoop.FixedStepsPerSecond, steps.Count);

        steps.Clear();
        // 0.004 s frames: a step only every fifth frame; the click lands in frames without one.
        input.PointerDown(Start);
        loop.RunFrame(0.004f);
        input.PointerUp();
        loop.RunFrame(0.004f);
        loop.RunFrame(0.004f);
        loop.RunFrame(0.004f);
        loop.RunFrame(0.004f);
        // Five frames of 0.004 s add up to the 0.02 s of one step. The press and the release fell
        // in the first two frames, so the step must report both although the pointer is no longer
        // held.
        var step = Assert.Single(steps);
        Assert.Equal((true, true, false), (step.PointerWentDown, step.PointerWentUp, step.PointerHeld));

        loop.RunFrame(0.02f);
        // Another 0.02 s brings a further step, which must not report the same click again.
        Assert.Equal((false, false), (steps[^1].PointerWentDown, steps[^1].PointerWentUp));
    }
}
