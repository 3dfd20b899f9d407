/*
 * Drives the level carousel through the static events on GameContext and by direct calls to its
 * drag, dot and page methods. Most tests store TutorStage 1, load a config with a number of
 * levels, raise ToLevelChoose and run frames until the tweens have ended. Page 0 is the tutorial
 * level, so a config with N levels gives N + 1 pages and level i stands at page i + 1. The pure
 * arithmetic of snapping is checked apart from any scene.
 */
using Tests.Data.Network;

namespace Tests.legacy;

[Collection(LegacyHubCollection.Name)]
public class UiCarouselTests
{
    [Fact]
    public void The_first_carousel_request_only_ends_the_menu_onboarding_and_the_second_opens_it()
    {
        using var rig = SystemsRig.Open(p => p.FirstCharacterBought());
        rig.UseConfig();
        var carousel = rig.Part<LevelChooseWindow>();
        var menu = rig.Part<MenuWindow>();
        GameContext.ToMenu.Raise();

        GameContext.ToLevelChoose.Raise();
        // The first request is used up by moving TutorStage to 1; the carousel opens only for a
        // request that finds the stage already there.
        Assert.Equal(1, rig.Game.TutorStage);
        Assert.False(carousel.Shown());
        Assert.True(menu.Shown());
        Assert.False(menu.animator!.GetBool(global::Platform.Scenes.Animator.StringToHash("Onboard")));

        GameContext.ToLevelChoose.Raise();
        Assert.Equal(1, rig.Game.TutorStage);
        Assert.True(carousel.Shown());
        Assert.False(menu.Shown());
        Assert.False(carousel.difficultyChoisePopup!.Shown());
    }

    /// <summary>
    /// Five levels plus the tutorial make 6 pages. A completed tutorial moves the opening page from
    /// 0 to 1, which exists even with a single level.
    /// </summary>
    [Theory]
    [InlineData(5, false, 6, 0)]
    [InlineData(5, true, 6, 1)]
    [InlineData(1, true, 2, 1)]
    public void The_carousel_has_a_page_and_a_dot_per_level_after_the_tutorial_and_opens_past_it_once_completed(int levels, bool completed, int pages, int first)
    {
        using var rig = SystemsRig.Open(p =>
        {
            // Stage 1 is what the first request would leave behind, so the single request below
            // already opens the carousel.
            p.SetInt("TutorStage", 1);
            p.SetInt("TutorCompleted", completed ? 1 : 0);
        });
        var config = rig.UseConfig(levels);
        var carousel = rig.Part<LevelChooseWindow>();

        GameContext.ToLevelChoose.Raise();
        // Half a second lets the scale and scroll tweens reach their end values before they are
        // read.
        rig.Run(0.5);

        Assert.Equal(pages, carousel.elements.Count);
        Assert.Equal(pages, carousel.dots.Count);
        Assert.Equal(first, carousel.currentPage);
        Assert.Same(config.tutorialLevel, carousel.elements[0].config);
        Assert.Same(config.levels[^1], carousel.elements[^1].config);
        Assert.Equal(1, carousel.elements[first].root!.Scale.X, 3);
        // The neighbour is page 1 when the carousel opens on page 0, otherwise page 0; an entry
        // out of the centre rests at 0.75.
        Assert.Equal(0.75, carousel.elements[first == 0 ? 1 : 0].root!.Scale.X, 3);
        Assert.False(carousel.elements[first].moveToBtn!.Active);
        Assert.Equal(Carousel.PagePosition(carousel.pageSize, pages, first), carousel.levelsScroll!.scrollRect!.Content.Position.X, 2);
    }

    [Fact]
    public void Without_a_tutorial_level_the_carousel_stays_closed_with_an_error_and_the_menu_stays()
    {
        using var rig = SystemsRig.Open(p => p.FirstCharacterBought().SetInt("TutorStage", 1));
        // UseConfig hands back the config the game now holds, so clearing the field here changes
        // what the request below finds.
        rig.UseConfig().tutorialLevel = null;
        GameContext.ToMenu.Raise();

        GameContext.ToLevelChoose.Raise();

        Assert.False(rig.Part<LevelChooseWindow>().Shown());
        Assert.True(rig.Part<MenuWindow>().Shown());
        Assert.Contains(rig.Log.Errors, e => e.Contains("no tutorial level", StringComparison.Ordinal));
    }

