using Core;
using Platform.Rendering;
using R3;

namespace Battle;

/// <summary>The gesture track: one figure, model and move controller per level gesture, moved by the track clock.</summary>
/// <remarks>
/// Only figures on their lane are moved each frame: a waiting figure stays at its lane start and a settled one
/// no longer moves, so a frame costs the same however many gestures are still to come.
/// </remarks>
public class BattleGestureController : DisposableClass
{
    public static readonly Rgba DefaultPerfectColor = new(1f, 0.92156863f, 0.015686275f, 1f);
    public static readonly Rgba DefaultCommonColor = new(1f, 1f, 1f, 1f);
    public static readonly Rgba DefaultPostColor = new(1f, 0f, 0f, 1f);

    private readonly Model _model;
    private readonly Dictionary<int, IDisposable> _moveControllers = new();
    private readonly List<BattleGestureMoveController> _ordered = new();
    private readonly List<LevelGestureView?> _views = new();
    private readonly List<int> _onLane = new();
    private readonly List<LevelGestureView> _drawn = new();
    private int _nextToStart;
    private float _lastTrackTime = float.NegativeInfinity;

    public BattleGestureController(Model model)
    {
        _model = model;
    }

    public Rgba PerfectColor { get; set; } = DefaultPerfectColor;

    public Rgba CommonColor { get; set; } = DefaultCommonColor;

    public Rgba PostColor { get; set; } = DefaultPostColor;

    /// <summary>The beat pulse curve, read at the fractional part of the beat position.</summary>
    public Func<float, float> GestureBeatScaling { get; set; } = t => t < 0f ? 0f : Math.Max(0f, 1f - 4f * t);

    /// <summary>Figures a renderer should draw: those on their lane and those still dissolving.</summary>
    public IReadOnlyList<LevelGestureView> DrawnFigures => _drawn;

    public IReadOnlyList<LevelGestureView?> Figures => _views;

    public IReadOnlyList<LevelGestureLineData> Lanes => _model.Lanes;

    /// <summary>Whether the judged-gesture subscription comes before spawning; the tutorial's twin spawns first.</summary>
    protected virtual bool SubscribeBeforeSpawning => true;

    protected override void OnInit()
    {
        if (SubscribeBeforeSpawning)
        {
            Group.Add(_model.GestureHandler.ObserveGestureHandled().Subscribe(OnGestureHandled));
            SpawnLevelGestures();
        }
        else
        {
            SpawnLevelGestures();
            Group.Add(_model.GestureHandler.ObserveGestureHandled().Subscribe(OnGestureHandled));
        }

        Group.Add(_model.TrackTime.TrackTimeBeats.Subscribe(OnTrackTimeChanged));
    }

    public void SpawnLevelGestures()
    {
        var gestures = _model.Level.Gestures;
        // Room for every gesture on the lanes at once: a gesture setting off is a battle frame.
        _onLane.EnsureCapacity(gestures.Count);
        _drawn.EnsureCapacity(gestures.Count);
        for (var i = 0; i < gestures.Count; i++)
        {
            var gestureModel = new LevelGestureModel(i, gestures[i]);
            var view = _model.CreateFigure?.Invoke(gestureModel);
            if (view != null)
            {
                Group.Add(view.Init());
                if (_model.BattleModelCombo != null)
                {
                    Group.Add(_model.BattleModelCombo.BattleScoreModel.ComboIndex.Subscribe(view.OnComboChanged));
                }

                gestureModel.InjectView(view);
            }

            Group.Add(Disposable.Create(() =>
            {
                gestureModel.ClearView();
                DestroyController(gestureModel);
            }));
            _model.GestureHandler.LevelGestures.Add(gestureModel);
            _views.Add(view);
            CreateController(gestureModel, view);
        }
    }

