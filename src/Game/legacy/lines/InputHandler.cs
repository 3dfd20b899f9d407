/*
 * Decides from gyroscope readings whether the one move being checked has been made. StartChecking
 * selects the move and clears the sums, and Update hands each frame to that move's test. Steps,
 * jumps and squats time how long the integrated velocity keeps its direction, while shakes and
 * turns compare a reading with a threshold. Success goes through SetResult, which ends the check
 * and raises moveMade; StopChecking closes a check from outside. ArmMotion runs beside this and
 * tells the desktop's motion source what to play.
 */
using System.Globalization;
using System.Numerics;
using Platform.Logging;
using Platform.Scenes;
using Platform.Sensors;

/// <summary>The lines prototype's move recogniser: watches the gyroscope for one move at a time and raises the move slot when it is made.</summary>
public sealed class InputHandler : Component
{
    public IMotionSensors? sensors;
    public IGyroscope? gyro;
    public bool deviceReady;
    public float stepSideRequiredTime = 0.4f;
    public float stepAlongRequiredTime = 0.4f;
    public float squatTime = 0.4f;
    public float jumpTime = 0.3f;
    public float stepMaxAngle = 10;
    public float stableTime = 1;
    /// <summary>
    /// Compared with the squared length of the acceleration, so 3 means a length of about 1.73.
    /// </summary>
    public float shakeTreshold = 3;
    public Vector3 rotationSum;
    public CheckType checkType = CheckType.None;
    public Vector3 velocity;
    public Vector3 position;
    public float currentMoveTime;
    public float bestTime;
    public Quaternion startAttitude = Quaternion.Identity;
    public Quaternion endAttitude = Quaternion.Identity;
    public float time;
    public float tableTime;

    /// <summary>Tells the desktop's motion source which move is checked; the scene sets it.</summary>
    public PrototypeArming? motionArming;

    /// <summary>
    /// The token of the current arming, handed by reference to Disarm before another one is
    /// requested.
    /// </summary>
    private int _armed;

    protected override void Start()
    {
        // The pattern also fails when sensors is null. deviceReady then stays false and Update
        // does nothing.
        if (sensors is not { SupportsGyroscope: true })
        {
            Log.Error("Gyroscope is unavailable on this device");
            return;
        }
        gyro = sensors.Gyro;
        gyro.Enabled = true;
        deviceReady = true;
    }

    public void StartChecking(int type, float enterZoneTime)
    {
        checkType = (CheckType)type;
        velocity = Vector3.Zero;
        position = Vector3.Zero;
        // The sums run over the whole check, across several runs of movement, so leftovers from
        // the previous move would distort this one.
        rotationSum = Vector3.Zero;
        currentMoveTime = 0;
        bestTime = 0;
        if (deviceReady && gyro != null)
            startAttitude = gyro.Attitude;
    }

    /// <summary>Arms the desktop's motion for the move being checked, aimed at <paramref name="beat"/> on the scene clock.</summary>
    public void ArmMotion(double beat, double perfectHalf, double successHalf)
    {
        // Disarming comes before the early return, so a move without a matching gesture does not
        // leave the previous motion armed.
        motionArming?.Disarm(ref _armed);
        if (motionArming == null || GestureOf(checkType) is not { } gesture)
            return;
        var cue = PrototypeMotions.ForPrototype(gesture, stepAlongRequiredTime, stepSideRequiredTime, jumpTime, squatTime);
        _armed = motionArming.Arm(cue, beat, perfectHalf, successHalf);
    }

    private static Presets.GestureType? GestureOf(CheckType type) => type switch
    {
        CheckType.Backward => Presets.GestureType.Backward,
        CheckType.Forward => Presets.GestureType.Forward,
        CheckType.Jump => Presets.GestureType.Jump,
        CheckType.Left => Presets.GestureType.Left,
        CheckType.Right => Presets.GestureType.Right,
        CheckType.Shake => Presets.GestureType.Shake,
        CheckType.Squat => Presets.GestureType.Squat,
        CheckType.TurnLeft => Presets.GestureType.TurnLeft,
        CheckType.TurnRight => Presets.GestureType.TurnRight,
        _ => null,
    };

    public void StopChecking(int type)
    {
        motionArming?.Disarm(ref _armed);
        // Steps are judged by their longest finished run. The other moves are reported only from
        // Update, so for them stopping just ends the check.
        switch ((CheckType)type)
        {
            case CheckType.Backward or CheckType.Forward:
                SetResult(bestTime >= stepAlongRequiredTime);
                break;
            case CheckType.Left or CheckType.Right:
                SetResult(bestTime >= stepSideRequiredTime);
                break;
            case CheckType.Jump or CheckType.Shake or CheckType.Squat or CheckType.TurnLeft or CheckType.TurnRight:
                checkType = CheckType.None;
                break;
        }
    }

    public void SetResult(bool result)
    {
        // The check is cleared before the event is raised, because a handler may start the next
        // check at once and clearing afterwards would erase it.
        checkType = CheckType.None;
        motionArming?.Disarm(ref _armed);
        if (result)
            EventManager.Instance?.MoveMade();
    }

