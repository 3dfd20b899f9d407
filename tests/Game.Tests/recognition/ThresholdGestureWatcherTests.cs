/*
 * Checks in which frames the threshold, editor and timer gesture watchers call back, and with
 * which id. A test builds a factory or watcher on fakes, sets the motion or keys it will read,
 * advances the fake frame provider and compares the recorded calls with exact frame numbers. The
 * watchers read their input through functions the test passes in, so it must be set before the
 * frame that should see it. The expected frames of the threshold tests follow from the frame
 * length and the 0.45 s time, so changing either moves them.
 */
using System.Numerics;
using Battle;
using Battle.Recognition;
using Battle.Recognition.WatchersOld;
using Platform.Input;
using Platform.Loop;
using Platform.Sensors;
using Presets;
using R3;

namespace Tests.Recognition;

public class ThresholdGestureWatcherTests
{
    private const float FrameTime = RecognitionRig.FrameTime;

    // Frames of 1/64 s that first add up to the 0.45 s time threshold.
    private static readonly int TimeFrames = (int)MathF.Ceiling(0.45f / FrameTime);

    /// <summary>
    /// One watcher on its own fakes. A call is stored with the frame it came in, so one comparison
    /// covers time, count and id.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        private readonly CompositeDisposable _group = new();

        public Rig(GestureType type)
        {
            Sensors = new MotionSensors(new ScriptedMotion());
            // The factory gets the chain as a function returning this rig's SetChain, so a test
            // steers the watcher by changing Delta and Rotation between steps.
            var factory = new MobileGestureFactory(new GameConfig(), null, Sensors, Frames, () => Chain);
            var model = new LevelGestureModel(6, new GestureLink { type = type });
            _group.Add(model);
            _group.Add(factory.CreateGestureWatcher(model, id => Calls.Add((Frame, id))));
        }

        public SetChain Chain { get; } = new();

        public FakeFrameProvider Frames { get; } = new();

        public MotionSensors Sensors { get; }

        public List<(int Frame, int Id)> Calls { get; } = [];

        public int Frame { get; private set; }

        public void Step(int frames = 1)
        {
            for (var i = 0; i < frames; i++)
            {
                // Counted up before the frames advance, so a call in the first step is stored as
                // frame 1.
                Frame++;
                Sensors.Advance(FrameTime);
                Frames.Advance();
            }
        }

