using System.Numerics;
using Battle;
using Core;
using Platform.Rendering;
using Platform.Scenes;
using R3;

namespace Tutorial;

/// <summary>
/// One gesture figure at a time on its lane: started for the gesture being taught, counted and dissolved when it is
/// judged, removed when stopped.
/// </summary>
/// <remarks>Main thread only. The anchor moves down one unit per beat, so a figure placed at its beat reaches the beat line on time.</remarks>
public sealed class TutorialGestureController : DisposableBehaviour<TutorialGestureController.Model>
{
    public const int LineCount = 5;
    public const float LinePositionScale = 1.5f;
    public const float UnitsPerBeat = 1.0f;

    private static readonly Vector3 Down = new(0f, -1f, 0f);

    private readonly CompositeDisposable _gestureGroup = new();
    private Vector3 _anchorInitialPosition;
    private IDisposable? _moveHandle;

    public sealed class Model(ITrackTime? trackTime, IGestureHandler gestureHandler, ICurrentGestureHandler currentGestureHandler,
        TutorialTimeController timeController, object? battleCamera, IGestureCountHandler gestureCountHandler)
    {
        public ITrackTime? TrackTime { get; } = trackTime;

        public IGestureHandler GestureHandler { get; } = gestureHandler;

        public ICurrentGestureHandler CurrentGestureHandler { get; } = currentGestureHandler;

        public TutorialTimeController TimeController { get; } = timeController;

        public object? BattleCamera { get; } = battleCamera;

        public IGestureCountHandler GestureCountHandler { get; } = gestureCountHandler;
    }

    // Set in the scene.
    public Transform? Anchor { get; set; }

    public Rgba PerfectColor { get; set; } = new(1f, 0.92156863f, 0.015686275f, 1f);

    public Rgba CommonColor { get; set; } = new(1f, 1f, 1f, 1f);

    public Rgba PostColor { get; set; } = new(1f, 0f, 0f, 1f);

    public IReadOnlyList<LevelGestureLineData> LineDatas { get; set; } = BattleLanes.Create(LineCount);

    /// <summary>Makes the figure of a gesture (the scene's template through its pool).</summary>
    public Func<LevelGestureModel, LevelGestureView> CreateFigure { get; set; } = gesture => new LevelGestureView(gesture, () => null);

    /// <summary>The lane of a gesture type, from the tutorial's lane table.</summary>
    public Func<Presets.GestureType, int> LaneOf { get; set; } = _ => 0;

    public int BeatsLifeTime { get; set; } = 6;

    public BattleSettings? Settings { get; set; }

    /// <summary>The current figure, while a gesture runs.</summary>
    public LevelGestureView? CurrentFigure { get; private set; }

    /// <summary>The current figure's place under the anchor.</summary>
    public Vector3 FigureLocalPosition { get; private set; }

    /// <summary>The colour of the latest dissolve.</summary>
    public Rgba DissolveColor { get; private set; }

    protected override void OnInit()
    {
        var anchor = Anchor;
        _anchorInitialPosition = anchor?.LocalPosition ?? Vector3.Zero;
        if (ActiveModel.TrackTime != null && anchor != null)
            Group.Add(ActiveModel.TrackTime.TrackTimeBeats.Subscribe(beat => anchor.LocalPosition = _anchorInitialPosition + Down * beat * UnitsPerBeat));
        Group.Add(ActiveModel.GestureHandler.ObserveGestureHandled().Subscribe(OnGestureHandled));
        Group.Add(Disposable.Create(() => _gestureGroup.Clear()));
    }

    /// <summary>Starts the figure of entry <paramref name="index"/> from the previous entry's beat; returns its new runtime model.</summary>
    public LevelGestureModel StartGesture(Presets.GestureLink gesture, int index, float previousBeat)
    {
        _gestureGroup.Clear();
        ActiveModel.TimeController.ResetToPreviousGesture(index <= 0 ? 0f : previousBeat);

        var model = new LevelGestureModel(index, gesture);
        var view = CreateFigure(model);
        _gestureGroup.Add(view.Init());
        var lane = LaneOf(gesture.type);
        FigureLocalPosition = new Vector3((lane + 0.5f - 2.5f) * LinePositionScale, gesture.beatIndex, 0f);
        CurrentFigure = view;

        var current = ActiveModel.CurrentGestureHandler.CurrentGesture;
        current.Value = model;
        model.InjectView(view);

        if (ActiveModel.TrackTime != null && Settings != null && LineDatas.Count > 0)
        {
            var line = LineDatas[Math.Clamp(lane, 0, LineDatas.Count - 1)];
            var move = new BattleGestureMoveController(line.lanePath, line.startScale, line.endScale, BeatsLifeTime,
                ActiveModel.TrackTime.TrackTimeBeats, model, _ => 0f, Settings, view);
            _moveHandle = move.Init();
        }

        _gestureGroup.Add(Disposable.Create(() =>
        {
            model.ClearView();
            if (ReferenceEquals(current.Value, model))
                current.Value = null;
            CurrentFigure = null;
            _moveHandle?.Dispose();
            _moveHandle = null;
        }));
        return model;
    }

    public void StopGesture() => _gestureGroup.Clear();

    public void OnGestureHandled(LevelGestureModel gesture)
    {
        var counts = ActiveModel.GestureCountHandler;
        switch (gesture.State.CurrentValue)
        {
            case GestureState.InCommonZone:
                counts.PassedMovesCountTutorial++;
                DissolveColor = CommonColor;
                break;
            case GestureState.InPerfectZone:
                counts.PassedMovesCountTutorial++;
                counts.PerfectMovesCountTutorial++;
                DissolveColor = PerfectColor;
                break;
            case GestureState.InPostZone:
                DissolveColor = PostColor;
                break;
            default:
                return;
        }

        gesture.PlayDisappearAnimation(false, DissolveColor);
    }
}
