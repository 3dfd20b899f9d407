/*
 * Recognises steps, jumps, squats, shakes and turns of a phone by evaluating sensor readings on
 * fixed time steps. OnInit takes the starting values, opens the optional recorder and subscribes
 * OnUpdate, which refreshes the shared public fields and then runs the subclass's
 * RecognizeGesture. The movement watchers lengthen CurrentMoveTime while their test holds; once it
 * fails, a time longer than BestTime goes to TryToRecognize, which holds it against the jump time.
 * The shake and turn watchers call Recognize straight from a threshold. Recognize closes the
 * record first and then hands the model's runtime id to the callback.
 */
using System.Numerics;
using NeuralNetwork;
using Platform.Loop;
using Platform.Scenes;
using Platform.Sensors;
using R3;
using Support;

namespace Battle.Recognition.WatchersOld;

/// <summary>
/// The earlier watcher: integrates velocity and rotation from the gyroscope interface on fixed steps and compares
/// them with the config's thresholds. It keeps running after a recognition and may call back again.
/// </summary>
public abstract class OldGestureWatcher : Core.DisposableClass
{
    public GameConfig GameConfig;
    /// <summary>
    /// Null until OnInit finds a gyroscope. The steps are subscribed only after it is set, so code
    /// reached from OnUpdate may use it without a null test.
    /// </summary>
    public IGyroscope? Gyro;
    /// <summary>
    /// The attitude CurrentAngle is measured from. The side watchers move it to the first step of
    /// each sideways movement.
    /// </summary>
    public Quaternion StartAttitude = Quaternion.Identity;
    /// <summary>
    /// RotationSum and Velocity are running sums from the first step on; neither a finished
    /// movement nor a recognition puts them back to zero here.
    /// </summary>
    public Vector3 RotationSum;
    public Vector3 Velocity;
    public float CurrentAngle;
    public float BestAngle;
    public float CurrentMoveTime;
    public float BestTime;
    /// <summary>
    /// Seconds for which gravity has stayed within 0.1 of (0, 0, -1). One step outside that puts it
    /// back to 0.
    /// </summary>
    public float TableTime;
    public float CurrentShake;
    public float BestShake;

    private readonly LevelGestureModel _model;
    private readonly Action<int> _callback;
    private readonly GestureRecorder? _gestureRecorder;
    private readonly IMotionSensors _sensors;
    private readonly Observable<FixedStep> _fixedSteps;
    private Vector3 _initialRotationRate;
    private Vector3 _initialAcceleration;

    protected OldGestureWatcher(
        GameConfig gameConfig, LevelGestureModel model, Action<int> callback, GestureRecorder? gestureRecorder,
        IMotionSensors sensors, Observable<FixedStep> fixedSteps)
    {
        GameConfig = gameConfig;
        _model = model;
        _callback = callback ?? throw new ArgumentNullException(nameof(callback));
        _gestureRecorder = gestureRecorder;
        _sensors = sensors;
        _fixedSteps = fixedSteps;
    }

    /// <summary>The platform's fixed time step.</summary>
    public static float DT => GameLoop.FixedStepTime;

    protected override void OnInit()
    {
        // Without a gyroscope the watcher stays silent.
        if (!_sensors.SupportsGyroscope)
            return;
        var gyro = _sensors.Gyro;
        gyro.CompensateSensors = true;
        _sensors.ResetInputAxes();
        Gyro = gyro;
        gyro.Enabled = true;
        // These three baselines are read before the subscription because the first step already
        // measures against them.
        StartAttitude = gyro.Attitude;
        _initialRotationRate = gyro.RotationRate;
        _initialAcceleration = gyro.UserAcceleration;
        // The record must be open before the steps are subscribed, since the filter below drops
        // steps while a recorder is not recording.
        _gestureRecorder?.StartRecording(_model.GestureLink.type);
        var recorder = _gestureRecorder;
        // With a recorder, a recognition closes the record and thereby also holds back further
        // steps until the recorder is started again. Without one, no step is filtered out.
        Group.Add(_fixedSteps
            .Where(_ => recorder == null || recorder.IsRecording)
            .SafeSubscribe(_ => OnUpdate(), StopRecorder));
        // Disposal closes a record that is still open, and StopRecording then adds it to the
        // recorder's list.
        Group.Add(Disposable.Create(StopRecorder));
    }

