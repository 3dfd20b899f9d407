/*
 * Checks how a ScoreTracker turns scorings into tokens, writes them to preferences and shows them
 * on its labels. Open builds a scene with an event manager and a fully labelled tracker over
 * preferences the test supplies. Tests seed those preferences before opening, act on the tracker,
 * then compare its properties, its label texts and the stored value. Disposing the returned scene
 * ends each test and releases the tracker's singleton.
 */
using Platform.Scenes;
using Platform.UI;
using Tests.Data.Network;

namespace Tests.legacy.lines;

/// <summary>
/// ScoreTracker.Instance is static, so two tests with live trackers would disturb each other; xUnit
/// does not run classes of one collection in parallel.
/// </summary>
[Collection(LegacyHubCollection.Name)]
public class ScoreTrackerTests
{
    /// <summary>
    /// The caller owns the returned scene and must dispose it. The tracker is captured from the
    /// builder, which has run by the time the MiniScene constructor returns.
    /// </summary>
    private static (MiniScene Scene, ScoreTracker Score) Open(InMemoryPreferences preferences)
    {
        ScoreTracker score = null!;
        var scene = new MiniScene(s =>
        {
            s.CreateObject("Events").AddComponent(new EventManager());
            score = s.CreateObject("Score").AddComponent(new ScoreTracker
            {
                preferences = preferences,
                tokensText = new UiLabel("Tokens"),
                scoreText = new UiLabel("Score"),
                tokensPerSessionText = new UiLabel("Session"),
                movesCount = new UiLabel("Moves"),
                movesCountResult = new UiLabel("Moves result"),
                comboText = new UiLabel("Combo"),
            });
        });
        return (scene, score);
    }

    /// <summary>
    /// In PPPHP the multipliers are 1, 2, 3, 1, 2, so at 0.01 each the total is 0.09. In PPPPP the
    /// fifth hit stays at 4, giving 0.14.
    /// </summary>
    [Theory]
    // P a perfect hit (scores with the running multiplier), H a hit (back to 1 first).
    [InlineData("PPPPP", "0.01 0.02 0.03 0.04 0.04", "COMBO:x4", 0.14f)]
    [InlineData("PPPHP", "0.01 0.02 0.03 0.01 0.02", "COMBO:x2", 0.09f)]
    [InlineData("HHH", "0.01 0.01 0.01", "COMBO:x1", 0.03f)]
    public void Each_scoring_earns_the_token_cost_times_a_combo_of_one_to_four(string hits, string earned, string lastCombo, float total)
    {
        var (scene, score) = Open(new InMemoryPreferences());
        using var _ = scene;
        var amounts = new List<string>();
        var combos = new List<string>();
        foreach (var hit in hits)
        {
            // The reset comes before the scoring, so the plain hit itself already earns at
            // multiplier 1.
            if (hit == 'H')
                score.ResetComboMultiplier();
            score.Earn();
            amounts.Add(score.scoreText!.Text.TrimStart('+'));
            combos.Add(score.comboText!.Text);
        }

        Assert.Equal(earned, string.Join(' ', amounts));
        Assert.Equal(lastCombo, combos[^1]);
        // Compared to four decimals because repeated float additions of 0.01 do not sum exactly.
        Assert.Equal(total, score.Tokens, 4);
        Assert.Equal(total, score.TokensPerSession, 4);
        Assert.Equal(total.ToString("F2", System.Globalization.CultureInfo.InvariantCulture), score.tokensText!.Text);
    }

    /// <summary>
    /// 0.125 and 0.375 are exact in binary and so true ties: the first goes down to the even 0.12,
    /// the second up to the even 0.38.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 0.12f)]
    [InlineData(0.375f, 0.38f)]
    [InlineData(0.5f, 0.5f)]
    public void Tokens_are_stored_rounded_to_hundredths_halves_to_even_and_kept_unrounded(float tokens, float stored)
    {
        var preferences = new InMemoryPreferences();
        var (scene, score) = Open(preferences);
        using var _ = scene;

        score.Tokens = tokens;

        Assert.Equal(stored, preferences.GetFloat(ScoreTracker.TokensKey));
        // Only the stored copy is rounded; the tracker goes on counting from the exact value.
        Assert.Equal(tokens, score.Tokens);
    }

    [Fact]
    public void A_new_tracker_reads_the_stored_float_and_starts_its_run_counters_at_zero()
    {
        var preferences = new InMemoryPreferences();
        // Must be stored before Open, because the tracker reads its tokens while the scene is
        // being built.
        preferences.SetFloat(ScoreTracker.TokensKey, 1.25f);
        var (scene, score) = Open(preferences);
        using var _ = scene;

        Assert.Equal(1.25f, score.Tokens);
        Assert.Equal("1.25", score.tokensText!.Text);
        Assert.Equal("0.00", score.tokensPerSessionText!.Text);
        Assert.Equal("MOVES: 0", score.movesCount!.Text);
        Assert.Equal("0", score.movesCountResult!.Text);
        score.Moves = 3;
        Assert.Equal("MOVES: 3", score.movesCount.Text);
        Assert.Equal("3", score.movesCountResult.Text);
    }

    [Fact]
    public void The_systems_prototypes_whole_number_tokens_read_as_no_tokens_here()
    {
        var preferences = new InMemoryPreferences();
        // The value sits under the same key but as an int, so the tracker's float read gives 0,
        // not 40. The first scoring then stores a float 0.01 under that key.
        preferences.SetInt(ScoreTracker.TokensKey, 40);
        var (scene, score) = Open(preferences);
        using var _ = scene;

        Assert.Equal(0, score.Tokens);
        score.Earn();
        Assert.Equal(0.01f, preferences.GetFloat(ScoreTracker.TokensKey));
    }

    [Fact]
    public void A_second_tracker_destroys_its_object_but_still_reads_the_stored_tokens()
    {
        var preferences = new InMemoryPreferences();
        preferences.SetFloat(ScoreTracker.TokensKey, 0.5f);
        var (scene, first) = Open(preferences);
        using var _ = scene;
        var label = new UiLabel("Second tokens");

        // Its fields are set in the initializer, before AddComponent runs its hooks. The duplicate
        // still loads 0.5 and fills its own label although its object is destroyed and the first
        // tracker keeps the Instance slot.
        var second = scene.Scene.CreateObject("Second score").AddComponent(new ScoreTracker { preferences = preferences, tokensText = label });

        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Same(first, ScoreTracker.Instance);
        Assert.Equal(0.5f, second.Tokens);
        Assert.Equal("0.5", label.Text);
    }
}
