/*
 * Checks the motion sources and the sensor devices that the recognisers read. Most tests play a
 * clip on SynthesizedMotion, step it with Next and look at the samples: whether their readings
 * agree with each other, how far a turn goes, what the seed changes and when a delayed clip
 * starts. The last test reads a scripted motion through MotionSensors, where a device must exist
 * and be enabled before it gives a reading.
 */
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

        // The loop ends with the clip, so last holds the attitude after the whole turn.
        while (motion.IsPlaying)
            last = motion.Next(1f / 120f);

        // The screen's normal (+z) turns about the vertical by the integrated rate.
        var normal = Vector3.Transform(Vector3.UnitZ, last.Attitude);
        // Turning +z about the vertical by an angle a gives (sin a, 0, cos a), so Atan2 of x and z
        // returns a. A quarter turn is 1.571; the range allows about 80 to 100 degrees.
        var angle = MathF.Atan2(normal.X, normal.Z);
        Assert.InRange(sign * angle, 1.4f, 1.75f);
        // A turn about the vertical leaves gravity where it was in the phone's frame.
        Assert.Equal(new Vector3(0, -1, 0), last.Gravity);
    }

    [Fact]
    public void The_same_seed_gives_the_same_motion_and_another_seed_does_not()
    {
        // Each run builds its own source, so the seed is all that can differ between two runs.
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

        // The offset of 0.5 s is 30 frames, so the first 29 must be still. The next ten span the
        // start; the first two of them are skipped, and from there the squat must accelerate
        // downwards.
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
        // The sample has already arrived through Advance, but a disabled device hides it. Enabling
        // shows it at once, without another Advance.
        Assert.Equal(Vector3.Zero, sensors.LinearAccelerationSensor!.Acceleration);
        sensors.LinearAccelerationSensor.Enable();
        Assert.Equal(new Vector3(1, 2, 3), sensors.LinearAccelerationSensor.Acceleration);
        // Without the hardware the assignment is ignored and does not throw.
        sensors.Gyro.Enabled = true;
        Assert.False(sensors.Gyro.Enabled);
        Assert.Equal(Vector3.Zero, sensors.Gyro.RotationRateUnbiased);
        Assert.Equal(0.01f, sensors.DeltaTime);
    }
}
