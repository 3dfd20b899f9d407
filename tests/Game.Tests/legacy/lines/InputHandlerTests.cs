/*
 * Checks the gyroscope move recogniser by feeding it made-up phone motion and counting the moves
 * it reports. The constructor opens a small scene holding an event manager and the handler, and a
 * test then starts a watch for one check type, plays samples frame by frame and compares the count
 * and the handler's public state. A sample travels from the scripted source through the motion
 * sensors, which a loop step advances, into the handler, which raises the move event. Run,
 * RunUntil and Segment set the sample before any frame runs, and it stays in force until replaced.
 */
using System.Numerics;
using Platform.Loop;
using Platform.Scenes;
using Platform.Sensors;

namespace Tests.legacy.lines;

/// <summary>The gyroscope move recogniser on its own: an event manager, the handler and scripted samples at 64 frames a second.</summary>
[Collection(LegacyHubCollection.Name)]
public sealed class InputHandlerTests : IDisposable
{
    private const float Frame = 1f / 64;
    // One frame of this acceleration gives a speed well past every threshold, kept until the counter-kick.
    private const float Kick = 2;

    /// <summary>
    /// xUnit builds a new instance for each test case, so host, source, log and count start fresh
    /// even between the rows of one theory.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly Scripted _motion = new();
    private readonly LogRecorder _log = new();
    private InputHandler _handler = null!;
    private int _moves;

    public InputHandlerTests() => Open(gyroscope: true);

    public void Dispose()
    {
        _host.Scenes.UnloadAll();
        _log.Dispose();
    }

    /// <summary>
    /// The registered callback builds the scene during LoadScene, so _handler is set only once that
    /// call has run. The closing still frame gives the sensors and the handler one update before a
    /// test starts a watch.
    /// </summary>
    private void Open(bool gyroscope)
    {
        var sensors = new MotionSensors(_motion, hasGyroscope: gyroscope);
        var name = gyroscope ? "recogniser" : "recogniser without gyroscope";
        _host.Scenes.Registry.Register(name, scene =>
        {
            scene.CreateObject("Events").AddComponent(new EventManager()).moveMade += () => _moves++;
            _handler = scene.CreateObject("Input").AddComponent(new InputHandler { sensors = sensors });
        });
        _host.Loop.AddMotionStep(new SensorStep(sensors));
        _host.Scenes.LoadScene(name);
        Run(1);
    }

    /// <summary>
    /// Leaving the sample out means the phone is at rest, not that the last sample goes on.
    /// </summary>
    private void Run(int frames, MotionSample? sample = null)
    {
        _motion.Sample = sample ?? MotionSample.Still;
        _host.RunFrames(frames, Frame);
    }

    /// <summary>
    /// Gives up after 64 frames, one second of loop time, and then returns false, so callers assert
    /// the result.
    /// </summary>
    private bool RunUntil(Func<bool> condition, MotionSample sample)
    {
        _motion.Sample = sample;
        return _host.RunUntil(condition, 64, Frame);
    }

    /// <summary>
    /// Rounds to whole frames: 0.6 s is 38.4 frames and runs as 38, about 0.594 s.
    /// </summary>
    private void RunSeconds(float seconds, MotionSample? sample = null) => Run((int)MathF.Round(seconds / Frame), sample);

    /// <summary>
    /// Gravity and attitude are nullable because their defaults would be a zero vector and an
    /// all-zero quaternion, which is no rotation. Null picks the resting gravity and the identity
    /// instead.
    /// </summary>
    private static MotionSample Sample(Vector3 user = default, Vector3? gravity = null, Quaternion? attitude = null, Vector3 rate = default) =>
        MotionSample.Still with
        {
            UserAcceleration = user,
            Gravity = gravity ?? MotionSample.Still.Gravity,
            Attitude = attitude ?? Quaternion.Identity,
            RotationRate = rate,
        };

    /// <summary>A kick along <paramref name="direction"/>, the speed held for <paramref name="seconds"/>, then a counter-kick that stops it.</summary>
    private void Segment(Vector3 direction, float seconds, Vector3? gravity = null, Quaternion? endAttitude = null, Vector3 rate = default)
    {
        // The kick frame counts towards the length, hence the minus one below: 0.5 s is 32 frames,
        // one kick and 31 coasting. The rotation rate acts over these frames and is gone from the
        // counter-kick on, while endAttitude first appears with the counter-kick.
        Run(1, Sample(direction * Kick, gravity, rate: rate));
        Run((int)MathF.Round(seconds / Frame) - 1, Sample(gravity: gravity, rate: rate));
        Run(1, Sample(-direction * Kick, gravity, endAttitude));
        Run(4, Sample(gravity: gravity, attitude: endAttitude));
    }

