/*
 * Runs the booster, wardrobe and hub cells through the same checks, each on its own scroller.
 * Build makes the scroller for a Kind with two models, one the content knows and one it lacks, and
 * returns a Harness that hides the differing types; Parts does the same for the widgets of a cell.
 * Tests then release presets, step frames, click or drop badges, and dispose the group to unbind.
 * Two further tests use a scroller directly to see what a cell keeps when it is bound to another
 * model.
 */
using System.Numerics;
using Platform.UI;
using R3;
using UI;
using UserModels;
using UserServices.GameNotifications;

namespace Tests.Lobby.Views;

/// <summary>The three item cells on their scrollers: icon loading, clicks, badges, the worn state and re-binding.</summary>
public class LobbyItemCellTests
{
    /// <summary>
    /// Each value selects a branch of Build, and the cell class it creates needs an arm in Parts as
    /// well.
    /// </summary>
    public enum Kind
    {
        Booster,
        Wardrobe,
        Hub,
    }

    /// <summary>One scroller of a cell kind with two models, and what the test needs to reach of it generically.</summary>
    private sealed class Harness
    {
        /// <summary>
        /// Comes from the scroller's Init; disposing it unbinds the cells, so a test can go on to
        /// check what they no longer follow.
        /// </summary>
        public required IDisposable Group { get; init; }

        /// <summary>
        /// A function rather than a list, so the active cells are read when the test asks for them.
        /// </summary>
        public required Func<IReadOnlyList<UiListCell>> Cells { get; init; }

        /// <summary>
        /// Typed as object because the three scrollers emit different model types; it can then be
        /// compared directly with Models.
        /// </summary>
        public required List<object> Clicks { get; init; }

        public required IReadOnlyList<object> Models { get; init; }

        /// <summary>
        /// The presets expected to be requested: one for two models, because the second model's
        /// item has no content and asks for nothing.
        /// </summary>
        public required IReadOnlyList<string> Presets { get; init; }

        /// <summary>Drops the first model's badge the way the window that shows it does.</summary>
        public required Action DropFirst { get; init; }
    }

    /// <summary>
    /// A horizontal row 1000 wide, enough for both cells of a harness to be active at once, which
    /// the tests rely on when they index cell 1.
    /// </summary>
    private static UiListScroller List(LobbyViewRig rig)
    {
        var list = rig.Canvas.Root.Add(new UiListScroller(rig.Time, "List", vertical: false));
        list.Place(UiAnchor.TopLeft, Vector2.Zero, new Vector2(1000, 240));
        return list;
    }

    private static Harness Build(LobbyViewRig rig, Kind kind)
    {
        var clicks = new List<object>();
        var badges = rig.Controller;
        switch (kind)
        {
            case Kind.Booster:
            {
                // The user holds both boosters, but the rig's content defines only the first. The
                // models below are built from the inventory, so it must be filled before them.
                rig.Badges.Hold(("booster_drink", 2), ("booster_gone", 1));
                var scroller = new BoosterInventoryScroller(List(rig), () => new BoosterInventoryScrollerView(rig));
                scroller.Clicked.Subscribe(m => clicks.Add(m));
                var models = rig.Badges.User.BoosterInventoryModel.Items.Select(i => new BoosterInventoryScrollerView.Model(i, badges)).ToList();
                return new Harness
                {
                    Group = scroller.Init(models), Cells = () => scroller.GetActiveItems(), Clicks = clicks, Models = models,
                    Presets = ["booster_preset_drink"],
                    DropFirst = () => badges.GetHandler<BoosterItemGameNotificationHandler>().DropNotification(new BoosterItemNotificationParameter("booster_drink")),
                };
            }
            case Kind.Wardrobe:
            {
                var scroller = new CharacterCustomizationScroller(List(rig), () => new CharacterCustomizationScrollerView(rig));
                scroller.Clicked.Subscribe(m => clicks.Add(m));
                // The hoodie starts out worn. The second id is missing from the content and plays
                // the same part as booster_gone.
                var models = new List<CharacterCustomizationScrollerView.Model> { new("body_hoodie", true, badges), new("body_gone", false, badges) };
                return new Harness
                {
                    Group = scroller.Init(models), Cells = () => scroller.GetActiveItems(), Clicks = clicks, Models = models,
                    Presets = ["customization_preset_hoodie"],
                    DropFirst = () => badges.GetHandler<CustomizationItemNotificationHandler>().DropNotification(new CustomizationNotificationParameter("body_hoodie")),
                };
            }
            case Kind.Hub:
            {
                var scroller = new HubCustomizationScroller(List(rig), () => new HubCustomizationScrollerView(rig));
                scroller.Clicked.Subscribe(m => clicks.Add(m));
                var models = new List<HubCustomizationScrollerView.Model> { new("hub_sofa", badges), new("hub_gone", badges) };
                return new Harness
                {
                    Group = scroller.Init(models), Cells = () => scroller.GetActiveItems(), Clicks = clicks, Models = models,
                    Presets = ["hub_preset_sofa"],
                    DropFirst = () => badges.GetHandler<HubItemNotificationHandler>().DropNotification(new HubNotificationParameter("hub_sofa")),
                };
            }
            // Guards against a Kind added without a scroller here, which would otherwise leave the
            // test with no harness.
            default:
                throw new ArgumentOutOfRangeException(nameof(kind));
        }
    }