        public void Dispose() => _group.Dispose();
    }

    public enum Outcome
    {
        AtOnce,
        /// <summary>
        /// A single call, in the frame where the time past the threshold adds up to 0.45 s.
        /// </summary>
        AfterTime,
        Never,
    }

    private static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    /// <summary>
    /// The movement rows put the threshold at 0.05, and that value itself counts: -0.05 is
    /// recognised after the time, -0.049 not at all. Twice that is 0.1, so 0.07 has to wait and
    /// 0.12 does not. The opposite sign or another axis gives nothing. For turns, 90 degrees is too
    /// little and 120 is enough.
    /// </summary>
    public static TheoryData<GestureType, Vector3, float, Outcome> Cases => new()
    {
        { GestureType.Forward, new Vector3(0.12f, 0, 0), 0f, Outcome.AtOnce },
        { GestureType.Forward, new Vector3(0.07f, 0, 0), 0f, Outcome.AfterTime },
        { GestureType.Forward, new Vector3(-0.12f, 0, 0), 0f, Outcome.Never },
        { GestureType.Backward, new Vector3(-0.05f, 0, 0), 0f, Outcome.AfterTime },
        { GestureType.Backward, new Vector3(-0.049f, 0, 0), 0f, Outcome.Never },
        { GestureType.Backward, new Vector3(-0.12f, 0, 0), 0f, Outcome.AtOnce },
        { GestureType.Left, new Vector3(0, 0, -0.12f), 0f, Outcome.AtOnce },
        { GestureType.Left, new Vector3(-0.12f, 0, 0), 0f, Outcome.Never },
        { GestureType.Right, new Vector3(0, 0, 0.07f), 0f, Outcome.AfterTime },
        { GestureType.Right, new Vector3(0, 0, -0.07f), 0f, Outcome.Never },
        { GestureType.Squat, new Vector3(0, -0.05f, 0), 0f, Outcome.AfterTime },
        { GestureType.Squat, new Vector3(0, 0.12f, 0), 0f, Outcome.Never },
        // A yaw never passes 180, so turns only ever count time.
        { GestureType.TurnLeft, Vector3.Zero, -120f, Outcome.AfterTime },
        { GestureType.TurnLeft, Vector3.Zero, -179f, Outcome.AfterTime },
        { GestureType.TurnLeft, Vector3.Zero, -90f, Outcome.Never },
        { GestureType.TurnLeft, Vector3.Zero, 120f, Outcome.Never },
        { GestureType.TurnRight, Vector3.Zero, 120f, Outcome.AfterTime },
        { GestureType.TurnRight, Vector3.Zero, -120f, Outcome.Never },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_value_past_twice_the_threshold_recognises_at_once_and_one_at_the_threshold_after_its_time(
        GestureType type, Vector3 delta, float yaw, Outcome outcome)
    {
        using var rig = new Rig(type);
        rig.Chain.Delta = delta;
        rig.Chain.Rotation = Yaw(yaw);

        // One frame short of the time: 0.45 s is 28.8 frames of 1/64 s, so TimeFrames is 29, and
        // 28 frames make only 0.4375 s.
        rig.Step(TimeFrames - 1);
        if (outcome == Outcome.AfterTime)
            Assert.Empty(rig.Calls);
        rig.Step();

        // An at-once value is recognised again in each frame it lasts, so 29 frames give 29 calls;
        // a timed one gives one call, in frame 29.
        var expected = outcome switch
        {
            Outcome.AtOnce => Enumerable.Range(1, TimeFrames).Select(f => (f, 6)).ToList(),
            Outcome.AfterTime => [(TimeFrames, 6)],
            _ => [],
        };
        Assert.Equal(expected, rig.Calls);
    }

    [Fact]
    public void Frames_below_the_threshold_neither_add_time_nor_reset_it()
    {
        using var rig = new Rig(GestureType.Forward);
        rig.Chain.Delta = new Vector3(0.07f, 0, 0);
        rig.Step(TimeFrames - 1);
        rig.Chain.Delta = new Vector3(0.01f, 0, 0);
        rig.Step(5);
        Assert.Empty(rig.Calls);

        rig.Chain.Delta = new Vector3(0.07f, 0, 0);
        rig.Step();

        // 28 counted frames, 5 idle ones and 1 more make frame 34. If idle frames added time, the
        // call would have come in frame 29; if they reset it, there would be none yet.
        Assert.Equal([(TimeFrames + 5, 6)], rig.Calls);
    }

    [Fact]
    public void Each_frame_writes_the_watched_value_as_an_error_line()
    {
        using var log = new LogRecorder();
        using var rig = new Rig(GestureType.Forward);
        rig.Chain.Delta = new Vector3(0.07f, 0, 0);
        rig.Step();
        // This value points against Forward and is still written: the line comes from the reading,
        // not from a match.
        rig.Chain.Delta = new Vector3(-0.5f, 0, 0);
        rig.Step();

        Assert.Equal(["ForwardGestureWatcher 0.07", "ForwardGestureWatcher -0.5"], log.Errors);
    }

    /// <summary>
    /// -1 and 9 lie just outside the gesture numbering, 0 to 8. A cast from int to an enum is not
    /// checked, so the factory itself has to refuse them.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(9)]
    public void Each_factory_refuses_a_gesture_type_it_has_no_watcher_for(int type)
    {
        var sensors = new MotionSensors(new ScriptedMotion());
        var frames = new FakeFrameProvider();
        IAbstractGestureFactory[] factories =
        [
            new MobileGestureFactory(new GameConfig(), null, sensors, frames),
            new EditorGestureFactory(() => InputSnapshot.Empty, frames),
            new OldMobileGestureFactory(new GameConfig(), null, sensors, new Subject<FixedStep>()),
        ];
        using var model = new LevelGestureModel(1, new GestureLink { type = (GestureType)type });

        foreach (var factory in factories)
        {
            var error = Assert.Throws<InvalidOperationException>(() => factory.CreateGestureWatcher(model, _ => { }));
            Assert.Equal("Gesture handler not found.", error.Message);
        }
    }
}

public class EditorAndTimerGestureWatcherTests
{
    /// <summary>
    /// A key that went down in this very frame is in both sets.
    /// </summary>
    private static InputSnapshot Pressed(params Key[] keys) =>
        new(Vector2.Zero, false, false, false, 0f, new HashSet<Key>(keys), new HashSet<Key>(keys), "");

