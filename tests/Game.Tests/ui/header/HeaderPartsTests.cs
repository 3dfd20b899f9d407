using Platform.Rendering;
using Platform.UI;
using UI;

namespace Tests.ui.header;

/// <summary>The fixed flight timings, the generated icon tiles, the rarity backplate and the price button.</summary>
public class HeaderPartsTests
{
    public static TheoryData<string, float, float> Flights => new()
    {
        { "money", 0.9f, 1.35f },
        { "booster", 0.8f, 0.8f },
    };

    [Theory]
    [MemberData(nameof(Flights))]
    public void A_flight_lasts_appear_pause_and_fly_and_a_burst_adds_the_gaps(string kind, float single, float total)
    {
        var settings = kind == "money" ? AnimationSettings.MoneyFly : AnimationSettings.BoosterFly;

        Assert.Equal(single, settings.SingleDuration, 4);
        Assert.Equal(total, settings.TotalDuration, 4);
    }

    [Theory]
    [InlineData("money_preset_tokens", "money", "T")]
    [InlineData("booster_preset_energy_drink", "booster", "ED")]
    [InlineData("shop_preset_booster_money_box", "booster", "MB")]
    [InlineData("pin_preset_health_03", "pin", "H")]
    [InlineData("plain", "plain", "P")]
    [InlineData("", "", "?")]
    [InlineData(null, "", "?")]
    public void A_preset_tile_takes_its_kind_and_initials_from_the_preset_id(string? presetId, string kind, string initials)
    {
        var tile = new PresetIconTile { PresetId = presetId };

        Assert.Equal(kind, tile.Kind);
        Assert.Equal(initials, tile.Initials);
    }

    [Fact]
    public void A_tile_is_coloured_by_kind_and_leans_to_its_rarity()
    {
        var money = new PresetIconTile { PresetId = "money_preset_tokens" };
        var booster = new PresetIconTile { PresetId = "booster_preset_x" };
        var rare = new PresetIconTile { PresetId = "booster_preset_x", RarityColor = new Rgba(1, 0, 0) };

        Assert.NotEqual(money.TileColor, booster.TileColor);
        Assert.True(rare.TileColor.R > booster.TileColor.R);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Only_an_animated_backplate_glows(bool animated)
    {
        using var ui = new UiFixture();
        var plate = ui.Canvas.Root.Add(new RarityBackplate(ui.Time));
        var color = new Rgba(0.2f, 0.5f, 1f);

        plate.Show(color, animated);
        ui.Run(0.5);
        var first = plate.Glow.Alpha;
        ui.Run(0.5);

        Assert.Equal(color, plate.Color);
        Assert.Equal(animated, plate.Glow.Active);
        Assert.Equal(animated, plate.IsAnimated);
        Assert.Equal(animated, first != plate.Glow.Alpha);
    }

    [Fact]
    public void A_soft_price_shows_on_the_price_button()
    {
        var button = new UiButton();
        var soft = button.Add(new Widget("Soft") { Active = false });
        var text = soft.Add(new UiLabel());
        var shop = new ShopButton(button, soft, text);

        shop.Init(new ShopButton.Model(PriceType.Soft, "250"));

        Assert.True(soft.Active);
        Assert.Equal("250", text.Text);
    }

    [Fact]
    public void A_spark_burst_plays_for_its_duration_and_a_replay_starts_over()
    {
        using var ui = new UiFixture();
        var burst = ui.Canvas.Root.Add(new UiSparkBurst(ui.Time) { Duration = 0.45f });

        burst.Play();
        ui.Run(0.4);
        Assert.True(burst.IsPlaying);
        burst.Play();
        ui.Run(0.4);
        Assert.True(burst.IsPlaying);
        ui.Run(0.1);

        Assert.False(burst.IsPlaying);
        Assert.Equal(2, burst.PlayCount);
    }
}