    protected override void Update(float deltaTime)
    {
        if (!deviceReady || gyro == null)
            return;
        var g = gyro.Gravity;
        // True while gravity lies within 0.1 of (0, 0, -1), so tableTime counts the unbroken
        // seconds the device lies nearly flat. A gravity of (0.05, 0.05, -0.99) gives 0.0051 and
        // counts; a tilt of 10 degrees gives about 0.03 and resets the time.
        if (g.X * g.X + g.Y * g.Y + (g.Z + 1) * (g.Z + 1) < 0.01f)
            tableTime += deltaTime;
        else
            tableTime = 0;
        switch (checkType)
        {
            case CheckType.Backward or CheckType.Forward:
                StepAlong(deltaTime, g);
                break;
            case CheckType.Left or CheckType.Right:
                StepSide(deltaTime);
                break;
            case CheckType.Jump or CheckType.Squat:
                Vertical(deltaTime, g);
                break;
            case CheckType.Shake:
                var squared = gyro.UserAcceleration.LengthSquared();
                if (squared > shakeTreshold)
                {
                    Log.Info("SHAKE: " + squared.ToString(CultureInfo.InvariantCulture));
                    SetResult(true);
                }
                break;
            case CheckType.TurnLeft or CheckType.TurnRight:
                // The turn is measured from the attitude stored at StartChecking and wrapped, so a
                // raw angle of 270 becomes -90 and counts as a right turn.
                var r = Wrap(SceneMath.EulerAngles(gyro.Attitude * Quaternion.Inverse(startAttitude)).Z);
                if (checkType == CheckType.TurnLeft ? r > 80 : r < -80)
                    SetResult(true);
                break;
        }
    }

    private void StepAlong(float deltaTime, Vector3 g)
    {
        velocity += gyro!.UserAcceleration * deltaTime;
        rotationSum += gyro.RotationRate * deltaTime;
        var backward = checkType == CheckType.Backward;
        // This is the X component of velocity × gravity, which drops the motion along gravity.
        // With gravity at (0, -1, 0) it equals velocity.Z; with the device flat at (0, 0, -1) it
        // equals -velocity.Y.
        var along = velocity.Y * g.Z - velocity.Z * g.Y;
        var moving = backward ? along < -0.001f : along > 0.01f;
        // The time limit is part of the condition on purpose: once a run reaches the required
        // time, the next frame falls through to the scoring below, even if the movement goes on.
        if (moving && tableTime < 0.55f && currentMoveTime < stepAlongRequiredTime && MathF.Abs(rotationSum.X) < (backward ? 0.2f : 0.4f))
        {
            Continue(deltaTime);
            return;
        }
        if (currentMoveTime > bestTime)
        {
            bestTime = currentMoveTime;
            if (bestTime >= stepAlongRequiredTime)
                SetResult(true);
        }
        // An ended run does not add to the next one; only bestTime remembers it.
        currentMoveTime = 0;
    }

    private void StepSide(float deltaTime)
    {
        velocity += gyro!.UserAcceleration * deltaTime;
        rotationSum += gyro.RotationRate * deltaTime;
        var left = checkType == CheckType.Left;
        var moving = left ? velocity.X > 0.01f : velocity.X < -0.01f;
        if (moving && tableTime < stableTime && currentMoveTime < stepSideRequiredTime)
        {
            Continue(deltaTime);
            return;
        }
        if (currentMoveTime > bestTime)
        {
            // The turn is taken since the run began, as Continue stores the attitude on its first
            // frame. From 5 to 350 degrees the difference of -345 wraps to 15, which passes for a
            // left step but fails for a right one when stepMaxAngle is 10.
            var turn = Wrap(SceneMath.EulerAngles(startAttitude).Z - SceneMath.EulerAngles(gyro.Attitude).Z);
            var straight = left
                ? turn > -stepMaxAngle && MathF.Abs(rotationSum.Y) < 0.1f
                : turn < stepMaxAngle && MathF.Abs(rotationSum.Y) < 0.4f;
            // A run with too much turning is dropped without touching bestTime, so a later
            // straight run can still succeed.
            if (straight)
            {
                bestTime = currentMoveTime;
                if (bestTime >= stepSideRequiredTime)
                    SetResult(true);
            }
        }
        currentMoveTime = 0;
    }

    private void Vertical(float deltaTime, Vector3 g)
    {
        velocity += gyro!.UserAcceleration * deltaTime;
        position += velocity * deltaTime;
        var jump = checkType == CheckType.Jump;
        var required = jump ? jumpTime : squatTime;
        // Projecting on gravity gives one signed speed along the vertical, however the device is
        // held. Jump and squat wait for opposite signs.
        var s = Vector3.Dot(velocity, g);
        if ((jump ? s > 0.01f : s < -0.01f) && currentMoveTime < required)
        {
            currentMoveTime += deltaTime;
            return;
        }
        if (currentMoveTime > bestTime)
        {
            bestTime = currentMoveTime;
            if (bestTime >= required)
                SetResult(true);
        }
        currentMoveTime = 0;
    }

    private void Continue(float deltaTime)
    {
        // A time of zero marks the first frame of a run.
        if (currentMoveTime == 0)
            startAttitude = gyro!.Attitude;
        currentMoveTime += deltaTime;
    }

    /// <summary>An angle in degrees brought into (−180, 180].</summary>
    public static float Wrap(float degrees)
    {
        // The floor handles negative angles and several turns, and the clamp catches rounding at
        // the ends. So 270 gives -90, while 180 and -180 both give 180.
        var x = Math.Clamp(degrees - 360 * MathF.Floor(degrees / 360), 0, 360);
        return x > 180 ? x - 360 : x;
    }
}
