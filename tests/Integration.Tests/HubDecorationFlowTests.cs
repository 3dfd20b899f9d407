/*
 * Boots the lobby with the tutorial already passed and plays the hub decoration window as a player
 * would, then checks the window, the room, the log and the server profile against each other. A
 * test first makes the player own extra items through OwnAsync, then opens the window through
 * OpenAsync, and only then clicks, so the window is filled from the finished inventory. Snapped
 * and Listed read the window's scroller, while Shown reads the objects standing in the room. Game
 * time moves only when a test runs the harness, hence the short runs after clicks.
 */
using Controllers.Hub;
using Core.StateManagement;
using Platform.Logging;
using UI.Windows;
using UserContent;
using UserModels;
using UserServices.GameNotifications;

namespace Tests.Integration;

/// <summary>The hub decoration window in the booted lobby against the local backend.</summary>
public class HubDecorationFlowTests
{
    private static readonly string[] Defaults =
        ["hub_arch_brick", "hub_sofa", "hub_speaker", "hub_sign_studio", "hub_table_round", "hub_yoga_mat", "hub_phone_stand", "hub_plant"];

    /// <summary>
    /// Owns the default items and these, wearing the defaults: what the shop sells is bought there; the neon sign comes
    /// only from a box, so it is seeded by upload on the develop run's backend.
    /// </summary>
    private static async Task OwnAsync(BootHarness game, params string[] extra)
    {
        // Shop entries carry the item's id behind a "shop_" prefix, so "hub_beanbag" is bought if
        // "shop_hub_beanbag" is in this set and seeded if it is not.
        var shop = game.Root.Content!.ShopItems!.Select(i => i.id).ToHashSet(StringComparer.Ordinal);
        await game.BuyAsync([.. extra.Where(id => shop.Contains("shop_" + id)).Select(id => "shop_" + id)]);
        var seeded = extra.Where(id => !shop.Contains("shop_" + id)).ToList();
        if (seeded.Count == 0)
            return;
        // Read after the purchases, so that the list sent below holds the defaults and the bought
        // items as well as the seeded ones.
        var owned = game.Root.User!.HubCustomization.AvailableItems.Select(i => i.Id).Concat(seeded);
        // The worn items are passed on unchanged: seeding alters what the player owns, not what
        // stands in the room.
        game.Root.User.ApplyPatch(new UserModelPatch
        {
            hubCustomization = new UserHubCustomizationPatch
            {
                equippedItems = [.. game.Root.User.HubCustomization.EquippedItems],
                availableItems = [.. owned.Select(id => new UserHubCustomizationPatch.Item { id = id })],
            },
        });
        // The returned profile is not used; the call is awaited so the exchange with the server is
        // over before the caller opens the window.
        await game.ServerProfileAsync();
    }

    /// <summary>
    /// The window has to be the current one as soon as the given action returns, since no frame
    /// runs before the type check. Nothing is awaited here, so the work is done by the time the
    /// task is handed back.
    /// </summary>
    private static async Task<HubCustomizationWindow> OpenAsync(BootHarness game, Action open)
    {
        open();
        var window = Assert.IsType<HubCustomizationWindow>(game.Windows.CurrentWindow.CurrentValue);
        // The snap one frame after the filling, then its short jump.
        game.RunSeconds(0.5);
        return window;
    }

    private static Task<HubCustomizationWindow> OpenFromRoomAsync(BootHarness game) =>
        OpenAsync(game, () => game.Area(HubClickType.HubCustomization).OnPointerClick());

    private static HubItemNotificationHandler Badges(BootHarness game) => game.Root.Services!.GameNotificationsController!.GetHandler<HubItemNotificationHandler>();

    /// <summary>
    /// Keeps the scroller's order, which the listing test compares as well as the contents.
    /// </summary>
    private static List<string> Listed(HubCustomizationWindow window) => [.. window.ItemsScroller.GetModels().Select(m => m.ItemId)];

    /// <summary>
    /// Null when the scroller has no target item, so comparing with an expected id then fails as an
    /// assertion and not as an exception.
    /// </summary>
    private static string? Snapped(HubCustomizationWindow window) => window.ItemsScroller.GetTargetItem()?.ActiveModel.ItemId;