    /// <summary>
    /// The cells arrive as UiListCell, so each class is matched to reach its own widgets. A cell
    /// class without an arm throws instead of passing unchecked.
    /// </summary>
    private static (UiButton Button, UI.Rewards.RewardIcon Icon, LoadingSwitch Loading, Widget Badge) Parts(UiListCell cell) => cell switch
    {
        BoosterInventoryScrollerView c => (c.Button, c.Icon, c.Loading, c.BadgeObject),
        CharacterCustomizationScrollerView c => (c.Button, c.Icon, c.Loading, c.BadgeObject),
        HubCustomizationScrollerView c => (c.Button, c.Icon, c.Loading, c.BadgeObject),
        _ => throw new ArgumentOutOfRangeException(nameof(cell)),
    };

    [Theory]
    [InlineData(Kind.Booster)]
    [InlineData(Kind.Wardrobe)]
    [InlineData(Kind.Hub)]
    public void A_cell_loads_while_its_icon_is_on_the_way_then_shows_it_and_a_click_gives_its_own_model(Kind kind)
    {
        using var rig = new LobbyViewRig();
        var harness = Build(rig, kind);
        var cells = harness.Cells();
        Assert.Equal(2, cells.Count);
        var (button, icon, loading, _) = Parts(cells[0]);
        Assert.True(loading.IsLoading);
        Assert.True(icon.IsEmpty);
        // Compares the whole list, so a request made for the item without content would fail here
        // too.
        Assert.Equal(harness.Presets, rig.PendingIds);

        rig.ReleaseAll();
        // The icon is set one frame after its preset arrives.
        Assert.True(loading.IsLoading);
        rig.Step();
        Assert.False(loading.IsLoading);
        Assert.Equal(harness.Presets[0], icon.Tile.PresetId);
        Assert.Equal("icons/" + harness.Presets[0], icon.Sprite);

        button.Click();
        Parts(cells[1]).Button.Click();
        // Compares in click order and includes the second model: a cell whose item is missing from
        // the content still reports its click.
        Assert.Equal(harness.Models, harness.Clicks);
        harness.Group.Dispose();
    }

    [Theory]
    [InlineData(Kind.Booster, "[BoosterInventoryScrollerView] Unable to show the booster booster_gone")]
    [InlineData(Kind.Wardrobe, "[CharacterCustomizationScrollerView] Unable to show the wardrobe item body_gone")]
    [InlineData(Kind.Hub, "[HubCustomizationScrollerView] Unable to show the hub item hub_gone")]
    public void A_cell_of_an_item_the_content_lacks_is_logged_and_stays_loading(Kind kind, string error)
    {
        using var rig = new LobbyViewRig();
        var harness = Build(rig, kind);
        // Every waiting preset is answered and a frame is run, so a cell still loading after this
        // is not merely early.
        rig.ReleaseAll();
        rig.Step();

        var (_, icon, loading, _) = Parts(harness.Cells()[1]);
        Assert.True(loading.IsLoading);
        Assert.True(icon.IsEmpty);
        Assert.Contains(rig.Errors, e => e.StartsWith(error, StringComparison.Ordinal));
        harness.Group.Dispose();
    }