    /// <summary>
    /// Going from 5 levels to 2 cuts the dots from 6 to 3 while all 6 elements stay. After a
    /// reopening, elements.Count may therefore exceed the page count, and dots.Count is the one
    /// that matches it.
    /// </summary>
    [Fact]
    public void Reopened_with_fewer_levels_the_carousel_keeps_its_elements_and_trims_its_dots()
    {
        using var rig = SystemsRig.Open(p => p.SetInt("TutorStage", 1));
        rig.UseConfig(5);
        var carousel = rig.Part<LevelChooseWindow>();
        GameContext.ToLevelChoose.Raise();

        rig.UseConfig(2);
        GameContext.ToLevelChoose.Raise();

        Assert.Equal(6, carousel.elements.Count);
        Assert.Equal(3, carousel.dots.Count);
    }

    [Fact]
    public void An_entry_shows_its_level_its_stamina_cost_less_the_energy_effect_and_its_moves_per_difficulty()
    {
        using var rig = SystemsRig.Open(p => p.SetInt("TutorStage", 1));
        var config = rig.UseConfig(1);
        config.levels[0].staminaCost = 10;
        config.statsSettings = new StatsSettings();
        // The effects are indexed by the stat's current value. It is set to 1 below, which picks
        // 15 and leaves 100 - 15 = 85 percent of the cost.
        config.statsSettings.statsConfigs.Add(new StatConfig { statType = CharacterStat.Energy, effects = [0, 15, 30] });
        rig.UseSkins();
        rig.Game.skinConfigs[0].SetCurrentStat(CharacterStat.Energy, 1);

        GameContext.ToLevelChoose.Raise();
        // Element 0 is the tutorial, so the config's first level is element 1.
        var entry = rig.Part<LevelChooseWindow>().elements[1];

        // 10 × 85 / 100 = 8.5, truncated.
        Assert.Equal("8", entry.staminaCost!.Text);
        Assert.Equal("12/20/31", entry.movesAmount!.Text);
        Assert.Equal(("Track 0", "Artist", "Rumba"), (entry.trackName!.Text, entry.artistName!.Text, entry.genreName!.Text));
        Assert.Equal("Track 0_easy", entry.levelImage!.Name);
        Assert.False(entry.easyDifImg!.Active || entry.mediumDifImg!.Active || entry.hardDifImg!.Active);
    }

    /// <summary>
    /// A negative drag goes forward. With pages 300 wide, 19 stays and 20 already moves one page,
    /// though it covers no whole page; -700 from page 1 covers two whole pages and lands on 3. The
    /// result is held between 0 and the last page, so -3000 from page 1 gives 4 and 3000 from page
    /// 3 gives 0.
    /// </summary>
    [Theory]
    [InlineData(-19, 1, 4, 300, 1)]
    [InlineData(19, 1, 4, 300, 1)]
    [InlineData(-20, 1, 4, 300, 2)]
    [InlineData(20, 1, 4, 300, 0)]
    [InlineData(300, 0, 4, 300, 0)]
    [InlineData(-300, 4, 4, 300, 4)]
    [InlineData(-700, 1, 4, 300, 3)]
    [InlineData(-3000, 1, 4, 300, 4)]
    [InlineData(700, 3, 4, 300, 1)]
    [InlineData(3000, 3, 4, 300, 0)]
    public void A_drag_snaps_back_when_short_or_past_an_edge_and_otherwise_moves_a_page_plus_its_whole_steps(float delta, int current, int last, float pageSize, int expected) =>
        Assert.Equal(expected, Carousel.SnapTarget(delta, current, last, pageSize));

