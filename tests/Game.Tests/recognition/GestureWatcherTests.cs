/*
 * Checks the jump and shake watchers and, separately, the filter chain that feeds such watchers.
 * For the watchers, SetChain stands in for the real chain, so a test dictates the acceleration
 * change directly and the sensor readings matter just for what the recorder stores. Rig builds
 * sensors, optional recorder, factory and watcher in that order and notes the frame and id of each
 * callback. The last class runs MahonyFilter and GestureFilterChain on chosen inputs and pins
 * their numerical behaviour.
 */
using System.Numerics;
using Battle;
using Battle.Recognition;
using Platform.Logging;
using Platform.Sensors;
using Presets;
using R3;

namespace Tests.Recognition;

/// <summary>A filter chain whose acceleration change the test sets each frame.</summary>
internal sealed class SetChain : IGestureFilterChain
{
    public Vector3 Delta;
    public Quaternion Rotation = Quaternion.Identity;
    /// <summary>
    /// Counts the calls to Update, which shows whether a watcher touched its chain at all.
    /// </summary>
    public int Updates;

    public Quaternion InitialRotation { get; private set; }

    public Quaternion RotationDelta => Rotation;

    public Quaternion FilteredRotation => Quaternion.Identity;

    public Vector3 UserAcceleration => Vector3.Zero;

    public Vector3 FilteredAcceleration => Vector3.Zero;

    public Vector3 LastAcceleration => Vector3.Zero;

    public Vector3 AccelerationDelta => Delta;

    public void Start(Quaternion attitude) => InitialRotation = attitude;

    /// <summary>
    /// The inputs are ignored, so Delta keeps the value the test gave it until the test changes it.
    /// </summary>
    public void Update(Vector3 rotationRate, Vector3 userAcceleration) => Updates++;
}

public class GestureWatcherTests
{
    private const float FrameTime = RecognitionRig.FrameTime;

    private sealed class Rig : IDisposable
    {
        private readonly CompositeDisposable _group = new();

        public Rig(GestureType type, bool hasGyroscope = true, Func<IMotionSensors, NeuralNetwork.GestureRecorder>? recorder = null)
        {
            Sensors = new MotionSensors(Motion, true, hasGyroscope);
            // The recorder is built on the same sensors the watcher uses, so both see the same
            // sample in a frame.
            Recorder = recorder?.Invoke(Sensors);
            var factory = new CurveGestureFactory(new GameConfig(), Recorder, Sensors, Frames, () => Chain);
            // Init comes before the watcher is created because it switches the sensor devices on.
            _group.Add(factory.Init());
            var model = new LevelGestureModel(3, new GestureLink { type = type });
            _group.Add(model);
            _group.Add(factory.CreateGestureWatcher(model, id => Calls.Add((Frame, id))));
        }

        public SetChain Chain { get; } = new();

        public ScriptedMotion Motion { get; } = new();

        public NeuralNetwork.GestureRecorder? Recorder { get; }

        public FakeFrameProvider Frames { get; } = new();

        public MotionSensors Sensors { get; }

        public List<(int Frame, int Id)> Calls { get; } = [];

        public int Frame { get; private set; }

        public void Step(int frames = 1)
        {
            for (var i = 0; i < frames; i++)
            {
                // The number goes up first, so a callback during the first step is noted as frame
                // 1. The sensors then advance before the frame provider, so the watcher runs on
                // this frame's sample.
                Frame++;
                Sensors.Advance(FrameTime);
                Frames.Advance();
            }
        }

        public void Dispose() => _group.Dispose();
    }

    /// <summary>
    /// The threshold is 0.05: a change of 0.06 is recognised in the very first frame, while 0.04
    /// gives nothing.
    /// </summary>
    [Theory]
    [InlineData(0.06f, true)]
    [InlineData(0.04f, false)]
    public void Jump_is_recognised_in_the_frame_the_vertical_change_passes_the_movement_threshold(float dy, bool recognised)
    {
        using var rig = new Rig(GestureType.Jump);
        rig.Chain.Delta = new Vector3(0, dy, 0);

        rig.Step();

        Assert.Equal(recognised ? [(1, 3)] : [], rig.Calls);
    }

    [Fact]
    public void Jump_change_exactly_at_the_threshold_adds_time_until_the_time_threshold()
    {
        using var rig = new Rig(GestureType.Jump);
        rig.Chain.Delta = new Vector3(0, 0.05f, 0);
        // At exactly 0.05 the immediate path isn't taken, but the frame's time is added up
        // instead. With frames of 1/64 s, 0.45 s is 28.8 frames, so the 29th reports.
        var needed = (int)MathF.Ceiling(0.45f / FrameTime);

        rig.Step(needed - 1);
        Assert.Empty(rig.Calls);
        rig.Step();

        Assert.Equal([(needed, 3)], rig.Calls);
    }

