/*
 * Checks the fuzzy logic watchers on fixed steps: which motion each gesture type accepts, and in
 * which step a window is judged. The rig counts a step, advances the sensors and then sends the
 * step to the watchers, so a watcher works on the sample of that same step and its call is stored
 * with that number. The Backward watcher matches whatever motion is tried here, so tests that ask
 * when a window is judged use it as a probe.
 */
using System.Numerics;
using Battle;
using Battle.Recognition.WatchersFuzzyLogic;
using NeuralNetwork;
using NeuralNetwork.Interfaces;
using Platform.Loop;
using Platform.Sensors;
using Presets;
using R3;

namespace Tests.Recognition.Fuzzy;

public class FuzzyLogicWatcherTests
{
    // Exact in binary: sixteen steps make the window exactly.
    private const float Step = 1f / 64f;
    private const float Window = 0.25f;
    /// <summary>
    /// Sixteen steps of 1/64 s fill the 0.25 s window, and the step after them judges it.
    /// </summary>
    private const int JudgedAt = 17;

    /// <summary>
    /// Lets a recorder be built without writing anything out.
    /// </summary>
    private sealed class NoSaver : IDataSaver
    {
        public string FilePath { get; set; } = string.Empty;

        public void SaveData(object[] par)
        {
        }
    }

    private sealed class Rig : IDisposable
    {
        private readonly CompositeDisposable _group = new();
        private readonly Subject<FixedStep> _steps = new();

        /// <summary>
        /// The defaults let a window be judged, which takes both a positive stable time and a
        /// gyroscope. Without a recorder the factory gets null and the watchers still work.
        /// </summary>
        public Rig(float window = Window, float stableTime = 1f, bool hasGyroscope = true, bool recorder = false)
        {
            Sensors = new MotionSensors(Motion, true, hasGyroscope);
            Recorder = recorder ? new GestureRecorder(new NoSaver(), 600, 32, Sensors) : null;
            Config = new GameConfig { stepAlongRequiredTime = window, stableTime = stableTime };
            Factory = new FuzzyLogicGestureFactory(Config, Recorder, Sensors, _steps);
        }

        public ScriptedMotion Motion { get; } = new();

        public MotionSensors Sensors { get; }

        public GameConfig Config { get; }

        public GestureRecorder? Recorder { get; }

        public FuzzyLogicGestureFactory Factory { get; }

        public List<(int Step, int Id)> Calls { get; } = [];

        public int Steps { get; private set; }

        public IDisposable Watch(GestureType type, int id = 5)
        {
            var model = new LevelGestureModel(id, new GestureLink { type = type });
            // Joins the group before the factory is called, so the model is released even when the
            // factory throws.
            _group.Add(model);
            var handle = Factory.CreateGestureWatcher(model, i => Calls.Add((Steps, i)));
            _group.Add(handle);
            return handle;
        }

        public void Run(int steps, float dt = Step)
        {
            for (var i = 0; i < steps; i++)
            {
                Steps++;
                Sensors.Advance(dt);
                _steps.OnNext(new FixedStep(dt, Vector2.Zero, false, false, false));
            }
        }

        /// <summary>
        /// Starts from Still each time, so it also puts the attitude back to rest; Turn does the
        /// same to the acceleration.
        /// </summary>
        public void Accelerate(Vector3 userAcceleration) => Motion.Sample = MotionSample.Still with { UserAcceleration = userAcceleration };

        public void Turn(Quaternion attitude) => Motion.Sample = MotionSample.Still with { Attitude = attitude };

        public void Dispose()
        {
            // Handles that a test has already disposed are still in the group, so a second Dispose
            // on a handle must do no harm.
            _group.Dispose();
            _steps.Dispose();
        }
    }

    [Theory]
    [InlineData(-0.06f, true)]
    [InlineData(-24f, true)]
    [InlineData(-0.05f, false)]
    [InlineData(0f, false)]
    [InlineData(-26f, false)]
    [InlineData(0.5f, false)]
    public void A_jump_needs_the_upward_change_of_the_last_sample_strictly_inside_HighPos(float userZ, bool recognised)
    {
        using var rig = new Rig();
        rig.Watch(GestureType.Jump);
        // Negative z is up. -0.05 itself is not enough, and somewhere between -24 and -26 the
        // change becomes too large.
        rig.Accelerate(new Vector3(0f, 0f, userZ));

        rig.Run(JudgedAt);

        Assert.Equal(recognised ? [(JudgedAt, 5)] : [], rig.Calls);
    }

