/*
 * Checks how gesture watchers turn sensor readings into recognitions: frame time is summed while a
 * reading lies beyond the gesture's threshold, opposite motion takes time away, and the callback
 * comes when the sum reaches the hold time. The watcher scenarios set a reading on ScriptedMotion,
 * where it stays until replaced, arm a watcher through the rig and step frames; the rig collects
 * pairs of frame number and runtime id. Several tests assert exact frame numbers, so a change to
 * thresholds, hold times or the frame time shows up here. The closing tests cover the factory and
 * the Kalman filter.
 */
using System.Numerics;
using Battle;
using Battle.Recognition;
using Presets;

namespace Tests.Recognition;

public class CurveGestureWatcherTests
{
    // One frame of "well above the threshold" on the gesture's own side, per gesture.
    public static TheoryData<GestureType, bool, Vector3, float> Holds => new()
    {
        { GestureType.Backward, true, new Vector3(0, 0, 2), 0.2f },
        { GestureType.Forward, true, new Vector3(0, 0, -2), 0.2f },
        { GestureType.Left, true, new Vector3(-2, 0, 0), 0.4f },
        { GestureType.Right, true, new Vector3(2, 0, 0), 0.4f },
        { GestureType.Squat, true, new Vector3(0, -2, 0), 0.15f },
        { GestureType.TurnLeft, false, new Vector3(0, 2, 0), 0.3f },
        { GestureType.TurnRight, false, new Vector3(0, -2, 0), 0.3f },
    };

    [Theory]
    [MemberData(nameof(Holds))]
    public void Gesture_is_recognised_in_the_first_frame_its_summed_frame_times_reach_the_hold_time(
        GestureType type, bool linear, Vector3 reading, float hold)
    {
        var motion = new ScriptedMotion();
        using var rig = new RecognitionRig(motion);
        rig.Watch(type, runtimeId: 5);
        if (linear)
            motion.Linear = reading;
        else
            motion.Angular = reading;

        // Twenty frames make 0.3125 s in the wrong-way test below, so a frame is 1/64 s. A hold of
        // 0.2 s is 12.8 frames and rounds up to 13: frame 12 must still be silent and frame 13
        // must report.
        var framesNeeded = (int)MathF.Ceiling(hold / RecognitionRig.FrameTime);
        rig.Step(framesNeeded - 1);
        Assert.Empty(rig.Recognitions);
        rig.Step();
        Assert.Equal([(framesNeeded, 5)], rig.Recognitions);
    }

    /// <summary>
    /// Seven gestures with two gaps each give 14 rows; a gesture added to Holds is covered here
    /// too.
    /// </summary>
    public static TheoryData<GestureType, bool, Vector3, float, int> ArmedAgain()
    {
        var data = new TheoryData<GestureType, bool, Vector3, float, int>();
        foreach (var row in Holds)
        {
            // Rows come back as untyped object arrays, so these casts must follow the column order
            // of Holds.
            var (type, linear, reading, hold) = ((GestureType)row[0], (bool)row[1], (Vector3)row[2], (float)row[3]);
            // Armed again at once, in the frame the first arming went, and some frames later.
            data.Add(type, linear, reading, hold, 0);
            data.Add(type, linear, reading, hold, 3);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(ArmedAgain))]
    public void A_watcher_armed_again_after_part_of_a_motion_counts_from_nothing_for_its_new_gesture(
        GestureType type, bool linear, Vector3 reading, float hold, int framesBetween)
    {
        var motion = new ScriptedMotion();
        using var rig = new RecognitionRig(motion);
        void Move(bool on)
        {
            if (linear)
                motion.Linear = on ? reading : Vector3.Zero;
            else
                motion.Angular = on ? reading : Vector3.Zero;
        }
        var framesNeeded = (int)MathF.Ceiling(hold / RecognitionRig.FrameTime);
        var first = rig.Watch(type, runtimeId: 1);
        Move(true);
        // One frame short of recognition is the hardest case: a sum that survived the disposal
        // would make the second watcher report in its first frame.
        rig.Step(framesNeeded - 1);
        first.Dispose();
        Move(false);
        rig.Step(framesBetween);

        rig.Watch(type, runtimeId: 2);
        Move(true);
        // Read after arming and before any step, so the second watcher is due exactly framesNeeded
        // frames later.
        var armedAt = rig.Frame;
        rig.Step(framesNeeded - 1);
        Assert.Empty(rig.Recognitions);
        // The first of these five frames completes the hold. The other four, with the exact list
        // below, show that neither watcher reports again.
        rig.Step(5);

        Assert.Equal([(armedAt + framesNeeded, 2)], rig.Recognitions);
    }

