/*
 * Checks when the watchers built by OldMobileGestureFactory call back and which movements must
 * leave them silent. Rig wires sensors, factory, model and one watcher around a ScriptedMotion; a
 * test sets the sample, then Run or Move advances the sensors and publishes fixed steps, and
 * callbacks land in Calls with their step number. A sample stays in force until it is replaced, so
 * the order of setting and running decides what the watcher sees. One test builds the forward
 * watcher directly instead, to set its times by hand.
 */
using System.Numerics;
using Battle;
using Battle.Recognition;
using Battle.Recognition.WatchersOld;
using Platform.Loop;
using Platform.Sensors;
using Presets;
using R3;

namespace Tests.Recognition;

public class OldGestureWatcherTests
{
    /// <summary>Sensors and the loop's fixed steps, stepped by hand; one old watcher from the old factory.</summary>
    private sealed class Rig : IDisposable
    {
        private readonly CompositeDisposable _group = new();
        private readonly Subject<FixedStep> _steps = new();

        /// <summary>
        /// The sensors must exist first, because the recorder delegate is handed them and the
        /// factory takes both. Without a delegate the factory gets a null recorder. The model's id
        /// is 4, which is why the expected calls carry a 4.
        /// </summary>
        public Rig(GestureType type, GameConfig? config = null, bool hasGyroscope = true, Func<IMotionSensors, NeuralNetwork.GestureRecorder>? recorder = null)
        {
            Sensors = new MotionSensors(Motion, true, hasGyroscope);
            Recorder = recorder?.Invoke(Sensors);
            var factory = new OldMobileGestureFactory(config ?? new GameConfig(), Recorder, Sensors, _steps);
            var model = new LevelGestureModel(4, new GestureLink { type = type });
            _group.Add(model);
            // The lambda reads Step when it is called, so an entry holds the step in which the
            // watcher called back.
            var handle = factory.CreateGestureWatcher(model, id => Calls.Add((Step, id)));
            _group.Add(handle);
        }

        public ScriptedMotion Motion { get; } = new();

        public MotionSensors Sensors { get; }

        public NeuralNetwork.GestureRecorder? Recorder { get; }

        public List<(int Step, int Id)> Calls { get; } = [];

        public int Step { get; private set; }

        public Vector3 UserAcceleration
        {
            set => Motion.Sample = Motion.Sample with { UserAcceleration = value };
        }

        public void Run(int steps = 1)
        {
            for (var i = 0; i < steps; i++)
            {
                // Step rises before OnNext, so the first step counts as 1 and a callback raised
                // inside OnNext sees its own number. The sensors advance before the step is
                // published, so the watcher works on this step's sample.
                Step++;
                Sensors.Advance(OldGestureWatcher.DT);
                _steps.OnNext(new FixedStep(OldGestureWatcher.DT, Vector2.Zero, false, false, false));
            }
        }

        /// <summary>One step of <paramref name="push"/>, then a glide of <paramref name="steps"/> in all, then a stop.</summary>
        /// <remarks>Velocity integrates the acceleration, so a push and an equal pull frame a movement.</remarks>
        public void Move(Vector3 push, int steps)
        {
            // The whole movement takes steps + 1 steps: for 25 that is one push, 24 of glide and
            // one pull, 26 together.
            UserAcceleration = push;
            Run();
            UserAcceleration = Vector3.Zero;
            Run(steps - 1);
            UserAcceleration = -push;
            Run();
            UserAcceleration = Vector3.Zero;
        }

        public void Dispose() => _group.Dispose();
    }

    private static Quaternion AboutZ(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);

