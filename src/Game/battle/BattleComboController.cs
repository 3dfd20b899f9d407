/*
 * Turns the stream of handled gestures into points and combo changes on the shared score model.
 * OnInit subscribes to the handler, and each gesture's zone then decides whether points are added
 * and whether the combo grows, drops or stays. Points pass through the content's reward and combo
 * multiplier first and the boosters second. The controller keeps no score of its own, so every
 * read of the combo index goes to the model.
 */
using Core;
using Presets;
using R3;

namespace Battle;

/// <summary>Adds each judged gesture's points and moves the combo: only perfect moves build it.</summary>
public sealed class BattleComboController : DisposableClass
{
    /// <summary>The cap when the content sets none.</summary>
    public const int UncappedComboIndex = 10000000;

    private readonly IGestureHandler _gestureHandler;
    private readonly IBattleModelCombo _comboModel;
    private readonly IBattleBoosterRules? _boosters;
    private readonly IBattleContent _content;

    public BattleComboController(IGestureHandler gestureHandler, IBattleModelCombo comboModel, IBattleBoosterRules? boosters, IBattleContent content)
    {
        _gestureHandler = gestureHandler;
        _comboModel = comboModel;
        _boosters = boosters;
        _content = content;
    }

    protected override void OnInit() => Group.Add(_gestureHandler.ObserveGestureHandled().Subscribe(OnGestureHandled));

    public void OnGestureHandled(LevelGestureModel gesture)
    {
        var score = _comboModel.BattleScoreModel;
        switch (gesture.State.CurrentValue)
        {
            case GestureState.InPerfectZone:
                // Points must be added before the combo moves, because GetPointsDelta reads the
                // current combo index; the other way round this gesture would be paid at the next
                // level.
                score.IncrementPoints(ModifyPointsWithBoosters(GetPointsDelta(gesture.GestureLink.type)));
                IncrementCombo();
                break;
            case GestureState.InCommonZone:
                // A common hit is still paid at the combo it arrived with, and only then loses it.
                score.IncrementPoints(ModifyPointsWithBoosters(GetPointsDelta(gesture.GestureLink.type)));
                score.DropCombo();
                break;
            case GestureState.InPostZone:
                score.DropCombo();
                break;
            // A gesture still in the pre zone changes neither points nor combo.
            case GestureState.InPreZone:
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(gesture), gesture.State.CurrentValue, "Unknown gesture state.");
        }
    }

    /// <summary>The reward times the multiplier of the combo level the gesture started from, rounded half to even.</summary>
    public int GetPointsDelta(GestureType type)
    {
        var reward = _content.GetGestureReward(type);
        var multiplier = _content.GetComboByIndex(_comboModel.BattleScoreModel.ComboIndex.CurrentValue).Multiplier;
        float points = reward * multiplier;
        // Halves go to the even neighbour: a reward of 5 at multiplier 1.5 gives 7.5 and pays 8,
        // while 5 at 0.5 gives 2.5 and pays 2.
        return (int)Math.Round((double)points, MidpointRounding.ToEven);
    }

    public int ModifyPointsWithBoosters(int points) => _boosters?.EvaluateAsMoneyBox(points) ?? points;

    public void IncrementCombo()
    {
        var clamp = _content.Settings.ComboModifierClampIndex;
        // A clamp of 0 means no limit from the content, and the boosters are not asked then. Any
        // other clamp may be changed by them.
        var cap = clamp == 0 ? UncappedComboIndex : _boosters?.EvaluateAsAlacrity(clamp) ?? clamp;
        var score = _comboModel.BattleScoreModel;
        // The cap itself can be reached but not passed: with a cap of 5, index 4 moves to 5, and
        // further perfect moves leave it there without dropping it.
        if (score.ComboIndex.CurrentValue < cap)
        {
            score.IncrementCombo();
        }
    }
}
