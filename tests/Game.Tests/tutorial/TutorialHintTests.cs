/*
 * Runs the hint doll's demonstration on a fake clock and checks when the doll moves, when the box
 * bursts and when both reset. The rig samples the doll's animator triggers and the boxes' effect
 * counters after each frame and writes them to one timed list, which AssertEvents compares with
 * the expected script. Tests start a demonstration with SetHintGesture, then let it repeat, stop
 * it or replace it by another type. The last test builds a controller with no boxes to see the
 * error path.
 */
using System.Numerics;
using Platform.Logging;
using Platform.Scenes;
using Presets;
using Tutorial;

namespace Tests.Tutorial;

/// <summary>The hint doll's demonstration on its own rig (box travel 2 s, doll at 1 s, reset at 2.5 s) on 5 ms frames.</summary>
public class TutorialHintTests
{
    private sealed class Rig
    {
        public Rig()
        {
            Controller = TutorialHintRig.Build(new SceneObject("Battle").Transform, Clock.Time);
        }

        public FakeUiClock Clock { get; } = new();

        public TutorialHintController Controller { get; }

        public List<(string Name, double At)> Events { get; } = [];

        /// <summary>
        /// Single throws unless exactly one box has the type, so a rig with a missing or doubled
        /// box fails here.
        /// </summary>
        public TutorialHintGesture Box(GestureType type) => Controller.HintGesturesList.Single(b => b.GestureType == type);

        public void RunTo(double seconds) => Clock.RunTo(seconds, Watch);

        // The doll's triggers as they are set (cleared once read), and each box's bursts.
        private void Watch()
        {
            var animator = Controller.HintAvatarDoll.AnimatorComponent!;
            // Triggers are named after the gesture types, so the enum's names plus the idle move
            // cover the ones looked for.
            foreach (var name in Enum.GetNames<GestureType>().Append(TutorialHintController.IdleMove))
            {
                var id = Animator.StringToHash(name);
                if (!animator.IsTriggerSet(id))
                    continue;
                animator.ResetTrigger(id);
                Events.Add(("doll " + name, Clock.Now));
            }
            foreach (var box in Controller.HintGesturesList)
            {
                // The play count is compared with the bursts already listed for this box, so a
                // burst is recorded on the frame that raises the counter and not again later.
                if (box.HitEffect!.PlayCount > Events.Count(e => e.Name == "burst " + box.GestureType))
                    Events.Add(("burst " + box.GestureType, Clock.Now));
            }
        }
    }

    private static void AssertEvents(Rig rig, params (string Name, double At)[] expected)
    {
        // Order and number are checked before the times because Zip would silently drop surplus
        // events. The 0.02 s tolerance is four frames.
        Assert.Equal(expected.Select(e => e.Name), rig.Events.Select(e => e.Name));
        foreach (var ((name, at), actual) in expected.Zip(rig.Events))
            Assert.True(Math.Abs(actual.At - at) <= 0.02, $"{name} at {actual.At:0.000} s, not {at} s");
    }

    [Fact]
    public void A_demonstration_repeats_its_cycle_moving_the_doll_at_one_second_bursting_at_two_and_resetting_at_two_and_a_half()
    {
        var rig = new Rig();
        var box = rig.Box(GestureType.Jump);
        var start = box.Transform.Position;

        rig.Controller.SetHintGesture(GestureType.Jump);
        rig.RunTo(1.0);
        // One second is half of the 2 s travel, so the box stands at the midpoint between its
        // start and the hit position.
        Assert.Equal(Vector3.Lerp(start, box.PerfectHitPosition.Position, 0.5f), box.Transform.Position);
        Assert.True(box.BoxRenderer.Enabled);
        rig.RunTo(2.2);
        // Sampled 0.2 s after the burst, while the normal strength is still raised; once a cycle
        // has ended it is back at 1.
        Assert.InRange(box.CurrentNormalStrength, 5f, 10f);
        // Just past two cycles of 2.5 s, so the second set of events is the first shifted by 2.5
        // s.
        rig.RunTo(5.1);

        AssertEvents(rig, ("doll Jump", 1.0), ("burst Jump", 2.0), ("doll Idle", 2.5), ("doll Jump", 3.5), ("burst Jump", 4.5), ("doll Idle", 5.0));
        Assert.Equal(GestureType.Jump, rig.Controller.Demonstrating);
    }

    [Fact]
    public void Stopping_mid_cycle_lets_the_cycle_finish_with_the_box_back_and_the_doll_idle_and_starts_no_other()
    {
        var rig = new Rig();
        var box = rig.Box(GestureType.Left);
        var start = box.Transform.Position;
        rig.Controller.SetHintGesture(GestureType.Left);
        rig.RunTo(1.2);

        // Stopped after the doll's move at 1.0 s but before the burst at 2.0, so both the burst
        // and the reset are still to come. Running to 6 s covers the times of a second cycle,
        // which would have moved the doll at 3.5.
        rig.Controller.StopHint();
        rig.RunTo(6);

        AssertEvents(rig, ("doll Left", 1.0), ("burst Left", 2.0), ("doll Idle", 2.5));
        Assert.Equal(start, box.Transform.Position);
        Assert.False(box.BoxRenderer.Enabled);
        Assert.Equal(1f, box.CurrentNormalStrength);
        Assert.Null(rig.Controller.Demonstrating);
    }

    [Fact]
    public void A_new_type_cuts_the_running_demonstration_off_at_once_though_its_box_still_bursts()
    {
        var rig = new Rig();
        rig.Controller.SetHintGesture(GestureType.Jump);
        rig.RunTo(1.5);

        // The new cycle counts from 1.5 s, which puts the squat at 2.5 and its burst at 3.5. The
        // run ends at 3.6, before the squat's own reset would be due at 4.0.
        rig.Controller.SetHintGesture(GestureType.Squat);
        rig.RunTo(3.6);

        // The jump never goes back to idle: its reset at 2.5 s was cut off.
        AssertEvents(rig, ("doll Jump", 1.0), ("burst Jump", 2.0), ("doll Squat", 2.5), ("burst Squat", 3.5));
    }

    [Fact]
    public void A_type_without_a_box_logs_an_error_and_runs_no_demonstration()
    {
        var clock = new FakeUiClock();
        var doll = TutorDolls.CreateHintDoll(new SceneObject("Battle").Transform);
        var controller = new SceneObject("Hint").AddComponent(new TutorialHintController { Time = clock.Time, HintAvatarDoll = doll, HintGesturesList = [] });
        var errors = new List<string>();
        void OnLine(LogLevel level, string line)
        {
            if (level == LogLevel.Error)
                errors.Add(line);
        }
        // The log event is static, so the handler is removed in the finally block; otherwise it
        // would go on collecting lines from other tests.
        Log.LineWritten += OnLine;
        try
        {
            controller.SetHintGesture(GestureType.Shake);
            clock.RunTo(3);
        }
        finally
        {
            Log.LineWritten -= OnLine;
        }

        // Looks for one error that names the type, so other error lines do not break the test.
        Assert.Contains(errors, e => e.Contains("Shake", StringComparison.Ordinal));
        Assert.Null(controller.Demonstrating);
        Assert.False(doll.AnimatorComponent!.IsTriggerSet(Animator.StringToHash(nameof(GestureType.Shake))));
    }
}
