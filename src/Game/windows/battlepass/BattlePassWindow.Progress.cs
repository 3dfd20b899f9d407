/*
 * Works out where a number of points lies between two tier thresholds and draws that on the bar,
 * its text and the level label. GetProgressVisualData is pure arithmetic over the tiers;
 * RefreshProgress then draws the result at once or, when earlier points are known, tweens from
 * them. The drawing code reads the scene objects from ActiveModel, so it needs an open window. The
 * caller owns the returned disposable and must dispose it before drawing again, or a running tween
 * would overwrite the new values.
 */
using Platform.Tween;
using Platform.UI;
using R3;
using static UserContent.BattlePassSettingsContent;

namespace UI.Windows;

public sealed partial class BattlePassWindow
{
    public const string ProgressFormat = "{0}/{1}";
    public const string LevelFormat = "LEVEL {0}";
    public const float LevelUpFillDuration = 2;

    /// <summary>The bar's range and level for a number of points over the season's tiers.</summary>
    /// <remarks>A season of one tier measures from 0 to its threshold; past the last tier the last two thresholds are the range.</remarks>
    public static VisualData GetProgressVisualData(IReadOnlyList<Reward> rewards, int points)
    {
        var n = rewards.Count;
        // With no tiers the range is 0 to 0, which Ratio turns into a full bar, and the level is
        // 0.
        if (n == 0)
            return new VisualData(points, 0, 0, 0);
        // With thresholds 10, 30 and 60, 40 points give index 2: range 30 to 60, level 3, shown as
        // 10/30. At 70 points the index is -1, and range and level stay the same. Once the first
        // threshold is reached the index is -1 or at least 1, so reading the tier before it stays
        // in bounds.
        var i = FirstAbove(rewards, points);
        int current;
        if (points < rewards[0].pointsAmount)
            current = 0;
        else if (i == -1)
            current = n >= 2 ? rewards[n - 2].pointsAmount : 0;
        else
            current = rewards[i - 1].pointsAmount;
        var next = i == -1 ? rewards[n - 1].pointsAmount : rewards[i].pointsAmount;
        return new VisualData(points, current, next, i == -1 ? n : i + 1);
    }

    public VisualData GetProgressVisualData(int points) => GetProgressVisualData(Rewards, points);

    /// <summary>The bar's share of a level, clamped to [0, 1]; an empty range is a full bar.</summary>
    public static float Ratio(int value, int max) => max <= 0 ? 1 : Math.Clamp((float)value / max, 0, 1);

    /// <summary>
    /// Maps a share of the level linearly onto the visible part of the indicator: with a start of
    /// 0.2 and an end of 0.8, a share of 0.25 becomes a fill of 0.35.
    /// </summary>
    private float ToCustomRatio(float ratio)
    {
        var d = ActiveModel!.Dependencies;
        return d.ProgressIndicatorStart + (d.ProgressIndicatorEnd - d.ProgressIndicatorStart) * ratio;
    }

    private IDisposable RefreshProgress(VisualData? previous, VisualData current)
    {
        if (previous == null)
        {
            RefreshProgressStatic(current);
            return Disposable.Empty;
        }
        return RefreshProgressAnimated(previous, current);
    }

    private void RefreshProgressStatic(VisualData data)
    {
        var d = ActiveModel!.Dependencies;
        var value = data.Points - data.CurrentThreshold;
        var max = data.NextThreshold - data.CurrentThreshold;
        d.ProgressIndicator.FillAmount = ToCustomRatio(Ratio(value, max));
        d.ProgressText.Text = TextExtensions.Format(ProgressFormat, value, max);
        d.ProgressLevelText.Text = TextExtensions.Format(LevelFormat, data.LevelNumber);
    }

    // One sequence on the frame loop; disposing it stops the bar where it is.
    private IDisposable RefreshProgressAnimated(VisualData previous, VisualData current)
    {
        // Puts the old state on screen first, so the tween starts from what it is about to change.
        RefreshProgressStatic(previous);
        var d = ActiveModel!.Dependencies;
        var time = Root.Time;
        var from = previous.Points - previous.CurrentThreshold;
        var prevMax = previous.NextThreshold - previous.CurrentThreshold;
        var curValue = current.Points - current.CurrentThreshold;
        var curMax = current.NextThreshold - current.CurrentThreshold;

        Observable<Unit> Fill(float fromRatio, float toRatio, int fromValue, int toValue, int max, double seconds) =>
            time.Tween(seconds, 0, Ease.OutSine, t =>
            {
                d.ProgressIndicator.FillAmount = ToCustomRatio(fromRatio + (toRatio - fromRatio) * t);
                var shown = (int)Math.Round(fromValue + (toValue - fromValue) * (double)t, MidpointRounding.AwayFromZero);
                d.ProgressText.Text = TextExtensions.Format(ProgressFormat, shown, max);
            });

        // A level gain plays in two steps. With thresholds 10, 30 and 60, going from 20 to 40
        // points fills 10/20 up to 20/20 on level 2, then 0/30 up to 10/30 on level 3. Gaining
        // several levels still takes two steps and jumps straight to the final level.
        if (previous.LevelNumber < current.LevelNumber)
        {
            return UiTime.Sequence(
            [
                () =>
                {
                    d.ProgressLevelText.Text = TextExtensions.Format(LevelFormat, previous.LevelNumber);
                    return Fill(Ratio(from, prevMax), 1, from, prevMax, prevMax, FillToNextLevelDuration);
                },
                () =>
                {
                    d.ProgressIndicator.FillAmount = ToCustomRatio(0);
                    PlayLvlUpFx();
                    d.ProgressLevelText.Text = TextExtensions.Format(LevelFormat, current.LevelNumber);
                    return Fill(0, Ratio(curValue, curMax), 0, curValue, curMax, LevelUpFillDuration);
                },
            ]).Subscribe();
        }
        d.ProgressLevelText.Text = TextExtensions.Format(LevelFormat, current.LevelNumber);
        // Reaching the last threshold also ends here, since the last tier and everything past it
        // share one level and one range.
        return Fill(Ratio(from, prevMax), Ratio(curValue, curMax), from, curValue, curMax, FillToNextLevelDuration).Subscribe();
    }

    private void PlayLvlUpFx() => ActiveModel!.Dependencies.LvlUpParticles.Play();
}