    /// <summary>One fixed step.</summary>
    protected void OnUpdate()
    {
        var gyro = Gyro!;
        var dt = DT;
        // Sampled before the rule runs, so the step that leads to a recognition is still part of
        // the record that Recognize closes.
        _gestureRecorder?.Record();
        var acceleration = gyro.UserAcceleration - _initialAcceleration;
        Velocity += acceleration * dt;
        RotationSum += (gyro.RotationRate - _initialRotationRate) * dt;
        var relative = gyro.Attitude * Quaternion.Inverse(StartAttitude);
        // Wrapping gives turns a sign: an Euler angle of 350 becomes -10, so the turn watchers can
        // compare with 80 and -80.
        CurrentAngle = Wrap(SceneMath.EulerAngles(relative).Z);
        CurrentShake = acceleration.LengthSquared();
        RecognizeGesture();
    }

    /// <summary>The subclass's rule, run at the end of every step.</summary>
    protected virtual void RecognizeGesture()
    {
    }

    /// <summary>Ends a movement: its time becomes the best, and a long enough one is recognised.</summary>
    public void TryToRecognize()
    {
        var m = CurrentMoveTime;
        CurrentMoveTime = 0f;
        // The best time is raised even by a movement too short for a callback. With a jump time of
        // 0.5, a movement of 0.3 sets BestTime to 0.3 and calls nobody, and the next one has to
        // outlast 0.3 to be tried.
        BestTime = m;
        // The jump time is the bar for every type.
        if (m >= GameConfig.jumpTime)
            Recognize();
    }

    /// <summary>Calls back; the watcher keeps running.</summary>
    public void Recognize()
    {
        // The record is closed before the callback runs, so a callback that starts the recorder
        // again does not have its new record closed here.
        StopRecorder();
        _callback(_model.RuntimeId);
    }

    /// <summary>Degrees brought into (-180, 180].</summary>
    protected static float Wrap(float degrees) => GestureWatcher.NormalizeAngleDifference(0f, degrees);

    protected void Accumulate() => CurrentMoveTime += DT;

    /// <summary>A movement that stops is tried only when it ran longer than the best so far.</summary>
    protected void End()
    {
        // The strict comparison also keeps idle steps out: with both times at 0 nothing is tried.
        if (CurrentMoveTime > BestTime)
            TryToRecognize();
        else
            CurrentMoveTime = 0f;
    }

    protected Vector3 GravityVector => Gyro!.Gravity;

    private void StopRecorder()
    {
        // A record already closed by a recognition is not closed again as an empty one.
        if (_gestureRecorder is { IsRecording: true } recorder)
            recorder.StopRecording();
    }
}

/// <summary>Steps along the screen: velocity across gravity in the screen's plane, with the phone kept from tilting.</summary>
public abstract class OldAlongGestureWatcher(
    GameConfig gameConfig, LevelGestureModel model, Action<int> callback, GestureRecorder? gestureRecorder,
    IMotionSensors sensors, Observable<FixedStep> fixedSteps)
    : OldGestureWatcher(gameConfig, model, callback, gestureRecorder, sensors, fixedSteps)
{
    protected abstract bool Moving(float s);

    protected override void RecognizeGesture()
    {
        var g = GravityVector;
        // This is the x component of the cross product of velocity and gravity. With gravity (0,
        // -1, 0) it equals Velocity.Z; with gravity (0, 0, -1) it equals -Velocity.Y.
        var s = Velocity.Y * g.Z - Velocity.Z * g.Y;
        var c = GameConfig;
        // The table time is kept only by the side steps.
        if (Moving(s) && TableTime < c.stableTime && CurrentMoveTime < c.stepAlongRequiredTime && MathF.Abs(RotationSum.X) < 0.4f)
            Accumulate();
        else
            End();
    }
}

