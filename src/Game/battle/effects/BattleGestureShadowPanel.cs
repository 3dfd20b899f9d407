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

    public BattleGestureShadowPanel(Model model, IBattleContent content, int laneCount, bool tutorialCompleted = true, Observable<Unit>? boostersChanged = null)
    {
        _model = model;
        _content = content;
        _tutorialCompleted = tutorialCompleted;
        _boostersChanged = boostersChanged;
        Views = Enumerable.Range(0, laneCount).Select(_ => new BattleGestureShadowView(_timers)).ToArray();
    }

    public IReadOnlyList<BattleGestureShadowView> Views { get; }

    public bool HasAppeared { get; private set; }

    protected override void OnInit()
    {
        _orderedGestures = _model.GestureHandler.LevelGestures.OrderBy(g => g.GestureLink.beatIndex).ToList();
        InitLines();
        Group.Add(_model.GestureHandler.ObserveGestureHandled().Subscribe(UpdateShadowViews));
        Group.Add(Disposable.Create(_timers.Clear));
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

    public void ClearLines()
    {
        _orderedGestures = new List<LevelGestureModel>();
        InitLines();
    }

    public void ResetLines()
    {
        ClearLines();
        _orderedGestures = _model.GestureHandler.LevelGestures.Where(g => !g.IsHandled.CurrentValue).OrderBy(g => g.GestureLink.beatIndex).ToList();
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
                view.ShowHandledGestureEffect(gesture.State.CurrentValue, () =>
                {
                    if (nextInLine != null)
                    {
                        InitView(view, preceding, nextInLine);
                    }
                    else
                    {
                        view.LineNotUsed = true;
                    }
                });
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

    private void InitView(BattleGestureShadowView view, int index, LevelGestureModel gesture) =>
        Group.Add(view.Init(new BattleGestureShadowView.Model(index, gesture.GestureLink.type, gesture.MoveRatio, _model.Boosters), _content, _tutorialCompleted, _boostersChanged));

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
