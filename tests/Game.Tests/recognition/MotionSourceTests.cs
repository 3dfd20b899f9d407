using System.Numerics;
using Battle;
using Battle.Recognition;
using GestureMatrix;
using Platform.Sensors;
using Presets;
using R3;

namespace Tests.Recognition;

public class MotionSourceTests
{
    [Theory]
    [InlineData(MotionClipKind.StepForward)]
    [InlineData(MotionClipKind.Jump)]
    [InlineData(MotionClipKind.Shake)]
    [InlineData(MotionClipKind.TurnLeft)]
    public void Synthesized_motion_is_consistent_across_the_sensor_interfaces(MotionClipKind kind)
    {
        var motion = new SynthesizedMotion(SensorNoise.Typical, seed: 2);
        motion.Play(kind, ClipParameters.Nominal);

        for (var i = 0; i < 80; i++)
        {
            var s = motion.Next(1f / 60f);
            Assert.Equal(s.LinearAcceleration.X, s.UserAcceleration.X * MotionSample.StandardGravity, 4);
            Assert.Equal(s.LinearAcceleration.Y, s.UserAcceleration.Y * MotionSample.StandardGravity, 4);
            Assert.Equal(s.LinearAcceleration.Z, s.UserAcceleration.Z * MotionSample.StandardGravity, 4);
            Assert.Equal(s.UserAcceleration + s.Gravity, s.Accelerometer);
            Assert.Equal(s.AngularVelocity, s.RotationRate);
            Assert.Equal(1f, s.Gravity.Length(), 4);
            // Gravity is the world's down seen through the attitude.
            var down = Vector3.Transform(s.Gravity, s.Attitude);
            Assert.Equal(-1f, down.Y, 3);
        }
    }

    [Theory]
    [InlineData(MotionClipKind.TurnLeft, 1f)]
    [InlineData(MotionClipKind.TurnRight, -1f)]
    public void A_turn_rotates_the_phone_a_quarter_round_the_vertical(MotionClipKind kind, float sign)
    {
        var motion = new SynthesizedMotion(SensorNoise.None);
        motion.Play(kind, ClipParameters.Nominal);
        MotionSample last = default;

        while (motion.IsPlaying)
            last = motion.Next(1f / 120f);

        // The screen's normal (+z) turns about the vertical by the integrated rate.
        var normal = Vector3.Transform(Vector3.UnitZ, last.Attitude);
        var angle = MathF.Atan2(normal.X, normal.Z);
        Assert.InRange(sign * angle, 1.4f, 1.75f);
        Assert.Equal(new Vector3(0, -1, 0), last.Gravity);
    }

    [Fact]
    public void The_same_seed_gives_the_same_motion_and_another_seed_does_not()
    {
        static Vector3[] Run(int seed)
        {
            var motion = new SynthesizedMotion(SensorNoise.Typical, seed);
            motion.Play(MotionClipKind.Squat, ClipParameters.Nominal);
            return Enumerable.Range(0, 30).Select(_ => motion.Next(1f / 60f).LinearAcceleration).ToArray();
        }

        Assert.Equal(Run(9), Run(9));
        Assert.NotEqual(Run(9), Run(10));
    }

    [Fact]
    public void A_timing_offset_delays_the_motion()
    {
        var motion = new SynthesizedMotion(SensorNoise.None);
        motion.Play(MotionClipKind.Squat, new ClipParameters(1f, 1f, 0.5f));

        var early = Enumerable.Range(0, 29).Select(_ => motion.Next(1f / 60f).LinearAcceleration).ToArray();
        var moving = Enumerable.Range(0, 10).Select(_ => motion.Next(1f / 60f).LinearAcceleration.Y).ToArray();

        Assert.All(early, a => Assert.Equal(Vector3.Zero, a));
        Assert.All(moving.Skip(2), y => Assert.True(y < 0f));
    }

