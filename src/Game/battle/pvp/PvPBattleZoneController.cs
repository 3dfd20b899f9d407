using Core;
using Presets;
using R3;

namespace Battle;

/// <summary>The match's zone judge: every check works on the current gesture, the first one not yet judged.</summary>
/// <remarks>Only the current gesture ever leaves its pre zone, so a cursor stands on it instead of a rescan.</remarks>
public sealed class PvPBattleZoneController : DisposableClass
{
    private readonly ITrackTime _trackTime;
    private readonly Observable<GestureType> _recognized;
    private readonly PvPBattleModel _battleModel;
    private readonly PvPBattleSelfModel _selfModel;
    private readonly List<LevelGestureModel> _gestures;
    private readonly BattleSettings _settings;
    private readonly FrameProvider _frames;
    private readonly Func<bool> _perfectShotMode;
    private int _cursor;

    public PvPBattleZoneController(ITrackTime trackTime, Observable<GestureType> recognized, PvPBattleModel battleModel, PvPBattleSelfModel selfModel,
        List<LevelGestureModel> gestures, BattleSettings settings, FrameProvider frames, Func<bool>? perfectShotMode = null)
    {
        _trackTime = trackTime;
        _recognized = recognized;
        _battleModel = battleModel;
        _selfModel = selfModel;
        _gestures = gestures;
        _settings = settings;
        _frames = frames;
        _perfectShotMode = perfectShotMode ?? (() => false);
    }

    /// <summary>The first gesture of the list that is not handled; none when all are.</summary>
    public LevelGestureModel? GetCurrentGesture()
    {
        while (_cursor < _gestures.Count && _gestures[_cursor].IsHandled.CurrentValue)
            _cursor++;
        return _cursor < _gestures.Count ? _gestures[_cursor] : null;
    }

    public GestureState GetGestureStateByBeat(float distance) => BattleZoneController.GetGestureStateByBeat(distance, _settings);

    public GestureState GetGestureState(LevelGestureModel gesture) =>
        GetGestureStateByBeat(gesture.GestureLink.beatIndex - _trackTime.TrackTimeBeats.Value);

    /// <summary>Marks the gesture judged, hands it to the local player (who sends it), then to the track and previews.</summary>
    public void HandleGesture(LevelGestureModel gesture)
    {
        gesture.SetAsHandled();
        _selfModel.PublishHandled(GestureData.Of(gesture.GestureLink.type, gesture.State.CurrentValue));
        _battleModel.PublishHandled(gesture);
    }

    /// <summary>Whatever the type, a recognised gesture judges the current one only inside its zone.</summary>
    public void OnGestureRecognized(GestureType type)
    {
        var current = GetCurrentGesture();
        if (current != null && current.State.CurrentValue is GestureState.InCommonZone or GestureState.InPerfectZone)
            HandleGesture(current);
    }

    protected override void OnInit()
    {
        Group.Add(Observable.EveryUpdate(_frames).Subscribe(_ => OnEveryUpdate()));
        Group.Add(_recognized.Subscribe(OnGestureRecognized));
    }

    private void OnEveryUpdate()
    {
        var current = GetCurrentGesture();
        if (current == null)
            return;
        current.SetState(GetGestureState(current));
        var state = current.State.CurrentValue;
        if (state == GestureState.InPostZone || (state == GestureState.InPerfectZone && _perfectShotMode()))
            HandleGesture(current);
    }
}