    /// <summary>
    /// Names what stands on one target, read from the scene and not from the profile. Destroyed
    /// children are skipped because they can still hang under the anchor. An empty place gives an
    /// empty string, and two items at once give a joined name such as "Sofa+Beanbag", which no
    /// single-name check accepts. Exactly one link must have the target id, or Single throws.
    /// </summary>
    private static string Shown(BootHarness game, string targetId)
    {
        var main = game.Host.Scenes.FindObjectOfType<LobbyStateDependencies>()!.HubMainController;
        var link = main.Factory.Links.Single(l => l.targetId == targetId);
        return string.Join("+", link.hubCustomizationAnchor.Transform.Children.Where(c => !c.SceneObject.IsDestroyed).Select(c => c.Name));
    }

    /// <summary>
    /// The category's numeric value is used as the index of its view, so the panel's views must
    /// stay in the order of the enum.
    /// </summary>
    private static async Task ClickCategoryAsync(BootHarness game, HubCustomizationWindow window, HubCustomizationCategoryType category)
    {
        window.PanelView.Views[(int)category].Button.Click();
        game.RunSeconds(0.5);
        await Task.Yield();
    }

    [Fact]
    public async Task With_only_default_items_every_category_is_empty_with_its_shop_button_and_the_defaults_lose_their_badges()
    {
        await using var game = await LobbyAfterTutorial.StartAsync();
        // Proves that there are badges to lose; without it the check after opening could pass on a
        // game that never lit one.
        Assert.Contains(Defaults, id => Badges(game).HasNotification(new HubNotificationParameter(id)));

        var window = await OpenFromRoomAsync(game);

        Assert.Equal(HubCustomizationCategoryType.Furniture, window.ActiveModel!.SelectedCategory);
        Assert.True(window.IsEmptyShown);
        Assert.True(window.ShopButton.ActiveInHierarchy);
        // The sign is the developers' place: not the player's to decorate, so its badge is not this window's.
        Assert.DoesNotContain(Defaults.Where(id => id != "hub_sign_studio"), id => Badges(game).HasNotification(new HubNotificationParameter(id)));
        // Furniture is already selected at this point and is clicked again all the same, so
        // choosing the current category is covered too.
        foreach (var category in Enum.GetValues<HubCustomizationCategoryType>())
        {
            await ClickCategoryAsync(game, window, category);
            Assert.True(window.IsEmptyShown, $"{category}");
        }
    }

    /// <summary>
    /// Each row gives the extra items, the category to click and the ids expected in order; an
    /// empty last array means the window must show its empty state. In the first row the beanbag
    /// joins the sofa on the floor, and that one choice brings in the table and the plant, though
    /// their places hold a single item.
    /// </summary>
    public static TheoryData<string[], HubCustomizationCategoryType, string[]> Listing => new()
    {
        // A second floor item lists the whole category, in content order, the defaults included.
        { ["hub_beanbag"], HubCustomizationCategoryType.Furniture, ["hub_sofa", "hub_beanbag", "hub_table_round", "hub_plant"] },
        // The sign is the developers' place: a second sign lists nothing, and signs never list.
        { ["hub_sign_neon"], HubCustomizationCategoryType.Gadgets, [] },
        { ["hub_sign_neon", "hub_console"], HubCustomizationCategoryType.Gadgets, ["hub_speaker", "hub_console", "hub_yoga_mat", "hub_phone_stand"] },
        // Another category's extra item lists nothing here.
        { ["hub_beanbag"], HubCustomizationCategoryType.Arch, [] },
    };

    [Theory]
    [MemberData(nameof(Listing))]
    public async Task A_category_lists_its_owned_items_once_one_place_holds_two_and_never_the_developers_places(
        string[] extra, HubCustomizationCategoryType category, string[] listed)
    {
        await using var game = await LobbyAfterTutorial.StartAsync();
        await OwnAsync(game, extra);
        var window = await OpenFromRoomAsync(game);

        await ClickCategoryAsync(game, window, category);

        // Checked in both directions: a row with ids fails if the empty state is shown, and a row
        // without ids fails if it is not.
        Assert.Equal(listed.Length == 0, window.IsEmptyShown);
        if (listed.Length > 0)
            Assert.Equal(listed, Listed(window));
    }

