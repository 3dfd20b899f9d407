using UserContent;
using UserModels;
using UserServices.Relay;

namespace Tests.Pvp;

/// <summary>The bot's level and profile: tier by pass points, rarity by weight, items searched downward by rarity order.</summary>
public class RelayBotProfileTests
{
    private static RelayBotProfile Profile(int passPoints = 0, ContentStorage? content = null, Random? random = null, int maxHealth = 10) =>
        new(new BotContext(content ?? PvpContent.Make(), PvpContent.User(passPoints), PvpContent.Data(maxHealth: maxHealth), random ?? new ScriptedRandom(0.0)));

    [Theory]
    [InlineData(0, 0.0, RarityType.Common)]
    [InlineData(99, 0.99, RarityType.Common)]
    // The 100-point tier is ordered heaviest first: Uncommon covers [0, 0.75), Rare the rest.
    [InlineData(100, 0.0, RarityType.Uncommon)]
    [InlineData(100, 0.7499, RarityType.Uncommon)]
    [InlineData(100, 0.75, RarityType.Rare)]
    [InlineData(499, 0.999, RarityType.Rare)]
    // A draw of exactly 1 never falls below the running sum: the heaviest entry is taken.
    [InlineData(499, 1.0, RarityType.Uncommon)]
    // Two tiers need 500 points; the later one in content order wins.
    [InlineData(500, 0.0, RarityType.Epic)]
    [InlineData(100000, 0.5, RarityType.Epic)]
    public void The_rarity_comes_from_the_last_tier_the_points_reach_drawn_by_weight(int points, double draw, RarityType rarity)
    {
        Assert.Equal(rarity, Profile(points, random: new ScriptedRandom(draw)).GetRarityId());
    }

    [Fact]
    public void With_every_tier_needing_points_a_new_player_gets_the_first_tier_in_content_order()
    {
        var content = PvpContent.Make();
        content.PvPBotSettings!.customizations!.RemoveAt(1);

        Assert.Equal(RarityType.Rare, Profile(0, content).GetRarityId());
    }

    [Theory]
    [InlineData(RarityType.Common, "hat_common", "shoes_common")]
    // No rare shoes: Epic (order 2) is next below Rare (order 3), then Uncommon.
    [InlineData(RarityType.Rare, "hat_rare", "shoes_uncommon")]
    [InlineData(RarityType.Epic, "hat_common", "shoes_uncommon")]
    // Legendary has no rarity record, so there is nothing below it to search.
    [InlineData(RarityType.Legendary, null, null)]
    public void An_outfit_takes_each_category_at_the_rarity_or_the_next_one_below_all_in_white(RarityType rarity, string? hat, string? shoes)
    {
        var items = Profile().GetCharacterCustomizationItems(rarity);

        var expected = new[] { hat, shoes }.OfType<string>().Select(id => new UserCustomizationModel.Customization(id, "color_white"));
        Assert.Equal(expected, items);
    }

    [Theory]
    [InlineData(RarityType.Common, "wall_common")]
    [InlineData(RarityType.Rare, "wall_epic")]
    [InlineData(RarityType.Uncommon, "wall_common")]
    public void The_hub_takes_each_target_with_an_item_at_the_rarity_or_below(RarityType rarity, string wall)
    {
        Assert.Equal(new Dictionary<string, string?> { ["wall"] = wall }, Profile().GetHubCustomizationItems(rarity));
    }

    [Theory]
    [InlineData(10, 0f, 2)]
    [InlineData(10, 0.5f, 6)]
    [InlineData(10, 1f, 10)]
    [InlineData(10, 1.5f, 10)]
    [InlineData(10, -1f, 2)]
    // 2 + 0.0625 x 8 = 2.5 and 2 + 0.1875 x 8 = 3.5: halves go to even.
    [InlineData(10, 0.0625f, 2)]
    [InlineData(10, 0.1875f, 4)]
    [InlineData(10, 0.2f, 4)]
    // A player whose maximum is below the bot's floor meets a bot no healthier than its own maximum.
    [InlineData(1, 0f, 1)]
    public void The_bot_starts_with_health_between_two_and_the_players_maximum_by_progress(int maxHealth, float progress, int health)
    {
        Assert.Equal(health, Profile(maxHealth: maxHealth).GetStartHealth(progress));
    }

    [Theory]
    [InlineData(0, true, 0f)]
    [InlineData(500, true, 0.5f)]
    [InlineData(2000, true, 2f)]
    [InlineData(5, false, 1f)]
    [InlineData(0, false, 0f)]
    public void The_progress_ratio_is_pass_points_over_the_top_tier_and_never_undefined(int points, bool hasRewards, float ratio)
    {
        var content = PvpContent.Make();
        if (!hasRewards)
            content.BattlePassSettings!.rewards = points == 5 ? [new() { pointsAmount = 0 }] : [];

        var value = Profile(points, content).GetProgressRatio();

        Assert.Equal(ratio, value);
    }

    [Theory]
    // The tutorial level and the old tutorial level share the easy difficulty but are never drawn.
    [InlineData("easy", 0.0, "level_easy")]
    [InlineData("easy", 0.99, "level_easy")]
    [InlineData("hard", 0.5, "level_first")]
    [InlineData("insane", 0.5, "level_first")]
    public void The_level_is_a_random_non_tutorial_level_of_the_difficulty_or_the_first_level(string difficulty, double draw, string level)
    {
        Assert.Equal(level, Profile(random: new ScriptedRandom(draw)).GetLevelId(difficulty));
    }

    [Fact]
    public void The_profile_carries_a_listed_name_ten_thousand_points_and_the_players_maximums()
    {
        var patch = Profile(1000, random: new ScriptedRandom(0.99)).GetInitialPatch();

        Assert.Equal(("Bo", "avatar_2", 10000, 10, 10, 7), (patch.Name, patch.AvatarId, patch.Points, patch.StartHealth, patch.MaxHealth, patch.MaxCombo));
        Assert.All(patch.Items!, i => Assert.Equal("color_white", i.ColorId));
        Assert.NotEmpty(patch.HubCustomizationItems!);
    }
}
