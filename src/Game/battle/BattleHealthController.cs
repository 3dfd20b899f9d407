/*
 * Applies each handled gesture to the player's health, through two counters that work against each
 * other. Misses are counted in the shared health model and cost a health point when they reach the
 * level's limit, while the streak of perfect moves is kept here and can earn one back through a
 * booster. Any hit clears the misses, and anything but a perfect move clears the streak.
 */
using Core;
using R3;

namespace Battle;

/// <summary>Keeps the misses count and the player's health, with the healing and protection boosters give.</summary>
public sealed class BattleHealthController : DisposableClass
{
    private readonly BattleLevel _level;
    private readonly IGestureHandler _gestureHandler;
    private readonly IBattleModelHealth _health;
    private readonly IBattleBoosterRules? _boosters;
    /// <summary>
    /// Asked anew at each miss when boosters are present, because protection depends on the track
    /// time.
    /// </summary>
    private readonly Func<float> _secondsPassed;
    private int _perfectCounter;

    public BattleHealthController(BattleLevel level, IGestureHandler gestureHandler, IBattleModelHealth health, IBattleBoosterRules? boosters, Func<float> secondsPassed)
    {
        _level = level;
        _gestureHandler = gestureHandler;
        _health = health;
        _boosters = boosters;
        _secondsPassed = secondsPassed;
    }

    /// <summary>Perfect moves since the last good move, miss or heal.</summary>
    public int PerfectCounter => _perfectCounter;

    protected override void OnInit()
    {
        _perfectCounter = 0;
        Group.Add(_gestureHandler.ObserveGestureHandled().Subscribe(OnGestureHandled));
    }

    public void OnGestureHandled(LevelGestureModel gesture)
    {
        // The rules stop at death, so the death stream fires once.
        if (_health.PlayerHealth.Value <= 0)
        {
            return;
        }

        // Other states, such as the pre zone, leave health and both counters alone.
        switch (gesture.State.CurrentValue)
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
        }
    }

    public void HandleCommonZone()
    {
        _health.MissesCount.Value = 0;
        _perfectCounter = 0;
    }

    public void HandlePerfectZone()
    {
        _health.MissesCount.Value = 0;
        _perfectCounter++;
        // Zero, also the value without boosters, switches healing off.
        var every = _boosters?.EvaluateAsReinforcement() ?? 0;
        // With a value of 5, the fifth perfect move in a row restores one point and the count
        // starts again from 0.
        if (every > 0 && _perfectCounter == every)
        {
            _perfectCounter = 0;
            // Health stops at the maximum, yet the streak is used up even when the player was
            // already at full health.
            _health.PlayerHealth.Value = Math.Min(_health.PlayerHealth.Value + 1, _health.MaxHealth);
        }
    }

    public void HandlePostZone()
    {
        // The streak is cleared before protection is checked, so a protected miss still breaks it
        // but adds nothing to the misses count.
        _perfectCounter = 0;
        if (_boosters != null && _boosters.EvaluateAsInvulnerability(_secondsPassed()))
        {
            return;
        }

        _health.MissesCount.Value++;
        // With a limit of 3, two misses cost nothing and the third takes one health point and
        // restarts the count. A common or perfect hit in between sets it back to 0, so only misses
        // without a hit between them add up.
        if (_health.MissesCount.Value >= _level.MissesPerOneHp)
        {
            _health.PlayerHealth.Value--;
            _health.MissesCount.Value = 0;
        }
    }
}
