/*
 * Checks the stats system in its two modes, handing out free points to a first character and
 * buying levels on the tribe page, along with resets and the reset window. Open builds three stats
 * with small round prices, two skins, and the labels and buttons the system writes to, then wires
 * them by hand before the hub opens. Tests raise static GameContext events with a stat element as
 * the argument and read back the element, the tribe window, the skins and the preferences.
 */
using Platform.Scenes;
using Platform.UI;

namespace Tests.legacy;

[Collection(LegacyHubCollection.Name)]
public class StatsSystemTests
{
    private static readonly CharacterStat[] Stats = [CharacterStat.Energy, CharacterStat.Earn, CharacterStat.Health];

    /// <summary>
    /// The callback for stored values runs before the skins are created and the hub opens, so
    /// preferences such as the current skin already count then.
    /// </summary>
    private static MetaHub Open(int startPoints = 9, Action<MetaHub>? stored = null)
    {
        var hub = new MetaHub();
        hub.Config.statsSettings = new StatsSettings
        {
            startStatsPoints = startPoints,
            statsConfigs = [.. Stats.Select(s => new StatConfig
            {
                statType = s,
                maxLevel = 3,
                prices = [10, 20, 30],
                effects = [0, 5, 12.5f, 20],
                descriprion = s + " +{0}%",
            })],
        };
        stored?.Invoke(hub);
        hub.With(o =>
        {
            hub.Game.skinConfigs = hub.Skins(2);
            // Skin 1 has a default for Energy alone, which gives the reset test one stat with a
            // default and others without.
            hub.Game.skinConfigs[1].defaultStats = [new() { characterStat = CharacterStat.Energy, value = 2 }];
            var windows = new SceneObject("windows", o.Transform);
            var tribe = windows.AddComponent<TribeWindow>();
            tribe.charLevel = new UiLabel();
            tribe.buyBtn = new UiButton();
            tribe.resetBtn = new UiButton();
            tribe.buyPrice = new UiLabel();
            foreach (var stat in Stats)
            {
                var element = new SceneObject(stat.ToString(), windows.Transform).AddComponent<TribeStatElement>();
                element.charStat = stat;
                element.statName = new UiLabel();
                element.minusButton = new UiButton();
                element.plusButton = new UiButton();
                element.beforeImage = new UiImage();
                element.amountImage = new UiImage();
                element.amountText = new UiLabel();
                element.plusText = new UiLabel();
                element.description = new UiLabel();
                element.price = new UiLabel();
                tribe.statElements.Add(element);
            }
            var reset = windows.AddComponent<ResetWindow>();
            reset.canvasGroup = new Widget("reset");
            var stats = new SceneObject("stats", o.Transform).AddComponent<StatsSystem>();
            stats.gameContext = hub.Game;
            stats.tribeWindow = tribe;
            stats.resetWindow = reset;
            stats.firstBuyWindow = windows.AddComponent<FirstBuyWindow>();
        });
        return hub.Open();
    }

    private static TribeStatElement Element(MetaHub hub, CharacterStat stat) => hub.Find<TribeWindow>().statElements.Single(e => e.charStat == stat);

    /// <summary>
    /// Each plus spends one point and each minus returns one. With 2 points the third plus is
    /// ignored; with 9 the fourth is ignored at level 3, leaving 6; a minus at level 0 returns
    /// nothing; two up, one down and one up leave 7 points and level 2.
    /// </summary>
    [Theory]
    [InlineData(2, "+++", 0, 2)]
    [InlineData(9, "++++", 6, 3)]
    [InlineData(9, "-", 9, 0)]
    [InlineData(9, "++-+", 7, 2)]
    [InlineData(0, "+", 0, 0)]
    public void The_first_distribution_stays_within_the_points_and_the_stats_levels(int startPoints, string presses, int available, int level)
    {
        using var hub = Open(startPoints);
        var stats = hub.Find<StatsSystem>();
        // The page shown in the first buy window picks the skin, so page 1 must give
        // skinConfigs[1].
        hub.Find<FirstBuyWindow>().currentPage = 1;
        GameContext.OnFirstCharacterChosen.Raise();
        Assert.Same(hub.Game.skinConfigs[1], stats.currentChar);
        var energy = Element(hub, CharacterStat.Energy);

        foreach (var press in presses)
            (press == '+' ? GameContext.OnPlusStat : GameContext.OnMinusStat).Raise(energy);

        Assert.Equal((available, level), (stats.availablePoints, energy.currentPoint));
        Assert.Equal("", energy.amountText!.Text);
    }

