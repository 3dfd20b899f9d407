/*
 * Checks the decisions behind the match windows without opening a window: most are static
 * functions called with plain values, and the difficulty view is built on a bare widget. The
 * battle-pass cases share two small fixtures, Fire for the streak multipliers and Rewards for the
 * badge count. The last two tests cover who owns a player's picture and when it is destroyed.
 */
using Platform.Rendering;
using Platform.UI;
using UI.Windows;
using UserContent;
using UserServices.Relay;
using BattleResult = Battle.PvPBattleModel.BattleResult;
using Reward = UserContent.BattlePassSettingsContent.Reward;

namespace Tests.Pvp;

/// <summary>The match windows' own rules: the card's name cut, the difficulty dots, the badge count, the on-fire multiplier and result groups.</summary>
public class MatchWindowRulesTests
{
    /// <summary>
    /// Thirteen characters and three dots make 16, so a cut name is as long as the longest whole
    /// one. Null gives an empty text.
    /// </summary>
    [Theory]
    [InlineData("abcdefghijklmnop", "abcdefghijklmnop")] // 16: whole
    [InlineData("abcdefghijklmnopq", "abcdefghijklm...")] // 17: 13 and the dots
    [InlineData("", "")]
    [InlineData(null, "")]
    [InlineData("<b>bold</b> name!!", "<b>bold</b> n...")] // cut as text, tags and all
    public void A_card_shows_names_up_to_16_characters_whole_and_longer_ones_cut_to_13(string? name, string shown) =>
        Assert.Equal(shown, PvPSearchInfoView.CutName(name));

    /// <summary>
    /// The order counts from zero and its own dot is lit: 1 of 3 lights dots 0 and 1. An order past
    /// the end lights them all, without making more dots than the total.
    /// </summary>
    [Theory]
    [InlineData(1, 3, new[] { true, true, false })]
    [InlineData(0, 3, new[] { true, false, false })]
    [InlineData(2, 3, new[] { true, true, true })]
    [InlineData(-1, 3, new[] { false, false, false })] // an unknown difficulty lights none
    [InlineData(4, 2, new[] { true, true })]
    public void The_search_window_lights_the_dots_up_to_the_chosen_order(int active, int total, bool[] lit)
    {
        var parent = new Widget("Card");
        var view = new PVPSearchWindowDifficultyView(parent);

        using var group = view.Init(new PVPSearchWindowDifficultyView.Model(active, total));
        // Taken before the group ends, because ending it removes the dots from the view.
        var shown = view.Items.Select(i => i.IsActive).ToArray();
        var made = view.View.Children.Count;
        group.Dispose();

        Assert.Equal(lit, shown);
        Assert.Equal(total, made);
        Assert.Empty(view.View.Children);
    }

    /// <summary>
    /// The multiplier's index is the expected streak minus the threshold, held at the last entry.
    /// With threshold 3, an expected streak of 4 takes index 1, which is 2.
    /// </summary>
    private static readonly BattlePassSettingsContent Fire = new()
    {
        straightVictoriesOnFireThreshold = 3,
        onFireMultipliers = [new() { multiplier = 1.5f }, new() { multiplier = 2f }, new() { multiplier = 2.5f }],
    };

    /// <summary>
    /// The streak passed in is the one before this result: a victory adds one, a defeat takes one
    /// away and a draw leaves it. Only a victory shows a fire group; a defeat or draw can still be
    /// multiplied while showing its own group alone.
    /// </summary>
    [Theory]
    [InlineData(BattleResult.Victory, 1, 1f, false, new[] { PvPFinalWindow.VictoryGroup, PvPFinalWindow.NotOnFireGroup })] // streak 2: below
    [InlineData(BattleResult.Victory, 2, 1.5f, true, new[] { PvPFinalWindow.VictoryGroup, PvPFinalWindow.OnFireGroup })] // streak 3: at
    [InlineData(BattleResult.Victory, 3, 2f, true, new[] { PvPFinalWindow.VictoryGroup, PvPFinalWindow.OnFireGroup })]
    [InlineData(BattleResult.Victory, 40, 2.5f, true, new[] { PvPFinalWindow.VictoryGroup, PvPFinalWindow.OnFireGroup })] // past the list: the last
    [InlineData(BattleResult.Defeat, 5, 2f, true, new[] { PvPFinalWindow.FailureGroup })] // threshold + 2, down one: index 1
    [InlineData(BattleResult.Defeat, 3, 1f, false, new[] { PvPFinalWindow.FailureGroup })]
    [InlineData(BattleResult.Draw, 3, 1.5f, true, new[] { PvPFinalWindow.DrawGroup })] // unchanged streak, no fire group
    [InlineData(BattleResult.Draw, 0, 1f, false, new[] { PvPFinalWindow.DrawGroup })]
    public void The_final_window_multiplies_by_the_expected_streak_and_shows_the_results_groups(BattleResult result, int streak, float multiplier, bool onFire, string[] groups)
    {
        var m = PvPFinalWindow.OnFireMultiplier(Fire, streak, result, out var fire);

        Assert.Equal((multiplier, onFire), (m, fire));
        Assert.Equal(groups, PvPFinalWindow.GroupsFor(result, fire));
    }