    [Fact]
    public void Disabled_devices_read_zero_and_a_missing_gyroscope_cannot_be_switched_on()
    {
        var motion = new ScriptedMotion { Linear = new Vector3(1, 2, 3), Angular = new Vector3(4, 5, 6) };
        var sensors = new MotionSensors(motion, hasAccelerometer: true, hasGyroscope: false);
        sensors.Advance(0.01f);

        Assert.Null(sensors.GyroscopeDevice);
        Assert.Equal(Vector3.Zero, sensors.LinearAccelerationSensor!.Acceleration);
        sensors.LinearAccelerationSensor.Enable();
        Assert.Equal(new Vector3(1, 2, 3), sensors.LinearAccelerationSensor.Acceleration);
        sensors.Gyro.Enabled = true;
        Assert.False(sensors.Gyro.Enabled);
        Assert.Equal(Vector3.Zero, sensors.Gyro.RotationRateUnbiased);
        Assert.Equal(0.01f, sensors.DeltaTime);
    }

    private sealed class Keys : IMotionKeyboard
    {
        public HashSet<MotionKey> Pressed { get; } = [];

        public bool WasPressed(MotionKey key) => Pressed.Contains(key);
    }

    [Theory]
    [InlineData(MotionKey.Up, GestureType.Forward)]
    [InlineData(MotionKey.Down, GestureType.Backward)]
    [InlineData(MotionKey.Left, GestureType.Left)]
    [InlineData(MotionKey.Right, GestureType.Right)]
    [InlineData(MotionKey.Jump, GestureType.Jump)]
    [InlineData(MotionKey.Squat, GestureType.Squat)]
    [InlineData(MotionKey.Shake, GestureType.Shake)]
    [InlineData(MotionKey.TurnLeft, GestureType.TurnLeft)]
    [InlineData(MotionKey.TurnRight, GestureType.TurnRight)]
    public void A_key_press_plays_a_motion_the_real_watcher_recognises(MotionKey key, GestureType gesture)
    {
        var keys = new Keys();
        using var rig = new WatcherRig(gesture, new KeyboardMotionSource(keys, new SynthesizedMotion(SensorNoise.Typical)));
        rig.Step(10);
        Assert.Empty(rig.RecognitionFrames);

        keys.Pressed.Add(key);
        rig.Step();
        keys.Pressed.Clear();
        rig.Step(120);

        Assert.NotEmpty(rig.RecognitionFrames);
    }

    public static TheoryData<GestureType, double> AutoCases()
    {
        var data = new TheoryData<GestureType, double>();
        foreach (var gesture in Enum.GetValues<GestureType>())
        {
            data.Add(gesture, 0.0);
            data.Add(gesture, 0.25);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(AutoCases))]
    public void The_automatic_source_lands_each_recognition_near_its_cue(GestureType gesture, double lateBy)
    {
        const double beat = 2.0;
        const float frameTime = 1f / 60f;
        var cue = beat + lateBy;
        var clock = 0.0;
        var auto = new AutoMotionSource(
            [new MotionCue((MotionClipKind)(int)gesture, cue)], () => clock, new SynthesizedMotion(SensorNoise.Typical, 3));
        var sensors = new MotionSensors(auto);
        var frames = new FakeFrameProvider();
        var factory = new CurveGestureFactory(new GameConfig(), null, sensors, frames);
        using var group = new CompositeDisposable { factory.Init() };
        var model = new LevelGestureModel(0, new GestureLink { type = gesture });
        var recognisedAt = new List<double>();
        var watching = false;

        for (var i = 0; i < 240; i++)
        {
            clock += frameTime;
            // The watcher is armed as a battle would, some way before the beat.
            if (!watching && clock >= beat - 0.75)
            {
                group.Add(factory.CreateGestureWatcher(model, _ => recognisedAt.Add(clock)));
                watching = true;
            }
            sensors.Advance(frameTime);
            frames.Advance();
        }

        Assert.NotEmpty(recognisedAt);
        // The jump watcher's orientation estimate wanders on sensor noise while it waits, so its
        // recognition falls on the dip, the push-off or the landing, whichever that state favours.
        var lateSlack = gesture == GestureType.Jump ? 0.7 : 0.2;
        Assert.InRange(recognisedAt[0], cue - 0.2, cue + lateSlack);
    }
}
