using UserContent;
using UserModels;

namespace UserServices.Relay;

/// <summary>How far the player has come in the battle pass, the measure the bot's strength and outfit follow.</summary>
public static class BotProgress
{
    /// <summary>The player's pass points over the top reward tier's; with no tier, or a top tier of 0 points, 1 when the
    /// player has points and 0 otherwise, so the ratio is never NaN or infinite.</summary>
    public static float GetProgressRatio(UserModel user, ContentStorage content)
    {
        var points = user.BattlePass.PointsAmount.CurrentValue;
        var rewards = content.BattlePassSettings?.rewards;
        var top = rewards == null || rewards.Count == 0 ? 0 : rewards.Where(r => r != null).Select(r => r.pointsAmount).DefaultIfEmpty(0).Max();
        if (top <= 0)
            return points > 0 ? 1f : 0f;
        return points / (float)top;
    }

    /// <summary>a + (b - a) * t with t clamped to [0, 1].</summary>
    public static float Lerp(float a, float b, float t) => a + ((b - a) * Math.Clamp(t, 0f, 1f));
}
