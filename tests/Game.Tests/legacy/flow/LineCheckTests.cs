/*
 * Feeds scripted sensor frames to GestureCheck, without a hub or scene, and checks when Step
 * accepts a move. Held, Shake, Turn and Still build the frame lists, Cases names each list
 * together with its gesture type and protection flag, and the large theory looks a case up by name
 * and steps a new check until it passes or the frames run out. Smaller tests cover the best-time
 * bookkeeping, the debug readout and YawChange's wrapping.
 */
using System.Numerics;
using Presets;

namespace Tests.legacy;

/// <summary>The line check's rules, one gesture type at a time, at, below and above their limits.</summary>
public class LineCheckTests
{
    private const float Dt = 1f / 64;

    // Binary-exact limits, so 24 frames of 1/64 s are exactly the step time.
    private static readonly GameConfig Config = new()
    {
        stepAlongRequiredTime = 0.375f,
        stepSideRequiredTime = 0.375f,
        squatTime = 0.375f,
        jumpTime = 0.25f,
        velocityThreshold = 1f / 64,
    };

    /// <summary>
    /// Gravity directions that stand for the pose: along -y when upright, along -z when lying flat.
    /// The pose decides which axis counts as forward: upright cases push along +z, the flat ones
    /// along -y.
    /// </summary>
    private static readonly Vector3 Upright = new(0, -1, 0);
    private static readonly Vector3 Flat = new(0, 0, -1);

    /// <summary>
    /// Frame lists cannot be attribute arguments, so the theory rows carry only the name. A row
    /// whose name is missing here fails on the lookup, and an entry without a row is not run.
    /// </summary>
    private static readonly Dictionary<string, (GestureType Type, List<GyroFrame> Frames, bool Protected)> Cases = new()
    {
        ["backward held for the step time"] = (GestureType.Backward, Held(new(0, 0, -0.5f), 24), false),
        ["backward a frame short"] = (GestureType.Backward, Held(new(0, 0, -0.5f), 23), false),
        ["backward the wrong way"] = (GestureType.Backward, Held(new(0, 0, 0.5f), 30), false),
        ["backward at the velocity gate"] = (GestureType.Backward, Held(new(0, 0, -1f / 64), 30), false),
        ["backward just over the velocity gate"] = (GestureType.Backward, Held(new(0, 0, -2f / 64), 30), false),
        ["backward tilted 0.2 about x"] = (GestureType.Backward, Held(new(0, 0, -0.5f), 30, roll: new(0.2f, 0, 0)), false),
        ["backward tilted 0.1 about x"] = (GestureType.Backward, Held(new(0, 0, -0.5f), 30, roll: new(0.1f, 0, 0)), false),
        ["forward held for the step time"] = (GestureType.Forward, Held(new(0, 0, 0.5f), 24), false),
        ["forward a frame short"] = (GestureType.Forward, Held(new(0, 0, 0.5f), 23), false),
        ["forward tilted 0.2 about x"] = (GestureType.Forward, Held(new(0, 0, 0.5f), 30, roll: new(0.2f, 0, 0)), false),
        ["forward tilted 0.4 about x"] = (GestureType.Forward, Held(new(0, 0, 0.5f), 30, roll: new(0.4f, 0, 0)), false),
        ["forward lying flat past the stable time"] = (GestureType.Forward, [.. Still(64, Flat), .. Held(new(0, -0.5f, 0), 30, Flat)], false),
        ["forward lying flat just now"] = (GestureType.Forward, Held(new(0, -0.5f, 0), 30, Flat), false),
        ["left held for the side time"] = (GestureType.Left, Held(new(0.5f, 0, 0), 24), false),
        ["left a frame short"] = (GestureType.Left, Held(new(0.5f, 0, 0), 23), false),
        ["left turning 0.1 about y"] = (GestureType.Left, Held(new(0.5f, 0, 0), 30, roll: new(0, 0.1f, 0)), false),
        ["left with the yaw at the step angle"] = (GestureType.Left, Held(new(0.5f, 0, 0), 30, yaw: 10.5f), false),
        ["left with the yaw under the step angle"] = (GestureType.Left, Held(new(0.5f, 0, 0), 30, yaw: 9.5f), false),
        ["left past the step angle under hold protection"] = (GestureType.Left, Held(new(0.5f, 0, 0), 30, yaw: 15), true),
        ["right held for the side time"] = (GestureType.Right, Held(new(-0.5f, 0, 0), 24), false),
        ["right turning 0.1 about y"] = (GestureType.Right, Held(new(-0.5f, 0, 0), 30, roll: new(0, 0.1f, 0)), false),
        ["right turning 0.4 about y"] = (GestureType.Right, Held(new(-0.5f, 0, 0), 30, roll: new(0, 0.4f, 0)), false),
        ["right with the yaw past the step angle"] = (GestureType.Right, Held(new(-0.5f, 0, 0), 30, yaw: -10.5f), false),
        ["jump held for the jump time"] = (GestureType.Jump, Held(new(0, -0.5f, 0), 16), false),
        ["jump a frame short"] = (GestureType.Jump, Held(new(0, -0.5f, 0), 15), false),
        ["jump the wrong way"] = (GestureType.Jump, Held(new(0, 0.5f, 0), 30), false),
        ["squat held for the squat time"] = (GestureType.Squat, Held(new(0, 0.5f, 0), 24), false),
        ["squat a frame short"] = (GestureType.Squat, Held(new(0, 0.5f, 0), 23), false),
        ["shake at the threshold"] = (GestureType.Shake, Shake(new(1, 1, 1)), false),
        ["shake over the threshold"] = (GestureType.Shake, Shake(new(1, 1, 1.01f)), false),
        ["turn left short of 80 degrees"] = (GestureType.TurnLeft, Turn(79.9f), false),
        ["turn left past 80 degrees"] = (GestureType.TurnLeft, Turn(80.1f), false),
        ["turn left the other way"] = (GestureType.TurnLeft, Turn(-120), false),
        ["turn right short of -80 degrees"] = (GestureType.TurnRight, Turn(-79.9f), false),
        ["turn right past -80 degrees"] = (GestureType.TurnRight, Turn(-80.1f), false),
    };