    [Fact]
    public void Shake_is_recognised_once_its_shaking_frames_add_up_to_the_time_threshold()
    {
        using var rig = new Rig(GestureType.Shake);
        var needed = (int)MathF.Ceiling(0.45f / FrameTime);

        // Shaking frames with still frames between: the still ones neither add nor reset.
        for (var i = 0; i < needed - 1; i++)
        {
            rig.Chain.Delta = new Vector3(0.3f, 0, 0);
            rig.Step();
            rig.Chain.Delta = new Vector3(0.2f, 0, 0);
            rig.Step();
        }
        Assert.Empty(rig.Calls);
        rig.Chain.Delta = new Vector3(0.3f, 0, 0);
        rig.Step();

        // 28 pairs of a shaking and a still frame take 56 frames and leave the sum one frame
        // short. The next shaking frame is the 29th that counts and number 57 overall, which is 2
        // * 29 - 1.
        Assert.Equal([(2 * needed - 1, 3)], rig.Calls);
    }

    [Fact]
    public void Shake_beyond_the_instant_threshold_is_recognised_at_once()
    {
        using var rig = new Rig(GestureType.Shake);
        // One frame adds just 1/64 s, far from 0.45 s, so this recognition comes from the size
        // alone: 181 is just past 180, the square root of the 32400 checked further down.
        rig.Chain.Delta = new Vector3(181f, 0, 0);

        rig.Step();

        Assert.Equal([(1, 3)], rig.Calls);
    }

    [Fact]
    public void Gyroscope_watchers_keep_running_after_a_recognition()
    {
        using var rig = new Rig(GestureType.Jump);
        rig.Chain.Delta = new Vector3(0, 0.2f, 0);

        // Unlike the curve watchers, which call back once, this one reports in each frame that
        // passes the threshold. A caller that wants a single report has to dispose it.
        rig.Step(3);

        Assert.Equal([(1, 3), (2, 3), (3, 3)], rig.Calls);
    }

    [Fact]
    public void Without_a_gyroscope_the_watcher_stays_silent_and_records_nothing()
    {
        using var rig = new Rig(GestureType.Jump, hasGyroscope: false, s => new NeuralNetwork.GestureRecorder(new NullSaver(), 60, 32, s));
        rig.Chain.Delta = new Vector3(0, 1f, 0);

        rig.Step(10);

        Assert.Empty(rig.Calls);
        // The watcher doesn't merely withhold its callback: without the device it neither feeds
        // the chain nor starts the recorder.
        Assert.Equal(0, rig.Chain.Updates);
        Assert.False(rig.Recorder!.IsRecording);
    }

    [Fact]
    public void A_recognition_writes_the_watcher_class_to_the_log()
    {
        // The log recorder has to exist before the recognition, or the line would go unseen.
        using var log = new LogRecorder();
        using var rig = new Rig(GestureType.Jump);
        rig.Chain.Delta = new Vector3(0, 1f, 0);

        rig.Step();

        Assert.Contains((LogLevel.Info, "NEW GESTURE SYSTEM JumpGestureWatcher"), log.Entries);
    }

    [Fact]
    public void A_running_shake_watcher_records_every_frame_and_closes_a_shake_record_on_recognition()
    {
        using var rig = new Rig(GestureType.Shake, recorder: s => new NeuralNetwork.GestureRecorder(new NullSaver(), 60, 32, s));
        rig.Motion.Angular = new Vector3(0.5f, 0, 0);
        rig.Chain.Delta = new Vector3(0.3f, 0, 0);
        var needed = (int)MathF.Ceiling(0.45f / FrameTime);

        rig.Step(needed);

        var record = Assert.Single(rig.Recorder!.GestureContainers);
        Assert.Equal(GestureType.Shake, record.gestureType);
        // The 29 frames fit the buffer of 60 and stay below the pattern length of 32, so nothing
        // is dropped or resampled. The count shows that the recognising frame itself is recorded
        // before the record is closed.
        Assert.Equal(needed, record.gestureData.GyroData.Count);
        Assert.All(record.gestureData.GyroData, v => Assert.Equal(0.5f, v.x));
        Assert.False(rig.Recorder.IsRecording);
    }

    /// <summary>
    /// The result is b minus a, wrapped by a full turn where needed: 10 - 350 is -340 and becomes
    /// 20, and 181 becomes -179. A turn from 0 to 180 stays positive.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, 181f, -179f)]
    public void Angle_difference_is_signed_and_within_a_half_turn(float a, float b, float expected) =>
        Assert.Equal(expected, GestureWatcher.NormalizeAngleDifference(a, b), 3);

    [Fact]
    public void Thresholds_derive_from_the_movement_and_rotation_thresholds()
    {
        var watcher = new JumpGestureWatcher(
            new GameConfig(), new LevelGestureModel(0, new GestureLink()), _ => { }, null,
            new MotionSensors(new ScriptedMotion()), new FakeFrameProvider());

        // 0.1 is twice the 0.05 used in the jump tests, and 32400 is 180 squared.
        Assert.Equal(0.1f, watcher.MovementInstantThreshold, 6);
        Assert.Equal(180f, watcher.RotationInstantThreshold, 6);
        Assert.Equal(32400f, watcher.ShakeInstantThreshold, 3);
    }

