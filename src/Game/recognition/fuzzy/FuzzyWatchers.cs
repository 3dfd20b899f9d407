/*
 * Ties nine gestures to one fuzzy rule apiece, naming a motion variable, the fuzzy set it has to
 * fall in and the gesture type that results. The watchers hold no state or logic of their own:
 * they hand their constructor arguments unchanged to FuzzyLogicGestureWatcher and differ only in
 * the rule added by InitRules. Eight of them form four opposed pairs, which read the same variable
 * and are told apart by HighNeg against HighPos; the shake stands alone.
 */
using NeuralNetwork;
using Platform.Loop;
using Platform.Sensors;
using Presets;
using R3;
using static Battle.Recognition.WatchersFuzzyLogic.FuzzyLogicGestureRecognizer;

namespace Battle.Recognition.WatchersFuzzyLogic;

/// <summary>
/// Shares AccelerometerY with the forward step and takes its negative end, so a change of axis or
/// sign here has to be mirrored in StepForwardFuzzyWatcher.
/// </summary>
public sealed class StepBackwardFuzzyWatcher(
    GameConfig gameConfig, GestureRecorder? gestureRecorder, LevelGestureModel model, Action<int>? callback,
    IMotionSensors sensors, Observable<FixedStep> fixedSteps)
    : FuzzyLogicGestureWatcher(gameConfig, gestureRecorder, model, callback, sensors, fixedSteps)
{
    /// <summary>
    /// The set name is plain text that the compiler cannot check; FuzzyVariable.GetFuzzySet, for
    /// one, throws on a name that was not added.
    /// </summary>
    protected override void InitRules() => AddRule(AccelerometerY, "HighNeg", GestureType.Backward);
}

public sealed class StepForwardFuzzyWatcher(
    GameConfig gameConfig, GestureRecorder? gestureRecorder, LevelGestureModel model, Action<int>? callback,
    IMotionSensors sensors, Observable<FixedStep> fixedSteps)
    : FuzzyLogicGestureWatcher(gameConfig, gestureRecorder, model, callback, sensors, fixedSteps)
{
    protected override void InitRules() => AddRule(AccelerometerY, "HighPos", GestureType.Forward);
}

/// <summary>
/// Paired with the squat on AccelerometerZ: the positive end is a jump, the negative end a squat.
/// </summary>
public sealed class JumpFuzzyWatcher(
    GameConfig gameConfig, GestureRecorder? gestureRecorder, LevelGestureModel model, Action<int>? callback,
    IMotionSensors sensors, Observable<FixedStep> fixedSteps)
    : FuzzyLogicGestureWatcher(gameConfig, gestureRecorder, model, callback, sensors, fixedSteps)
{
    protected override void InitRules() => AddRule(AccelerometerZ, "HighPos", GestureType.Jump);
}

public sealed class StepLeftFuzzyWatcher(
    GameConfig gameConfig, GestureRecorder? gestureRecorder, LevelGestureModel model, Action<int>? callback,
    IMotionSensors sensors, Observable<FixedStep> fixedSteps)
    : FuzzyLogicGestureWatcher(gameConfig, gestureRecorder, model, callback, sensors, fixedSteps)
{
    protected override void InitRules() => AddRule(AccelerometerX, "HighNeg", GestureType.Left);
}

/// <summary>
/// The positive end of AccelerometerX, where StepLeftFuzzyWatcher takes the negative one.
/// </summary>
public sealed class StepRightFuzzyWatcher(
    GameConfig gameConfig, GestureRecorder? gestureRecorder, LevelGestureModel model, Action<int>? callback,
    IMotionSensors sensors, Observable<FixedStep> fixedSteps)
    : FuzzyLogicGestureWatcher(gameConfig, gestureRecorder, model, callback, sensors, fixedSteps)
{
    protected override void InitRules() => AddRule(AccelerometerX, "HighPos", GestureType.Right);
}

/// <summary>
/// Reads Magnitude rather than a single axis, so the rule has no direction and no HighNeg
/// counterpart.
/// </summary>
public sealed class ShakeFuzzyWatcher(
    GameConfig gameConfig, GestureRecorder? gestureRecorder, LevelGestureModel model, Action<int>? callback,
    IMotionSensors sensors, Observable<FixedStep> fixedSteps)
    : FuzzyLogicGestureWatcher(gameConfig, gestureRecorder, model, callback, sensors, fixedSteps)
{
    protected override void InitRules() => AddRule(Magnitude, "HighPos", GestureType.Shake);
}

public sealed class SquatFuzzyWatcher(
    GameConfig gameConfig, GestureRecorder? gestureRecorder, LevelGestureModel model, Action<int>? callback,
    IMotionSensors sensors, Observable<FixedStep> fixedSteps)
    : FuzzyLogicGestureWatcher(gameConfig, gestureRecorder, model, callback, sensors, fixedSteps)
{
    protected override void InitRules() => AddRule(AccelerometerZ, "HighNeg", GestureType.Squat);
}

/// <summary>
/// Turns are judged by GyroscopeCrossX, not by the AccelerometerX of the side steps, which keeps
/// TurnLeft and Left on separate inputs.
/// </summary>
public sealed class TurnLeftFuzzyWatcher(
    GameConfig gameConfig, GestureRecorder? gestureRecorder, LevelGestureModel model, Action<int>? callback,
    IMotionSensors sensors, Observable<FixedStep> fixedSteps)
    : FuzzyLogicGestureWatcher(gameConfig, gestureRecorder, model, callback, sensors, fixedSteps)
{
    protected override void InitRules() => AddRule(GyroscopeCrossX, "HighNeg", GestureType.TurnLeft);
}

public sealed class TurnRightFuzzyWatcher(
    GameConfig gameConfig, GestureRecorder? gestureRecorder, LevelGestureModel model, Action<int>? callback,
    IMotionSensors sensors, Observable<FixedStep> fixedSteps)
    : FuzzyLogicGestureWatcher(gameConfig, gestureRecorder, model, callback, sensors, fixedSteps)
{
    protected override void InitRules() => AddRule(GyroscopeCrossX, "HighPos", GestureType.TurnRight);
}