    /// <summary>
    /// The comparison with the threshold is strict, so a reading equal to it adds no time.
    /// Multiplying a unit axis by the reading keeps the float exact, which this test depends on.
    /// </summary>
    [Theory]
    [InlineData(GestureType.Left, -0.3f)]
    [InlineData(GestureType.Squat, -0.5f)]
    [InlineData(GestureType.TurnLeft, 0.4f)]
    public void Steady_reading_exactly_at_the_threshold_never_counts(GestureType type, float reading)
    {
        var motion = new ScriptedMotion();
        using var rig = new RecognitionRig(motion);
        rig.Watch(type);
        var axis = type switch
        {
            GestureType.Left => Vector3.UnitX,
            GestureType.Squat => Vector3.UnitY,
            _ => Vector3.UnitY,
        };
        if (type == GestureType.TurnLeft)
            motion.Angular = axis * reading;
        else
            motion.Linear = axis * reading;

        rig.Step(600);

        Assert.Empty(rig.Recognitions);
    }

    [Fact]
    public void Motion_the_other_way_first_must_be_made_up_before_the_gesture_counts()
    {
        var motion = new ScriptedMotion();
        using var rig = new RecognitionRig(motion);
        rig.Watch(GestureType.Right);

        motion.Linear = new Vector3(-2, 0, 0);
        rig.Step(20); // 0.3125 s the wrong way
        motion.Linear = new Vector3(2, 0, 0);
        // The counter falls to -0.3125 s and has to climb to 0.4 s, which is 0.7125 s or 45.6
        // frames, so the 46th frame reports. A counter clamped at zero would already report after
        // 26.
        var needed = (int)MathF.Ceiling((0.3125f + 0.4f) / RecognitionRig.FrameTime);
        rig.Step(needed - 1);
        Assert.Empty(rig.Recognitions);
        rig.Step();

        Assert.Single(rig.Recognitions);
    }

    [Fact]
    public void Readings_inside_the_dead_zone_neither_add_nor_take_from_the_counter()
    {
        var motion = new ScriptedMotion();
        using var rig = new RecognitionRig(motion);
        rig.Watch(GestureType.Left);

        motion.Linear = new Vector3(-2, 0, 0);
        rig.Step(20);
        motion.Linear = new Vector3(-0.29f, 0, 0);
        rig.Step(200);
        motion.Linear = new Vector3(-2, 0, 0);
        // The full hold is 26 frames, so 6 remain after the first 20. They suffice only if the 200
        // frames at 0.29, just under the 0.3 threshold, took nothing away.
        var remaining = (int)MathF.Ceiling(0.4f / RecognitionRig.FrameTime) - 20;
        rig.Step(remaining);

        Assert.Single(rig.Recognitions);
    }

    [Fact]
    public void A_curve_watcher_calls_back_once_even_when_nobody_disposes_it()
    {
        var motion = new ScriptedMotion { Linear = new Vector3(0, -3, 0) };
        using var rig = new RecognitionRig(motion);
        rig.Watch(GestureType.Squat);

        // A squat needs 10 frames, so a watcher that began counting afresh after its success would
        // report many times in 300.
        rig.Step(300);

        Assert.Single(rig.Recognitions);
    }

