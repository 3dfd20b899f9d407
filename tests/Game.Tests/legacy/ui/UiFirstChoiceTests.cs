/*
 * Covers the choice of a first character and the skin menu that takes its place once one is
 * bought. ToMenu decides between the two windows from the skins' isBought flags, so each test sets
 * up config and skins before raising it. In the choice, the page, the toggles and the game's
 * CurrentSkin have to agree, whether the page changes on opening or by a swipe. Buying locks the
 * window until No or Yes is called.
 */
using Tests.Data.Network;

namespace Tests.legacy;

[Collection(LegacyHubCollection.Name)]
public class UiFirstChoiceTests
{
    /// <summary>
    /// A bought index of -1 means that no skin is bought. The last case has a single skin, and the
    /// choice stays closed even though nothing is bought.
    /// </summary>
    [Theory]
    [InlineData(2, -1, true)]
    [InlineData(2, 0, false)]
    [InlineData(2, 1, false)]
    [InlineData(1, -1, false)]
    public void The_menu_opens_the_first_choice_only_while_neither_of_the_first_two_skins_is_bought(int skins, int bought, bool choice)
    {
        using var rig = SystemsRig.Open(p => p.SetInt("FirstStatDistributed", 1));
        rig.UseConfig();
        rig.UseSkins(skins);
        if (bought >= 0)
            rig.Game.skinConfigs[bought].isBought = true;

        GameContext.ToMenu.Raise();

        Assert.Equal(choice, rig.Part<FirstBuyWindow>().Shown());
        // The menu stands whenever the choice is not open, stats distributed or not.
        Assert.Equal(!choice, rig.Part<MenuWindow>().Shown());
        Assert.True(rig.Part<TopPanel>().Shown());
    }

    [Fact]
    public void The_first_choice_shows_page_0_with_its_toggle_on_so_the_stored_skin_is_the_one_shown()
    {
        using var rig = SystemsRig.Open();
        rig.UseConfig();
        rig.UseSkins();
        // Starts on the other skin, so the opening has to overwrite it with 0 to match the page
        // shown.
        rig.Game.CurrentSkin = 1;
        var window = rig.Part<FirstBuyWindow>();
        List<FirstBuySkinElement>? handed = null;
        // Copies the list at the moment of the raise, so later changes to the window's own list
        // would not reach the comparison.
        Action<List<FirstBuySkinElement>> record = list => handed = [.. list];
        GameContext.InitFirstbuySkins.Add(record);
        try
        {
            GameContext.ToMenu.Raise();
        }
        finally
        {
            // The event is static, so the handler has to go even when the raise throws, or it
            // would stay for later tests.
            GameContext.InitFirstbuySkins.Remove(record);
        }
        rig.Run(0.5);

        Assert.Equal(2, window.skinVariants.Count);
        Assert.Equal(window.skinVariants, handed);
        Assert.Same(rig.Game.skinConfigs[1], window.skinVariants[1].skinConfig);
        Assert.Equal(0, window.currentPage);
        Assert.Equal(0, rig.Game.CurrentSkin);
        Assert.Equal([true, false], window.skinVariants.Select(v => v.toggle!.IsOn.CurrentValue));
        Assert.Equal("30", window.buyPrice!.Text);
        Assert.False(window.confirmParent!.Active);
        Assert.Equal(1, window.skinVariants[0].root!.Scale.X, 3);
        Assert.Equal(0.75, window.skinVariants[1].root!.Scale.X, 3);
    }

    [Fact]
    public void A_swipe_selects_the_next_character_through_its_toggle_and_stores_it()
    {
        using var rig = SystemsRig.Open();
        rig.UseConfig();
        rig.UseSkins();
        var window = rig.Part<FirstBuyWindow>();
        GameContext.ToMenu.Raise();

        window.BeginDrag(UiFixtures.DragAt(800));
        // 100 units to the left is enough for the next page; the 10 units back further down are
        // too short to leave it.
        window.EndDrag(UiFixtures.DragAt(700));
        rig.Run(0.5);

        Assert.Equal(1, window.currentPage);
        Assert.Equal(1, rig.Game.CurrentSkin);
        Assert.Equal([false, true], window.skinVariants.Select(v => v.toggle!.IsOn.CurrentValue));
        Assert.Equal(Carousel.PagePosition(window.pageSize, 2, 1), window.charScroll!.scrollRect!.Content.Position.X, 2);

        // A short drag back keeps the page.
        window.BeginDrag(UiFixtures.DragAt(700));
        window.EndDrag(UiFixtures.DragAt(710));
        Assert.Equal(1, window.currentPage);
    }

