/*
 * Plays the two sensor benches, experiments and steps, with motion from pressed keys or from the
 * automatic source, and checks what the detector makes of it. Each test opens a BenchRig with that
 * source and runs frames of 1/64 second, so times follow from frame counts alone. Experiment
 * results are read from the scene's info window and toggle counters, step results from the
 * InputManager lines in the log. The key tests change PrototypeKeys.Down between frames, so a
 * press lasts exactly as many frames as are run while it is set.
 */
using Platform.Sensors;
using Tests.legacy;

namespace Tests.devtools;

/// <summary>The sensor benches played through the desktop's sources: the gesture keys and automatic motion.</summary>
public class BenchMotionTests
{
    /// <summary>
    /// Line endings that mark a detection. The leading space belongs to names with a direction, as
    /// in "FORWARD MOVE", while a shake has none.
    /// </summary>
    private static readonly string[] Detections = [" MOVE", " TURN", "SHAKE"];

    /// <summary>
    /// Cuts each log line after the 15 characters of the "[InputManager] " tag and keeps only
    /// detections, in the order they were logged.
    /// </summary>
    private static List<string> Detected(BenchRig rig) =>
        [.. rig.Log.Entries.Select(e => e.Line[(e.Line.IndexOf("[InputManager] ", StringComparison.Ordinal) + 15)..])
            .Where(l => Detections.Any(d => l.EndsWith(d, StringComparison.Ordinal)))];

    /// <summary>
    /// Taken from the scene's own table, so an experiment added there is tested without a change
    /// here.
    /// </summary>
    public static TheoryData<int> Experiments => [.. SensorExperimentsScene.Experiments.Select(e => e.Type)];

    // The experiment's own button starts it; its one second then runs out or the motion passes it.
    private static (InputTestSystem Test, InfoWindow Info) Start(BenchRig rig, int type)
    {
        var test = rig.Find<InputTestSystem>();
        var info = rig.Find<InfoWindow>();
        // The toggle is chosen before the button is clicked, so the result is counted in ets[0],
        // which the tests read afterwards.
        test.ChoseExperimentToggle(test.ets[0]);
        // Buttons stand in the same order as the Experiments table, so the position of the type
        // there is also the index of its button.
        var index = Array.FindIndex(SensorExperimentsScene.Experiments, e => e.Type == type);
        Assert.True(info.buttons[index].Click());
        return (test, info);
    }

    [Theory]
    [MemberData(nameof(Experiments))]
    public void Automatic_motion_passes_each_experiment_within_its_second(int type)
    {
        using var rig = BenchRig.Open(DeveloperScenes.SensorExperiments, source: new AutoMotionSource(new SynthesizedMotion(SensorNoise.Typical)));
        var (test, info) = Start(rig, type);
        // 70 frames of 1/64 second are about 1.09 seconds, just past the experiment's one second.
        rig.Run(70);
        Assert.True(info.goodResult.Active, $"experiment {type}: best {test.bestTime}");
        Assert.Equal((1, 1), (test.ets[0].total, test.ets[0].succes));
    }

    [Theory]
    [MemberData(nameof(Experiments))]
    public void The_experiments_key_pressed_as_it_starts_passes_it_and_another_key_does_not(int type)
    {
        foreach (var right in new[] { true, false })
        {
            var keys = new PrototypeKeys();
            using var rig = BenchRig.Open(DeveloperScenes.SensorExperiments, source: keys.Source);
            var (test, info) = Start(rig, type);
            for (var i = 0; i < 70; i++)
            {
                // Before gets the time of the frame about to run, one frame ahead of the clock, so
                // the key it sets is down when Run plays that frame.
                keys.Before(rig.Host.Loop.Clock.Time + BenchRig.Frame);
                // Swaps the right key for a wrong one at the same moment: Shake for any other key,
                // and Up where Shake itself would be right.
                if (!right && keys.Down is { } key)
                    keys.Down = key == MotionKey.Shake ? MotionKey.Up : MotionKey.Shake;
                rig.Run(1);
            }
            Assert.Equal(right, info.goodResult.Active);
            // A missed attempt still counts in the total; only the right key adds a success.
            Assert.Equal((1, right ? 1 : 0), (test.ets[0].total, test.ets[0].succes));
        }
    }

    [Theory]
    [InlineData(MotionKey.Up, "FORWARD MOVE")]
    [InlineData(MotionKey.Down, "BACKWARD MOVE")]
    [InlineData(MotionKey.Left, "LEFT MOVE")]
    [InlineData(MotionKey.Right, "RIGHT MOVE")]
    [InlineData(MotionKey.TurnLeft, "LEFT TURN")]
    [InlineData(MotionKey.TurnRight, "RIGHT TURN")]
    public void Each_key_on_the_step_bench_is_detected_once_as_its_move(MotionKey key, string detected)
    {
        using var rig = PressOnStepBench(key);
        Assert.Equal([detected], Detected(rig));
        Assert.Empty(rig.Log.Errors);
    }

    // The detector reports a shake every frame the burst is past its gate, and the burst's tail as one more move.
    [Fact]
    public void The_shake_key_on_the_step_bench_is_detected_as_a_shake_first()
    {
        using var rig = PressOnStepBench(MotionKey.Shake);
        var detected = Detected(rig);
        Assert.Equal("SHAKE", detected[0]);
        Assert.True(detected.Count(d => d != "SHAKE") <= 1, string.Join(", ", detected));
    }

    [Theory]
    [InlineData(MotionKey.Jump)]
    [InlineData(MotionKey.Squat)]
    public void The_step_bench_has_no_move_for_the_jump_and_squat_keys(MotionKey key)
    {
        using var rig = PressOnStepBench(key);
        Assert.Empty(Detected(rig));
    }

    // One press on the step bench once it has settled, and the frames its detector takes to report.
    private static BenchRig PressOnStepBench(MotionKey key)
    {
        // 32 frames are half a second to settle, then the key is down for a single frame, and 128
        // frames give the detector two seconds. The caller owns the returned rig and must dispose
        // it.
        var keys = new PrototypeKeys();
        var rig = BenchRig.Open(DeveloperScenes.SensorSteps, source: keys.Source);
        rig.Run(32);
        keys.Down = key;
        rig.Run(1);
        keys.Down = null;
        rig.Run(128);
        return rig;
    }

    [Fact]
    public void Automatic_motion_performs_the_step_benchs_moves_one_after_another()
    {
        using var rig = BenchRig.Open(DeveloperScenes.SensorSteps, source: new AutoMotionSource(new SynthesizedMotion(SensorNoise.Typical)));
        // Enough frames for the source to play each key motion once at its interval, plus 64
        // frames, one second, for the last one to be reported.
        rig.Run((int)(InputManager.KeyMotions.Count * AutoMotionSource.FreeInterval / BenchRig.Frame) + 64);
        // A shake is logged on many frames, so repeats are dropped and the order of first
        // appearance is compared. Anything new after the seventh is ignored.
        Assert.Equal(["FORWARD MOVE", "RIGHT MOVE", "BACKWARD MOVE", "LEFT MOVE", "LEFT TURN", "RIGHT TURN", "SHAKE"], Detected(rig).Distinct().Take(7));
    }
}