    [Fact]
    public void Raising_a_stat_on_the_tribe_page_adds_its_prices_and_lowering_takes_the_last_one_back()
    {
        using var hub = Open();
        var tribe = hub.Find<TribeWindow>();
        GameContext.ToTribe.Raise();
        var earn = Element(hub, CharacterStat.Earn);
        Assert.Equal(("Earn", 0, 0), (earn.statName!.Text, earn.beforePoint, earn.currentPoint));
        Assert.False(tribe.buyBtn!.Active);
        Assert.False(earn.minusButton!.Interactable);

        GameContext.OnPlusStat.Raise(earn);
        GameContext.OnPlusStat.Raise(earn);
        // The total is 10 + 20 for the two levels added.
        Assert.Equal(("30", true), (tribe.buyPrice!.Text, tribe.buyBtn.Active));
        // The price label shows the next level's cost, prices[2], which happens to equal the total
        // of 30 checked above.
        Assert.Equal(("+2", "2", "30", "Earn +12.5%"), (earn.plusText!.Text, earn.amountText!.Text, earn.price!.Text, earn.description!.Text));
        // The fill amounts are shares of the maximum level: 0 of 3 owned before, 2 of 3 with the
        // pending levels.
        Assert.Equal((0f, 2f / 3), (earn.beforeImage!.FillAmount, earn.amountImage!.FillAmount));
        Assert.True(earn.minusButton.Interactable);
        Assert.Equal("Lvl 2", tribe.charLevel!.Text);

        // The third level adds 30 for a total of 60 and reaches the maximum, so there is no next
        // price to show and the plus button goes away; a further plus changes nothing.
        GameContext.OnPlusStat.Raise(earn);
        Assert.Equal("60", tribe.buyPrice.Text);
        Assert.False(earn.plusButton!.Active);
        Assert.False(earn.price.Active);
        GameContext.OnPlusStat.Raise(earn);
        Assert.Equal(("60", 3), (tribe.buyPrice.Text, earn.currentPoint));

        // Lowering refunds the latest levels first, 30 and then 20, which leaves 10.
        GameContext.OnMinusStat.Raise(earn);
        GameContext.OnMinusStat.Raise(earn);
        Assert.Equal(("10", "+1"), (tribe.buyPrice.Text, earn.plusText.Text));
        GameContext.OnMinusStat.Raise(earn);
        // One minus more than there are pending levels, to show that level and total stop at 0.
        GameContext.OnMinusStat.Raise(earn);
        Assert.Equal(("0", 0, ""), (tribe.buyPrice.Text, earn.currentPoint, earn.plusText.Text));
    }

    [Fact]
    public void Buying_stores_the_levels_reopens_the_page_from_them_and_moves_no_tokens()
    {
        using var hub = Open(stored: h => h.Preferences.SetInt("Tokens", 50));
        GameContext.ToTribe.Raise();
        var health = Element(hub, CharacterStat.Health);
        GameContext.OnPlusStat.Raise(health);

        GameContext.OnBuyStats.Raise();

        Assert.Equal(1, hub.Game.skinConfigs[0].GetCurrentStat(CharacterStat.Health));
        // The page is rebuilt from the stored levels, so the bought level is now the starting
        // point and the pending price is back to 0.
        Assert.Equal((1, 1), (health.beforePoint, health.currentPoint));
        Assert.Equal("0", hub.Find<TribeWindow>().buyPrice!.Text);
        Assert.Equal(50, hub.Game.Tokens);
    }

    /// <summary>
    /// Skin 1 has an Energy default of 2: level 4 drops to 2, while level 1 stays. Earn has no
    /// default and goes to 0, with the button hidden. The test raises the event directly, so the
    /// reset runs whether or not the button is shown.
    /// </summary>
    [Theory]
    [InlineData(CharacterStat.Energy, 4, 2, true)]
    [InlineData(CharacterStat.Energy, 1, 1, false)]
    [InlineData(CharacterStat.Earn, 3, 0, false)]
    public void A_reset_takes_a_stat_above_its_default_back_to_it_and_leaves_lower_ones(CharacterStat stat, int level, int stored, bool resetShown)
    {
        using var hub = Open(stored: h => h.Preferences.SetInt("CurrentSkin", 1));
        var skin = hub.Game.skinConfigs[1];
        skin.SetCurrentStat(stat, level);
        GameContext.ToTribe.Raise();
        Assert.Equal(resetShown, hub.Find<TribeWindow>().resetBtn!.Active);

        GameContext.OnResetStats.Raise();

        Assert.Equal(stored, hub.Preferences.GetInt($"CharStat_1_{(int)stat}"));
        Assert.Equal(stored, Element(hub, stat).currentPoint);
    }

    [Fact]
    public void The_reset_window_fades_in_on_request_and_out_and_away_on_close()
    {
        using var hub = Open();
        var window = hub.Find<ResetWindow>().canvasGroup!;
        Assert.Equal((false, 0f), (window.Active, window.Alpha));

        GameContext.OnResetStatsRequest.Raise();
        Assert.True(window.Active);
        hub.Run(0.45);
        Assert.Equal(1, window.Alpha);

        GameContext.OnResetStatsRequestClose.Raise();
        // At 0.2 s the window is still fading and must stay active; it is hidden only once the
        // fade is over, by 0.45 s.
        hub.Run(0.2);
        Assert.True(window.Active);
        hub.Run(0.25);
        Assert.Equal((false, 0f), (window.Active, window.Alpha));
    }

    [Fact]
    public void Missing_prices_and_effects_count_as_zero_with_a_warning_instead_of_failing()
    {
        using var hub = Open();
        // Leaves a price for the first level only. The second plus then adds 0, so the total stays
        // at 10 and a warning is logged.
        hub.Find<StatsSystem>().stats[CharacterStat.Energy].prices = [10];
        GameContext.ToTribe.Raise();
        var energy = Element(hub, CharacterStat.Energy);

        GameContext.OnPlusStat.Raise(energy);
        GameContext.OnPlusStat.Raise(energy);

        Assert.Equal("10", hub.Find<TribeWindow>().buyPrice!.Text);
        Assert.Contains(hub.Log.Warnings, l => l.Contains("no price"));
    }
}