    /// <summary>
    /// The rows bracket the required times instead of hitting them exactly: a backward step fails
    /// at 0.35 s (22 frames) and counts at 0.5 s (32 frames). Rows with the push reversed last 0.6
    /// s, so their length can't be what rejects them.
    /// </summary>
    public static TheoryData<CheckType, float, float, float, bool> Segments => new()
    {
        // type, push direction (x, y, z of the device), seconds of motion, expected move
        { CheckType.Forward, 0, 0.3f, 1, false },
        { CheckType.Forward, 0, 0.5f, 1, true },
        { CheckType.Backward, 0, 0.35f, -1, false },
        { CheckType.Backward, 0, 0.5f, -1, true },
        // The wrong way never starts a segment.
        { CheckType.Forward, 0, 0.6f, -1, false },
        { CheckType.Left, 1, 0.35f, 0, false },
        { CheckType.Left, 1, 0.5f, 0, true },
        { CheckType.Right, -1, 0.35f, 0, false },
        { CheckType.Right, -1, 0.5f, 0, true },
        { CheckType.Right, 1, 0.6f, 0, false },
        // A jump moves the phone along gravity (down the screen), a squat against it.
        { CheckType.Jump, -1, 0.25f, 0, false },
        { CheckType.Jump, -1, 0.4f, 0, true },
        { CheckType.Squat, 1, 0.35f, 0, false },
        { CheckType.Squat, 1, 0.5f, 0, true },
        { CheckType.Squat, -1, 0.6f, 0, false },
    };

    [Theory]
    [MemberData(nameof(Segments))]
    public void A_move_counts_once_its_motion_has_lasted_the_required_time(CheckType type, float along, float seconds, float towards, bool made)
    {
        // Jumps and squats use the along value on the y axis and drop towards, which is 0 in their
        // rows.
        var vertical = type is CheckType.Jump or CheckType.Squat;
        var direction = vertical ? new Vector3(0, along, 0) : new Vector3(along, 0, towards);
        _handler.StartChecking((int)type, 0);
        Segment(direction, seconds);

        Assert.Equal(made ? 1 : 0, _moves);
        // A recognised move ends its own watch, while a segment that was too short leaves the
        // watch running for another try.
        Assert.Equal(made ? CheckType.None : type, _handler.checkType);
    }

    [Fact]
    public void A_forward_step_that_keeps_going_counts_on_the_frame_after_it_reaches_its_time()
    {
        _handler.StartChecking((int)CheckType.Forward, 0);
        Run(1, Sample(new Vector3(0, 0, Kick)));
        // The kick's speed is never countered, so the segment stays open and its time grows.
        // Reaching the required time reports nothing yet; the next frame's update does.
        Assert.True(RunUntil(() => _handler.currentMoveTime >= _handler.stepAlongRequiredTime, Sample()));
        Assert.Equal(0, _moves);

        Run(1);
        Assert.Equal(1, _moves);
        Assert.Equal(CheckType.None, _handler.checkType);
    }

    [Fact]
    public void A_short_forward_step_ends_without_a_result_and_stopping_the_watch_reports_nothing()
    {
        _handler.StartChecking((int)CheckType.Forward, 0);
        Segment(Vector3.UnitZ, 0.3f);
        // The segment is 19 frames, about 0.297 s. The range leaves room for one frame either way,
        // 18 being 0.281 s and 20 being 0.313 s.
        Assert.InRange(_handler.bestTime, 0.28f, 0.32f);

        _handler.StopChecking((int)CheckType.Forward);
        Assert.Equal(0, _moves);
        Assert.Equal(CheckType.None, _handler.checkType);
    }

