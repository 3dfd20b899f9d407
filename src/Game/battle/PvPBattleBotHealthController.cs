/*
 * Applies the gestures judged for the bot to its health. OnGestureHandled picks a handler by zone:
 * a good or perfect gesture clears the miss counter, a miss raises it, and a full counter costs
 * one health point and starts over. Once health is 0, OnGestureHandled drops the gesture before
 * the counter moves.
 */
using UserContent;
using UserServices.Relay;

namespace Battle;

/// <summary>The bot's health: a miss counter against the level's misses per health point; no booster applies.</summary>
public sealed class PvPBattleBotHealthController
{
    private readonly RelayModel.RelayPlayer _botPlayer;
    private readonly LevelContent? _levelContent;
    private int _missCounter;

    public PvPBattleBotHealthController(RelayModel.RelayPlayer botPlayer, LevelContent? levelContent)
    {
        _botPlayer = botPlayer;
        _levelContent = levelContent;
    }

    public int MissCounter => _missCounter;

    public void OnGestureHandled(GestureData gestureData)
    {
        if (_botPlayer.Health.CurrentValue <= 0)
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
                throw new ArgumentOutOfRangeException(nameof(gestureData), gestureData.State, "The bot judges only good, perfect or missed.");
        }
    }

    public void HandleCommonZone() => _missCounter = 0;

    public void HandlePerfectZone() => _missCounter = 0;

    public void HandlePostZone()
    {
        _missCounter++;
        // With missesPerOneHp at 3, the first two misses in a row return here and the third takes
        // the point. Without level content the limit is 0, so each miss costs one.
        if (_missCounter < (_levelContent?.missesPerOneHp ?? 0))
            return;
        _botPlayer.ApplyHealth(_botPlayer.Health.CurrentValue - 1);
        _missCounter = 0;
    }
}
