/*
 * Applies the local player's judged gestures to health through two counters: the model's MissCount
 * and a private run of perfects. Once initialised, OnGestureHandled receives each gesture and
 * routes it by state to one of three handlers. A good or perfect gesture clears the misses, a good
 * or missed one ends the perfect run, and health changes only through the model's UpdateHealth.
 */
using Core;
using R3;

namespace Battle;

/// <summary>The local player's health in a match: misses cost points, a run of perfects heals under the reinforcement booster.</summary>
public sealed class PvPBattleHealthController : DisposableClass
{
    private readonly PvPBattleSelfModel _selfModel;
    private readonly Func<float> _timeResolver;
    private readonly IBattleBoosterRules _boosters;
    private readonly int _missesPerOneHp;
    private int _perfectCounter;

    public PvPBattleHealthController(PvPBattleSelfModel selfModel, Func<float> timeResolver, IBattleBoosterRules boosters, int missesPerOneHp)
    {
        _selfModel = selfModel;
        _timeResolver = timeResolver;
        _boosters = boosters;
        _missesPerOneHp = missesPerOneHp;
    }

    public void OnGestureHandled(GestureData gestureData)
    {
        // At zero health neither the counters nor the perfect total move, so a run of perfects
        // cannot revive the player.
        if (_selfModel.Health.CurrentValue <= 0)
            return;
        switch (gestureData.State)
        {
            case GestureState.InCommonZone:
                HandleCommonZone();
                break;
            case GestureState.InPerfectZone:
                HandlePerfectZone();
                break;
            case GestureState.InPostZone:
                HandlePostZone();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(gestureData), gestureData.State, "A judged gesture is good, perfect or missed.");
        }
    }

    public void HandleCommonZone()
    {
        _selfModel.MissCount.Value = 0;
        _perfectCounter = 0;
    }

    public void HandlePerfectZone()
    {
        _selfModel.TotalPerfectCount.Value++;
        _selfModel.MissCount.Value = 0;
        _perfectCounter++;
        var needed = _boosters.EvaluateAsReinforcement();
        // Zero or less heals nothing while the run keeps counting. With 3 needed, the third
        // perfect in a row heals and restarts the run.
        if (needed <= 0 || _perfectCounter != needed)
            return;
        _perfectCounter = 0;
        // At the maximum the health is still sent, unchanged.
        _selfModel.UpdateHealth(_selfModel.Health.CurrentValue < _selfModel.MaxHealth ? 1 : 0);
    }

    public void HandlePostZone()
    {
        // Cleared before the invulnerability check, so even a forgiven miss ends the perfect run,
        // while MissCount keeps its value.
        _perfectCounter = 0;
        if (_boosters.EvaluateAsInvulnerability(_timeResolver()))
            return;
        _selfModel.MissCount.Value++;
        // With 3 misses per point, the first two return here and the third costs a point.
        if (_selfModel.MissCount.Value < _missesPerOneHp)
            return;
        _selfModel.UpdateHealth(-1);
        _selfModel.MissCount.Value = 0;
    }

    protected override void OnInit() => Group.Add(_selfModel.OnGesture.Subscribe(OnGestureHandled));
}
