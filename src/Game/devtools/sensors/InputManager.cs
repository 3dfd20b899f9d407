/*
 * Sorts the phone's motion into steps, shakes, tilts and turns for a test bench, and pushes a
 * marker along with the filtered acceleration. Update refreshes the acceleration field once a
 * frame and starts two routines: Movement follows a burst to its end and classifies it, Turn
 * follows a rotation to its end and reports its side. The flags canDetect and isYawing keep Update
 * from starting a routine that is still running. Start has to come first, since it opens the
 * sensors, builds the filter and loads the thresholds.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Platform.Logging;
using Platform.Scenes;
using Platform.Sensors;
using Platform.Storage;
using Platform.UI;

/// <summary>
/// The step bench's detector: a burst of filtered acceleration is a step (flashing its direction), a shake or a tilt;
/// a fast rotation about the screen's axis is a turn. Thresholds come from the stored preferences.
/// </summary>
public sealed class InputManager : Component
{
    public const string AccelThresholdKey = "accelThreshold";
    public const string TiltThresholdKey = "tiltThreshold";
    public const string DetectVolumeKey = "detectVolume";
    public const string YawThresholdKey = "yawThreshold";
    public const string DistanceThresholdKey = "distanceThreshold";

    private const string Tag = "[InputManager] ";

    public float speed = 1f;
    public ButtonsManager buttonsManager = null!;
    /// <summary>
    /// Compared with the squared length of the acceleration, so 0.15 stands for a length of about
    /// 0.39.
    /// </summary>
    public float accelThreshold = 0.075f;
    /// <summary>
    /// Also a squared length: 3 is passed at a length of about 1.73. GetThresholdValues does not
    /// load it, unlike the other thresholds.
    /// </summary>
    public float shakeTreshold = 3f;
    public float tiltThreshold = 10f;
    public float yawThreshold = 0.3f;
    public float displacmentTreshold = 0.00025f;
    public Vector3 startPosition;
    public UiLabel stepsText = null!;
    public UiLabel distanceText = null!;
    public Widget shakeMessage = null!;
    public Widget warningMessage = null!;
    public bool deviceReady;
    /// <summary>
    /// False while Movement runs. Each way out of that routine has to set it back, or no later
    /// burst would be noticed.
    /// </summary>
    public bool canDetect = true;
    public bool enableGyroDebugInfo;
    public bool isShown;
    public bool isYawing;
    /// <summary>
    /// Movement reads this field and must not call the filter itself: a second call in one frame
    /// would pull the gravity estimate further.
    /// </summary>
    public Vector3 acceleration;
    public float stepDetectVolume;

    /// <summary>Where the marker stands; the scene draws it.</summary>
    public Vector3 markerPosition;

    public IMotionSensors sensors = null!;
    public IPreferences preferences = null!;

    /// <summary>The desktop's keyboard or automatic source, whose keys then perform <see cref="KeyMotions"/>; the scene sets it.</summary>
    public IMotionKeyClips? motionKeys;

    /// <summary>
    /// What each desktop key performs here: a jolt along the way of a step, let go slowly so the filtered reading sees
    /// no rebound; a quarter roll for a turn; a jolt past the shake's gate for a shake. The bench has no jump or squat.
    /// </summary>
    public static IReadOnlyList<(MotionClipKind Kind, MotionClip Clip)> KeyMotions { get; } =
    [
        (MotionClipKind.StepForward, PrototypeMotions.Strike(MotionClipKind.StepForward, Vector3.UnitY)),
        (MotionClipKind.StepRight, PrototypeMotions.Strike(MotionClipKind.StepRight, Vector3.UnitX)),
        (MotionClipKind.StepBackward, PrototypeMotions.Strike(MotionClipKind.StepBackward, -Vector3.UnitY)),
        (MotionClipKind.StepLeft, PrototypeMotions.Strike(MotionClipKind.StepLeft, -Vector3.UnitX)),
        (MotionClipKind.TurnLeft, PrototypeMotions.Spin(MotionClipKind.TurnLeft, 1f)),
        (MotionClipKind.TurnRight, PrototypeMotions.Spin(MotionClipKind.TurnRight, -1f)),
        (MotionClipKind.Shake, PrototypeMotions.Strike(MotionClipKind.Shake, Vector3.UnitX, PrototypeMotions.ShakeStrikeLevel, 1f)),
    ];

    private LinearAcceleration? _linearAcceleration;

    private IGyroscope Gyro => sensors.Gyro;

    protected override void Start()
    {
        warningMessage.Active = false;
        startPosition = markerPosition;
        GetDevice();
        UpdateSteps(0, 0);
        // The constructor reads the accelerometer at once for its first gravity estimate, so this
        // comes after GetDevice has enabled the sensors.
        _linearAcceleration = new LinearAcceleration(() => sensors.Acceleration);
        GetThresholdValues();
        motionKeys?.SetKeyClips(KeyMotions);
    }

    /// <summary>
    /// The fallbacks here, not the fields' initial values, apply once Start has run: with nothing
    /// stored, yawThreshold goes from 0.3 to 1.
    /// </summary>
    public void GetThresholdValues()
    {
        accelThreshold = preferences.GetFloat(AccelThresholdKey, 0.15f);
        tiltThreshold = preferences.GetFloat(TiltThresholdKey, 1f);
        stepDetectVolume = preferences.GetFloat(DetectVolumeKey, 0.2f);
        yawThreshold = preferences.GetFloat(YawThresholdKey, 1f);
        displacmentTreshold = preferences.GetFloat(DistanceThresholdKey, 1f);
    }

    /// <summary>
    /// Ready means that a gyroscope is supported or that one of the three sensors checked below
    /// reports itself enabled. A null sensor is skipped, and once ready a further call returns at
    /// once.
    /// </summary>
    public void GetDevice()
    {
        if (deviceReady)
            return;
        if (sensors.SupportsGyroscope)
        {
            Gyro.Enabled = true;
            deviceReady = true;
        }
        else
        {
            Log.Error(Tag + "Gyroscope is unavailable on this device");
        }
        sensors.AccelerometerDevice?.Enable();
        sensors.GyroscopeDevice?.Enable();
        sensors.LinearAccelerationSensor?.Enable();
        sensors.StepCounter?.Enable();
        if (sensors.LinearAccelerationSensor is { Enabled: true })
            Ready("Linear accelerometer enabled");
        if (sensors.AccelerometerDevice is { Enabled: true })
            Ready("accelerometer enabled");
        if (sensors.StepCounter is { Enabled: true })
            Ready("step counter enabled");
    }

    private void Ready(string line)
    {
        deviceReady = true;
        Log.Info(Tag + line);
    }

    protected override void OnDestroy() => motionKeys?.SetKeyClips(null);

    protected override void OnDisable()
    {
        sensors.AccelerometerDevice?.Disable();
        sensors.GyroscopeDevice?.Disable();
        sensors.LinearAccelerationSensor?.Disable();
        sensors.StepCounter?.Disable();
    }

    /// <summary>
    /// Takes metres and shows feet: a distance of 10 reads 32.81 ft.
    /// </summary>
    public void UpdateSteps(int steps, double distance)
    {
        stepsText.Text = "STEPS: " + steps.ToString(CultureInfo.InvariantCulture);
        distanceText.Text = "DISTANCE: " + (distance * 3.28084).ToString("F2", CultureInfo.InvariantCulture) + " ft";
    }

    public void EnableDebugMessage(bool enabled) => enableGyroDebugInfo = enabled;

    protected override void Update(float deltaTime)
    {
        // deviceReady is not enough by itself: an accelerometer or step counter can set it on a
        // device without the gyroscope that the code below reads.
        if (!deviceReady || !sensors.SupportsGyroscope || _linearAcceleration == null)
            return;
        // Each call moves gravity a fifth of the way to the new reading and returns what is left,
        // so a sudden jump of 1 reads 0.8, then 0.64 while it is held.
        acceleration = _linearAcceleration.LowPassFiltered();
        if (MathF.Abs(Gyro.RotationRateUnbiased.Z) > yawThreshold && !isYawing)
            StartRoutine(Turn());
        if (acceleration.LengthSquared() > accelThreshold && canDetect)
            StartRoutine(Movement());
        if (enableGyroDebugInfo)
            Log.Info(Tag + Gyro.RotationRateUnbiased.Z.ToString(CultureInfo.InvariantCulture));
        // The phone's Y axis drives the marker along Z. Cutting the length to 1 caps the pace at
        // speed units per second, while weaker pushes stay in proportion.
        var move = new Vector3(acceleration.X, 0, acceleration.Y);
        if (move.LengthSquared() > 1)
            move = Vector3.Normalize(move);
        markerPosition += move * deltaTime * speed;
    }

    /// <summary>
    /// Adds up the readings until the first one at or below accelThreshold, then decides: a turn in
    /// progress wins over a tilt, and a tilt over a step. A reading above shakeTreshold ends it
    /// early as a shake.
    /// </summary>
    private IEnumerator Movement()
    {
        var startAttitude = Gyro.Attitude;
        canDetect = false;
        var sum = Vector3.Zero;
        while (true)
        {
            var s = acceleration.LengthSquared();
            if (s > accelThreshold)
            {
                Log.Info(Tag + s.ToString(CultureInfo.InvariantCulture));
                if (s > shakeTreshold)
                {
                    if (!isShown)
                        ShowMessage(shakeMessage);
                    Log.Info(Tag + "SHAKE");
                    // Detection reopens at once, so a shake that goes on starts a new Movement,
                    // while isShown keeps its message from being opened twice.
                    canDetect = true;
                    yield break;
                }
                sum += acceleration;
                yield return WaitForEndOfFrame.Instance;
                continue;
            }
            Log.Info(Tag + "TOTAL ACCELERATION: " + sum.LengthSquared().ToString(CultureInfo.InvariantCulture));
            if (isYawing)
            {
                canDetect = true;
            }
            else if (IsDeviceTilting(startAttitude, Gyro.Attitude))
            {
                if (!isShown)
                    ShowMessage(warningMessage);
                canDetect = true;
            }
            else
            {
                GetStepDirection(sum);
            }
            yield break;
        }
    }

    private IEnumerator Turn()
    {
        isYawing = true;
        var startAttitude = Gyro.Attitude;
        // Sampled before the loop, because by its end the rate has fallen to the threshold or
        // below and no longer tells the side reliably.
        var rate = Gyro.RotationRateUnbiased.Z;
        while (MathF.Abs(Gyro.RotationRateUnbiased.Z) > yawThreshold)
            yield return null;
        GetYawDirection(rate, startAttitude, Gyro.Attitude);
    }

    /// <summary>
    /// The side comes from the sign of the rate alone, negative being right; the angle between the
    /// attitudes goes to the log. Clearing isYawing at the end lets Update start the next Turn.
    /// </summary>
    public void GetYawDirection(float rate, Quaternion startAttitude, Quaternion currentAttitude)
    {
        var u0 = SensorMath.Rotate(startAttitude, Vector3.UnitY);
        var u1 = SensorMath.Rotate(currentAttitude, Vector3.UnitY);
        var yaw = SensorMath.DeltaAngle(SensorMath.Atan2(u0.X, u0.Z), SensorMath.Atan2(u1.X, u1.Z));
        Log.Info(Tag + "YAW ANGLE: " + yaw.ToString(CultureInfo.InvariantCulture));
        if (rate < 0)
        {
            Log.Info(Tag + "RIGHT TURN");
            buttonsManager.ColorRightTurnButton();
        }
        else
        {
            Log.Info(Tag + "LEFT TURN");
            buttonsManager.ColorLeftTurnButton();
        }
        isYawing = false;
    }

    /// <summary>
    /// Compares where the phone's X and Z axes point at the two moments, each flattened onto a
    /// plane and read as an angle. DeltaAngle takes the short way, so 179 to -179 counts as 2
    /// degrees. Either angle beyond tiltThreshold is enough.
    /// </summary>
    public bool IsDeviceTilting(Quaternion startAttitude, Quaternion currentAttitude)
    {
        var r0 = SensorMath.Rotate(startAttitude, Vector3.UnitX);
        var r1 = SensorMath.Rotate(currentAttitude, Vector3.UnitX);
        var f0 = SensorMath.Rotate(startAttitude, Vector3.UnitZ);
        var f1 = SensorMath.Rotate(currentAttitude, Vector3.UnitZ);
        var pitch = SensorMath.DeltaAngle(SensorMath.Atan2(r0.X, r0.Y), SensorMath.Atan2(r1.X, r1.Y));
        var roll = SensorMath.DeltaAngle(SensorMath.Atan2(f0.Y, f0.Z), SensorMath.Atan2(f1.Y, f1.Z));
        Log.Info(Tag + "PITCH ANGLE: " + pitch.ToString(CultureInfo.InvariantCulture));
        Log.Info(Tag + "ROLL ANGLE: " + roll.ToString(CultureInfo.InvariantCulture));
        return MathF.Abs(pitch) > tiltThreshold || MathF.Abs(roll) > tiltThreshold;
    }

    /// <summary>
    /// The larger sum picks the axis and its sign the way: (0.9, -0.4) is right, (0.2, -0.4) is
    /// backward. Equal sizes go to Y. Movement leaves it to this method to reopen detection.
    /// </summary>
    public void GetStepDirection(Vector3 sum)
    {
        if (MathF.Abs(sum.X) > MathF.Abs(sum.Y))
        {
            if (sum.X > 0)
            {
                Log.Info(Tag + "RIGHT MOVE");
                buttonsManager.ColorRightButton();
            }
            else
            {
                Log.Info(Tag + "LEFT MOVE");
                buttonsManager.ColorLeftButton();
            }
        }
        else if (sum.Y > 0)
        {
            Log.Info(Tag + "FORWARD MOVE");
            buttonsManager.ColorUpButton();
        }
        else
        {
            Log.Info(Tag + "BACKWARD MOVE");
            buttonsManager.ColorDownButton();
        }
        canDetect = true;
    }

    /// <summary>
    /// Does not look at isShown itself; Movement checks it before calling, so that a shake and a
    /// tilt do not put up messages together.
    /// </summary>
    public void ShowMessage(Widget message) => StartRoutine(ShowMessageRoutine(message));

    private IEnumerator ShowMessageRoutine(Widget message)
    {
        message.Active = true;
        isShown = true;
        yield return new WaitForSeconds(1f);
        message.Active = false;
        isShown = false;
    }
}