    [Fact]
    public void Disposing_the_handle_stops_the_watcher()
    {
        var motion = new ScriptedMotion { Linear = new Vector3(0, -3, 0) };
        using var rig = new RecognitionRig(motion);
        var handle = rig.Watch(GestureType.Squat);

        rig.Step(3);
        handle.Dispose();
        rig.Step(60);

        Assert.Empty(rig.Recognitions);
    }

    [Theory]
    [InlineData(GestureType.Left, false, true)]
    [InlineData(GestureType.TurnLeft, true, false)]
    public void A_watcher_whose_device_is_missing_never_calls_back(GestureType type, bool hasAccelerometer, bool hasGyroscope)
    {
        // Both readings are strong enough for their gestures, so the silence comes from the
        // missing device and not from weak motion.
        var motion = new ScriptedMotion { Linear = new Vector3(-3, 0, 0), Angular = new Vector3(0, 3, 0) };
        using var rig = new RecognitionRig(motion, hasAccelerometer, hasGyroscope);
        rig.Watch(type);

        rig.Step(300);

        Assert.Empty(rig.Recognitions);
    }

    [Fact]
    public void A_curve_watcher_without_callback_succeeds_quietly()
    {
        var motion = new ScriptedMotion { Linear = new Vector3(0, -3, 0) };
        using var rig = new RecognitionRig(motion);
        using var log = new LogRecorder();
        using var model = new LevelGestureModel(0, new GestureLink { type = GestureType.Squat });
        // Baseline taken before the watcher exists, so the counts below isolate the watcher's own
        // frame subscription.
        var idle = rig.Frames.GetRegisteredCount();
        using var handle = rig.Factory.CreateGestureWatcher(model, null);
        var framesNeeded = (int)MathF.Ceiling(0.15f / RecognitionRig.FrameTime);

        rig.Step(framesNeeded - 1);
        Assert.Equal(idle + 1, rig.Frames.GetRegisteredCount());
        // Its success stops its frame updates, as with a callback; with nobody to tell, nothing is thrown or logged.
        rig.Step(2);
        Assert.Equal(idle, rig.Frames.GetRegisteredCount());
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_type_outside_the_nine_is_refused_by_its_number()
    {
        using var rig = new RecognitionRig(new ScriptedMotion());
        // Nine is the first value past the enum's 0 to 8, and C# lets a cast build it unchecked.
        // The test pins the message, not the exception type.
        using var model = new LevelGestureModel(0, new GestureLink { type = (GestureType)9 });

        var error = Assert.ThrowsAny<Exception>(() => rig.Factory.CreateGestureWatcher(model, _ => { }));

        Assert.Equal("Gesture 9 not supported.", error.Message);
    }

    [Fact]
    public void The_factory_switches_the_sensor_devices_on_for_its_life()
    {
        var sensors = new global::Platform.Sensors.MotionSensors(new ScriptedMotion());
        var factory = new CurveGestureFactory(new GameConfig(), null, sensors, new R3.FakeFrameProvider());

        // The handle from Init owns the enabled state: disposing it switches both devices off, so
        // it must outlive the watchers that need readings.
        var handle = factory.Init();
        Assert.True(sensors.LinearAccelerationSensor!.Enabled);
        Assert.True(sensors.GyroscopeDevice!.Enabled);
        handle.Dispose();

        Assert.False(sensors.LinearAccelerationSensor.Enabled);
        Assert.False(sensors.GyroscopeDevice.Enabled);
    }

    [Fact]
    public void Kalman_filter_follows_its_input_almost_at_once()
    {
        var filter = new KalmanFilter();

        var first = filter.Update(1f);
        var firstGain = filter.K;
        filter.Update(1f);

        // The estimate starts at zero, so an input of 1 gives an output equal to the gain, about
        // 0.9999. The second gain settles near 0.99, so about 99 percent of a change in the input
        // passes in one update.
        Assert.Equal(1.01f / 1.0101f, firstGain, 6);
        Assert.Equal(firstGain, first, 6);
        Assert.InRange(filter.K, 0.989f, 0.991f);
    }
}