    /// <summary>
    /// A key still down from an earlier frame is in the first set only. That difference is what
    /// lets a watcher answer a press once.
    /// </summary>
    private static InputSnapshot Held(params Key[] keys) =>
        new(Vector2.Zero, false, false, false, 0f, new HashSet<Key>(keys), new HashSet<Key>(), "");

    [Theory]
    [InlineData(GestureType.Backward, Key.S)]
    [InlineData(GestureType.Forward, Key.W)]
    [InlineData(GestureType.Jump, Key.Space)]
    [InlineData(GestureType.Left, Key.A)]
    [InlineData(GestureType.Right, Key.D)]
    [InlineData(GestureType.Shake, Key.LeftShift)]
    [InlineData(GestureType.Shake, Key.RightShift)]
    [InlineData(GestureType.Squat, Key.LeftControl)]
    [InlineData(GestureType.Squat, Key.RightControl)]
    [InlineData(GestureType.TurnLeft, Key.Q)]
    [InlineData(GestureType.TurnRight, Key.E)]
    public void A_key_held_over_frames_recognises_once_and_a_new_press_again(GestureType type, Key key)
    {
        var frames = new FakeFrameProvider();
        var input = InputSnapshot.Empty;
        var factory = new EditorGestureFactory(() => input, frames);
        using var model = new LevelGestureModel(2, new GestureLink { type = type });
        var calls = new List<int>();
        using var handle = factory.CreateGestureWatcher(model, id => calls.Add(id));
        var other = key == Key.W ? Key.S : Key.W;

        var script = new[] { Pressed(other), Pressed(key), Held(key), Held(key), InputSnapshot.Empty, Pressed(key) };
        var seen = new List<int>();
        foreach (var frame in script)
        {
            // The factory's function captures the variable, so the watcher sees this snapshot in
            // the next Advance.
            input = frame;
            frames.Advance();
            seen.Add(calls.Count);
        }

        // The wrong key gives nothing, the press one call, the two held frames and the release
        // none, and the second press another.
        Assert.Equal([0, 1, 1, 1, 1, 2], seen);
        Assert.All(calls, id => Assert.Equal(2, id));
    }

    [Fact]
    public void Two_watchers_of_one_type_both_hear_the_key()
    {
        var frames = new FakeFrameProvider();
        var input = InputSnapshot.Empty;
        var factory = new EditorGestureFactory(() => input, frames);
        using var first = new LevelGestureModel(1, new GestureLink { type = GestureType.Jump });
        using var second = new LevelGestureModel(2, new GestureLink { type = GestureType.Jump });
        var calls = new List<int>();
        using var a = factory.CreateGestureWatcher(first, calls.Add);
        using var b = factory.CreateGestureWatcher(second, calls.Add);

        input = Pressed(Key.Space);
        frames.Advance();

        // Sorted, so the order in which the two watchers hear the key is left open.
        Assert.Equal([1, 2], calls.Order());
    }

    [Fact]
    public void The_old_editor_watcher_calls_back_in_every_frame_its_test_holds()
    {
        var frames = new FakeFrameProvider();
        var holds = false;
        var calls = new List<int>();
        using var handle = new OldEditorGestureWatcher(7, () => holds, calls.Add, frames).Init();

        frames.Advance();
        holds = true;
        frames.Advance(3);
        holds = false;
        frames.Advance();

        // One call for each of the three frames in which the test holds, unlike the key watcher
        // above, which answers only the press.
        Assert.Equal([7, 7, 7], calls);
    }

    public static TheoryData<string> Timers => new() { "new", "old" };

    [Theory]
    [MemberData(nameof(Timers))]
    public void A_timer_watcher_calls_back_once_in_the_tenth_frame_after_it_starts(string kind)
    {
        var frames = new FakeFrameProvider();
        using var model = new LevelGestureModel(5, new GestureLink { type = GestureType.Squat });
        var calls = new List<(long Frame, int Id)>();
        // Captured by the callbacks and used as the loop counter below, so a call is stored with
        // the frame being advanced; one made during Init would be stored as 0.
        var frame = 0L;
        Core.DisposableClass watcher = kind == "new"
            ? new TimerGestureWatcher(model, id => calls.Add((frame, id)), frames)
            : new OldTimerGestureWatcher(model, id => calls.Add((frame, id)), frames);
        using var handle = watcher.Init();

        // Runs well past the tenth frame, so a timer that repeated would show up again at 20 and
        // 30.
        for (frame = 1; frame <= 30; frame++)
            frames.Advance();

        Assert.Equal([(10L, 5)], calls);
    }
}
