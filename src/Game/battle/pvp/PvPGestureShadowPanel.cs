/*
 * Keeps each lane's preview slot on that lane's first unhandled gesture. Init stores the battle
 * model, and OnInit then prepares the slots, groups the gestures by lane and fills the slots
 * against the earliest gesture. After that, each gesture the model publishes moves the target to
 * the next in the list, and UpdateViews re-reads the lanes against it.
 */
using Core;
using R3;

namespace Battle;

/// <summary>Decides which gesture each lane's preview slot shows in a match: each lane's next one, faded by its distance from the target.</summary>
public sealed class PvPGestureShadowPanel : DisposableClass
{
    private readonly IBattleContent _content;
    private readonly List<PvPGestureShadowView> _views;
    private PvPBattleModel? _battleModel;
    private Dictionary<int, List<LevelGestureModel>>? _map;

    public PvPGestureShadowPanel(IBattleContent content, IReadOnlyList<PvPGestureShadowView> views)
    {
        _content = content;
        _views = views.ToList();
    }

    /// <summary>The slots, indexed by lane.</summary>
    public IReadOnlyList<PvPGestureShadowView> Views => _views;

    public IDisposable Init(PvPBattleModel battleModel)
    {
        _battleModel = battleModel;
        return Init();
    }

    protected override void OnInit()
    {
        var model = _battleModel ?? throw new InvalidOperationException("Initialise the preview panel with the match's battle model.");
        // The slots come first: their Init stores the player and creates the timer that judgements
        // and slot changes rely on.
        InitViews();
        // Once per initialisation, not at each gesture: the lanes' gestures and the slots' watches on them.
        _map = GetGestureMap();
        foreach (var (lane, gestures) in _map)
        {
            if (lane >= 0 && lane < _views.Count)
                _views[lane].WatchJudgements(gestures);
        }
        LevelGestureModel? target = null;
        foreach (var gesture in model.LevelGestures)
        {
            // The strict comparison keeps the first listed of several gestures on the earliest
            // beat.
            if (target == null || gesture.GestureLink.beatIndex < target.GestureLink.beatIndex)
                target = gesture;
        }
        if (target != null)
            UpdateViews(target);
        Group.Add(model.OnGesture.Subscribe(OnGesture));
    }

    public void InitViews()
    {
        foreach (var view in _views)
            Group.Add(view.Init(_battleModel!.SelfPlayer));
    }

    public void OnGesture(LevelGestureModel gesture)
    {
        var gestures = _battleModel!.LevelGestures;
        // RuntimeId is used as the position in LevelGestures, so the two must agree. Judging 4
        // makes 5 the target; the last gesture stays its own target.
        var index = gesture.RuntimeId;
        UpdateViews(index + 1 < gestures.Count ? gestures[index + 1] : gesture);
    }

    public void UpdateViews(LevelGestureModel target)
    {
        var map = _map ?? throw new InvalidOperationException("Initialise the preview panel before it follows the gestures.");
        foreach (var (lane, gestures) in map)
        {
            if (lane < 0 || lane >= _views.Count)
                continue;
            LevelGestureModel? next = null;
            foreach (var gesture in gestures)
            {
                // Reads the flag as it stands now, so a judged gesture must be marked handled
                // before it is published, or its slot would keep showing it.
                if (!gesture.IsHandled.CurrentValue)
                {
                    next = gesture;
                    break;
                }
            }
            // The distance counts places in the whole track, not in the lane: with target 5, a
            // next gesture 6 gives 1 and alpha 0.4, while 8 gives 3 and alpha 0.1. A finished lane
            // passes null, which empties its slot.
            _views[lane].ChangeTo(next, next == null ? 0 : GetGestureDistance(target.RuntimeId, next.RuntimeId));
        }
    }

    /// <summary>Each lane's gestures ordered by beat; lanes without gestures are absent.</summary>
    public Dictionary<int, List<LevelGestureModel>> GetGestureMap() =>
        _battleModel!.LevelGestures.GroupBy(g => _content.GetGestureLineByType(g.GestureLink.type))
            .ToDictionary(g => g.Key, g => g.OrderBy(m => m.GestureLink.beatIndex).ToList());

    public static int GetGestureDistance(int targetRuntimeId, int gestureRuntimeId) => gestureRuntimeId - targetRuntimeId;
}
