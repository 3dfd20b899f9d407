using Platform.Sensors;
using Presets;

namespace Battle.Recognition;

/// <summary>Around the battle's gesture factory: tells the motion source which gesture's watcher is armed and when it goes.</summary>
/// <remarks>
/// The watcher is armed exactly when the recogniser arms it, so the source never has to guess from cue times; its
/// handle disarms the source when the watcher recognises, leaves its zones or ends with the battle.
/// </remarks>
public sealed class ArmingGestureFactory : IAbstractGestureFactory, IGestureWatcherPool
{
    private readonly IAbstractGestureFactory _inner;
    private readonly IMotionArming _arming;
    private readonly Func<double> _clock;
    private readonly double _secondsPerBeat;
    private readonly double _perfectHalf;
    private readonly double _successHalf;
    private readonly Stack<Handle> _free = new();
    private IReadOnlyList<LevelGestureModel> _gestures = [];

    /// <param name="clock">Seconds of track time, as the zone judge reads them.</param>
    public ArmingGestureFactory(IAbstractGestureFactory inner, IMotionArming arming, int bpm, BattleSettings settings, Func<double> clock)
    {
        if (bpm <= 0)
            throw new ArgumentOutOfRangeException(nameof(bpm), bpm, "A track needs a positive tempo.");
        _inner = inner;
        _arming = arming;
        _clock = clock;
        _secondsPerBeat = 60.0 / bpm;
        _successHalf = settings.BeatSuccessWindow * 0.5 * _secondsPerBeat;
        _perfectHalf = Math.Min(settings.BeatPerfectWindow, settings.BeatSuccessWindow) * 0.5 * _secondsPerBeat;
    }

    public static MotionClipKind ClipOf(GestureType type) => type switch
    {
        GestureType.Backward => MotionClipKind.StepBackward,
        GestureType.Forward => MotionClipKind.StepForward,
        GestureType.Jump => MotionClipKind.Jump,
        GestureType.Left => MotionClipKind.StepLeft,
        GestureType.Right => MotionClipKind.StepRight,
        GestureType.Shake => MotionClipKind.Shake,
        GestureType.Squat => MotionClipKind.Squat,
        GestureType.TurnLeft => MotionClipKind.TurnLeft,
        GestureType.TurnRight => MotionClipKind.TurnRight,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "No motion performs this gesture."),
    };

    public IDisposable CreateGestureWatcher(LevelGestureModel gestureModel, Action<int>? callback)
    {
        var inner = _inner.CreateGestureWatcher(gestureModel, callback);
        var type = gestureModel.GestureLink.type;
        var id = gestureModel.RuntimeId;
        _arming.Arm(new ArmedMotion(
            id, ClipOf(type), CurveGestureFactory.TargetOf(type), gestureModel.GestureLink.beatIndex * _secondsPerBeat,
            _perfectHalf, _successHalf, _clock, (_inner as IGestureClips)?.ClipOf(type, NextAfter(gestureModel.GestureLink.beatIndex))));
        // Handles are kept and used again: a battle arms a watcher every few beats.
        var handle = _free.Count > 0 ? _free.Pop() : new Handle(this);
        handle.Set(inner, id);
        return handle;
    }

    public void Prepare(LevelGestureModel sample, int count)
    {
        if (_inner is IGestureWatcherPool pool)
            pool.Prepare(sample, count);
        while (_free.Count < count)
            _free.Push(new Handle(this));
    }

    /// <summary>
    /// As many watchers of a type as its gestures whose armed spans (the success window, a beat's margin for the frames)
    /// overlap at once, and handles for all of them.
    /// </summary>
    public void Prepare(IReadOnlyList<LevelGestureModel> gestures)
    {
        _gestures = gestures;
        var span = 2 * _successHalf / _secondsPerBeat + 1;
        var total = 0;
        foreach (var type in Enum.GetValues<GestureType>())
        {
            LevelGestureModel? sample = null;
            var most = 0;
            for (var i = 0; i < gestures.Count; i++)
            {
                if (gestures[i].GestureLink.type != type)
                    continue;
                sample ??= gestures[i];
                var beat = gestures[i].GestureLink.beatIndex;
                var atOnce = 0;
                for (var j = 0; j < gestures.Count; j++)
                {
                    var other = gestures[j];
                    if (other.GestureLink.type == type && other.GestureLink.beatIndex >= beat && other.GestureLink.beatIndex < beat + span)
                        atOnce++;
                }
                most = Math.Max(most, atOnce);
            }
            if (sample != null && _inner is IGestureWatcherPool pool)
                pool.Prepare(sample, most);
            total += most;
        }
        while (_free.Count < total)
            _free.Push(new Handle(this));
    }

    // The level's next gesture after a beat, as the battle's gestures were prepared; none before that or at the end.
    private GestureType? NextAfter(float beat)
    {
        LevelGestureModel? next = null;
        for (var i = 0; i < _gestures.Count; i++)
        {
            var other = _gestures[i];
            if (other.GestureLink.beatIndex > beat && (next == null || other.GestureLink.beatIndex < next.GestureLink.beatIndex))
                next = other;
        }
        return next?.GestureLink.type;
    }

    /// <summary>Disposes the watcher and disarms the source, once; then it goes back to the factory.</summary>
    private sealed class Handle(ArmingGestureFactory owner) : IDisposable
    {
        private IDisposable? _inner;
        private int _id;

        public void Set(IDisposable inner, int id)
        {
            _inner = inner;
            _id = id;
        }

        public void Dispose()
        {
            if (_inner is not { } inner)
                return;
            _inner = null;
            inner.Dispose();
            owner._arming.Disarm(_id);
            owner._free.Push(this);
        }
    }
}