    public static TheoryData<GestureType, Vector3> Movements => new()
    {
        // The phone upright: gravity is -y, so along the screen is z and along gravity is -y.
        { GestureType.Forward, new Vector3(0, 0, 1) },
        { GestureType.Backward, new Vector3(0, 0, -1) },
        { GestureType.Jump, new Vector3(0, -1, 0) },
        { GestureType.Squat, new Vector3(0, 1, 0) },
        { GestureType.Left, new Vector3(1, 0, 0) },
        { GestureType.Right, new Vector3(-1, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Movements))]
    public void A_movement_is_recognised_when_it_stops_after_its_required_time_and_not_the_other_way(GestureType type, Vector3 push)
    {
        using var rig = new Rig(type);

        // The opposite movement goes first on the same watcher, so it must neither call back nor
        // spoil the one that follows, which starts at step 27.
        rig.Move(-push, 25);
        Assert.Empty(rig.Calls);

        rig.Move(push, 25);
        // Each type's time limit ends the movement by itself; the required time is over the jump time.
        var call = Assert.Single(rig.Calls);
        Assert.Equal(4, call.Id);
        // Steps 40 to 47 are the 14th to 21st of the second movement, before its pull at step 52.
        Assert.InRange(call.Step, 25 + 15, 25 + 22);
    }

    [Fact]
    public void A_movement_must_run_longer_than_the_best_so_far_before_its_end_is_tried()
    {
        using var rig = new Rig(GestureType.Forward, new GameConfig { jumpTime = 0.3f });
        var push = new Vector3(0, 0, 1);

        // Short of the jump time: it only becomes the best; one as long is not tried at all.
        rig.Move(push, 12);
        rig.Run(3);
        rig.Move(push, 12);
        rig.Run(3);
        Assert.Empty(rig.Calls);

        rig.Move(push, 16);
        // Two moves of 13 steps, two rests of 3 and the 17 steps of this move make 49, so the call
        // comes in the very step of the pull.
        Assert.Equal([(13 + 3 + 13 + 3 + 17, 4)], rig.Calls);

        // The recognised one is the best now: as long again is not enough, longer is.
        rig.Move(push, 16);
        Assert.Single(rig.Calls);
        rig.Move(push, 17);
        Assert.Equal(2, rig.Calls.Count);
    }

    [Fact]
    public void A_short_movement_sets_the_best_time_without_calling_back()
    {
        var config = new GameConfig { jumpTime = 0.3f };
        var sensors = new MotionSensors(new ScriptedMotion());
        var steps = new Subject<FixedStep>();
        var calls = 0;
        using var model = new LevelGestureModel(1, new GestureLink { type = GestureType.Forward });
        var watcher = new OldForwardGestureWatcher(config, model, _ => calls++, null, sensors, steps);
        using var handle = watcher.Init();
        // No step is published in this test, so both times follow from this value and the direct
        // call alone: 0.25 s is under the 0.3 s jump time, so it is kept as the best and the
        // current time returns to zero.
        watcher.CurrentMoveTime = 0.25f;

        watcher.TryToRecognize();

        Assert.Equal(0.25f, watcher.BestTime);
        Assert.Equal(0f, watcher.CurrentMoveTime);
        Assert.Equal(0, calls);
    }

    [Theory]
    [InlineData(GestureType.Left, 20f, false)]
    [InlineData(GestureType.Left, -20f, true)]
    [InlineData(GestureType.Right, -20f, false)]
    [InlineData(GestureType.Right, 20f, true)]
    public void A_side_step_that_turns_the_screen_past_the_step_angle_is_not_recognised(GestureType type, float turn, bool recognised)
    {
        using var rig = new Rig(type);
        var push = type == GestureType.Left ? new Vector3(1, 0, 0) : new Vector3(-1, 0, 0);
        rig.UserAcceleration = push;
        rig.Run();
        rig.UserAcceleration = Vector3.Zero;
        // Setting the turn after the push step lets the movement begin with the still attitude;
        // the whole angle then appears in the next step. No pull follows, so a recognised movement
        // has to end by itself.
        rig.Motion.Sample = rig.Motion.Sample with { Attitude = AboutZ(turn) };

        rig.Run(30);

        Assert.Equal(recognised, rig.Calls.Count == 1);
    }