    [Fact]
    public async Task Accept_places_the_snapped_item_on_the_server_and_dresses_the_room_from_the_saved_decoration()
    {
        await using var game = await LobbyAfterTutorial.StartAsync();
        await OwnAsync(game, "hub_beanbag");
        var window = await OpenFromRoomAsync(game);
        // The window starts on the item worn on the floor, which cannot be accepted again while it
        // is equipped.
        Assert.Equal("hub_sofa", Snapped(window));
        Assert.True(window.ActiveView.ShowsEquipped);
        Assert.False(window.AcceptButton.Interactable);
        using var log = new LogCapture();

        // One step to the right of the sofa is the beanbag, following the order in the first row
        // of Listing.
        window.RightButton.Click();
        game.RunSeconds(0.4);
        Assert.Equal("hub_beanbag", Snapped(window));
        Assert.False(window.ActiveView.ShowsEquipped);
        Assert.True(window.AcceptButton.Interactable);
        window.AcceptButton.Click();
        // The profile is waited for first and the room second, because the room is dressed from
        // the saved decoration and its models arrive later.
        await game.RunUntilAsync(() => game.Root.User!.HubCustomization.EquippedItems.Contains("hub_beanbag"), "the placed beanbag");
        await game.RunUntilAsync(() => Shown(game, "hub_target_floor") == "Beanbag", "the room's floor");

        Assert.True(window.ActiveView.ShowsEquipped);
        Assert.False(window.AcceptButton.Interactable);
        Assert.Contains(log.Lines, l => l.Line.Contains(nameof(Controllers.Sound.GameEventType.HubCustomizationWindow_US_AcceptButtonFurniture), StringComparison.Ordinal));
        var server = (await game.ServerProfileAsync())!.hubCustomization!.equippedItems!;
        Assert.Contains("hub_beanbag", server);
        Assert.DoesNotContain("hub_sofa", server);
        // The beanbag takes the sofa's place and is not added beside it, so eight worn items stay
        // eight.
        Assert.Equal(Defaults.Length, server.Count);
    }

    [Fact]
    public async Task A_refused_placement_makes_no_accept_sound_and_leaves_the_room_as_the_profile_has_it()
    {
        await using var game = await LobbyAfterTutorial.StartAsync();
        await OwnAsync(game, "hub_beanbag");
        var window = await OpenFromRoomAsync(game);
        // The beanbag has to be snapped while it is still owned; the patch that follows then takes
        // it away under the open window.
        window.RightButton.Click();
        game.RunSeconds(0.4);
        // The beanbag is gone by the time the player accepts it: nothing in the game takes an item away, so this is seeded.
        game.Root.User!.ApplyPatch(new UserModelPatch
        {
            hubCustomization = new UserHubCustomizationPatch
            {
                equippedItems = [.. Defaults],
                availableItems = [.. Defaults.Select(id => new UserHubCustomizationPatch.Item { id = id })],
            },
        });
        using var log = new LogCapture();

        window.AcceptButton.Click();
        game.RunSeconds(0.5);

        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Line.Contains("hub_beanbag. Reason: item is not available", StringComparison.Ordinal));
        // The event name is cut before its category, so an accept sound for any category would
        // fail this.
        Assert.DoesNotContain(log.Lines, l => l.Line.Contains("HubCustomizationWindow_US_AcceptButton", StringComparison.Ordinal));
        // The room dresses itself again from the patched profile, its models loading a frame or more later.
        await game.RunUntilAsync(() => Shown(game, "hub_target_floor") != string.Empty, "the room dressed again");
        Assert.Equal("Sofa", Shown(game, "hub_target_floor"));
        Assert.DoesNotContain("hub_beanbag", (await game.ServerProfileAsync())!.hubCustomization!.equippedItems!);
    }

    /// <summary>
    /// Both extra items are owned in each row, so the console is missing from the list because of
    /// its category and not because the player lacks it.
    /// </summary>
    [Theory]
    [InlineData(HubCustomizationCategoryType.Furniture, "hub_beanbag", "hub_beanbag")]
    [InlineData(HubCustomizationCategoryType.Furniture, "hub_table_round", "hub_table_round")]
    // An item of another category is not in the list: the nearest cell stands in.
    [InlineData(HubCustomizationCategoryType.Furniture, "hub_console", "hub_sofa")]
    public async Task Back_from_the_try_on_window_the_tried_item_is_snapped(HubCustomizationCategoryType category, string tried, string snapped)
    {
        await using var game = await LobbyAfterTutorial.StartAsync();
        await OwnAsync(game, "hub_beanbag", "hub_console");
        var factory = game.Root.WindowsResolver!.LobbyNavigationFactory!;

        var window = await OpenAsync(game, () => factory.OpenHubCustomizationWindow(category, tried));

        Assert.Equal(snapped, Snapped(window));
        // The target item and the model at the target index are read separately and must agree, so
        // the cell on show matches the scroller's own position.
        Assert.Equal(snapped, window.ItemsScroller.GetModels()[window.ItemsScroller.TargetIndex].ItemId);
        Assert.Single(game.Windows.Stack);
    }
}
