/*
 * Drives the hub category strip through opening, clicks, badge changes and closing, with real tabs
 * made by a factory and kept in the rig's pool. Strip places a strip on the canvas and records its
 * clicks, and each test then calls Init with a model of categories, a selection and the badge
 * source. Disposing the group from Init closes the strip and frees its tabs for the next Init.
 */
using R3;
using UI;
using UserContent;

namespace Tests.Lobby.Views;

/// <summary>The hub category tabs and their strip: selection, clicks, the category badge and the pool.</summary>
public class HubCategoryStripTests
{
    private const HubCustomizationCategoryType Arch = HubCustomizationCategoryType.Arch;
    private const HubCustomizationCategoryType Furniture = HubCustomizationCategoryType.Furniture;
    private const HubCustomizationCategoryType Gadgets = HubCustomizationCategoryType.Gadgets;

    /// <summary>
    /// Curried so that a test binds its own rig first; the inner function is the factory the strip
    /// calls when it needs a new tab.
    /// </summary>
    private static readonly Func<LobbyViewRig, Func<HubCustomizationCategoryView>> Tab = rig => () => new HubCustomizationCategoryView(rig);

    /// <summary>
    /// Subscribes once, before any Init, so the list keeps collecting across openings and a
    /// duplicate report from a reused tab would show up in it.
    /// </summary>
    private static (HubCustomizationPanel Strip, List<HubCustomizationCategoryType> Clicks) Strip(LobbyViewRig rig, Func<HubCustomizationCategoryView> tab)
    {
        var strip = rig.Canvas.Root.Add(new HubCustomizationPanel(rig.Time, rig.Pool, tab));
        var clicks = new List<HubCustomizationCategoryType>();
        strip.OnClickAsObservable().Subscribe(clicks.Add);
        return (strip, clicks);
    }

    private static bool[] Selection(HubCustomizationPanel strip) => strip.Views.Select(v => v.IsSelected).ToArray();

    // Tabs in order; the selected one at opening, then after each click (by tab index), and what the clicks emitted.
    [Theory]
    [InlineData(Furniture, new int[0], new[] { false, true, false }, new HubCustomizationCategoryType[0])]
    [InlineData(Furniture, new[] { 2 }, new[] { false, false, true }, new[] { Gadgets })]
    [InlineData(Furniture, new[] { 1 }, new[] { false, true, false }, new[] { Furniture })]
    [InlineData(Arch, new[] { 1, 1, 0 }, new[] { true, false, false }, new[] { Furniture, Furniture, Arch })]
    public void A_click_selects_only_its_tab_and_reports_its_category_also_when_already_selected(
        HubCustomizationCategoryType selected, int[] clicked, bool[] expected, HubCustomizationCategoryType[] emitted)
    {
        using var rig = new LobbyViewRig();
        var (strip, clicks) = Strip(rig, Tab(rig));
        using var group = strip.Init(new HubCustomizationPanel.Model([Arch, Furniture, Gadgets], selected, rig.Badges.HubCategory));
        // Indices refer to the model's order: 0 is Arch, 1 Furniture, 2 Gadgets. The row with 1,
        // 1, 0 ends on Arch, yet must report Furniture twice first.
        foreach (var index in clicked)
            Assert.True(strip.Views[index].Button.Click());

        Assert.Equal([Arch, Furniture, Gadgets], strip.Views.Select(v => v.ActiveModel.Category));
        Assert.Equal(expected, Selection(strip));
        // The unselected look is a separate property, so it is checked to be the exact opposite on
        // each tab.
        Assert.Equal(expected.Select(s => !s), strip.Views.Select(v => v.IsNotSelectedShown));
        Assert.Equal(emitted, clicks);
    }

    [Fact]
    public void A_strip_opened_on_a_category_it_does_not_list_shows_no_tab_selected()
    {
        using var rig = new LobbyViewRig();
        var (strip, _) = Strip(rig, Tab(rig));
        // Furniture is selected but not listed, so no tab matches it and none is chosen in its
        // place.
        using var group = strip.Init(new HubCustomizationPanel.Model([Arch, Gadgets], Furniture, rig.Badges.HubCategory));
        Assert.Equal([false, false], Selection(strip));
    }

    [Fact]
    public void A_tab_puts_its_category_icon_on_every_image_and_lights_while_its_category_has_an_unseen_owned_item()
    {
        using var rig = new LobbyViewRig();
        // The sofa belongs to Furniture in the rig's content and has not been seen, which is what
        // lights the second tab below.
        rig.Badges.OwnHub("hub_sofa");
        var (strip, _) = Strip(rig, Tab(rig));
        using var group = strip.Init(new HubCustomizationPanel.Model([Arch, Furniture], Arch, rig.Badges.HubCategory));
        var furniture = strip.Views[1];
        Assert.True(furniture.Loading.IsLoading);
        Assert.All(furniture.Icons, i => Assert.True(i.IsEmpty));

        rig.Release("hub_category_preset_furniture");
        rig.Step();
        Assert.False(furniture.Loading.IsLoading);
        Assert.All(furniture.Icons, i => Assert.Equal("hub_category_preset_furniture", i.Tile.PresetId));
        // Release answers by preset id, so the Arch tab is still waiting for its own icon.
        Assert.True(strip.Views[0].Loading.IsLoading);

        Assert.Equal([false, true], strip.Views.Select(v => v.BadgeObject.Active));
        // The drop names the item, not the category. The sofa was the only unseen item in
        // Furniture, so the category badge goes out with it, without a frame being stepped.
        rig.Badges.Handler<UserServices.GameNotifications.HubItemNotificationHandler>().DropNotification(new("hub_sofa"));
        Assert.False(furniture.BadgeObject.Active);
    }

    [Fact]
    public void Closing_the_strip_returns_its_tabs_to_the_pool_for_the_next_opening()
    {
        using var rig = new LobbyViewRig();
        var template = Tab(rig);
        var (strip, clicks) = Strip(rig, template);
        var group = strip.Init(new HubCustomizationPanel.Model([Arch, Furniture, Gadgets], Arch, rig.Badges.HubCategory));
        // Copied before closing, so the checks for detaching and for reuse both compare against
        // the tabs of the first opening.
        var first = strip.Views.ToList();
        group.Dispose();
        Assert.Empty(strip.Anchor.Children);
        Assert.All(first, t => Assert.Null(t.Parent));

        // Fewer tabs in another order, so a reused tab has to drop its old category and selection
        // rather than happen to match them.
        group = strip.Init(new HubCustomizationPanel.Model([Gadgets, Arch], Gadgets, rig.Badges.HubCategory));
        Assert.Equal(2, strip.Anchor.Children.Count);
        Assert.All(strip.Views, t => Assert.Contains(t, first));
        // A reused tab reports only its new category, once.
        strip.Views[1].Button.Click();
        // The strip had no clicks before this one, so a subscription left over from the first
        // opening would appear as an extra entry.
        Assert.Equal([Arch], clicks);
        Assert.Equal([false, true], Selection(strip));
        // The strip's group animation holds only the tabs it shows.
        Assert.Equal(strip.Views.Select(v => v.Animation), strip.AnimationMultiple.TargetAnimations);
        group.Dispose();
    }
}
