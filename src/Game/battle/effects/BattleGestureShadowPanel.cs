using Core;
using R3;

namespace Battle;

/// <summary>One preview per lane showing that lane's next unjudged gesture.</summary>
public sealed class BattleGestureShadowPanel : DisposableClass
{
    private readonly Model _model;
    private readonly IBattleContent _content;
    private readonly bool _tutorialCompleted;
    private readonly Observable<Unit>? _boostersChanged;
    private readonly BattleTimers _timers = new();
    private List<LevelGestureModel> _orderedGestures = new();
    private readonly Stack<AfterFade> _afterFades = new();

    public BattleGestureShadowPanel(Model model, IBattleContent content, int laneCount, bool tutorialCompleted = true, Observable<Unit>? boostersChanged = null)
    {
        _model = model;
        _content = content;
        _tutorialCompleted = tutorialCompleted;
        _boostersChanged = boostersChanged;
        Views = Enumerable.Range(0, laneCount).Select(_ => new BattleGestureShadowView(_timers)).ToArray();
        // Two fades a lane may overlap: made now, a judged gesture costs the frame nothing.
        for (var i = 0; i < 2 * laneCount; i++)
            _afterFades.Push(new AfterFade(this));
        _timers.Reserve(2 * laneCount);
    }

    public IReadOnlyList<BattleGestureShadowView> Views { get; }

    public bool HasAppeared { get; private set; }

    protected override void OnInit()
    {
        _orderedGestures = _model.GestureHandler.LevelGestures.OrderBy(g => g.GestureLink.beatIndex).ToList();
        InitLines();
        Group.Add(_model.GestureHandler.ObserveGestureHandled().Subscribe(UpdateShadowViews));
        Group.Add(Disposable.Create(_timers.Clear));
        Group.Add(Disposable.Create(ReleaseViews));
    }

    public void Appear() => HasAppeared = true;

    public void InitLines()
    {
        for (var lane = 0; lane < Views.Count; lane++)
        {
            var next = FirstOnLane(lane);
            var view = Views[lane];
            view.IsActive = next != null;
            if (next != null)
            {
                InitView(view, _orderedGestures.IndexOf(next), next);
            }
            else
            {
                view.LineNotUsed = true;
            }
        }
    }

    // The list is refilled in place: the tutorial clears and resets the lines at every set.
    public void ClearLines()
    {
        _orderedGestures.Clear();
        InitLines();
    }

    public void ResetLines()
    {
        ClearLines();
        foreach (var gesture in _model.GestureHandler.LevelGestures)
        {
            if (gesture.IsHandled.CurrentValue)
                continue;
            // Stable by beat, as the order the panel starts from: after every gesture of the same beat or earlier.
            var at = _orderedGestures.Count;
            while (at > 0 && _orderedGestures[at - 1].GestureLink.beatIndex > gesture.GestureLink.beatIndex)
                at--;
            _orderedGestures.Insert(at, gesture);
        }
        InitLines();
    }

    public void UpdateShadowViews(LevelGestureModel gesture)
    {
        _orderedGestures.Remove(gesture);
        var lastLine = _content.GetGestureLineByType(gesture.GestureLink.type);
        var nextInLine = FirstOnLane(lastLine);
        var preceding = nextInLine == null ? 0 : _orderedGestures.IndexOf(nextInLine);
        for (var lane = 0; lane < Views.Count; lane++)
        {
            var view = Views[lane];
            if (view.LineNotUsed)
            {
                continue;
            }

            if (lane == lastLine)
            {
                var after = _afterFades.Count > 0 ? _afterFades.Pop() : new AfterFade(this);
                after.Set(view, preceding, nextInLine);
                view.ShowHandledGestureEffect(gesture.State.CurrentValue, after.Run);
            }
            else
            {
                view.UpdateState();
            }
        }
    }

    public void Tick(float deltaSeconds)
    {
        _timers.Tick(deltaSeconds);
        for (var i = 0; i < Views.Count; i++)
        {
            Views[i].Tick(deltaSeconds);
        }
    }

    // A view's handle is its own and ends with the view (see ReleaseViews), so it is not kept in the group.
    // The view's model is set to the new gesture in place once the view has one.
    private void InitView(BattleGestureShadowView view, int index, LevelGestureModel gesture)
    {
        var model = view.ActiveModel;
        if (model == null)
            model = new BattleGestureShadowView.Model(index, gesture.GestureLink.type, gesture.MoveRatio, _model.Boosters);
        else
            model.Reset(index, gesture.GestureLink.type, gesture.MoveRatio, _model.Boosters);
        view.Init(model, _content, _tutorialCompleted, _boostersChanged);
    }

    private void ReleaseViews()
    {
        foreach (var view in Views)
            view.Release();
    }

    /// <summary>What a lane does once its judged preview has faded; kept and used again, a gesture is judged every beat or so.</summary>
    private sealed class AfterFade
    {
        private readonly BattleGestureShadowPanel _panel;
        private BattleGestureShadowView? _view;
        private int _preceding;
        private LevelGestureModel? _next;

        public AfterFade(BattleGestureShadowPanel panel)
        {
            _panel = panel;
            Run = OnFaded;
        }

        public Action Run { get; }

        public void Set(BattleGestureShadowView view, int preceding, LevelGestureModel? next)
        {
            _view = view;
            _preceding = preceding;
            _next = next;
        }

        private void OnFaded()
        {
            var (view, preceding, next) = (_view!, _preceding, _next);
            _view = null;
            _next = null;
            _panel._afterFades.Push(this);
            if (next != null)
            {
                _panel.InitView(view, preceding, next);
            }
            else
            {
                view.LineNotUsed = true;
            }
        }
    }

    private LevelGestureModel? FirstOnLane(int lane)
    {
        foreach (var gesture in _orderedGestures)
        {
            if (_content.GetGestureLineByType(gesture.GestureLink.type) == lane)
            {
                return gesture;
            }
        }

        return null;
    }

    public sealed class Model(IGestureHandler gestureHandler, IBattleBoosterRules? boosters)
    {
        public IGestureHandler GestureHandler { get; } = gestureHandler;

        public IBattleBoosterRules? Boosters { get; } = boosters;
    }
}