    [Theory]
    [InlineData(Kind.Booster)]
    [InlineData(Kind.Wardrobe)]
    [InlineData(Kind.Hub)]
    public void A_cell_badge_is_lit_for_an_item_never_shown_and_goes_out_when_its_handler_drops_it(Kind kind)
    {
        using var rig = new LobbyViewRig();
        var harness = Build(rig, kind);
        var badge = Parts(harness.Cells()[0]).Badge;
        Assert.True(badge.Active);

        var second = Parts(harness.Cells()[1]).Badge;
        // The badge does not depend on the content: the missing item is lit as well. This also
        // gives the drop below a neighbour that must stay untouched.
        Assert.True(second.Active);
        harness.DropFirst();
        Assert.False(badge.Active);
        Assert.True(second.Active);

        // Unbound, a cell no longer follows its handler: the first cell's next drop reaches no one.
        harness.Group.Dispose();
        // Lit by hand, because the drop above put it out; a cell still listening could only be
        // noticed by its turning off again.
        badge.Active = true;
        harness.DropFirst();
        Assert.True(badge.Active);
    }

    [Fact]
    public void A_wardrobe_cell_switches_its_worn_look_at_once_and_stops_following_a_model_it_no_longer_shows()
    {
        using var rig = new LobbyViewRig();
        var list = List(rig);
        var scroller = new CharacterCustomizationScroller(list, () => new CharacterCustomizationScrollerView(rig));
        // Kept in a variable so that the test can flip the worn state while the cell is showing
        // this model.
        var worn = new CharacterCustomizationScrollerView.Model("body_hoodie", true, rig.Controller);
        var group = scroller.Init([worn]);
        var cell = Assert.Single(scroller.GetActiveItems());
        Assert.True(cell.ShowsEquipped);

        // No frame is stepped between the change and the check, so the cell has to react to the
        // value itself.
        worn.IsEquipped.Value = false;
        Assert.False(cell.ShowsEquipped);
        worn.IsEquipped.Value = true;
        Assert.True(cell.ShowsEquipped);

        group.Dispose();
        var other = new CharacterCustomizationScrollerView.Model("body_hoodie", false, rig.Controller);
        group = scroller.Init([other]);
        // The check is only about re-binding if the scroller hands back the very same cell, so
        // that is established first.
        Assert.Same(cell, Assert.Single(scroller.GetActiveItems()));
        // This cell last showed true, so false has to come from the new model being bound.
        Assert.False(cell.ShowsEquipped);
        worn.IsEquipped.Value = true;
        Assert.False(cell.ShowsEquipped);
        group.Dispose();
    }

    [Fact]
    public void A_cell_rebound_before_its_icon_arrived_shows_only_the_icon_of_its_new_item()
    {
        using var rig = new LobbyViewRig();
        var scroller = new HubCustomizationScroller(List(rig), () => new HubCustomizationScrollerView(rig));
        var group = scroller.Init([new("hub_sofa", rig.Controller)]);
        var cell = Assert.Single(scroller.GetActiveItems());
        // Closed while the sofa's preset is still waiting; ending that subscription takes its
        // entry out of the rig's pending list.
        group.Dispose();
        group = scroller.Init([new("hub_arch", rig.Controller)]);
        Assert.Same(cell, Assert.Single(scroller.GetActiveItems()));

        // The sofa's request is gone and only the arch's remains, so no late answer can put the
        // old icon on the cell.
        Assert.Equal(["hub_preset_arch"], rig.PendingIds);
        rig.Release("hub_preset_arch");
        rig.Step();
        Assert.Equal("hub_preset_arch", cell.Icon.Tile.PresetId);
        group.Dispose();
    }
}
