/*
 * Each test builds a strip on a LobbyViewRig through the Strip helper, which starts recording
 * reported categories before Init runs. Init then takes the list of tabs and the opening selection
 * and returns a group whose disposal ends the strip. The tests act through a tab's button or
 * through Click and read the result from the strip's Views and the recorded list.
 */
using R3;
using UI;
using UserContent;

namespace Tests.Lobby.Views;

/// <summary>The shop's category strip: selection by click and by code, its appearance and its inited flag.</summary>
public class ShopCategoryStripTests
{
    private const ShopCategoryType Bank = ShopCategoryType.Bank;
    private const ShopCategoryType Boosters = ShopCategoryType.Boosters;
    private const ShopCategoryType Customization = ShopCategoryType.Customization;

    /// <summary>
    /// Subscribing before Init means that a category reported by Init itself would land in Clicks
    /// and fail the expected lists.
    /// </summary>
    private static (ShopWindowPanel Strip, List<ShopCategoryType> Clicks) Strip(LobbyViewRig rig)
    {
        var strip = rig.Canvas.Root.Add(new ShopWindowPanel(rig.Time, rig.Pool, () => new ShopWindowPanelView(rig)));
        var clicks = new List<ShopCategoryType>();
        strip.OnClickAsObservable().Subscribe(clicks.Add);
        return (strip, clicks);
    }

    // Opening selection, then a tab click (index) or a code selection (category), and the selection and emissions after.
    [Theory]
    [InlineData(Boosters, -1, Customization, new[] { false, false, true }, new[] { Customization })]
    [InlineData(Boosters, -1, Boosters, new[] { false, true, false }, new[] { Boosters })]
    [InlineData(Boosters, 0, null, new[] { true, false, false }, new[] { Bank })]
    [InlineData(Boosters, 1, null, new[] { false, true, false }, new[] { Boosters })]
    [InlineData((ShopCategoryType)7, -1, null, new[] { false, false, false }, new ShopCategoryType[0])]
    public void Selecting_by_click_or_by_code_marks_one_tab_and_reports_its_category_also_when_already_selected(
        ShopCategoryType selected, int clickedTab, ShopCategoryType? chosen, bool[] expected, ShopCategoryType[] emitted)
    {
        using var rig = new LobbyViewRig();
        var (strip, clicks) = Strip(rig);
        using var group = strip.Init(new ShopWindowPanel.Model([Bank, Boosters, Customization], selected));
        // Each case uses one route at most: -1 skips the tab click and null skips the code
        // selection. With opening value 7, which no tab carries, neither runs, so nothing is
        // marked or reported.
        if (clickedTab >= 0)
            strip.Views[clickedTab].Button.Click();
        if (chosen is { } category)
            strip.Click(category);

        Assert.Equal([Bank, Boosters, Customization], strip.Views.Select(v => v.Category));
        Assert.Equal(expected, strip.Views.Select(v => v.IsSelected));
        Assert.Equal(emitted, clicks);
    }

    [Fact]
    public void The_strip_is_inited_until_its_group_ends_and_its_tabs_fade_in_together()
    {
        using var rig = new LobbyViewRig();
        var (strip, _) = Strip(rig);
        Assert.False(strip.IsInited);
        // Held without a using, because the test ends the group itself to see what its disposal
        // does.
        var group = strip.Init(new ShopWindowPanel.Model([Bank, Boosters], Bank));
        Assert.True(strip.IsInited);
        var bodies = strip.Views.Select(v => v.Children[0]).ToList();
        Assert.All(bodies, b => Assert.Equal(0, b.Alpha));
        rig.Step(0.1);
        rig.Step(0.5);
        Assert.All(bodies, b => Assert.Equal(1, b.Alpha));
        rig.ReleaseAll();
        rig.Step();
        // The icon ids are read only after ReleaseAll and one more step. The id is a prefix and
        // the lower-case category name, so Bank expects shop_category_preset_bank.
        Assert.All(strip.Views, v => Assert.Equal("shop_category_preset_" + v.Category.ToString().ToLowerInvariant(), v.Icons[0].Tile.PresetId));

        group.Dispose();
        Assert.False(strip.IsInited);
        Assert.Empty(strip.Anchor.Children);
    }
}