    /// <summary>
    /// Time limits are met at equality, the velocity gate is not: 24 frames make 0.375 s and pass,
    /// 23 make about 0.359 s and fail, while a velocity of exactly 1/64 is not enough. The
    /// tolerated tilt depends on the type, as 0.2 about x fails a backward step but passes a
    /// forward one. A yaw of 10.5 degrees fails a left step, yet 15 passes under hold protection.
    /// Lying flat for a second before the push makes a flat forward step fail.
    /// </summary>
    [Theory]
    [InlineData("backward held for the step time", true)]
    [InlineData("backward a frame short", false)]
    [InlineData("backward the wrong way", false)]
    [InlineData("backward at the velocity gate", false)]
    [InlineData("backward just over the velocity gate", true)]
    [InlineData("backward tilted 0.2 about x", false)]
    [InlineData("backward tilted 0.1 about x", true)]
    [InlineData("forward held for the step time", true)]
    [InlineData("forward a frame short", false)]
    [InlineData("forward tilted 0.2 about x", true)]
    [InlineData("forward tilted 0.4 about x", false)]
    [InlineData("forward lying flat past the stable time", false)]
    [InlineData("forward lying flat just now", true)]
    [InlineData("left held for the side time", true)]
    [InlineData("left a frame short", false)]
    [InlineData("left turning 0.1 about y", false)]
    [InlineData("left with the yaw at the step angle", false)]
    [InlineData("left with the yaw under the step angle", true)]
    [InlineData("left past the step angle under hold protection", true)]
    [InlineData("right held for the side time", true)]
    [InlineData("right turning 0.1 about y", true)]
    [InlineData("right turning 0.4 about y", false)]
    [InlineData("right with the yaw past the step angle", false)]
    [InlineData("jump held for the jump time", true)]
    [InlineData("jump a frame short", false)]
    [InlineData("jump the wrong way", false)]
    [InlineData("squat held for the squat time", true)]
    [InlineData("squat a frame short", false)]
    [InlineData("shake at the threshold", false)]
    [InlineData("shake over the threshold", true)]
    [InlineData("turn left short of 80 degrees", false)]
    [InlineData("turn left past 80 degrees", true)]
    [InlineData("turn left the other way", false)]
    [InlineData("turn right short of -80 degrees", false)]
    [InlineData("turn right past -80 degrees", true)]
    public void A_check_passes_only_a_move_that_meets_its_type_rule(string name, bool passes)
    {
        var (type, frames, protection) = Cases[name];
        var check = new GestureCheck(type, Config, Quaternion.Identity);
        // Any stops at the first pass, so later frames are not fed. A held move is judged when it
        // ends, which is why its script includes a stop.
        var passed = frames.Any(frame => check.Step(frame, Dt, protection, out _));
        Assert.Equal(passes, passed);
    }

