/*
 * Checks the header's small building blocks one at a time, with no window service or game services
 * behind them. The name tests go straight to the static picture lookup, while the tile tests draw
 * a canvas into a headless painter and read back what was recorded. The backplate and spark tests
 * advance a UI fixture by given numbers of seconds and compare state between runs, so their
 * results depend on the time passed in.
 */
using Platform.Rendering;
using Platform.UI;
using UI;

namespace Tests.ui.header;

/// <summary>The fixed flight timings, the generated icon tiles, the rarity backplate and the price button.</summary>
public class HeaderPartsTests
{
    /// <summary>
    /// The durations are in seconds. A money flight lasts 0.9 and the whole burst 1.35, so the gaps
    /// between launches add 0.45; for a booster both values are 0.8, so nothing is added.
    /// </summary>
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
    [InlineData("money_preset_tokens", "money_preset_tokens")]
    [InlineData("icons/money_preset_tokens_big", "money_preset_tokens")]
    [InlineData("icon:1", "money_preset_tokens")]
    [InlineData("money_tokens", "money_preset_tokens")]
    [InlineData("shop_preset_booster_money_box", "booster_preset_money_box")]
    [InlineData("icons/gesture_preset_jump_shadow", "gesture_preset_jump")]
    [InlineData("icons/pin_preset_health_rare_equipped", "pin_preset_health_rare")]
    [InlineData("shop_preset_body_hoodie", "customization_preset_body_hoodie")]
    [InlineData("level_preset_hard_2", "level")]
    public void A_picture_name_stands_for_its_preset_and_resolves_to_a_glyph(string name, string preset)
    {
        Assert.Equal(preset, GamePictures.Normalise(name));
        // This has to hold before the next comparison means anything, because two names that both
        // resolve to null would also compare equal.
        Assert.NotNull(GamePictures.Resolve(name));
        Assert.Equal(GamePictures.Resolve(preset), GamePictures.Resolve(name));
    }

    [Theory]
    [InlineData("booster_preset_nothing")]
    [InlineData("")]
    [InlineData(null)]
    public void A_name_the_game_has_no_picture_for_resolves_to_none_and_its_tile_draws_no_letters(string? presetId)
    {
        Assert.Null(GamePictures.Resolve(presetId));
        var canvas = new UiCanvas();
        canvas.Root.Add(new PresetIconTile { PresetId = presetId, Size = new System.Numerics.Vector2(100, 100) });
        var painter = new HeadlessUiPainter();

        canvas.Draw(painter);

        // An unknown, empty or null id must leave the tile without text: no fallback letters and
        // no exception while drawing.
        Assert.Empty(painter.Texts);
    }

    [Fact]
    public void A_tile_draws_its_presets_glyph_in_the_presets_colour()
    {
        // The glyph is looked up by the plain preset id while the tile below gets the shop form of
        // the name, so a match also proves that the tile normalises its id.
        var glyph = GamePictures.Resolve("booster_preset_alacrity")!.Value;
        var canvas = new UiCanvas();
        canvas.Root.Add(new PresetIconTile { PresetId = "shop_preset_booster_alacrity", Size = new System.Numerics.Vector2(100, 100) });
        var painter = new HeadlessUiPainter();

        canvas.Draw(painter);

        Assert.Contains(painter.Commands, c => c.Kind == UiDrawKind.Text && c.Text == glyph.Text && c.Color == glyph.Color);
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
        // Sampled halfway so that it can be compared with the alpha half a second later. An
        // animated glow must have moved between the two samples, and a still one must not. A glow
        // that repeated exactly every half second would defeat this check.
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
        // Starts inactive so that the later check proves Init switched it on.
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
        // Replayed at 0.4 of 0.45 seconds. After another 0.4 the total is 0.8, so the burst is
        // still playing only if the replay reset its clock; the last 0.1 brings the replay to 0.5
        // and ends it.
        burst.Play();
        ui.Run(0.4);
        Assert.True(burst.IsPlaying);
        ui.Run(0.1);

        Assert.False(burst.IsPlaying);
        Assert.Equal(2, burst.PlayCount);
    }
}