    public void CreateController(LevelGestureModel gestureModel, IGestureFigure? figure)
    {
        var lane = Math.Clamp(_model.Content.GetGestureLineByType(gestureModel.GestureLink.type), 0, _model.Lanes.Count - 1);
        var record = _model.Lanes[lane];
        var controller = new BattleGestureMoveController(
            record.lanePath,
            record.startScale,
            record.endScale,
            _model.Level.BeatsLifeTime,
            _model.TrackTime.TrackTimeBeats,
            gestureModel,
            GestureBeatScaling,
            _model.Content.Settings,
            figure);
        var handle = controller.Init();
        Group.Add(handle);
        _moveControllers[gestureModel.RuntimeId] = handle;
        _ordered.Add(controller);
    }

    public void DestroyController(LevelGestureModel gestureModel)
    {
        if (_moveControllers.Remove(gestureModel.RuntimeId, out var handle))
        {
            handle.Dispose();
        }
    }

    public void OnGestureHandled(LevelGestureModel gesture)
    {
        var state = gesture.State.CurrentValue;
        if (state == GestureState.InPreZone)
        {
            return;
        }

        var color = state switch
        {
            GestureState.InPerfectZone => PerfectColor,
            GestureState.InPostZone => PostColor,
            _ => CommonColor,
        };
        gesture.PlayDisappearAnimation(false, color);
    }

    /// <summary>Every figure plays its appear animation, in list order.</summary>
    public void ShowGestures()
    {
        foreach (var view in _views)
        {
            view?.PlayAppearAnimation();
        }
    }

    /// <summary>Advances the figures' animations; the scene calls it once per frame.</summary>
    public void Tick(float deltaSeconds)
    {
        for (var i = _drawn.Count - 1; i >= 0; i--)
        {
            var view = _drawn[i];
            view.Doll?.Tick(deltaSeconds);
            if (!view.IsMoving && view.Doll is { IsVisible: false } or null)
            {
                _drawn.RemoveAt(i);
            }
        }
    }

    private void OnTrackTimeChanged(float t)
    {
        // A track that jumps back (a tutorial set looping) sends the figures ahead of it back to their lanes.
        if (t < _lastTrackTime)
            Rewind();
        _lastTrackTime = t;
        // Gestures are ordered by beat, so they leave their lane start in list order.
        while (_nextToStart < _ordered.Count && _ordered[_nextToStart].StartTime <= t)
        {
            _onLane.Add(_nextToStart);
            var view = _views[_nextToStart];
            if (view != null)
            {
                view.IsMoving = true;
                if (!_drawn.Contains(view))
                    _drawn.Add(view);
            }

            _nextToStart++;
        }

        for (var i = _onLane.Count - 1; i >= 0; i--)
        {
            var index = _onLane[i];
            var controller = _ordered[index];
            controller.UpdateTrackTime(t);
            if (t > controller.SettleTime)
            {
                _onLane.RemoveAt(i);
                if (_views[index] is { } view)
                {
                    view.IsMoving = false;
                }
            }
        }
    }

    private void Rewind()
    {
        foreach (var index in _onLane)
        {
            if (_views[index] is { } view)
                view.IsMoving = false;
        }
        _onLane.Clear();
        _nextToStart = 0;
    }

    public sealed class Model
    {
        public Model(BattleLevel level, IBattleContent content, IReadOnlyList<LevelGestureLineData> lanes, IGestureHandler gestureHandler, IBattleModelCombo? battleModelCombo, ITrackTime trackTime, Func<LevelGestureModel, LevelGestureView?>? createFigure = null)
        {
            if (lanes.Count == 0)
            {
                throw new ArgumentException("The gesture track needs at least one lane.", nameof(lanes));
            }

            Level = level;
            Content = content;
            Lanes = lanes;
            GestureHandler = gestureHandler;
            BattleModelCombo = battleModelCombo;
            TrackTime = trackTime;
            CreateFigure = createFigure;
        }

        public BattleLevel Level { get; }

        public IBattleContent Content { get; }

        public IReadOnlyList<LevelGestureLineData> Lanes { get; }

        public IGestureHandler GestureHandler { get; }

        public IBattleModelCombo? BattleModelCombo { get; }

        public ITrackTime TrackTime { get; }

        /// <summary>Builds a figure for a gesture; none in a battle that draws nothing.</summary>
        public Func<LevelGestureModel, LevelGestureView?>? CreateFigure { get; }
    }
}
