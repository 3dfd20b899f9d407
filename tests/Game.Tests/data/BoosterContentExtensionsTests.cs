/*
 * Checks the text that GetBoosterDescription makes for a booster. The booster's descriptionCode
 * goes to the lookup function passed in, and the pattern it returns has {0} filled with the effect
 * value and {1} with the counter, or with minutes for a timer booster.
 */
using UserContent;

namespace Tests.Data;

public class BoosterContentExtensionsTests
{
    /// <summary>
    /// A code other than "fmt" yields "?", so a wrong or unset descriptionCode fails the
    /// comparison. The bar keeps the two arguments apart.
    /// </summary>
    private static string Describe(BoosterContent booster) => booster.GetBoosterDescription(code => code == "fmt" ? "{0}|{1}" : "?");

    [Theory]
    [InlineData(59, "0")]
    [InlineData(60, "1")]
    [InlineData(150, "2")]
    [InlineData(3600, "60")]
    [InlineData(3900, "65")]
    public void A_timer_boosters_count_is_its_total_minutes(int seconds, string minutes)
    {
        // The counter of 9 would show up if it were used in place of the duration. Part minutes
        // are cut off (59 s gives 0, 150 s gives 2) and hours are not split off (3900 s gives 65).
        var booster = new BoosterContent { boosterType = BoosterType.MoneyBox, earnGestureRatio = 0.5f, restrictionType = RestrictionType.Timer, boosterDurationSec = seconds, counter = 9, descriptionCode = "fmt" };

        Assert.Equal($"0.5|{minutes}", Describe(booster));
    }

    /// <summary>
    /// The energy ratio shows as a percentage, and 0.3f must read 30 although a float cannot hold
    /// it exactly. Tirelessness shows 1 whatever its healthAmountIncrement, and an undefined type
    /// shows 0 instead of throwing.
    /// </summary>
    public static TheoryData<BoosterContent, string> Values => new()
    {
        { new BoosterContent { boosterType = BoosterType.EnergyDrink, energyRecoveryRatio = 0.25f, counter = 1 }, "25|1" },
        { new BoosterContent { boosterType = BoosterType.EnergyDrink, energyRecoveryRatio = 0.3f, counter = 1 }, "30|1" },
        { new BoosterContent { boosterType = BoosterType.Invulnerability, invulnerabilityTimeSec = 5, counter = 3 }, "5|3" },
        { new BoosterContent { boosterType = BoosterType.Inspiration, healthAmountIncrement = 2, counter = 3 }, "2|3" },
        { new BoosterContent { boosterType = BoosterType.Tirelessness, healthAmountIncrement = 7, counter = 2 }, "1|2" },
        { new BoosterContent { boosterType = BoosterType.Alacrity, comboAmountIncrement = 1, counter = 4 }, "1|4" },
        { new BoosterContent { boosterType = BoosterType.Reinforcement, perfectHealthRatio = 5, counter = 3 }, "5|3" },
        { new BoosterContent { boosterType = (BoosterType)42, perfectHealthRatio = 5, counter = 3 }, "0|3" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void The_effect_value_follows_the_booster_type(BoosterContent booster, string expected)
    {
        booster.descriptionCode = "fmt";

        Assert.Equal(expected, Describe(booster));
    }

    // A translator's stray brace or a missing argument shows as written; string.Format threw here.
    [Theory]
    [InlineData("+{0}% for {1} min {", "+25% for 1 min {")]
    [InlineData("{0} and } then {2}", "25 and } then {2}")]
    [InlineData("{x} {1}", "{x} 1")]
    public void A_description_with_a_stray_brace_keeps_it_and_fills_the_rest(string pattern, string expected)
    {
        // The arguments are 25 and 1, so {2} has nothing to fill it.
        var booster = new BoosterContent { boosterType = BoosterType.EnergyDrink, energyRecoveryRatio = 0.25f, counter = 1, descriptionCode = "d" };

        Assert.Equal(expected, booster.GetBoosterDescription(_ => pattern));
    }
}
