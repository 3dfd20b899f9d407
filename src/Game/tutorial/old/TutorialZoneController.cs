using Battle;
using Battle.Recognition;
using Core;
using Presets;
using R3;

namespace Tutorial;

/// <summary>The older tutorial's judge: only the current gesture, with fixed beat windows around its beat.</summary>
public sealed class TutorialZoneController : DisposableClass
{
    /// <summary>Full widths in beats; the judge uses half of each on either side of the beat.</summary>
    public const float BeatSuccessWindow = 3.0f;
    public const float BeatPerfectWindow = 1.5f;

    private readonly OldTutorialModel _model;
    private readonly IGestureAnalyser _recognizer;
    private readonly FrameProvider _frames;
    private readonly List<LevelGestureModel> _judged = new(1);

    public TutorialZoneController(OldTutorialModel model, IGestureAnalyser recognizer, FrameProvider frames)
    {
        _model = model;
        _recognizer = recognizer;
        _frames = frames;
    }

    /// <summary>The zone of a gesture <paramref name="distance"/> beats ahead of the beat position (negative: behind).</summary>
    public static GestureState ZoneOf(float distance)
    {
        if (distance > BeatSuccessWindow / 2)
            return GestureState.InPreZone;
        if (Math.Abs(distance) > BeatSuccessWindow / 2)
            return GestureState.InPostZone;
        return Math.Abs(distance) <= BeatPerfectWindow / 2 ? GestureState.InPerfectZone : GestureState.InCommonZone;
    }

    protected override void OnInit()
    {
        Group.Add(Observable.EveryUpdate(_frames).Subscribe(_ => OnFrame()));
        Group.Add(_recognizer.ObserveGesture.Subscribe(OnRecognized));
    }

    /// <summary>Sets the zone of the gesture under judgement and handles it as a miss once it is past.</summary>
    public void OnFrame()
    {
        Collect();
        foreach (var gesture in _judged)
            gesture.SetState(ZoneOf(gesture.GestureLink.beatIndex - _model.TrackTimeBeats.Value));
        foreach (var gesture in _judged)
        {
            if (gesture.State.CurrentValue == GestureState.InPostZone)
                Handle(gesture);
        }
    }

    public void OnRecognized(GestureType type)
    {
        Collect();
        HandleIn(GestureState.InCommonZone, type);
        HandleIn(GestureState.InPerfectZone, type);
    }

    private void HandleIn(GestureState zone, GestureType type)
    {
        foreach (var gesture in _judged)
        {
            if (!gesture.IsHandled.CurrentValue && gesture.State.CurrentValue == zone && gesture.GestureLink.type == type)
                Handle(gesture);
        }
    }

    private void Collect()
    {
        _judged.Clear();
        var current = _model.CurrentGesture.Value;
        if (current != null && !current.IsHandled.CurrentValue)
            _judged.Add(current);
    }

    private void Handle(LevelGestureModel gesture)
    {
        gesture.SetAsHandled();
        _model.PublishHandled(gesture);
    }
}