    [Fact]
    public void Buying_locks_the_choice_until_no_and_yes_chooses_the_character_then_returns_to_the_menu()
    {
        using var rig = SystemsRig.Open();
        rig.UseConfig();
        rig.UseSkins();
        var window = rig.Part<FirstBuyWindow>();
        GameContext.ToMenu.Raise();

        window.Buy();
        rig.Run(0.5);
        Assert.True(window.locked);
        Assert.True(window.confirmParent!.Active);
        Assert.False(window.buyBtn!.Active);
        Assert.All(window.skinVariants, v => Assert.False(v.toggle!.Interactable));
        // The chosen figure grows to 1.1 while the other shrinks to nothing.
        Assert.Equal((1.1, 0), (Math.Round(window.skinVariants[0].root!.Scale.X, 3), Math.Round(window.skinVariants[1].root!.Scale.X, 3)));
        window.BeginDrag(UiFixtures.DragAt(800));
        // A swipe this long would change the page if the window were not locked.
        window.EndDrag(UiFixtures.DragAt(100));
        Assert.Equal(0, window.currentPage);

        window.No();
        Assert.False(window.locked);
        Assert.True(window.buyBtn.Active);

        // Recorded only from here on, so the ToMenu raised at the start is not in the list.
        using var hub = new HubRecorder().Record(GameContext.OnFirstCharacterChosen, "chosen").Record(GameContext.ToMenu, "menu");
        // No has cancelled the first purchase, so it must be started again before Yes.
        window.Buy();
        window.Yes();
        // The choice is announced before the menu is requested, and that request is what checks
        // for a bought skin.
        Assert.Equal(["chosen", "menu"], hub.Events);
    }

    [Fact]
    public void The_skin_menu_offers_select_start_or_buy_by_the_skin_and_the_arrows_by_its_place()
    {
        using var rig = SystemsRig.Open();
        rig.UseConfig();
        rig.UseSkins(3);
        // Skins 0 and 1 are bought and 2 is not, which gives the cases below one skin of each
        // kind: the chosen one offers start, a bought but unchosen one select, an unbought one
        // buy. The arrows stop at both ends, with no previous at 0 and no next at 2.
        rig.Game.skinConfigs[0].isBought = true;
        rig.Game.skinConfigs[1].isBought = true;
        var menu = rig.Part<MenuWindow>();
        GameContext.ToMenu.Raise();

        (int Current, int Chosen, bool Prev, bool Next, bool Select, bool Start, bool Buy)[] cases =
        [
            (0, 0, false, true, false, true, false),
            (1, 0, true, true, true, false, false),
            (2, 0, true, false, false, false, true),
        ];
        foreach (var c in cases)
        {
            rig.Game.CurrentSkin = c.Current;
            rig.Game.ChoosenSkin = c.Chosen;
            // Both skins are set before the raise, so its handlers read a matching pair.
            GameContext.OnSetCurrentSkin.Raise(c.Current);
            Assert.Equal((c.Prev, c.Next, c.Select, c.Start, c.Buy),
                (menu.prevSkinBtn!.Active, menu.nextSkinBtn!.Active, menu.selectBtn!.Active, menu.startBtn!.Active, menu.buyBtn!.Active));
            // The test skins cost 30, 31 and 32 by index, and the price follows the skin even
            // while the buy button is hidden.
            Assert.Equal((30 + c.Current).ToString(System.Globalization.CultureInfo.InvariantCulture), menu.buyPrice!.Text);
        }
    }
}
