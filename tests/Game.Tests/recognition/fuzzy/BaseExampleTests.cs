/*
 * Steps the fuzzy logic bench by hand and checks what its labels and log entries say. The bench
 * gets a step stream that never fires, so a step happens only when a test calls OnFixedStep.
 * Switching the toggle on takes the current sample as zero; Move then feeds a new sample to the
 * sensors, and the next step evaluates the difference and writes the labels.
 */
using System.Numerics;
using Battle.Recognition.WatchersFuzzyLogic.FuzzyLogic3;
using Platform.Logging;
using Platform.Loop;
using Platform.Scenes;
using Platform.Sensors;
using Platform.UI;
using R3;

namespace Tests.Recognition.Fuzzy;

public class BaseExampleTests
{
    private sealed class Bench : IDisposable
    {
        private readonly SceneObject _holder = new("Bench");

        public Bench()
        {
            Sensors = new MotionSensors(Motion);
            Example = _holder.AddComponent(new BaseExample
            {
                Sensors = Sensors,
                FixedSteps = Observable.Never<FixedStep>(),
                Toggle = Toggle,
                ResultValueText = Value,
                ResultNameText = Name,
                AccelerationZText = AccelerationZ,
                MagnitudeText = Magnitude,
            });
            // What the bench does at its start.
            Example.InitController();
            Example.InitFuzzyVariables();
            Example.InitRules();
        }

        public ScriptedMotion Motion { get; } = new();

        public MotionSensors Sensors { get; }

        public UiToggle Toggle { get; } = new();

        public UiLabel Value { get; } = new();

        public UiLabel Name { get; } = new();

        public UiLabel AccelerationZ { get; } = new();

        public UiLabel Magnitude { get; } = new();

        public BaseExample Example { get; }

        /// <summary>
        /// Sets the sample and advances the sensors once; the labels do not follow until
        /// OnFixedStep is called.
        /// </summary>
        public void Move(Vector3 userAcceleration)
        {
            Motion.Sample = MotionSample.Still with { UserAcceleration = userAcceleration };
            Sensors.Advance(0.02f);
        }

        public void Dispose() => _holder.Destroy();
    }

    [Theory]
    // A phone exactly as calibrated has no weight at all (the magnitude's Zero set starts at 0): the first result, 0, stands.
    [InlineData(0f, 0f, 0f, "0", "Backward")]
    // A little motion is none: -1, which no gesture type has.
    [InlineData(0.05f, 0f, 0f, "-1", "-1")]
    [InlineData(0f, 0f, -0.5f, "2", "Jump")]
    [InlineData(0f, -0.5f, 0f, "1", "Forward")]
    [InlineData(-0.5f, 0f, 0f, "4", "Right")]
    [InlineData(0.5f, 0f, 0f, "3", "Left")]
    [InlineData(0f, 0f, 0.5f, "6", "Squat")]
    // Far past the step sets: only the squared change speaks, and it says shake.
    [InlineData(2f, 0f, 0f, "5", "Shake")]
    public void The_bench_shows_the_type_the_rules_give_the_change_since_it_was_switched_on(float x, float y, float z, string value, string name)
    {
        using var bench = new Bench();
        // Switched on before the move, so the whole vector counts as change. Were it switched on
        // afterwards, the move would become the new zero.
        bench.Toggle.Set(true);

        bench.Move(new Vector3(x, y, z));
        for (var i = 0; i < 5; i++)
            bench.Example.OnFixedStep();

        Assert.Equal((value, name), (bench.Value.Text, bench.Name.Text));
    }

    [Fact]
    public void Switching_on_takes_the_phone_as_it_is_for_zero()
    {
        using var bench = new Bench();
        bench.Move(new Vector3(0f, 0f, -0.5f));
        bench.Sensors.Gyro.Enabled = true;

        bench.Toggle.Set(true);
        bench.Example.OnFixedStep();

        Assert.Equal("AccelerationZ = 0", bench.AccelerationZ.Text);

        // Switching off keeps the calibration: the way back down reads as a squat.
        bench.Toggle.Set(false);
        // From -0.5 back to 0 is a change of +0.5 in z, the same input as the Squat row above. It
        // reads so only because the old zero was kept, and because a step is evaluated with the
        // toggle off too.
        bench.Move(Vector3.Zero);
        bench.Example.OnFixedStep();
        Assert.Equal("Squat", bench.Name.Text);

        bench.Toggle.Set(true);
        // Switching on again took the resting sample as the new zero; with the old one, z would
        // still read 0.5.
        bench.Example.OnFixedStep();
        Assert.Equal("AccelerationZ = 0", bench.AccelerationZ.Text);
    }

    [Fact]
    public void Each_step_logs_the_inputs_as_one_error_entry_and_the_unrounded_result()
    {
        using var bench = new Bench();
        bench.Toggle.Set(true);
        var lines = new List<(LogLevel Level, string Line)>();
        void Record(LogLevel level, string line)
        {
            // The log event is shared by the whole process, so other tests may raise it from other
            // threads: hence the lock here and the filter by prefix below.
            lock (lines)
                lines.Add((level, line));
        }
        Log.LineWritten += Record;
        try
        {
            bench.Example.OnFixedStep();
        }
        finally
        {
            // The shared event would hold on to the handler, so it is removed even when the step
            // throws.
            Log.LineWritten -= Record;
        }

        List<(LogLevel Level, string Line)> mine;
        lock (lines)
            mine = lines.Where(l => l.Line.StartsWith("-=-", StringComparison.Ordinal) || l.Line.StartsWith("result is ", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, mine.Count);
        // The separator and the seven readings must arrive as one entry with line breaks inside
        // it, not as eight entries.
        Assert.Equal(
            (LogLevel.Error, "-=-=-=-=-=-=-=-=-=-=-=-=-=-=-=-=-=-=-=-=-=-=-=-=-=-\nAccelerationX = 0\nAccelerationY = 0\nAccelerationZ = 0\nAngleX = 0\nAngleY = 0\nAngleZ = 0\nMagnitude = 0\n"),
            mine[0]);
        Assert.Equal(LogLevel.Info, mine[1].Level);
        Assert.Equal("result is 0", mine[1].Line);
        Assert.Equal("Magnitude = 0", bench.Magnitude.Text);
    }
}