/// <summary>
/// Takes the positive side of s, and OldBackwardGestureWatcher the negative one. With a threshold
/// of 0.5, values from -0.5 to 0.5 move neither.
/// </summary>
public sealed class OldForwardGestureWatcher(
    GameConfig gameConfig, LevelGestureModel model, Action<int> callback, GestureRecorder? gestureRecorder,
    IMotionSensors sensors, Observable<FixedStep> fixedSteps)
    : OldAlongGestureWatcher(gameConfig, model, callback, gestureRecorder, sensors, fixedSteps)
{
    protected override bool Moving(float s) => s > GameConfig.velocityThreshold;
}

public sealed class OldBackwardGestureWatcher(
    GameConfig gameConfig, LevelGestureModel model, Action<int> callback, GestureRecorder? gestureRecorder,
    IMotionSensors sensors, Observable<FixedStep> fixedSteps)
    : OldAlongGestureWatcher(gameConfig, model, callback, gestureRecorder, sensors, fixedSteps)
{
    protected override bool Moving(float s) => s < -GameConfig.velocityThreshold;
}

/// <summary>Jump: velocity along gravity.</summary>
public sealed class OldJumpGestureWatcher(
    GameConfig gameConfig, LevelGestureModel model, Action<int> callback, GestureRecorder? gestureRecorder,
    IMotionSensors sensors, Observable<FixedStep> fixedSteps)
    : OldGestureWatcher(gameConfig, model, callback, gestureRecorder, sensors, fixedSteps)
{
    protected override void RecognizeGesture()
    {
        // The jump time is both the cap here and the bar in TryToRecognize, so a movement that
        // reaches it is ended and recognised in the following step. With steps of 0.25 and a jump
        // time of 0.5, two steps accumulate and the third calls back, provided BestTime is below
        // 0.5.
        if (Vector3.Dot(Velocity, GravityVector) > GameConfig.velocityThreshold && CurrentMoveTime < GameConfig.jumpTime)
            Accumulate();
        else
            End();
    }
}

/// <summary>Squat: velocity against gravity.</summary>
public sealed class OldSquatGestureWatcher(
    GameConfig gameConfig, LevelGestureModel model, Action<int> callback, GestureRecorder? gestureRecorder,
    IMotionSensors sensors, Observable<FixedStep> fixedSteps)
    : OldGestureWatcher(gameConfig, model, callback, gestureRecorder, sensors, fixedSteps)
{
    protected override void RecognizeGesture()
    {
        // The cap is the squat time, but End still leads to the jump time as the bar. With a cap
        // of 0.75 and a bar of 0.5, a first squat that stops at 0.5 is recognised without reaching
        // the cap.
        if (Vector3.Dot(Velocity, GravityVector) < -GameConfig.velocityThreshold && CurrentMoveTime < GameConfig.squatTime)
            Accumulate();
        else
            End();
    }
}

/// <summary>Side steps: velocity along the screen's x, with the phone kept from turning.</summary>
public abstract class OldSideGestureWatcher(
    GameConfig gameConfig, LevelGestureModel model, Action<int> callback, GestureRecorder? gestureRecorder,
    IMotionSensors sensors, Observable<FixedStep> fixedSteps)
    : OldGestureWatcher(gameConfig, model, callback, gestureRecorder, sensors, fixedSteps)
{
    protected abstract bool Moving(float velocityX);

    protected abstract bool AnglePasses(float d);

    protected override void RecognizeGesture()
    {
        var c = GameConfig;
        // Time lying flat, screen up.
        TableTime = (GravityVector + new Vector3(0f, 0f, 1f)).LengthSquared() < 0.01f ? TableTime + DT : 0f;
        if (Moving(Velocity.X) && TableTime < c.stableTime && CurrentMoveTime < c.stepSideRequiredTime)
        {
            // A time of exactly 0 marks the first step of a movement, because the time is only
            // ever cleared to 0 or increased. The angle test below then covers just this movement.
            if (CurrentMoveTime == 0f)
                StartAttitude = Gyro!.Attitude;
            Accumulate();
            return;
        }
        // The difference is wrapped so that crossing 0 does not look like a large turn: a start of
        // 10 and a current angle of 350 give -340, which becomes 20.
        var d = Wrap(SceneMath.EulerAngles(StartAttitude).Z - SceneMath.EulerAngles(Gyro!.Attitude).Z);
        // Unlike End, a movement that fails the angle or rotation test is dropped without raising
        // BestTime.
        if (CurrentMoveTime > BestTime && AnglePasses(d) && MathF.Abs(RotationSum.Y) < 0.4f)
            TryToRecognize();
        else
            CurrentMoveTime = 0f;
    }
}

