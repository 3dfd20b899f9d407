using NeuralNetwork;
using Platform.Sensors;
using Presets;
using R3;

namespace Battle.Recognition;

/// <summary>Recognises every gesture type from the gyroscope watchers' sensor values against fixed thresholds.</summary>
public sealed class MobileGestureFactory : IAbstractGestureFactory, IGestureClips
{
    private readonly GameConfig _gameConfig;
    private readonly GestureRecorder? _gestureRecorder;
    private readonly IMotionSensors _sensors;
    private readonly FrameProvider _frameProvider;
    private readonly Func<IGestureFilterChain>? _filterChain;

    /// <param name="filterChain">Makes each watcher's chain; null for the live one.</param>
    public MobileGestureFactory(
        GameConfig gameConfig, GestureRecorder? dataRecorder, IMotionSensors sensors, FrameProvider frameProvider,
        Func<IGestureFilterChain>? filterChain = null)
    {
        _gameConfig = gameConfig;
        _gestureRecorder = dataRecorder;
        _sensors = sensors;
        _frameProvider = frameProvider;
        _filterChain = filterChain;
    }

    /// <remarks>
    /// The threshold watchers fire on a single strong frame, which a shake gives at once for most of them; the jump's
    /// own clip is kept for the jump. Seconds are frames at 60 a second from the clip's start to the recognition.
    /// </remarks>
    public ClipCue? ClipOf(GestureType type, GestureType? next) => type switch
    {
        GestureType.Backward or GestureType.Forward => new ClipCue(MotionClipKind.Shake, 7 / 60.0),
        GestureType.Left => new ClipCue(MotionClipKind.Shake, 6 / 60.0),
        GestureType.Right => new ClipCue(MotionClipKind.Shake, 3 / 60.0),
        GestureType.Squat => new ClipCue(MotionClipKind.Shake, 7 / 60.0),
        GestureType.Shake => new ClipCue(MotionClipKind.Shake, 32 / 60.0),
        GestureType.Jump => new ClipCue(MotionClipKind.Jump, 10 / 60.0),
        _ => null,
    };

    public IDisposable CreateGestureWatcher(LevelGestureModel gestureModel, Action<int>? callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var (c, m, r, s, f) = (_gameConfig, gestureModel, _gestureRecorder, _sensors, _frameProvider);
        var type = m.GestureLink.type;
        if (type is < GestureType.Backward or > GestureType.TurnRight)
            throw new InvalidOperationException("Gesture handler not found.");
        var chain = _filterChain?.Invoke();
        GestureWatcher watcher = type switch
        {
            GestureType.Backward => new StepBackwardGestureWatcher(c, m, callback, r, s, f, chain),
            GestureType.Forward => new StepForwardGestureWatcher(c, m, callback, r, s, f, chain),
            GestureType.Jump => new JumpGestureWatcher(c, m, callback, r, s, f, chain),
            GestureType.Left => new StepLeftGestureWatcher(c, m, callback, r, s, f, chain),
            GestureType.Right => new StepRightGestureWatcher(c, m, callback, r, s, f, chain),
            GestureType.Shake => new ShakeGestureWatcher(c, m, callback, r, s, f, chain),
            GestureType.Squat => new SquatGestureWatcher(c, m, callback, r, s, f, chain),
            GestureType.TurnLeft => new TurnLeftGestureWatcher(c, m, callback, r, s, f, chain),
            _ => new TurnRightGestureWatcher(c, m, callback, r, s, f, chain),
        };
        return watcher.Init();
    }
}
