using System.Collections;
using System.Numerics;
using Platform.Logging;
using Platform.Scenes;
using Platform.Sensors;

/// <summary>Checks each gesture that enters a line against the gyroscope, frame by frame, until it is performed or leaves.</summary>
public sealed class LineSystem : SystemBase
{
    /// <summary>The largest distance between a gesture and its line at completion for a perfect hit.</summary>
    public float perfectHitVolume = 0.5f;

    /// <summary>The gestures inside lines, checked or waiting, in the order they entered.</summary>
    public List<GestureComponent> gesturesQueue = [];

    /// <summary>The device's sensors; the scene sets them.</summary>
    public IMotionSensors? sensors;

    public bool deviceReady;

    public bool holdRotationProtection;

    public float holdRotationProtectionTime = 1;

    public bool isPause;

    /// <summary>Tells the desktop's motion source which gesture is checked; the scene sets it.</summary>
    public PrototypeArming? motionArming;

    private readonly Dictionary<GestureComponent, int> _armed = [];

    private RoutineHandle? _protectionRoutine;

    private readonly Dictionary<GestureComponent, GestureCheck> _checks = [];

    private GameContext Context => gameContext ?? throw new InvalidOperationException("LineSystem has no hub.");

    /// <summary>The running check of a gesture, while it runs.</summary>
    public GestureCheck? CheckOf(GestureComponent gesture) => _checks.GetValueOrDefault(gesture);

    protected override void Start()
    {
        if (sensors == null || !sensors.SupportsGyroscope)
        {
            Log.Error("Gyroscope is unavailable on this device");
            return;
        }
        sensors.Gyro.Enabled = true;
        deviceReady = true;
    }

    public override void OnGestureEnterZone(GestureComponent gesture, LineComponent line)
    {
        gesture.line = line;
        if (gesturesQueue.Count == 0 || Context.gameConfig?.quequeGestures != true)
            StartChecking(gesture, 0);
        GameContext.OnGestureActivate.Raise(gesture);
        gesturesQueue.Add(gesture);
    }

    public void StartChecking(GestureComponent gesture, float delay) => gesture.checkRoutine = StartRoutine(Check(gesture, delay));

    public override void OnGestureLeaveZone(GestureComponent gesture)
    {
        if (!gesture.completed)
            StopChecking(gesture, false);
    }

    public void StopChecking(GestureComponent gesture, bool result)
    {
        StopRoutine(gesture.checkRoutine);
        Forget(gesture);
        gesture.completed = true;
        gesture.result = result;
        gesturesQueue.Remove(gesture);
        StopRoutine(_protectionRoutine);
        if (gesture.type == Presets.GestureType.TurnLeft)
        {
            holdRotationProtection = true;
            _protectionRoutine = StartRoutine(EndProtection());
        }
        else
        {
            holdRotationProtection = false;
        }
        // Judged also on a miss: a gesture left unperformed still shows how close to the line it was.
        var perfect = gesture.line != null && Vector3.Distance(gesture.Transform.Position, gesture.line.Transform.Position) <= perfectHitVolume;
        GameContext.OnGestureComplete.Raise(gesture, result, perfect);
    }

    public override void OnGestureComplete(GestureComponent gesture, bool result, bool perfect)
    {
        if (gesturesQueue.Count > 0 && Context.gameConfig?.quequeGestures == true)
            StartChecking(gesturesQueue[0], 0.1f);
    }

    public override void OnLevelFailed() => StopAll();

    public override void OnLevelRestart() => StopAll();

    public override void OnLevelFinish() => StopAll();

    public override void OnPause(bool isOn) => isPause = isOn;

    public void OnGestureProcessed(bool isSuccess)
    {
    }

    private void StopAll()
    {
        foreach (var gesture in gesturesQueue)
        {
            StopRoutine(gesture.checkRoutine);
            Forget(gesture);
        }
        gesturesQueue.Clear();
    }

    // The desktop's motion aims at the moment the gesture reaches its line, at the track's speed.
    private void ArmMotion(GestureComponent gesture, GameConfig config)
    {
        var speed = Context.speed;
        if (motionArming == null || gesture.line == null || speed <= 0)
            return;
        var ahead = gesture.Transform.Position.Z - gesture.line.Transform.Position.Z;
        var depth = gesture.line.SceneObject.GetComponent<TriggerVolume>()?.Size.Z ?? 0;
        var cue = PrototypeMotions.ForPrototype(gesture.type, config.stepAlongRequiredTime, config.stepSideRequiredTime, config.jumpTime, config.squatTime);
        var now = Scenes?.Clock.Time ?? 0;
        _armed[gesture] = motionArming.Arm(cue, now + Math.Max(0, ahead) / speed, perfectHitVolume / speed, depth / 2 / speed);
    }

    // The gesture's check and the motion armed for it end together.
    private void Forget(GestureComponent gesture)
    {
        _checks.Remove(gesture);
        if (_armed.Remove(gesture, out var id))
            motionArming?.Disarm(id);
    }

    private IEnumerator EndProtection()
    {
        yield return new WaitForSeconds(holdRotationProtectionTime);
        holdRotationProtection = false;
    }

    private IEnumerator Check(GestureComponent gesture, float delay)
    {
        if (delay > 0)
            yield return new WaitForSeconds(delay);
        var config = Context.gameConfig ?? throw new InvalidOperationException("The hub has no tuning asset.");
        var gyro = sensors?.Gyro;
        var check = new GestureCheck(gesture.type, config, deviceReady && gyro != null ? gyro.Attitude : Quaternion.Identity);
        _checks[gesture] = check;
        ArmMotion(gesture, config);
        while (!gesture.completed)
        {
            if (isPause || !deviceReady || gyro == null)
            {
                yield return null;
                continue;
            }
            var frame = new GyroFrame(gyro.Attitude, gyro.RotationRate, gyro.UserAcceleration, gyro.Gravity);
            if (check.Step(frame, sensors!.DeltaTime, holdRotationProtection, out var debug))
                StopChecking(gesture, true);
            GameContext.OnGestureDebugUpdate.Raise(gesture.type, debug.Current, debug.Best, debug.Velocity, debug.Info);
            yield return null;
        }
    }
}
