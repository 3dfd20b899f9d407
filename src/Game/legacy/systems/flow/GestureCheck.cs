/*
 * Decides from gyroscope frames whether one gesture has been performed. The caller creates a check
 * per gesture and feeds it frames through Step, which picks the test by type. Steps, jumps and
 * squats integrate acceleration into velocity and time how long it stays past a threshold; EndStep
 * or EndSideStep judges that time once the move stops or reaches its limit. Shakes are judged on a
 * single frame, turns on the largest angle from the start attitude. The sums are not reset between
 * moves, so a new gesture needs a new instance.
 */
using System.Globalization;
using System.Numerics;
using Platform.Logging;
using Platform.Scenes;
using Presets;

/// <summary>One frame of the gyroscope as a line check reads it.</summary>
public readonly record struct GyroFrame(Quaternion Attitude, Vector3 RotationRate, Vector3 UserAcceleration, Vector3 Gravity);

/// <summary>What a check shows in its debug row after a frame.</summary>
public readonly record struct GestureCheckDebug(float Current, float Best, float Velocity, string Info);

/// <summary>The running state of one gesture's check on a line: integrated motion, move times and angles, judged frame by frame.</summary>
public sealed class GestureCheck
{
    private readonly GestureType _type;
    private readonly GameConfig _config;

    /// <param name="startAttitude">The attitude when the check begins (identity without a gyroscope).</param>
    public GestureCheck(GestureType type, GameConfig config, Quaternion startAttitude)
    {
        _type = type;
        _config = config;
        checkType = type;
        this.startAttitude = startAttitude;
    }

    public readonly GestureType checkType;

    /// <summary>
    /// Sum of user acceleration over time since the check began; it carries over from one move
    /// attempt to the next.
    /// </summary>
    public Vector3 velocity;

    public Vector3 position;

    /// <summary>
    /// Total rotation since the check began. Turning back lowers it again, so a tilt that blocked a
    /// step can be undone.
    /// </summary>
    public Vector3 rotationSum;

    /// <summary>
    /// Length of the running attempt; exactly 0 means that none is running, which MoveOn relies on.
    /// </summary>
    public float currentMoveTime;

    /// <summary>
    /// Longest attempt accepted so far. A later one must beat it to be judged at all.
    /// </summary>
    public float bestTime;

    /// <summary>Seconds the phone has been lying flat.</summary>
    public float tableTime;

    public float currentAngle;

    public float bestAngle;

    public float currentShake;

    public float bestShake;

    public Quaternion startAttitude;

    /// <summary>Judges one frame of <paramref name="dt"/> seconds; true when the gesture is performed.</summary>
    /// <param name="holdRotationProtection">Skips the side steps' yaw test just after a left turn.</param>
    public bool Step(GyroFrame frame, float dt, bool holdRotationProtection, out GestureCheckDebug debug)
    {
        var g = frame.Gravity;
        // True when gravity lies within 0.1 of (0, 0, -1), compared as squares: (0.05, 0, -1)
        // gives 0.0025 and counts as flat. One frame that is not flat restarts tableTime.
        var flat = g.X * g.X + g.Y * g.Y + (g.Z + 1) * (g.Z + 1) < 0.01f;
        tableTime = flat ? tableTime + dt : 0;

        var threshold = _config.velocityThreshold.ToString(CultureInfo.InvariantCulture);
        switch (_type)
        {
            case GestureType.Backward:
            case GestureType.Forward:
            {
                Integrate(frame, dt, withPosition: false);
                var along = Along(g);
                var backward = _type == GestureType.Backward;
                // The time test makes the move end itself: once the required time is reached, the
                // next frame is no longer moving and goes to EndStep. Needing 0.25 s with frames
                // of 0.1 s, three frames reach 0.3 and the fourth reports success. Lying flat for
                // stableTime or tilting too far about x ends the move early.
                var moving = (backward ? along < -_config.velocityThreshold : along > _config.velocityThreshold)
                    && tableTime < _config.stableTime
                    && currentMoveTime < _config.stepAlongRequiredTime
                    && MathF.Abs(rotationSum.X) < (backward ? 0.2f : 0.4f);
                var success = moving ? MoveOn(frame, dt) : EndStep(_config.stepAlongRequiredTime);
                // Built after the judgement, so the frame that ends a move already shows a current
                // time of 0.
                debug = new(currentMoveTime, bestTime, along, backward ? "< -" + threshold : "> " + threshold);
                return success;
            }
            case GestureType.Left:
            case GestureType.Right:
            {
                Integrate(frame, dt, withPosition: false);
                var left = _type == GestureType.Left;
                var moving = (left ? velocity.X > _config.velocityThreshold : velocity.X < -_config.velocityThreshold)
                    && tableTime < _config.stableTime
                    && currentMoveTime < _config.stepSideRequiredTime;
                var success = moving ? MoveOn(frame, dt) : EndSideStep(frame, left, holdRotationProtection);
                debug = new(currentMoveTime, bestTime, velocity.X, left ? "> " + threshold : "< -" + threshold);
                return success;
            }
            case GestureType.Jump:
            case GestureType.Squat:
            {
                Integrate(frame, dt, withPosition: true);
                // Speed along the gravity vector, so how the phone is held does not matter. Jump
                // looks for positive values, squat for negative ones.
                var vertical = Vector3.Dot(velocity, g);
                var jump = _type == GestureType.Jump;
                var limit = jump ? _config.jumpTime : _config.squatTime;
                var moving = (jump ? vertical > _config.velocityThreshold : vertical < -_config.velocityThreshold)
                    && currentMoveTime < limit;
                bool success;
                if (moving)
                {
                    currentMoveTime += dt;
                    success = false;
                }
                else
                {
                    success = EndStep(limit);
                }
                debug = new(currentMoveTime, bestTime, vertical, jump ? "> " + threshold : "< -" + threshold);
                return success;
            }
            case GestureType.Shake:
            {
                // Squared length, so the threshold is a square too: an acceleration of 2 is
                // compared as 4.
                currentShake = frame.UserAcceleration.LengthSquared();
                bestShake = MathF.Max(bestShake, currentShake);
                var success = currentShake > _config.shakeTreshold;
                if (success)
                    Log.Info("SHAKE: " + currentShake.ToString(CultureInfo.InvariantCulture));
                debug = new(currentShake, bestShake, 0, "");
                return success;
            }
            case GestureType.TurnLeft:
            case GestureType.TurnRight:
            {
                // Rotation since the check began; turns do not go through MoveOn, so startAttitude
                // stays as the constructor set it.
                var relative = frame.Attitude * Quaternion.Inverse(startAttitude);
                currentAngle = SignedAngle(SceneMath.EulerAngles(relative).Z);
                var left = _type == GestureType.TurnLeft;
                bestAngle = left ? MathF.Max(bestAngle, currentAngle) : MathF.Min(bestAngle, currentAngle);
                debug = new(currentAngle, bestAngle, 0, left ? "> 80" : "< -80");
                // The extreme is tested, not the current angle, and it starts at 0: turning the
                // other way first does no harm.
                return left ? bestAngle > 80 : bestAngle < -80;
            }
            default:
                throw new InvalidOperationException($"No line check for gesture type {_type}.");
        }
    }

