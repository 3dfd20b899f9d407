/*
 * Turns the bot's judged gestures into score, passed gesture count and combo on its relay record.
 * OnGestureHandled works out the points and the next combo by zone, and UpdateScore writes all
 * three values in a single ApplyScore call. No state is kept here: the running totals are read
 * back from the record each time, and a bot with no health left gets no update.
 */
using Presets;
using UserContent;
using UserServices.Relay;

namespace Battle;

/// <summary>The bot's score and combo; its combo stops at index 5 whatever its record's maximum, and no booster applies.</summary>
public sealed class PvPBattleBotScoreController
{
    public const int MaxComboIndex = 5;

    private readonly RelayModel.RelayPlayer _botPlayer;
    private readonly ContentStorage _content;

    public PvPBattleBotScoreController(RelayModel.RelayPlayer botPlayer, ContentStorage content)
    {
        _botPlayer = botPlayer;
        _content = content;
    }

    public void OnGestureHandled(GestureData gestureData)
    {
        if (_botPlayer.Health.CurrentValue <= 0)
            return;
        switch (gestureData.State)
        {
            case GestureState.InPostZone:
                // A miss earns nothing but must still reach UpdateScore, since that is what drops
                // the combo to 0.
                UpdateScore(0, 0, 0);
                break;
            case GestureState.InPerfectZone:
                // The points follow the combo the gesture started from.
                var combo = _botPlayer.ComboIndex.CurrentValue + GetComboIncrement();
                UpdateScore(GetPointsDelta(gestureData.Type), combo, 1);
                break;
            case GestureState.InCommonZone:
                // The points still use the combo built so far; only afterwards does it fall to 0.
                UpdateScore(GetPointsDelta(gestureData.Type), 0, 1);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(gestureData), gestureData.State, "The bot judges only good, perfect or missed.");
        }
    }

    /// <summary>The gesture's reward times the multiplier of the bot's current combo, rounded half to even.</summary>
    public int GetPointsDelta(GestureType type)
    {
        var reward = _content.GetGestureContentByType(type)?.reward ?? 0;
        var multiplier = _content.GetComboByIndex(_botPlayer.ComboIndex.CurrentValue)?.multiplier ?? 1f;
        float points = reward * multiplier;
        // A reward of 5 at multiplier 1.5 is 7.5 and gives 8, while 5 at 0.5 is 2.5 and gives 2.
        return (int)Math.Round((double)points, MidpointRounding.ToEven);
    }

    /// <summary>
    /// The score and gesture arguments are added to the totals, but comboIndex replaces the old
    /// index.
    /// </summary>
    public void UpdateScore(int scoreDelta, int comboIndex, int gestureDelta)
    {
        if (_botPlayer.Health.CurrentValue <= 0)
            return;
        _botPlayer.ApplyScore(_botPlayer.Score.CurrentValue + scoreDelta, _botPlayer.Gestures.CurrentValue + gestureDelta, comboIndex);
    }

    public int GetComboIncrement() => _botPlayer.ComboIndex.CurrentValue < MaxComboIndex ? 1 : 0;
}