    [Theory]
    [InlineData(CheckType.Forward, 0.6f, false)]
    [InlineData(CheckType.Backward, 0.6f, false)]
    [InlineData(CheckType.Left, 0.5f, true)]
    [InlineData(CheckType.Left, 1.0f, false)]
    [InlineData(CheckType.Right, 1.0f, false)]
    public void A_phone_lying_face_up_stops_steps_after_its_time_on_the_table(CheckType type, float lying, bool made)
    {
        var faceUp = new Vector3(0, 0, -1);
        _handler.StartChecking((int)type, 0);
        // Segment gets the same gravity, so the phone stays flat through the step and its table
        // time keeps growing: the 0.5 s row is near 1 s when the step ends, and still counts.
        RunSeconds(lying, Sample(gravity: faceUp));
        // Face up, forward runs down the screen: the along speed is the negated y speed.
        var direction = type switch
        {
            CheckType.Forward => -Vector3.UnitY,
            CheckType.Backward => Vector3.UnitY,
            CheckType.Left => Vector3.UnitX,
            _ => -Vector3.UnitX,
        };
        Segment(direction, 0.5f, faceUp);

        Assert.Equal(made ? 1 : 0, _moves);
    }

    [Fact]
    public void Face_up_time_grows_only_while_flat_and_survives_a_new_watch()
    {
        // Exactly 32 frames, so the time is 0.5. Starting a watch leaves it alone, and one upright
        // frame sets it back to zero.
        RunSeconds(0.5f, Sample(gravity: new Vector3(0, 0, -1)));
        Assert.Equal(0.5f, _handler.tableTime, 3);
        _handler.StartChecking((int)CheckType.Left, 0);
        Assert.Equal(0.5f, _handler.tableTime, 3);
        Run(1);
        Assert.Equal(0, _handler.tableTime);
    }

    /// <summary>
    /// With about 0.42 s of turning, 0.15 rad/s gives 0.063 rad and 0.3 gives 0.126, either side of
    /// the left limit; 0.8 gives 0.336 and 1.1 gives 0.462, either side of the right one. The roll
    /// rows bracket their limit with 9 and 11 degrees.
    /// </summary>
    public static TheoryData<CheckType, float, float, bool> SideTurns => new()
    {
        // type, roll at the step's end (degrees), rotation rate about y during it (rad/s), expected move
        { CheckType.Left, 9, 0, true },
        { CheckType.Left, 11, 0, false },
        // A left step may turn the other way as far as it likes; a right step the mirror.
        { CheckType.Left, -40, 0, true },
        { CheckType.Right, -9, 0, true },
        { CheckType.Right, -11, 0, false },
        { CheckType.Right, 40, 0, true },
        // The yaw allowed: below 0.1 rad for a left step, 0.4 rad for a right one (about 0.42 s of turning).
        { CheckType.Left, 0, 0.15f, true },
        { CheckType.Left, 0, 0.3f, false },
        { CheckType.Right, 0, 0.8f, true },
        { CheckType.Right, 0, 1.1f, false },
    };

    [Theory]
    [MemberData(nameof(SideTurns))]
    public void A_side_step_counts_only_while_the_phone_keeps_its_heading(CheckType type, float roll, float yawRate, bool made)
    {
        var direction = type == CheckType.Left ? Vector3.UnitX : -Vector3.UnitX;
        _handler.StartChecking((int)type, 0);
        // The step lasts just under its time, then one more held frame ends it at the limit.
        var rate = new Vector3(0, yawRate, 0);
        Run(1, Sample(direction * Kick, rate: rate));
        // Stops on the frame where the time is reached but the move not yet judged, so the roll
        // set on the following frame is the one the check sees.
        Assert.True(RunUntil(() => _handler.currentMoveTime >= _handler.stepSideRequiredTime, Sample(rate: rate)));
        Run(1, Sample(attitude: SceneMath.Euler(0, 0, roll)));

        Assert.Equal(made ? 1 : 0, _moves);
    }

    /// <summary>
    /// The squares are summed: 2.25 + 1 + 0.25 = 3.5 counts, while 1 + 1 + 1 = 3 and 2.25 + 0.49 +
    /// 0.16 = 2.9 do not. The sum also appears in the log, and a push under the limit logs nothing.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1f, 0.5f, true)]
    [InlineData(1f, 1f, 1f, false)]
    [InlineData(1.5f, 0.7f, 0.4f, false)]
    public void A_shake_counts_once_the_squared_push_passes_its_limit(float x, float y, float z, bool made)
    {
        _handler.StartChecking((int)CheckType.Shake, 0);
        Run(1, Sample(new Vector3(x, y, z)));

        Assert.Equal(made ? 1 : 0, _moves);
        if (made)
            Assert.Contains(_log.Entries, e => e.Line.Contains("SHAKE: 3.5"));
        else
            Assert.DoesNotContain(_log.Entries, e => e.Line.Contains("SHAKE"));
    }

