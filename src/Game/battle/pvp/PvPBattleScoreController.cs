using Core;
using Presets;
using R3;

namespace Battle;

/// <summary>The local player's score and combo in a match; the combo stops at the player's own maximum.</summary>
public sealed class PvPBattleScoreController : DisposableClass
{
    private readonly PvPBattleSelfModel _selfModel;
    private readonly IBattleBoosterRules _boosters;
    private readonly IBattleContent _content;

    public PvPBattleScoreController(PvPBattleSelfModel selfModel, IBattleBoosterRules boosters, IBattleContent content)
    {
        _selfModel = selfModel;
        _boosters = boosters;
        _content = content;
    }

    public void OnGestureHandled(GestureData gestureData)
    {
        switch (gestureData.State)
        {
            case GestureState.InPostZone:
                // A miss still sends the unchanged score with the dropped combo.
                _selfModel.UpdateScore(0, 0, 0);
                break;
            case GestureState.InPerfectZone:
                // The points follow the combo the gesture started from.
                var combo = _selfModel.ComboIndex.CurrentValue + GetComboIncrement();
                _selfModel.UpdateScore(ModifyPointsWithBoosters(GetPointsDelta(gestureData.Type)), combo, 1);
                break;
            case GestureState.InCommonZone:
                _selfModel.UpdateScore(ModifyPointsWithBoosters(GetPointsDelta(gestureData.Type)), 0, 1);
                break;
            case GestureState.InPreZone:
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(gestureData), gestureData.State, "Unknown gesture state.");
        }
    }

    /// <summary>The gesture's reward times the multiplier of the current combo, as floats, rounded half to even.</summary>
    public int GetPointsDelta(GestureType type)
    {
        float points = _content.GetGestureReward(type) * _content.GetComboByIndex(_selfModel.ComboIndex.CurrentValue).Multiplier;
        return (int)Math.Round((double)points, MidpointRounding.ToEven);
    }

    public int GetComboIncrement() => _selfModel.ComboIndex.CurrentValue < _selfModel.MaxCombo ? 1 : 0;

    public int ModifyPointsWithBoosters(int points) => _boosters.EvaluateAsMoneyBox(points);

    protected override void OnInit() => Group.Add(_selfModel.OnGesture.Subscribe(OnGestureHandled));
}
