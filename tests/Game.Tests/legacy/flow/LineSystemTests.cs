/*
 * Drives LineSystem through zone events and scripted motion, and checks when a gesture completes,
 * with what result, and how often. Open wires a hub with the system and a Results recorder; a case
 * then takes a gesture and line from the hub, raises the enter event to start a check, plays or
 * runs frames, and raises the leave event, which fails a gesture not yet performed. Pausing, a
 * missing gyroscope, queueing and the end of a run each change that path, and a left turn's
 * completion also opens a time of hold protection.
 */
using System.Numerics;
using Platform.Sensors;
using Presets;

namespace Tests.legacy;

[Collection(LegacyHubCollection.Name)]
public class LineSystemTests
{
    /// <summary>
    /// Keeps each completion as its own entry, so comparing the whole list also catches a gesture
    /// that completes twice.
    /// </summary>
    private sealed class Results : SystemBase
    {
        public List<(GestureComponent Gesture, bool Result, bool Perfect)> Completed { get; } = [];

        public override void OnGestureComplete(GestureComponent gesture, bool result, bool perfect) => Completed.Add((gesture, result, perfect));
    }

    private static (FlowHub Hub, LineSystem Lines, Results Results) Open(GameConfig? config = null, bool hasGyroscope = true)
    {
        var hub = new FlowHub(config, hasGyroscope);
        // The fields are set in the Add callback, ahead of activation: the gyroscope has already
        // been looked for when Open returns.
        var lines = hub.Add<LineSystem>(l =>
        {
            l.sensors = hub.Sensors;
            l.perfectHitVolume = 0.5f;
        });
        var results = hub.Add<Results>();
        hub.Activate();
        return (hub, lines, results);
    }

    private static MotionSample Shaking => MotionSample.Still with { UserAcceleration = new Vector3(2, 0, 0) };

    /// <summary>
    /// Perfect depends on the distance even for a failed gesture, and the limit counts as inside:
    /// 0.5 against a perfectHitVolume of 0.5 is perfect, 0.75 is not.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.5f, true)]
    [InlineData(0.75f, false)]
    public void A_gesture_that_leaves_unperformed_fails_and_is_perfect_by_its_distance(float offset, bool perfect)
    {
        var (hub, _, results) = Open();
        using (hub)
        {
            var (gesture, line) = hub.GestureAtLine(GestureType.Jump, offset);
            GameContext.OnGestureEnterZone.Raise(gesture, line);
            hub.Run(10);
            GameContext.OnGestureLeaveZone.Raise(gesture);

            Assert.Equal([(gesture, false, perfect)], results.Completed);
            Assert.True(gesture.completed);
            Assert.Same(line, gesture.line);
        }
    }

    [Fact]
    public void A_performed_gesture_completes_once_and_leaving_afterwards_changes_nothing()
    {
        var (hub, lines, results) = Open();
        using (hub)
        {
            var (gesture, line) = hub.GestureAtLine(GestureType.Shake);
            GameContext.OnGestureEnterZone.Raise(gesture, line);
            // The shake goes on for three frames but completes the gesture once; the leave event
            // then finds it decided and adds no second result.
            hub.Play(3, _ => Shaking);
            GameContext.OnGestureLeaveZone.Raise(gesture);

            Assert.Equal([(gesture, true, true)], results.Completed);
            Assert.Empty(lines.gesturesQueue);
        }
    }

    [Fact]
    public void Hold_protection_follows_a_left_turn_for_its_time_and_the_next_completion_ends_it()
    {
        var (hub, lines, _) = Open();
        using (hub)
        {
            var (turn, line) = hub.GestureAtLine(GestureType.TurnLeft);
            GameContext.OnGestureEnterZone.Raise(turn, line);
            // Protection starts when the left turn completes, here by failing on the way out. It
            // outlasts 60 frames and is over by the 68th.
            GameContext.OnGestureLeaveZone.Raise(turn);
            Assert.True(lines.holdRotationProtection);
            hub.Run(60);
            Assert.True(lines.holdRotationProtection);
            hub.Run(8);
            Assert.False(lines.holdRotationProtection);

            // Another turn, cut short by a right turn's completion.
            var (again, _) = hub.GestureAtLine(GestureType.TurnLeft);
            GameContext.OnGestureEnterZone.Raise(again, line);
            GameContext.OnGestureLeaveZone.Raise(again);
            // The right turn's own completion ends the protection at once, with no frames run in
            // between.
            var (right, _) = hub.GestureAtLine(GestureType.TurnRight);
            GameContext.OnGestureEnterZone.Raise(right, line);
            GameContext.OnGestureLeaveZone.Raise(right);
            Assert.False(lines.holdRotationProtection);
        }
    }