    [Theory]
    [InlineData(CheckType.TurnLeft, 81, true)]
    [InlineData(CheckType.TurnLeft, 79, false)]
    [InlineData(CheckType.TurnLeft, -81, false)]
    [InlineData(CheckType.TurnRight, -81, true)]
    [InlineData(CheckType.TurnRight, -79, false)]
    [InlineData(CheckType.TurnRight, 81, false)]
    public void A_turn_counts_past_eighty_degrees_from_where_the_watch_began(CheckType type, float degrees, bool made)
    {
        var start = SceneMath.Euler(0, 0, 30);
        // The phone must already be at 30 degrees when the watch starts, since the turn is
        // measured from there. Both rotations are about z and add up: 79 degrees ends at 109 and
        // still doesn't count, which it would if measured from zero.
        Run(1, Sample(attitude: start));
        _handler.StartChecking((int)type, 0);
        Run(2, Sample(attitude: SceneMath.Euler(0, 0, degrees) * start));

        Assert.Equal(made ? 1 : 0, _moves);
    }

    [Theory]
    [InlineData(CheckType.Jump)]
    [InlineData(CheckType.Squat)]
    [InlineData(CheckType.Shake)]
    [InlineData(CheckType.TurnLeft)]
    public void Stopping_a_watch_other_than_a_step_only_ends_it(CheckType type)
    {
        _handler.StartChecking((int)type, 0);
        // A best time far beyond any step's length shows that stopping these types does not turn
        // it into a move.
        _handler.bestTime = 5;
        _handler.StopChecking((int)type);

        Assert.Equal(0, _moves);
        Assert.Equal(CheckType.None, _handler.checkType);
    }

    [Fact]
    public void A_new_watch_replaces_the_last_and_starts_its_sums_again()
    {
        _handler.StartChecking((int)CheckType.Forward, 0);
        // Ten frames, about 0.16 s, are too short to finish the step but leave speed and rotation
        // behind for the new watch to clear.
        Run(10, Sample(new Vector3(0, 0, 1), rate: new Vector3(0.1f, 0, 0)));
        Assert.NotEqual(Vector3.Zero, _handler.velocity);

        _handler.StartChecking((int)CheckType.Left, 0);
        Assert.Equal(CheckType.Left, _handler.checkType);
        Assert.Equal(Vector3.Zero, _handler.velocity);
        Assert.Equal(Vector3.Zero, _handler.rotationSum);
        Assert.Equal(0, _handler.currentMoveTime);
        // Stopping a type that isn't being watched leaves the current watch in place.
        _handler.StopChecking(12);
        Assert.Equal(CheckType.Left, _handler.checkType);
    }

    /// <summary>
    /// The range excludes -180 and includes 180, so -180 and 540 both become 180, and 190 becomes
    /// 190 - 360 = -170.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(190, -170)]
    [InlineData(-190, 170)]
    [InlineData(180, 180)]
    [InlineData(-180, 180)]
    [InlineData(540, 180)]
    [InlineData(359, -1)]
    public void Angles_wrap_into_the_half_open_turn(float degrees, float wrapped) =>
        Assert.Equal(wrapped, InputHandler.Wrap(degrees), 3);

    [Fact]
    public void Without_a_gyroscope_it_logs_once_and_never_reports_a_move()
    {
        // The constructor has already opened a scene with a gyroscope, so it is unloaded first;
        // Open then points _handler at the new handler.
        _host.Scenes.UnloadAll();
        Open(gyroscope: false);

        _handler.StartChecking((int)CheckType.Shake, 0);
        // The squared push is 27, far past the shake limit, so a missing move can only come from
        // the missing gyroscope.
        Run(2, Sample(new Vector3(3, 3, 3)));

        Assert.Contains("Gyroscope is unavailable on this device", _log.Errors);
        Assert.False(_handler.deviceReady);
        Assert.Equal(0, _moves);
    }

    private sealed class Scripted : IMotionSource
    {
        public MotionSample Sample { get; set; } = MotionSample.Still;

        /// <summary>
        /// Ignores the elapsed time and repeats the current sample, which is how one Run argument
        /// lasts for all its frames.
        /// </summary>
        public MotionSample Next(float deltaTime) => Sample;
    }

    /// <summary>
    /// Advances the sensors from inside the host's loop, so running frames is enough to bring a new
    /// sample to the handler.
    /// </summary>
    private sealed class SensorStep(MotionSensors sensors) : IFrameStep
    {
        public void Step(float deltaTime) => sensors.Advance(deltaTime);
    }
}