    [Fact]
    public void A_move_is_judged_when_it_ends_and_keeps_its_best_time()
    {
        var check = new GestureCheck(GestureType.Forward, Config, Quaternion.Identity);
        // Ten frames last 0.15625 s, under the step time, so the move fails but is kept as the
        // best. Select is lazy and each step changes the check, so ToList runs the script once,
        // before the fields are read.
        var results = Held(new(0, 0, 0.5f), 10).Select(frame => check.Step(frame, Dt, false, out _)).ToList();
        Assert.DoesNotContain(true, results);
        Assert.Equal(10 * Dt, check.bestTime);
        Assert.Equal(0, check.currentMoveTime);
        // A shorter second move does not beat the best time and is not judged at all.
        Assert.DoesNotContain(true, Held(new(0, 0, 0.5f), 5).Select(frame => check.Step(frame, Dt, false, out _)));
        Assert.Equal(10 * Dt, check.bestTime);
    }

    /// <summary>
    /// The numbers are the velocity threshold, 1/64, or the 80 degree turn limit, and the sign
    /// gives the direction. For jump and squat the sign is opposite to the y velocity in the cases
    /// above, where a jump pushes along -y.
    /// </summary>
    [Theory]
    [InlineData(GestureType.Backward, "< -0.015625")]
    [InlineData(GestureType.Forward, "> 0.015625")]
    [InlineData(GestureType.Jump, "> 0.015625")]
    [InlineData(GestureType.Squat, "< -0.015625")]
    [InlineData(GestureType.Left, "> 0.015625")]
    [InlineData(GestureType.Right, "< -0.015625")]
    [InlineData(GestureType.Shake, "")]
    [InlineData(GestureType.TurnLeft, "> 80")]
    [InlineData(GestureType.TurnRight, "< -80")]
    public void Each_type_reports_its_gate_in_the_debug_readout(GestureType type, string info)
    {
        var check = new GestureCheck(type, Config, Quaternion.Identity);
        check.Step(new GyroFrame(Quaternion.Identity, Vector3.Zero, Vector3.Zero, Upright), Dt, false, out var debug);
        Assert.Equal(info, debug.Info);
    }

    /// <summary>
    /// The difference is wrapped into the range above -180 up to and including 180: 350 - 10 = 340
    /// becomes -20, 10 - 350 = -340 becomes 20, and 0 - 180 = -180 becomes 180.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 30, -30)]
    [InlineData(30, 0, 30)]
    [InlineData(350, 10, -20)]
    [InlineData(10, 350, 20)]
    [InlineData(0, 180, 180)]
    public void The_yaw_change_is_start_minus_current_in_the_half_open_range(float start, float current, float expected)
    {
        var delta = GestureCheck.YawChange(AboutZ(start), AboutZ(current));
        Assert.Equal(expected, delta, 0.01f);
    }

    private static Quaternion AboutZ(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180);

    private static List<GyroFrame> Still(int frames, Vector3 gravity) =>
        [.. Enumerable.Range(0, frames).Select(_ => new GyroFrame(Quaternion.Identity, Vector3.Zero, Vector3.Zero, gravity))];

    // A push to a steady velocity for the given frames, then a stop; a tilt lands on the first frame, a yaw from the second.
    private static List<GyroFrame> Held(Vector3 velocity, int frames, Vector3? gravity = null, Vector3? roll = null, float yaw = 0)
    {
        var g = gravity ?? Upright;
        var turned = AboutZ(yaw);
        // Dividing by Dt makes one frame's integration give the full value: 0.5 / (1/64) = 32, and
        // 32 * 1/64 is 0.5 again. The tilt is sent the same way, as a rate lasting one frame.
        List<GyroFrame> script = [new(Quaternion.Identity, (roll ?? Vector3.Zero) / Dt, velocity / Dt, g)];
        // Starts at 1 because the push frame already moves at full velocity, so the move lasts the
        // given number of frames.
        for (var i = 1; i < frames; i++)
            script.Add(new(turned, Vector3.Zero, Vector3.Zero, g));
        // The opposite push takes the velocity back to exactly zero, which ends the move and lets
        // it be judged.
        script.Add(new(turned, Vector3.Zero, -velocity / Dt, g));
        script.AddRange(Enumerable.Repeat(new GyroFrame(turned, Vector3.Zero, Vector3.Zero, g), 3));
        return script;
    }

    /// <summary>
    /// A single frame carries the acceleration, with rest on both sides, so the outcome hangs on
    /// its strength and not on how long it lasts.
    /// </summary>
    private static List<GyroFrame> Shake(Vector3 acceleration) =>
        [.. Still(2, Upright), new(Quaternion.Identity, Vector3.Zero, acceleration, Upright), .. Still(2, Upright)];

    /// <summary>
    /// Ten equal steps, the last of which reaches the given angle. At 80.1 degrees the ninth frame
    /// stands at 72.09, so only the tenth can pass.
    /// </summary>
    private static List<GyroFrame> Turn(float degrees) =>
        [.. Enumerable.Range(1, 10).Select(i => new GyroFrame(AboutZ(degrees * i / 10), Vector3.Zero, Vector3.Zero, Upright))];
}