    [Fact]
    public void A_drag_over_the_carousel_snaps_to_the_page_it_ends_near_and_raises_the_page_sounds()
    {
        using var rig = SystemsRig.Open(p => p.SetInt("TutorStage", 1));
        rig.UseConfig(4);
        var carousel = rig.Part<LevelChooseWindow>();
        GameContext.ToLevelChoose.Raise();
        // Attached once the carousel is open, so the list holds only what the drag raises.
        using var hub = new HubRecorder().Record(GameContext.OnSelectLevel, "select").Record(GameContext.OpenLevelChoosePage, "open");

        carousel.BeginDrag(UiFixtures.DragAt(900));
        // The pointer travels two page widths to the left from page 0, which makes page 2 the
        // target.
        carousel.EndDrag(UiFixtures.DragAt(900 - 2 * carousel.pageSize));
        rig.Run(0.5);

        Assert.Equal(2, carousel.currentPage);
        // The selection is raised before the page opening, and each once, although the drag passes
        // over page 1.
        Assert.Equal(["select 2", "open 2"], hub.Events);
        Assert.Equal(Carousel.PagePosition(carousel.pageSize, 5, 2), carousel.levelsScroll!.scrollRect!.Content.Position.X, 2);
    }

    [Fact]
    public void While_dragged_each_entry_shrinks_with_its_distance_and_the_dot_follows_the_nearest()
    {
        using var rig = SystemsRig.Open(p => p.SetInt("TutorStage", 1));
        rig.UseConfig(4);
        var carousel = rig.Part<LevelChooseWindow>();
        GameContext.ToLevelChoose.Raise();
        // The opening tweens must end first, or they could overwrite the scales that the drag
        // sets.
        rig.Run(0.5);
        var size = carousel.pageSize;
        // Page 2 stands 10 world units off the centre: halfway between full and idle size.
        var contentX = Carousel.PagePosition(size, 5, 2) + 10 * WidgetTweens.UnitsPerWorldUnit;

        carousel.BeginDrag(UiFixtures.DragAt(0));
        // Neither EndDrag nor a frame follows, so the values below are set by Drag itself, without
        // snapping or tweening.
        carousel.Drag(UiFixtures.DragAt(-10, contentX));

        // 0.875 is midway between the full size 1 and the idle size 0.75. Entry 0, two pages
        // further off, stops at 0.75 and shrinks no more.
        Assert.Equal(0.875, carousel.elements[2].root!.Scale.X, 3);
        Assert.Equal(0.375, carousel.elements[2].moveToBtn!.Alpha, 3);
        Assert.Equal(0.75, carousel.elements[0].root!.Scale.X, 3);
        Assert.Equal(carousel.minXElement, carousel.currentDot);
    }

    /// <summary>
    /// A dot's size depends on its distance from the current page: 64 at 0, 40 at 1, 25 at 2 and 0
    /// from 3 on. With page 2 current, dot 5 is three steps away and vanishes, while dot 0 at two
    /// steps still shows at 25.
    /// </summary>
    [Fact]
    public void With_six_pages_on_page_two_the_dots_grow_to_25_40_64_40_25_and_0()
    {
        using var rig = SystemsRig.Open(p => p.SetInt("TutorStage", 1));
        rig.UseConfig(5);
        var carousel = rig.Part<LevelChooseWindow>();
        GameContext.ToLevelChoose.Raise();

        carousel.ClickOnDot(carousel.dots[2]);
        rig.Run(0.5);

        Assert.Equal([25f, 40f, 64f, 40f, 25f, 0f], carousel.dots.Select(d => MathF.Round(d.root!.Size.X)));
        // Only the current page's dot is filled; its neighbour is larger than the rest but stays
        // empty.
        Assert.Equal(1, carousel.dots[2].fill!.Alpha, 3);
        Assert.Equal(0, carousel.dots[1].fill!.Alpha, 3);
    }

    [Fact]
    public void A_locked_carousel_refuses_page_changes()
    {
        using var rig = SystemsRig.Open(p => p.SetInt("TutorStage", 1));
        rig.UseConfig(4);
        var carousel = rig.Part<LevelChooseWindow>();
        GameContext.ToLevelChoose.Raise();
        carousel.locked = true;

        // The lock makes the call do nothing: the page stays at 0, where the carousel opened.
        carousel.SetCurrentPage(3, false);
        Assert.Equal(0, carousel.currentPage);

        // Opening the carousel again clears the lock, so a lock left set cannot block the next
        // visit.
        GameContext.ToLevelChoose.Raise();
        Assert.False(carousel.locked);
    }
}