    /// <summary>The yaw change from <paramref name="start"/> to <paramref name="current"/> in degrees, in (−180, 180].</summary>
    public static float YawChange(Quaternion start, Quaternion current)
    {
        // Start minus current, wrapped: from 10 to 350 gives -340, then 20; from 350 to 10 gives
        // 340, then -20.
        var delta = (SceneMath.EulerAngles(start).Z - SceneMath.EulerAngles(current).Z) % 360f;
        if (delta < 0)
            delta += 360f;
        return delta > 180 ? delta - 360 : delta;
    }

    // Euler degrees in [0, 360) brought into (−180, 180].
    private static float SignedAngle(float degrees) => degrees > 180 ? degrees - 360 : degrees;

    private void Integrate(GyroFrame frame, float dt, bool withPosition)
    {
        // Velocity is updated first, so the position step below already uses this frame's
        // acceleration.
        velocity += frame.UserAcceleration * dt;
        rotationSum += frame.RotationRate * dt;
        if (withPosition)
            position += velocity * dt;
    }

    // The x component of velocity × gravity: the motion along the facing.
    private float Along(Vector3 g) => velocity.Y * g.Z - velocity.Z * g.Y;

    private bool MoveOn(GyroFrame frame, float dt)
    {
        // The first frame of an attempt fixes the attitude that EndSideStep measures yaw from, so
        // turning between attempts is not held against the next one.
        if (currentMoveTime == 0)
            startAttitude = frame.Attitude;
        currentMoveTime += dt;
        return false;
    }

    private bool EndStep(float required)
    {
        var success = false;
        // On a frame with no attempt behind it, 0 is not above bestTime and nothing happens. An
        // attempt of 0.2 s with 0.25 required raises bestTime to 0.2 but fails.
        if (currentMoveTime > bestTime)
        {
            bestTime = currentMoveTime;
            success = currentMoveTime >= required;
        }
        currentMoveTime = 0;
        return success;
    }

    private bool EndSideStep(GyroFrame frame, bool left, bool holdRotationProtection)
    {
        var success = false;
        if (currentMoveTime > bestTime)
        {
            var delta = YawChange(startAttitude, frame.Attitude);
            // Each side step refuses yaw in one direction. With stepMaxAngle 30, a yaw going from
            // 10 to 50 gives delta -40, which blocks Left and lets Right pass.
            var yawAllowed = holdRotationProtection || (left ? delta > -_config.stepMaxAngle : delta < _config.stepMaxAngle);
            if (yawAllowed && MathF.Abs(rotationSum.Y) < (left ? 0.1f : 0.4f))
            {
                // Set only for an accepted attempt, so one refused for rotation does not raise the
                // bar for the next.
                bestTime = currentMoveTime;
                success = currentMoveTime >= _config.stepSideRequiredTime;
            }
        }
        currentMoveTime = 0;
        return success;
    }
}