    [Theory]
    [InlineData(0f, 0f, 100f, true)]
    [InlineData(0f, 0f, 86f, true)]
    [InlineData(0f, 0f, 179f, true)]
    [InlineData(0f, 0f, 84f, false)]
    [InlineData(0f, 0f, -100f, false)]
    // A yaw reads negative whichever way it goes.
    [InlineData(100f, 0f, 0f, true)]
    [InlineData(-100f, 0f, 0f, true)]
    public void A_turn_left_needs_the_x_axis_angle_between_minus_180_and_minus_85(float yaw, float pitch, float roll, bool recognised)
    {
        using var rig = new Rig();
        rig.Watch(GestureType.TurnLeft);
        // A roll reads with its sign turned: 86 gives -86 and fits, 84 gives -84 and falls short,
        // and -100 gives 100, which is no left turn.
        rig.Turn(Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, pitch * MathF.PI / 180f, roll * MathF.PI / 180f));

        rig.Run(JudgedAt);

        Assert.Equal(recognised ? [(JudgedAt, 5)] : [], rig.Calls);
    }

    [Theory]
    [InlineData(2.5f, true)]
    [InlineData(4.9f, true)]
    [InlineData(2f, false)]
    [InlineData(5.1f, false)]
    public void A_shake_needs_a_squared_change_between_5_and_25(float userX, bool recognised)
    {
        using var rig = new Rig();
        rig.Watch(GestureType.Shake);
        // Squared, 2.5 gives 6.25 and 4.9 gives 24.01, both inside; 2 gives 4 and 5.1 gives 26.01,
        // both outside.
        rig.Accelerate(new Vector3(userX, 0f, 0f));

        rig.Run(JudgedAt);

        Assert.Equal(recognised ? [(JudgedAt, 5)] : [], rig.Calls);
    }

    [Fact]
    public void The_window_is_judged_on_the_step_after_it_fills_and_never_again_at_the_same_step()
    {
        using var rig = new Rig();
        rig.Watch(GestureType.Backward);

        rig.Run(JudgedAt - 1);
        Assert.Empty(rig.Calls);
        rig.Run(1);
        Assert.Equal([(JudgedAt, 5)], rig.Calls);

        // Later windows at the same step length are no longer than the first, so none of them is
        // judged.
        rig.Run(10 * JudgedAt);

        Assert.Equal([(JudgedAt, 5)], rig.Calls);
    }

    [Fact]
    public void A_first_window_that_misses_is_not_made_up_by_later_motion()
    {
        using var rig = new Rig();
        rig.Watch(GestureType.Jump);
        rig.Run(JudgedAt);

        // The jump comes too late: at a steady step a watcher that missed its first window stays
        // silent.
        rig.Accelerate(new Vector3(0f, 0f, -0.5f));
        rig.Run(10 * JudgedAt);

        Assert.Empty(rig.Calls);
    }

    [Fact]
    public void Only_the_last_sample_of_the_window_counts()
    {
        using var rig = new Rig();
        rig.Watch(GestureType.Jump);
        rig.Accelerate(new Vector3(0f, 0f, -0.5f));
        // Fifteen samples go up; the sixteenth, the last in the window, is at rest, and step 17
        // judges by that one.
        rig.Run(JudgedAt - 2);

        rig.Accelerate(Vector3.Zero);
        rig.Run(2);

        Assert.Empty(rig.Calls);
    }

    [Fact]
    public void A_later_window_is_judged_again_only_when_longer_steps_make_it_longer_than_the_first()
    {
        using var rig = new Rig();
        rig.Watch(GestureType.Backward);
        rig.Run(JudgedAt);

        // 0.1 s steps: the window closes at 0.3 s, longer than the first 0.25 s.
        rig.Run(4, 0.1f);
        // Three steps of 0.1 s filled 0.3 s and the fourth judged it, at step 21. These eight fill
        // two more windows of 0.3 s, no longer than the one before, so they bring no call.
        rig.Run(8, 0.1f);

        Assert.Equal([(JudgedAt, 5), (JudgedAt + 4, 5)], rig.Calls);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(-1f, true)]
    [InlineData(1f, false)]
    public void Without_stable_time_or_a_gyroscope_even_the_backward_watcher_stays_silent(float stableTime, bool hasGyroscope)
    {
        using var rig = new Rig(stableTime: stableTime, hasGyroscope: hasGyroscope);
        rig.Watch(GestureType.Backward);

        // Backward would match any window, so its silence shows that none was judged.
        rig.Run(10 * JudgedAt);

        Assert.Empty(rig.Calls);
    }

    /// <summary>
    /// Backward is in each row because its watcher accepts them all. The hard right is also a
    /// shake, since 2.5 squared is 6.25, while 0.5 squared is only 0.25. A roll of 100 degrees
    /// reads as -100, a left turn.
    /// </summary>
    public static TheoryData<string, Vector3, Quaternion, GestureType[]> Motions => new()
    {
        { "still", Vector3.Zero, Quaternion.Identity, [GestureType.Backward] },
        { "up", new Vector3(0f, 0f, -0.5f), Quaternion.Identity, [GestureType.Backward, GestureType.Jump] },
        { "down", new Vector3(0f, 0f, 0.5f), Quaternion.Identity, [GestureType.Backward, GestureType.Squat] },
        { "forward", new Vector3(0f, -0.5f, 0f), Quaternion.Identity, [GestureType.Backward, GestureType.Forward] },
        { "backward", new Vector3(0f, 0.5f, 0f), Quaternion.Identity, [GestureType.Backward] },
        { "left", new Vector3(0.5f, 0f, 0f), Quaternion.Identity, [GestureType.Backward, GestureType.Left] },
        { "right", new Vector3(-0.5f, 0f, 0f), Quaternion.Identity, [GestureType.Backward, GestureType.Right] },
        { "hard right", new Vector3(-2.5f, 0f, 0f), Quaternion.Identity, [GestureType.Backward, GestureType.Right, GestureType.Shake] },
        { "roll left", Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 100f * MathF.PI / 180f), [GestureType.Backward, GestureType.TurnLeft] },
        { "roll right", Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -100f * MathF.PI / 180f), [GestureType.Backward, GestureType.TurnRight] },
    };

    [Theory]
    [MemberData(nameof(Motions))]
    public void The_factory_gives_each_type_its_own_rule_and_the_backward_watcher_always_matches(
        string motion, Vector3 userAcceleration, Quaternion attitude, GestureType[] recognised)
    {
        // Only labels the row in the test output.
        _ = motion;
        // The live tuning and the loop's own step.
        using var rig = new Rig(window: new GameConfig().stepAlongRequiredTime);
        // The nine watchers share one rig and one motion. Each has the number of its type as id,
        // so the calls tell which rules matched.
        foreach (var type in Enum.GetValues<GestureType>())
            rig.Watch(type, (int)type);
        rig.Motion.Sample = MotionSample.Still with { UserAcceleration = userAcceleration, Attitude = attitude };

        rig.Run(2 * GameLoop.FixedStepsPerSecond, GameLoop.FixedStepTime);

        // Sorted lists, not sets, so a watcher that called back twice in the two seconds would
        // fail the test.
        Assert.Equal(recognised.Select(t => (int)t).Order(), rig.Calls.Select(c => c.Id).Order());
    }

    [Theory]
    [InlineData(9)]
    [InlineData(-1)]
    public void The_factory_refuses_a_type_it_has_no_watcher_for(int type)
    {
        using var rig = new Rig();

        // The other factories raise InvalidOperationException with this same message, so a caller
        // has to tell the two types apart.
        var e = Assert.Throws<NotSupportedException>(() => rig.Watch((GestureType)type));

        Assert.Equal("Gesture handler not found.", e.Message);
    }

    [Fact]
    public void A_recognition_closes_the_record_of_its_window_and_the_watcher_then_waits_for_a_new_recording()
    {
        using var rig = new Rig(recorder: true);
        var handle = rig.Watch(GestureType.Backward);

        rig.Run(3 * JudgedAt);
        handle.Dispose();

        var record = Assert.Single(rig.Recorder!.GestureContainers);
        // Each step before the judging one adds a sample, sixteen in all; the judging step closes
        // the record without adding its own.
        Assert.Equal(JudgedAt - 1, record.gestureData.AccData.Count);
        // With a recorder the watcher does not start the next recording itself, so 51 steps leave
        // one record and one call.
        Assert.False(rig.Recorder.IsRecording);
        Assert.Equal([(JudgedAt, 5)], rig.Calls);
    }

    [Fact]
    public void Disposing_a_watcher_that_recognised_nothing_closes_its_record()
    {
        using var rig = new Rig(recorder: true);
        var handle = rig.Watch(GestureType.Forward);
        rig.Run(5);

        handle.Dispose();
        // These steps must add nothing: the closed record keeps the 5 samples taken before the
        // disposal.
        rig.Run(5);

        Assert.Equal(5, Assert.Single(rig.Recorder!.GestureContainers).gestureData.AccData.Count);
        Assert.False(rig.Recorder.IsRecording);
    }

    [Fact]
    public void A_disposed_watcher_calls_back_no_more()
    {
        using var rig = new Rig();
        var handle = rig.Watch(GestureType.Backward);
        // Stops with the window full and one step short of judging, so only the disposal can
        // prevent the call.
        rig.Run(JudgedAt - 1);

        handle.Dispose();
        rig.Run(JudgedAt);

        Assert.Empty(rig.Calls);
    }
}