    /// <summary>
    /// Streak 9 becomes 10 and is past threshold 0, but with no multiplier list set the factor has
    /// to fall back to 1.
    /// </summary>
    [Fact]
    public void Without_multipliers_a_streak_past_the_threshold_still_counts_once() =>
        Assert.Equal(1f, PvPFinalWindow.OnFireMultiplier(new BattlePassSettingsContent { straightVictoriesOnFireThreshold = 0 }, 9, BattleResult.Victory, out _));

    /// <summary>
    /// The amounts are totals to reach, not steps to add up: 250 points reach the tiers at 100 and
    /// 200.
    /// </summary>
    private static readonly List<Reward> Rewards = [new() { pointsAmount = 100 }, new() { pointsAmount = 200 }, new() { pointsAmount = 300 }];

    /// <summary>
    /// The two next values are the indexes of the first unclaimed tier in each row. In the last
    /// case the free row offers index 2 and the premium row 0, 1 and 2; index 2 is shared, so the
    /// count is 3 and not 4.
    /// </summary>
    [Theory]
    [InlineData(250, 0, 0, false, 2)] // two free tiers reached
    [InlineData(250, 1, 0, false, 1)] // the first already claimed
    [InlineData(99, 0, 0, true, 0)] // none reached
    [InlineData(300, 3, 1, true, 2)] // free row done; premium from index 1
    [InlineData(300, 3, 1, false, 0)] // the premium row needs the premium track
    [InlineData(300, 2, 0, true, 3)] // a tier counts once for both rows
    public void The_pre_battle_badge_counts_the_claimable_tiers(int points, int nextFree, int nextPremium, bool premium, int count) =>
        Assert.Equal(count, PvPPreBattleWindow.CountClaimable(Rewards, points, nextFree, nextPremium, premium));

    [Fact]
    public void The_texture_buffer_destroys_a_replaced_picture_and_keeps_the_new_one()
    {
        var buffer = new PvpTextureBuffer();
        var first = new StillTexture(2, 2, "first");
        var second = new StillTexture(2, 2, "second");

        buffer.SetSelfPlayerTexture(first);
        // Setting the picture already held must not destroy it, or the buffer would be left with a
        // disposed texture.
        buffer.SetSelfPlayerTexture(first);
        Assert.False(first.IsDisposed);
        buffer.SetSelfPlayerTexture(second);
        // The enemy's picture has its own slot, so setting it leaves the player's second picture
        // in place.
        buffer.SetEnemyPlayerTexture(new StillTexture(2, 2, "enemy"));

        Assert.True(first.IsDisposed);
        Assert.Same(second, buffer.SelfPlayerTexture);
        // The buffer owns what it still holds: disposing it destroys the picture and empties the
        // slot.
        buffer.Dispose();
        Assert.True(second.IsDisposed);
        Assert.Null(buffer.EnemyPlayerTexture);
    }

    [Fact]
    public void A_copied_snapshot_outlives_its_original()
    {
        // The two pixels differ, so reading the red one at x = 1 shows that the copy kept
        // positions as well as size.
        var still = StillTexture.Create(2, 1, "snap", (x, _) => x == 0 ? Rgba.White : new Rgba(1, 0, 0));
        var copy = still.Copy("copy");
        still.Dispose();

        Assert.Equal((2, 1, false), (copy.Width, copy.Height, copy.IsDisposed));
        Assert.Equal(new Rgba(1, 0, 0), copy.GetPixel(1, 0));
    }
}