public sealed class OldLeftGestureWatcher(
    GameConfig gameConfig, LevelGestureModel model, Action<int> callback, GestureRecorder? gestureRecorder,
    IMotionSensors sensors, Observable<FixedStep> fixedSteps)
    : OldSideGestureWatcher(gameConfig, model, callback, gestureRecorder, sensors, fixedSteps)
{
    protected override bool Moving(float velocityX) => velocityX > GameConfig.velocityThreshold;

    /// <summary>
    /// Limits the turn on one side only: with a maximum of 15, a d of 40 passes and -20 does not.
    /// OldRightGestureWatcher mirrors this.
    /// </summary>
    protected override bool AnglePasses(float d) => d > -GameConfig.stepMaxAngle;
}

public sealed class OldRightGestureWatcher(
    GameConfig gameConfig, LevelGestureModel model, Action<int> callback, GestureRecorder? gestureRecorder,
    IMotionSensors sensors, Observable<FixedStep> fixedSteps)
    : OldSideGestureWatcher(gameConfig, model, callback, gestureRecorder, sensors, fixedSteps)
{
    protected override bool Moving(float velocityX) => velocityX < -GameConfig.velocityThreshold;

    protected override bool AnglePasses(float d) => d < GameConfig.stepMaxAngle;
}

/// <summary>Shake: recognised in every step whose squared user acceleration passes the config's threshold.</summary>
public sealed class OldShakeGestureWatcher(
    GameConfig gameConfig, LevelGestureModel model, Action<int> callback, GestureRecorder? gestureRecorder,
    IMotionSensors sensors, Observable<FixedStep> fixedSteps)
    : OldGestureWatcher(gameConfig, model, callback, gestureRecorder, sensors, fixedSteps)
{
    protected override void RecognizeGesture()
    {
        // The length stays squared, so the threshold is on the squared scale too: an acceleration
        // of length 3 is compared as 9.
        var q = Gyro!.UserAcceleration.LengthSquared();
        if (q > BestShake)
            BestShake = CurrentShake;
        if (q > GameConfig.shakeTreshold)
            Recognize();
    }
}

/// <summary>Turn left: recognised in every step while the screen's angle is past 80 degrees.</summary>
public sealed class OldTurnLeftGestureWatcher(
    GameConfig gameConfig, LevelGestureModel model, Action<int> callback, GestureRecorder? gestureRecorder,
    IMotionSensors sensors, Observable<FixedStep> fixedSteps)
    : OldGestureWatcher(gameConfig, model, callback, gestureRecorder, sensors, fixedSteps)
{
    protected override void RecognizeGesture()
    {
        // BestAngle only keeps the peak, starting from 0; the decision rests on CurrentAngle,
        // whose wrapped range makes the accepted band run from above 80 up to 180.
        BestAngle = MathF.Max(BestAngle, CurrentAngle);
        if (CurrentAngle > 80f)
            Recognize();
    }
}

public sealed class OldTurnRightGestureWatcher(
    GameConfig gameConfig, LevelGestureModel model, Action<int> callback, GestureRecorder? gestureRecorder,
    IMotionSensors sensors, Observable<FixedStep> fixedSteps)
    : OldGestureWatcher(gameConfig, model, callback, gestureRecorder, sensors, fixedSteps)
{
    protected override void RecognizeGesture()
    {
        // Right turns are negative, so the peak is the minimum here.
        BestAngle = MathF.Min(BestAngle, CurrentAngle);
        if (CurrentAngle < -80f)
            Recognize();
    }
}
