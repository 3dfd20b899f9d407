using System.Numerics;
using Battle;
using Battle.Recognition;
using GestureMatrix;
using Platform.Sensors;
using Presets;
using R3;

namespace Tests.Recognition;

/// <summary>The keyboard source against the real watchers, armed as a battle arms them, with the content's windows.</summary>
public class KeyTimingTests
{
    private static MotionKey KeyOf(GestureType gesture) => KeyboardMotionSource.KeyOf((MotionClipKind)(int)gesture);

    private static double SecondsPerBeat(int bpm) => 60.0 / bpm;

    private static double PerfectHalf(int bpm) => KeyRig.PerfectWindow * 0.5 * SecondsPerBeat(bpm);

    private static double SuccessHalf(int bpm) => KeyRig.SuccessWindow * 0.5 * SecondsPerBeat(bpm);

    // Every gesture at every tempo it is shipped at; the content test holds that these are all that ship.
    public static TheoryData<GestureType, int> ShippedCases()
    {
        var data = new TheoryData<GestureType, int>();
        foreach (var (gesture, bpm) in ShippedContentTests.GestureTempos())
            data.Add(gesture, bpm);
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedCases))]
    public void The_right_key_on_the_beat_or_40_ms_late_is_perfect_and_half_a_beat_off_is_good(GestureType gesture, int bpm)
    {
        for (var seed = 1; seed <= 8; seed++)
        {
            // Frames fall differently on the beat from one seed to the next.
            var phase = seed * 0.0021;
            foreach (var late in new[] { 0.0, 0.04 })
            {
                var outcome = KeyRig.Run(gesture, KeyOf(gesture), late, bpm, seed, phase);
                var at = outcome.Recognised;
                Assert.True(at is { } t && Math.Abs(t) <= PerfectHalf(bpm), $"{gesture} at {bpm} bpm pressed {late} s late: recognised at {at}");
                // The window arms every shipped gesture early enough that its wind-up is done by the beat, and then
                // the press and the frame after it finish the motion.
                Assert.True(outcome.ReadyAtPress, $"{gesture} at {bpm} bpm pressed {late} s late: the wind-up was not done");
                Assert.True(outcome.FramesAfterPress <= 1, $"{gesture} at {bpm} bpm: recognised {outcome.FramesAfterPress} frames after the press");
            }
            foreach (var off in new[] { -0.5, 0.5 })
            {
                var at = KeyRig.Run(gesture, KeyOf(gesture), off * SecondsPerBeat(bpm), bpm, seed, phase).Recognised;
                Assert.True(
                    at is { } t && Math.Abs(t) > PerfectHalf(bpm) && Math.Abs(t) <= SuccessHalf(bpm),
                    $"{gesture} at {bpm} bpm pressed half a beat {(off < 0 ? "early" : "late")}: recognised at {at}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(ShippedCases))]
    public void No_key_or_a_key_outside_the_window_recognises_nothing(GestureType gesture, int bpm)
    {
        for (var seed = 1; seed <= 4; seed++)
        {
            Assert.Null(KeyRig.Run(gesture, null, 0.0, bpm, seed).Recognised);
            // Before the watcher is armed and after its window has closed.
            Assert.Null(KeyRig.Run(gesture, KeyOf(gesture), -SuccessHalf(bpm) - 0.05, bpm, seed).Recognised);
            Assert.Null(KeyRig.Run(gesture, KeyOf(gesture), SuccessHalf(bpm) + 0.05, bpm, seed).Recognised);
        }
    }

    public static TheoryData<GestureType, GestureType> KeyAgainstArmed()
    {
        var data = new TheoryData<GestureType, GestureType>();
        foreach (var keyed in Matrix.Gestures)
        {
            foreach (var armed in Matrix.Gestures)
                data.Add(keyed, armed);
        }
        return data;
    }

    // The key-versus-armed-gesture table has only its diagonal, at every tempo.
    [Theory]
    [MemberData(nameof(KeyAgainstArmed))]
    public void Only_the_armed_gestures_own_key_completes_it(GestureType keyed, GestureType armed)
    {
        foreach (var bpm in KeyRig.Tempos)
        {
            for (var seed = 1; seed <= 3; seed++)
            {
                var recognised = KeyRig.Run(armed, KeyOf(keyed), 0.0, bpm, seed).Recognised != null;
                Assert.True(recognised == (keyed == armed), $"{keyed} key with {armed} armed at {bpm} bpm: recognised {recognised}");
            }
        }
    }

    public static TheoryData<GestureType, GestureType> ArmedAgainstOtherWatcher()
    {
        var data = new TheoryData<GestureType, GestureType>();
        foreach (var armed in Matrix.Gestures)
        {
            foreach (var watched in Matrix.Gestures)
            {
                // A shake is shaking, which a jump watcher may take for a jump; a battle never arms both at once.
                if (watched != armed && !(armed == GestureType.Shake && watched == GestureType.Jump))
                    data.Add(armed, watched);
            }
        }
        return data;
    }

    // What the source plays for one armed gesture, its key's finishing frames included, completes no other watcher.
    [Theory]
    [MemberData(nameof(ArmedAgainstOtherWatcher))]
    public void What_the_source_plays_for_one_gesture_completes_no_other_watcher(GestureType armed, GestureType watched)
    {
        foreach (var bpm in KeyRig.Tempos)
        {
            for (var seed = 1; seed <= 3; seed++)
            {
                Assert.Null(KeyRig.Run(armed, null, 0.0, bpm, seed, watched: watched).Recognised);
                Assert.Null(KeyRig.Run(armed, KeyOf(armed), 0.0, bpm, seed, watched: watched).Recognised);
            }
        }
    }

    // What a phone records: every frame one motion in all interfaces, no reading past a phone's sensors, and the
    // frames the source plays by itself (wind-up and rest) change the acceleration gently.
    [Theory]
    [InlineData(GestureType.Left)]
    [InlineData(GestureType.Squat)]
    [InlineData(GestureType.TurnRight)]
    [InlineData(GestureType.Jump)]
    [InlineData(GestureType.Shake)]
    public void The_shaped_motion_is_one_consistent_motion_within_a_phones_sensors(GestureType gesture)
    {
        var keys = new OneKey();
        var source = new KeyboardMotionSource(keys, new SynthesizedMotion(SensorNoise.Typical, 4));
        var clock = 0.0;
        source.Arm(new ArmedMotion(0, (MotionClipKind)(int)gesture, CurveGestureFactory.TargetOf(gesture), 0.5, 0.1, 0.4, () => clock));
        var previous = MotionSample.Still;
        for (var frame = 0; frame < 90; frame++)
        {
            keys.Down = frame == 40 ? KeyOf(gesture) : null;
            var s = source.Next(1f / 60f);
            clock += 1f / 60f;
            Assert.Equal(s.LinearAcceleration.X, s.UserAcceleration.X * MotionSample.StandardGravity, 4);
            Assert.Equal(s.LinearAcceleration.Y, s.UserAcceleration.Y * MotionSample.StandardGravity, 4);
            Assert.Equal(s.AngularVelocity, s.RotationRate);
            Assert.Equal(-1f, Vector3.Transform(s.Gravity, s.Attitude).Y, 3);
            Assert.InRange(s.Accelerometer.Length(), 0f, 8f);
            Assert.InRange(s.AngularVelocity.Length(), 0f, 34f);
            if (frame < 40 && gesture != GestureType.Shake)
                Assert.True((s.UserAcceleration - previous.UserAcceleration).Length() < 0.05f, $"frame {frame} jerks the phone");
            previous = s;
        }
    }

    [Fact]
    public void A_source_that_is_never_armed_plays_nothing_for_any_key()
    {
        var keys = new OneKey();
        var source = new KeyboardMotionSource(keys, new SynthesizedMotion(SensorNoise.None));
        foreach (var gesture in Matrix.Gestures)
        {
            keys.Down = KeyOf(gesture);
            Assert.Equal(MotionSample.Still with { Attitude = Quaternion.Identity }, source.Next(1f / 60f));
        }
    }
}