    [Fact]
    public void While_paused_a_check_stands_still_and_goes_on_after()
    {
        var (hub, lines, results) = Open();
        using (hub)
        {
            var (gesture, line) = hub.GestureAtLine(GestureType.Forward);
            GameContext.OnGestureEnterZone.Raise(gesture, line);
            GameContext.OnPause.Raise(true);
            // Flat gravity would build up table time and the steady push would build up velocity,
            // so both staying at zero shows that the paused check takes no samples.
            var flat = MotionSample.Still with { Gravity = new Vector3(0, 0, -1), UserAcceleration = new Vector3(0, 0, 5) };
            hub.Play(30, _ => flat);
            var check = lines.CheckOf(gesture)!;
            Assert.Equal(Vector3.Zero, check.velocity);
            Assert.Equal(0, check.tableTime);
            Assert.Empty(results.Completed);

            GameContext.OnPause.Raise(false);
            hub.Play(4, _ => flat);
            Assert.True(check.tableTime > 0);
            Assert.NotEqual(Vector3.Zero, check.velocity);
        }
    }

    [Fact]
    public void Without_a_gyroscope_the_error_is_logged_and_a_check_only_fails_on_leaving()
    {
        // The recorder is opened ahead of the hub because the error is logged while the hub opens.
        using var log = new LogRecorder();
        var (hub, lines, results) = Open(hasGyroscope: false);
        using (hub)
        {
            Assert.Contains("Gyroscope is unavailable on this device", log.Errors);
            Assert.False(lines.deviceReady);
            var (gesture, line) = hub.GestureAtLine(GestureType.Shake);
            GameContext.OnGestureEnterZone.Raise(gesture, line);
            hub.Play(30, _ => Shaking);
            Assert.Empty(results.Completed);
            GameContext.OnGestureLeaveZone.Raise(gesture);
            Assert.Equal([(gesture, false, true)], results.Completed);
        }
    }

    [Fact]
    public void Queued_gestures_are_checked_one_at_a_time_the_next_a_tenth_of_a_second_after()
    {
        var (hub, lines, results) = Open(new GameConfig { quequeGestures = true, comboMultipliers = [1, 1, 1, 1] });
        using (hub)
        {
            var (first, line) = hub.GestureAtLine(GestureType.Shake);
            var (second, _) = hub.GestureAtLine(GestureType.Shake);
            GameContext.OnGestureEnterZone.Raise(first, line);
            GameContext.OnGestureEnterZone.Raise(second, line);
            Assert.Equal([first, second], lines.gesturesQueue);
            // The second gesture is queued but has no check of its own yet, since the first is
            // still being checked.
            Assert.Null(second.checkRoutine);

            hub.Play(1, _ => Shaking);
            Assert.Equal([(first, true, true)], results.Completed);
            // The second's check starts 0.1 s later, so this shake is not seen.
            hub.Play(2, _ => Shaking);
            Assert.Single(results.Completed);
            // Six quiet frames after the two ignored ones outlast the wait, so the next shake
            // meets a running check.
            hub.Run(6);
            hub.Play(2, _ => Shaking);
            Assert.Equal(2, results.Completed.Count);
            Assert.True(second.result);
        }
    }

    [Fact]
    public void The_end_of_a_run_stops_every_queued_check_without_completing_it()
    {
        var (hub, lines, results) = Open();
        using (hub)
        {
            var (gesture, line) = hub.GestureAtLine(GestureType.Shake);
            GameContext.OnGestureEnterZone.Raise(gesture, line);
            GameContext.OnLevelFailed.Raise();
            // This shake would complete the gesture if its check were still running.
            hub.Play(3, _ => Shaking);
            Assert.Empty(lines.gesturesQueue);
            Assert.Empty(results.Completed);
            Assert.False(gesture.completed);
        }
    }
}