    [Theory]
    [InlineData(GestureType.Forward, 0, 0, 1, 2, 0)]
    [InlineData(GestureType.Backward, 0, 0, -1, -2, 0)]
    [InlineData(GestureType.Left, 1, 0, 0, 0, 2)]
    [InlineData(GestureType.Right, -1, 0, 0, 0, -2)]
    public void A_step_that_tilts_the_phone_by_0_4_radians_is_not_recognised(GestureType type, float x, float y, float z, float rateX, float rateY)
    {
        using var rig = new Rig(type);
        // A rate of 2 held from the first step adds up to 0.4 radians in 0.2 s. Forward and
        // backward tilt about x, the side steps about y, and the sign follows the push.
        rig.Motion.Sample = rig.Motion.Sample with { RotationRate = new Vector3(rateX, rateY, 0) };

        rig.Move(new Vector3(x, y, z), 25);

        Assert.Empty(rig.Calls);
    }

    [Fact]
    public void A_side_step_with_the_phone_flat_on_a_table_for_the_stable_time_is_not_recognised()
    {
        using var rig = new Rig(GestureType.Left);
        rig.Motion.Sample = rig.Motion.Sample with { Gravity = new Vector3(0, 0, -1) };
        // These 51 motionless steps let the stable time pass before the push. The gravity set
        // above stays through the move, and it is what separates this case from the recognised
        // Left case in Movements.
        rig.Run(51);

        rig.Move(new Vector3(1, 0, 0), 25);

        Assert.Empty(rig.Calls);
    }

    [Fact]
    public void A_shake_calls_back_in_every_step_its_squared_acceleration_passes_the_threshold()
    {
        using var rig = new Rig(GestureType.Shake);
        // Squared, 1.8 gives 3.24 and 1.7 gives 2.89, so the threshold lies between them: steps 1
        // to 3 call back and step 4 does not.
        rig.UserAcceleration = new Vector3(1.8f, 0, 0);
        rig.Run(3);
        rig.UserAcceleration = new Vector3(1.7f, 0, 0);
        rig.Run();

        Assert.Equal([(1, 4), (2, 4), (3, 4)], rig.Calls);
    }

    [Theory]
    [InlineData(GestureType.TurnLeft, 81f, true)]
    [InlineData(GestureType.TurnLeft, 79f, false)]
    [InlineData(GestureType.TurnLeft, -81f, false)]
    [InlineData(GestureType.TurnRight, -81f, true)]
    [InlineData(GestureType.TurnRight, 81f, false)]
    public void A_turn_past_80_degrees_calls_back_in_every_step_it_stays_there(GestureType type, float degrees, bool recognised)
    {
        using var rig = new Rig(type);
        // The phone is already turned before the first step and stays so, which is why a
        // recognised case calls back from step 1 on. A positive angle about z belongs to TurnLeft,
        // a negative one to TurnRight.
        rig.Motion.Sample = rig.Motion.Sample with { Attitude = AboutZ(degrees) };

        rig.Run(3);

        Assert.Equal(recognised ? [(1, 4), (2, 4), (3, 4)] : [], rig.Calls);
    }

    [Fact]
    public void Without_a_gyroscope_the_watcher_stays_silent()
    {
        using var rig = new Rig(GestureType.Shake, hasGyroscope: false);
        // This squares to 9, well over the 3.24 that passes in the shake test, so the silence can
        // only come from the missing gyroscope.
        rig.UserAcceleration = new Vector3(3, 0, 0);

        rig.Run(5);

        Assert.Empty(rig.Calls);
    }

    [Fact]
    public void With_a_recorder_the_first_recognition_closes_the_record_and_the_steps_stop_passing()
    {
        using var rig = new Rig(GestureType.Shake, recorder: s => new NeuralNetwork.GestureRecorder(new NullSaver(), 60, 32, s));
        Assert.True(rig.Recorder!.IsRecording);
        rig.UserAcceleration = new Vector3(3, 0, 0);

        rig.Run(4);

        // The acceleration holds for all four steps and would call back in each without a
        // recorder; here only step 1 gets through.
        Assert.Equal([(1, 4)], rig.Calls);
        var record = Assert.Single(rig.Recorder.GestureContainers);
        Assert.Equal(GestureType.Shake, record.gestureType);
    }

    /// <summary>
    /// Discards what it is given, so the test reads the finished record from GestureContainers in
    /// memory.
    /// </summary>
    private sealed class NullSaver : NeuralNetwork.Interfaces.IDataSaver
    {
        public string FilePath { get; set; } = string.Empty;

        public void SaveData(object[] par)
        {
        }
    }
}
