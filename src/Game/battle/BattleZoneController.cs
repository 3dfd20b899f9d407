using Core;
using Presets;
using R3;

namespace Battle;

/// <summary>The zone judge: moves the first unjudged gesture through its zones and judges it.</summary>
/// <remarks>
/// Only the first unhandled gesture ever leaves its pre zone, so the judge keeps a cursor on it
/// instead of rescanning the list each frame; a gesture reset to unhandled moves the cursor back.
/// </remarks>
public sealed class BattleZoneController : DisposableClass
{
    private readonly IGestureHandler _gestureHandler;
    private readonly ITrackTime _trackTime;
    private readonly Observable<GestureType> _recognizedGestures;
    private readonly BattleSettings _settings;
    private readonly FrameProvider _frameProvider;
    private readonly Func<bool> _perfectShotMode;
    private int _cursor;

    public BattleZoneController(
        IGestureHandler gestureHandler,
        ITrackTime trackTime,
        Observable<GestureType> recognizedGestures,
        BattleSettings settings,
        FrameProvider frameProvider,
        Func<bool>? perfectShotMode = null)
    {
        _gestureHandler = gestureHandler;
        _trackTime = trackTime;
        _recognizedGestures = recognizedGestures;
        _settings = settings;
        _frameProvider = frameProvider;
        _perfectShotMode = perfectShotMode ?? (() => false);
    }

    /// <summary>The first gesture of the list that is not handled, or none.</summary>
    public LevelGestureModel? FirstGesture
    {
        get
        {
            var gestures = _gestureHandler.LevelGestures;
            while (_cursor < gestures.Count && gestures[_cursor].IsHandled.CurrentValue)
            {
                _cursor++;
            }

            return _cursor < gestures.Count ? gestures[_cursor] : null;
        }
    }

    public IEnumerable<LevelGestureModel> NotHandledGestures =>
        _gestureHandler.LevelGestures.Where(g => !g.IsHandled.CurrentValue);

    /// <summary>The zone for d = the gesture's beat minus the track position; boundaries belong to the inner zone.</summary>
    public static GestureState GetGestureStateByBeat(float distance, BattleSettings settings)
    {
        var success = settings.BeatSuccessWindow * 0.5f;
        var perfect = settings.BeatPerfectWindow * 0.5f;
        if (distance > success)
        {
            return GestureState.InPreZone;
        }

        var abs = Math.Abs(distance);
        if (abs <= success)
        {
            return abs <= perfect ? GestureState.InPerfectZone : GestureState.InCommonZone;
        }

        return GestureState.InPostZone;
    }

    public GestureState GetGestureStateByBeat(float distance) => GetGestureStateByBeat(distance, _settings);

    public GestureState GetGestureState(LevelGestureModel? gesture) =>
        gesture == null
            ? GestureState.InPostZone
            : GetGestureStateByBeat(gesture.GestureLink.beatIndex - _trackTime.TrackTimeBeats.Value);

    /// <summary>The first unhandled gesture whose zone is the given one, or none.</summary>
    public LevelGestureModel? GetGesture(GestureState state)
    {
        if (state == GestureState.InPreZone)
        {
            return FirstInPreZone();
        }

        var first = FirstGesture;
        return first != null && first.State.CurrentValue == state ? first : null;
    }

    public void HandleGesture(LevelGestureModel? gesture)
    {
        if (gesture == null)
        {
            return;
        }

        gesture.SetAsHandled();
        _gestureHandler.PublishHandled(gesture);
    }

    public void HandleGestureFailure() => HandleGesture(GetGesture(GestureState.InPostZone));

    protected override void OnInit()
    {
        foreach (var gesture in _gestureHandler.LevelGestures)
        {
            var runtimeId = gesture.RuntimeId;
            Group.Add(gesture.IsHandled.Where(handled => !handled).Subscribe(_ => _cursor = Math.Min(_cursor, runtimeId)));
        }

        Group.Add(Observable.EveryUpdate(_frameProvider).Subscribe(_ => OnEveryUpdate()));
        Group.Add(_recognizedGestures.Subscribe(_ => OnGestureRecognized()));
    }

    private void OnEveryUpdate()
    {
        var first = FirstGesture;
        first?.SetState(GetGestureState(first));
        HandleGesture(GetGesture(GestureState.InPostZone));
        if (_perfectShotMode())
        {
            HandleGesture(GetGesture(GestureState.InPerfectZone));
        }
    }

    private void OnGestureRecognized()
    {
        HandleGesture(GetGesture(GestureState.InCommonZone));
        HandleGesture(GetGesture(GestureState.InPerfectZone));
    }

    // Kept apart so the frame's lookups allocate no closure.
    private LevelGestureModel? FirstInPreZone() => NotHandledGestures.FirstOrDefault(g => g.State.CurrentValue == GestureState.InPreZone);
}