    private sealed class NullSaver : NeuralNetwork.Interfaces.IDataSaver
    {
        public string FilePath { get; set; } = string.Empty;

        public void SaveData(object[] par)
        {
        }
    }
}

public class GestureFilterChainTests
{
    [Fact]
    public void Zero_user_acceleration_leaves_the_orientation_unchanged_whatever_the_rate()
    {
        var filter = new MahonyFilter(60f, 1f, 0f);
        var before = filter.quaternion;

        // Zero acceleration gives no direction to correct towards, and the filter then skips the
        // whole step: the rate is dropped as well, not just the correction.
        var after = filter.Update(2f, -1f, 3f, 0f, 0f, 0f);

        Assert.Equal(before, after);
    }

    [Fact]
    public void Orientation_steps_by_the_rate_itself_without_a_time_step()
    {
        var filter = new MahonyFilter(60f, 1f, 0f);

        // Acceleration along the estimate's gravity direction: no correction, only the rate.
        var q = filter.Update(0.2f, 0f, 0f, 0f, 0f, 1f);

        // From the identity, the step adds half the rate to x, so 0.2 gives 0.1 before
        // normalising. Scaling by a time step of 1/60 s would give about 0.0017 instead.
        var expected = Quaternion.Normalize(new Quaternion(0.1f, 0f, 0f, 1f));
        Assert.Equal(expected.X, q.X, 5);
        Assert.Equal(expected.W, q.W, 5);
    }

    [Fact]
    public void First_frame_rotation_delta_comes_from_the_all_zero_filtered_rotation()
    {
        var chain = new GestureFilterChain();
        chain.Start(Quaternion.Identity);

        chain.Update(new Vector3(0.1f, 0.2f, 0.3f), new Vector3(0f, 0.5f, 0f));

        // Before the first update the filtered rotation is the default quaternion with four zeros,
        // not the identity. A product with it is zero in all components, so code that reads the
        // delta in the first frame must cope with a quaternion that is no rotation.
        Assert.Equal(default, chain.RotationDelta);
        Assert.NotEqual(default, chain.FilteredRotation);
    }

    [Fact]
    public void A_chain_started_again_after_use_gives_what_a_new_chain_gives()
    {
        var used = new GestureFilterChain();
        used.Start(Quaternion.Identity);
        for (var i = 0; i < 20; i++)
            used.Update(new Vector3(0.3f, -0.1f * i, 0.2f), new Vector3(0.4f, 0.9f, -0.3f * i));
        var attitude = Quaternion.Normalize(new Quaternion(0.1f, 0.2f, 0f, 1f));
        used.Start(attitude);
        var fresh = new GestureFilterChain();
        fresh.Start(attitude);

        for (var i = 0; i < 5; i++)
        {
            // The comparison comes before the update, so the first pass checks the state right
            // after Start. The values must match exactly, so anything Start failed to reset would
            // show here or in a later pass.
            Assert.Equal((fresh.FilteredRotation, fresh.RotationDelta, fresh.AccelerationDelta, fresh.FilteredAcceleration, fresh.UserAcceleration),
                (used.FilteredRotation, used.RotationDelta, used.AccelerationDelta, used.FilteredAcceleration, used.UserAcceleration));
            var rate = new Vector3(0.05f * i, 0.1f, -0.2f);
            var acceleration = new Vector3(0f, 0.2f * i, 0.1f);
            fresh.Update(rate, acceleration);
            used.Update(rate, acceleration);
        }
    }

    [Fact]
    public void One_smoothing_filter_is_fed_the_components_in_turn()
    {
        var chain = new GestureFilterChain();
        chain.Start(Quaternion.Identity);
        var a = new Vector3(0.3f, -0.2f, 0.1f);

        chain.Update(Vector3.Zero, a);

        // Replay the chain's rotated acceleration through a single filter, x then y then z.
        var rotated = chain.UserAcceleration;
        var filter = new KalmanFilter();
        // C# evaluates arguments from left to right, so the filter sees x, y and z in that order
        // and its state carries over from one component to the next. Three separate filters or
        // another order would give different numbers.
        var expected = new Vector3(filter.Update(rotated.X), filter.Update(rotated.Y), filter.Update(rotated.Z));
        Assert.Equal(expected, chain.FilteredAcceleration);
        // The delta is filtered-now minus last frame's raw value, which starts at zero.
        Assert.Equal(expected, chain.AccelerationDelta);
        // The raw rotated value is kept, not the filtered one, and the next frame's delta is taken
        // against it.
        Assert.Equal(rotated, chain.LastAcceleration);
    }
}
