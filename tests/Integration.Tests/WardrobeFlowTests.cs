/*
 * Drives the wardrobe window the way a player does, by clicks, drags and navigation commands, and
 * checks the window, the user's profile, the log and the profile on the server. Most tests start
 * with OpenAsync, which boots a lobby past the tutorial and waits for the common tab's doll, then
 * go on through OpenTabAsync and SnapAsync to reach one item on one tab. Loading, blinking and
 * saving take game time, so these helpers run frames until a condition holds before anything is
 * asserted. PinParts records the calls the window makes for its pin tab and slots.
 */
using Controllers.Hub;
using Platform.Logging;
using Platform.Scenes;
using PlayerAvatar;
using R3;
using UI.Windows;
using UserContent;

namespace Tests.Integration;

/// <summary>The wardrobe in the booted lobby against the local backend: opened from the room, dressed, saved.</summary>
public class WardrobeFlowTests
{
    /// <summary>
    /// Hands the running game to the caller, who must dispose it; the tests do so with "await using
    /// var _ = game", since the tuple itself is not disposable. The window is ready only when the
    /// doll exists and loading has ended, because either one alone can hold while the other does
    /// not.
    /// </summary>
    private static async Task<(BootHarness Game, CharacterCustomizationWindow Window)> OpenAsync()
    {
        var game = await LobbyAfterTutorial.StartAsync();
        game.Area(HubClickType.CharacterCustomization).OnPointerClick();
        var window = Assert.IsType<CharacterCustomizationWindow>(game.Windows.CurrentWindow.CurrentValue);
        await game.RunUntilAsync(() => window.CommonDoll != null && !window.IsLoading, "the common tab's doll");
        return (game, window);
    }

    /// <summary>The item ids whose meshes the doll wears.</summary>
    private static List<string> Meshes(PlayerAvatarDoll? doll) =>
        doll == null ? [] : [.. Descendants(doll.Transform).Select(t => t.Name).Where(n => n.StartsWith("mesh_", StringComparison.Ordinal)).Select(n => n["mesh_".Length..]).Order()];

    /// <summary>
    /// Walks depth first, each child ahead of its own descendants and without the root. A destroyed
    /// child is left out together with its subtree, so a mesh that has been taken off but is still
    /// listed under its parent does not count as worn.
    /// </summary>
    private static IEnumerable<Transform> Descendants(Transform root) =>
        root.Children.Where(c => !c.SceneObject.IsDestroyed).SelectMany(c => Descendants(c).Prepend(c));

    /// <summary>
    /// The caller passes the click that opens the tab, so one wait serves both tabs. Ready means a
    /// doll, at least one item in the list, content fully faded in and no loading; clicking the
    /// arrows earlier could act on an empty list.
    /// </summary>
    private static async Task OpenTabAsync(BootHarness game, CharacterCustomizationTab tab, Action open)
    {
        open();
        await game.RunUntilAsync(() => tab.DollInstance != null && tab.ItemsScroller.GetModels().Count > 0 && tab.Content.Alpha == 1 && !tab.IsLoading, $"{tab.GetType().Name} ready");
        // The blink of the first snap runs to its end.
        game.RunSeconds(0.6);
    }

    /// <summary>
    /// Moves only to the right, one click per 0.4 s, until the wanted item is the target. In the
    /// list t-shirt, hoodie, one click reaches the hoodie, and an item already under the target
    /// needs none. The model count bounds the loop, so an id that is missing from the list ends in
    /// the failed assertion below instead of an endless run.
    /// </summary>
    private static async Task SnapAsync(BootHarness game, CharacterCustomizationTab tab, string itemId)
    {
        for (var i = 0; i < tab.ItemsScroller.GetModels().Count && tab.ItemsScroller.GetTargetItem()?.ActiveModel.ItemId != itemId; i++)
        {
            tab.RightButton.Click();
            game.RunSeconds(0.4);
        }
        Assert.Equal(itemId, tab.ItemsScroller.GetTargetItem()?.ActiveModel.ItemId);
        // Being the target is not enough: the preview is dressed during a blink, so the doll's
        // meshes are worth reading only once the image is opaque again.
        await game.RunUntilAsync(() => !tab.IsLoading && tab.DollImage.Color.A == 1, $"the preview in {itemId}");
    }

    /// <summary>
    /// Takes the shop's id, which differs from the id of the item it grants: shop_body_hoodie gives
    /// body_hoodie. Take(1) completes the stream at its first value, so the wait can end even if
    /// the source stays open.
    /// </summary>
    private static Task BuyAsync(BootHarness game, string shopItemId) =>
        game.AwaitAsync(game.Root.WindowsResolver!.ShopService!.BuyShopItem(shopItemId, "wardrobe_test").Take(1), $"buying {shopItemId}");

    /// <summary>
    /// Follows one item the whole way: bought, snapped, accepted, stored on the server and worn by
    /// the common tab's doll.
    /// </summary>
    [Fact]
    public async Task An_outfit_item_bought_in_the_shop_is_snapped_accepted_worn_by_the_server_and_shown_back_on_the_common_tab()
    {
        var (game, window) = await OpenAsync();
        await using var _ = game;
        var profile = game.Root.User!.Customization;
        // Meshes returns its names sorted, so the expected list is alphabetical. The filter drops
        // the doll's other meshes, which this test does not depend on.
        Assert.Equal(["body_tshirt", "legs_jeans", "shoes_sneakers"], Meshes(window.CommonDoll).Where(m => m is "body_tshirt" or "legs_jeans" or "shoes_sneakers"));
        await BuyAsync(game, "shop_body_hoodie");
        // Capturing starts after the purchase, so the log checks further down cover only the work
        // in the wardrobe.
        using var log = new LogCapture();

        var tab = window.OutfitTab;
        await OpenTabAsync(game, tab, () => window.OutfitButton.Click());
        Assert.False(window.CommonTab.Active);
        // The list holds the worn t-shirt and the bought hoodie, and the tab starts on the worn
        // one.
        Assert.Equal(["body_tshirt", "body_hoodie"], tab.ItemsScroller.GetModels().Select(m => m.ItemId));
        Assert.Equal("body_tshirt", tab.ItemsScroller.GetTargetItem()?.ActiveModel.ItemId);
        await SnapAsync(game, tab, "body_hoodie");
        Assert.Contains("body_hoodie", Meshes(tab.DollInstance));
        Assert.DoesNotContain("body_tshirt", Meshes(tab.DollInstance));
        Assert.Equal("Hoodie", tab.TitleText.Text);
        Assert.True(tab.AcceptButton.Interactable);
        // The profile is not touched before the accept.
        Assert.Contains("body_tshirt", profile.EquippedItemIds);

        tab.AcceptButton.Click();
        await game.RunUntilAsync(() => profile.EquippedItemIds.Contains("body_hoodie"), "the saved outfit");
        // The wait above ends as soon as the profile holds the hoodie; two more frames let the
        // rest of the accept run before the log and the list's flags are read.
        game.Host.RunFrames(2);

        Assert.Contains(log.Lines, l => l.Line.Contains(nameof(Controllers.Sound.GameEventType.CharacterCustomizationWindow_US_AcceptButtonBody), StringComparison.Ordinal));
        // The flags follow the order of the list: t-shirt off, hoodie on.
        Assert.Equal([false, true], tab.ItemsScroller.GetModels().Select(m => m.IsEquipped.Value));
        var server = (await game.ServerProfileAsync())!.customization!.equippedItemIds!;
        Assert.Contains("body_hoodie", server);
        Assert.DoesNotContain("body_tshirt", server);
        // The new item must replace the old one in its category, not join it. No category may
        // appear twice among the server's items, and there must be as many items as the content
        // has categories, so none is left bare either.
        var categories = server.Select(id => game.Root.Content!.GetCustomizationContentById(id)!.categoryId).ToList();
        Assert.Equal(categories.Distinct().Count(), categories.Count);
        Assert.Equal(game.Root.Content!.CustomizationCategories!.Count, categories.Count);

        // Going back switches the screens and drops the tab's doll within the click itself, with
        // no frame in between. The common doll is built anew afterwards, hence the wait before its
        // meshes are read.
        tab.BackButton.Click();
        Assert.True(window.CommonTab.Active);
        Assert.False(tab.Screen.Active);
        Assert.Null(tab.DollInstance);
        await game.RunUntilAsync(() => window.CommonDoll != null && !window.IsLoading, "the common doll again");
        Assert.Contains("body_hoodie", Meshes(window.CommonDoll));
        Assert.DoesNotContain("body_tshirt", Meshes(window.CommonDoll));
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// Covers the short time in which the scroller has already snapped to a new item while the
    /// preview still shows the previous one. The accept must go by the snapped item.
    /// </summary>
    [Fact]
    public async Task An_accept_right_after_a_snap_saves_the_snapped_item_even_before_its_blink_dressed_the_preview()
    {
        var (game, window) = await OpenAsync();
        await using var _ = game;
        await BuyAsync(game, "shop_body_hoodie");
        var tab = window.OutfitTab;
        await OpenTabAsync(game, tab, () => window.OutfitButton.Click());
        var snapped = new List<string>();
        // Subscribed once the tab is ready, so snaps made while it was opening are over and the
        // list gets only those that follow.
        using var watch = tab.ItemsScroller.Snapped.Subscribe(m => snapped.Add(m.ItemId));

        tab.RightButton.Click();
        await game.RunUntilAsync(() => snapped.Count > 0, "the snap");
        // The blink is still fading out: the preview still wears the t-shirt.
        Assert.Contains("body_tshirt", tab.PreviewCustomizations);
        // No frame may run between the check above and this click, or the blink could dress the
        // preview and the case would be lost.
        tab.AcceptButton.Click();
        await game.RunUntilAsync(() => game.Root.User!.Customization.EquippedItemIds.Contains("body_hoodie"), "the saved outfit");

        // One entry shows that neither the accept nor the save caused another snap.
        Assert.Equal(["body_hoodie"], snapped);
        await game.RunUntilAsync(() => !tab.IsLoading && tab.DollImage.Color.A == 1, "the preview back");
        Assert.Contains("body_hoodie", Meshes(tab.DollInstance));
    }

    [Fact]
    public async Task The_appearance_accept_is_off_on_the_worn_item_and_on_for_another_owned_one()
    {
        var (game, window) = await OpenAsync();
        await using var _ = game;
        await BuyAsync(game, "shop_hair_curly");
        var tab = window.AppearanceTab;
        await OpenTabAsync(game, tab, () => window.AppearanceButton.Click());
        // The tab opens on the eyes, so the curly hair is out of reach until the hair button
        // switches the list.
        Assert.Equal(CustomizationCategoryType.Eyes, tab.TargetCategory);
        Assert.Equal("eyes_brown", tab.ItemsScroller.GetTargetItem()?.ActiveModel.ItemId);
        Assert.False(tab.AcceptButton.Interactable);

        tab.TiltPanel.ButtonPairs.Single(p => p.Type == CustomizationCategoryType.Hair).Button.Button.Click();
        // The old list can still be there just after the click; waiting for hair_short as the
        // target makes sure that the accept button is read for the hair.
        await game.RunUntilAsync(() => tab.ItemsScroller.GetTargetItem()?.ActiveModel.ItemId == "hair_short" && tab.Content.Alpha == 1, "the hair list");
        Assert.False(tab.AcceptButton.Interactable);
        await SnapAsync(game, tab, "hair_curly");
        Assert.True(tab.AcceptButton.Interactable);

        tab.AcceptButton.Click();
        await game.RunUntilAsync(() => game.Root.User!.Customization.EquippedItemIds.Contains("hair_curly"), "the saved hair");
        // The state is computed on each snap only.
        Assert.True(tab.AcceptButton.Interactable);
        Assert.Contains("hair_curly", (await game.ServerProfileAsync())!.customization!.equippedItemIds!);
    }

    [Fact]
    public async Task The_pin_button_follows_the_developer_switch_while_the_window_is_open()
    {
        var (game, window) = await OpenAsync();
        await using var _ = game;
        var cheats = game.Root.CheatService!;

        // With the switch off the button is not interactable and Click returns false. Changing
        // PinTabMode takes effect at once, so no frames are run between the steps.
        Assert.False(window.PinButton.Interactable);
        Assert.False(window.PinButton.Click());
        cheats.PinTabMode.Value = true;
        Assert.True(window.PinButton.Interactable);
        Assert.True(window.PinButton.Click());
        Assert.True(window.PinTab.Active);
        Assert.False(window.CommonTab.Active);
        cheats.PinTabMode.Value = false;
        Assert.False(window.PinButton.Interactable);
    }

    /// <summary>
    /// Opens tabs and the window several times before dragging. A drag handler left alive from an
    /// earlier opening and still turning the doll would carry the angle beyond the tolerance.
    /// </summary>
    [Fact]
    public async Task The_preview_turns_at_the_drags_rate_after_switching_tabs_back_and_forth()
    {
        var (game, window) = await OpenAsync();
        await using var _ = game;
        await OpenTabAsync(game, window.OutfitTab, () => window.OutfitButton.Click());
        window.OutfitTab.BackButton.Click();
        // Closed and opened again: what the first opening made must not end what the second makes.
        game.Windows.CloseAllWindows();
        game.RunSeconds(1);
        game.Area(HubClickType.CharacterCustomization).OnPointerClick();
        await game.RunUntilAsync(() => window.CommonDoll != null && !window.IsLoading, "the common doll again");
        await OpenTabAsync(game, window.AppearanceTab, () => window.AppearanceButton.Click());
        window.AppearanceTab.BackButton.Click();
        await OpenTabAsync(game, window.OutfitTab, () => window.OutfitButton.Click());
        // The rarity text shows that the tab was filled again on its second opening.
        Assert.Equal("Common", window.OutfitTab.RarityText.Text);
        var doll = window.OutfitTab.DollInstance!.Transform;
        // The starting angle is read from the doll, so the check does not rest on how the preview
        // happens to stand.
        var before = SceneMath.EulerAngles(doll.LocalRotation).Y;

        // A request's busy overlay would take the drag.
        await game.RunUntilAsync(() => !game.Windows.OperatingWindow.IsShown, "no request in flight");
        // Over the preview, clear of every button; one fixed step per 0.02 s frame.
        var size = game.Game.Canvas.ScreenSize;
        var start = new System.Numerics.Vector2(size.X * 0.25f, size.Y * 0.55f);
        game.Host.Input.PointerDown(start);
        // A frame between press and move lets the press be seen at the start point, so the whole
        // 100 units count as drag.
        game.Host.RunFrames(1, 0.02f);
        game.Host.Input.MovePointer(start - new System.Numerics.Vector2(100, 0));
        game.Host.RunFrames(10, 0.02f);
        game.Host.Input.PointerUp();
        game.Host.RunFrames(3, 0.02f);

        // Dragging 100 units to the left must add 10 degrees in total, with nothing more added in
        // the three frames after the release. WrapAngle keeps the comparison right when the sum
        // passes a full turn.
        Assert.Equal(PreviewRotation.WrapAngle(before + 10), SceneMath.EulerAngles(doll.LocalRotation).Y, 0.05f);
    }

    [Fact]
    public async Task The_arrows_point_to_unseen_items_the_right_one_counting_from_the_snapped_item_after_its_badge_dropped()
    {
        var (game, window) = await OpenAsync();
        await using var _ = game;
        await BuyAsync(game, "shop_body_hoodie");
        await BuyAsync(game, "shop_body_jacket");
        var tab = window.OutfitTab;
        var badges = game.Root.Services!.GameNotificationsController!.GetHandler<UserServices.GameNotifications.CustomizationItemNotificationHandler>();
        bool Unseen(string id) => badges.HasNotification(new UserServices.GameNotifications.CustomizationNotificationParameter(id));

        await OpenTabAsync(game, tab, () => window.OutfitButton.Click());
        Assert.Equal(["body_tshirt", "body_hoodie", "body_jacket"], tab.ItemsScroller.GetModels().Select(m => m.ItemId));
        // The worn t-shirt has no badge while both bought items do. With index 0 snapped, the
        // unseen ones lie at 1 and 2, so only the right arrow shows.
        Assert.Equal((false, true, true), (Unseen("body_tshirt"), Unseen("body_hoodie"), Unseen("body_jacket")));
        Assert.Equal((false, true), (tab.LeftNotificationArrow.Active, tab.RightNotificationArrow.Active));

        // Jumps over the hoodie straight to the jacket at index 2. That clears the jacket's badge
        // but leaves the hoodie's at index 1, so the arrows swap sides. Were the jacket counted
        // before its badge dropped, the right arrow would stay on.
        tab.ItemsScroller.SnapToIndex(2);
        game.RunSeconds(0.5);

        Assert.False(Unseen("body_jacket"));
        Assert.True(Unseen("body_hoodie"));
        Assert.Equal((true, false), (tab.LeftNotificationArrow.Active, tab.RightNotificationArrow.Active));
    }

    [Fact]
    public async Task The_wardrobes_matcaps_apply_while_it_is_open_and_the_rooms_come_back_when_it_closes()
    {
        // Shader globals are shared by the whole process. Declared first, the isolation is
        // disposed last, after the game that writes to them.
        using var isolation = Platform.Rendering.ShaderGlobals.Isolate();
        var (game, window) = await OpenAsync();
        await using var _ = game;
        var library = Controllers.Graphics.LocationShaderLibrary.Default!;
        var wardrobe = library.Get(Controllers.Graphics.LocationShaderLibrary.WardrobeId);
        var hub = library.Get(Controllers.Graphics.LocationShaderLibrary.HubId);
        // The two locations must differ here, or the checks below would pass without any switch
        // between them.
        Assert.NotSame(hub.specularMatCap, wardrobe.specularMatCap);

        Assert.Same(wardrobe.specularMatCap, Controllers.Graphics.VabroShaderGlobals.GetSpecularMatCap());
        Assert.Same(wardrobe.reflectionsMatCap, Controllers.Graphics.VabroShaderGlobals.GetReflectionsMatCap());
        window.ExitButton.Click();
        // Gives the closing a second to finish, after which the hub window must be on top with the
        // room's matcaps back.
        game.RunSeconds(1);

        Assert.IsType<HubMainWindow>(game.Windows.CurrentWindow.CurrentValue);
        Assert.Same(hub.specularMatCap, Controllers.Graphics.VabroShaderGlobals.GetSpecularMatCap());
        Assert.Same(hub.reflectionsMatCap, Controllers.Graphics.VabroShaderGlobals.GetReflectionsMatCap());
    }

    /// <summary>
    /// The first value is the name of a window property that the test looks up by reflection, the
    /// second the source tag expected in the shop's model. Only the button for missing items has a
    /// tag of its own.
    /// </summary>
    public static TheoryData<string, string> ShopButtons => new()
    {
        { nameof(CharacterCustomizationWindow.ShopButton), "customization" },
        { nameof(CharacterCustomizationWindow.ShopInventoryPinButton), "customization" },
        { nameof(CharacterCustomizationWindow.ShopEmptyButton), "customization" },
        { nameof(CharacterCustomizationWindow.ShopNoItemsButton), "customization_no_items" },
    };

    [Theory]
    [MemberData(nameof(ShopButtons))]
    public async Task Each_shop_button_opens_the_shop_at_its_bank_with_its_source_tag(string button, string source)
    {
        var (game, window) = await OpenAsync();
        await using var _ = game;
        using var log = new LogCapture();

        // GetProperty finds public properties only, and the cast demands a UiButton; nameof in the
        // data keeps the names in step when a property is renamed.
        var shop = (Platform.UI.UiButton)typeof(CharacterCustomizationWindow).GetProperty(button)!.GetValue(window)!;
        // The buttons of the tabs' empty states and of the pin tab are pressed as the window wires them, wherever they show.
        shop.Active = true;
        for (var parent = shop.Parent; parent != null; parent = parent.Parent)
            parent.Active = true;
        Assert.True(shop.Click());

        var opened = Assert.IsType<ShopWindow>(game.Windows.CurrentWindow.CurrentValue);
        Assert.Equal((ShopCategoryType.Bank, source), (opened.ActiveModel!.SelectedCategory, opened.ActiveModel.From));
    }

    [Fact]
    public async Task The_wardrobe_opens_on_the_common_tab_also_after_closing_on_a_tab()
    {
        var (game, window) = await OpenAsync();
        await using var _ = game;
        await OpenTabAsync(game, window.OutfitTab, () => window.OutfitButton.Click());
        // Closed from outside while a tab is open, as a navigation command closes every window.
        game.Windows.CloseAllWindows();
        game.RunSeconds(1);
        // Closing from outside must free the dolls of both tabs, not just hide them; otherwise the
        // wait for the common doll below could be met by the old one.
        Assert.Null(window.OutfitTab.DollInstance);
        Assert.Null(window.CommonDoll);

        game.Area(HubClickType.CharacterCustomization).OnPointerClick();
        await game.RunUntilAsync(() => window.CommonDoll != null && !window.IsLoading, "the common doll");

        Assert.True(window.CommonTab.Active);
        Assert.False(window.OutfitTab.Screen.Active);
    }

    /// <summary>
    /// Writes down what the window asks of its pin parts, in order, so a test can compare the whole
    /// sequence.
    /// </summary>
    private sealed class PinParts : IWardrobePinParts
    {
        public List<string> Calls { get; } = [];

        public Platform.UI.Widget BuildPinTab(Platform.UI.Widget parent) => parent.Add(new Platform.UI.Widget("PinTab"));

        public IDisposable InitPinTab(CharacterCustomizationWindow.Model model)
        {
            Calls.Add("pin tab");
            // Disposing the pin tab adds a line of its own, so an end that comes too early would
            // show up in the list.
            return Disposable.Create(() => Calls.Add("pin tab ended"));
        }

        public IDisposable InitSlots(CharacterCustomizationWindow window, CharacterCustomizationWindow.Model model)
        {
            Calls.Add("slots");
            return Disposable.Empty;
        }

        /// <summary>
        /// A missing record is written as "none", which separates "no pin slots handed over" from a
        /// record whose id matches the item.
        /// </summary>
        public void ActivateButtonsByOrder(CustomizationContent? record, string itemId) =>
            Calls.Add($"activate {record?.id ?? "none"} {itemId}");
    }

    [Theory]
    [InlineData(false, "activate none body_tshirt")]
    [InlineData(true, "activate body_tshirt body_tshirt")]
    public async Task A_snapped_outfit_item_hands_its_pin_slots_over_only_while_the_developer_switch_is_on(bool pinTabMode, string activation)
    {
        // Does not use OpenAsync: the switch has to be set and the recording parts put into the
        // model before the window opens.
        await using var game = await LobbyAfterTutorial.StartAsync();
        game.Root.CheatService!.PinTabMode.Value = pinTabMode;
        var pins = new PinParts();
        var usual = game.Root.WindowsResolver!.GetCharacterCustomizationWindow()!;
        // Reuses the services of the model that the resolver builds, so apart from the pin parts
        // the window runs on the game's own objects.
        game.Windows.Open(new CharacterCustomizationWindow.Model(game.Root.User!, game.Root.Content!, usual.PreviewAdvancedController, usual.CustomizationService,
            usual.PinService, usual.AnalyticsWrapper, usual.GameNotificationsController, usual.CustomizationTabHandler, usual.CustomizationCategoryHandler)
        {
            CheatService = game.Root.CheatService,
            PinParts = pins,
        });
        var window = Assert.IsType<CharacterCustomizationWindow>(game.Windows.CurrentWindow.CurrentValue);
        await game.RunUntilAsync(() => window.CommonDoll != null && !window.IsLoading, "the common doll");

        await OpenTabAsync(game, window.OutfitTab, () => window.OutfitButton.Click());
        // Calls the transition directly instead of pressing the pin button, which is not
        // interactable while the switch is off.
        window.PinSlotsTransition(CharacterCustomizationWindow.TabType.Outfit, CharacterCustomizationWindow.TabType.Pin);

        // The lists are compared whole, so order and repeats count: the slots, one activation for
        // the t-shirt, then the pin tab. With the switch on, the record and the item id both name
        // body_tshirt; with it off, the record is null. "pin tab ended" is absent because the tab
        // is still open.
        Assert.Equal(["slots", activation, "pin tab"], pins.Calls);
        Assert.True(window.PinTab.Active);
        Assert.False(window.OutfitTab.Screen.Active);
        Assert.False(window.CommonTab.Active);
        Assert.Null(window.OutfitTab.DollInstance);
    }

    /// <summary>
    /// Holds the command's text, the developer switch and the tab that must open, where null means
    /// the command fails. Names match in any case and the numbers 0 to 2 work too, but 3, -1 and
    /// the near miss "outfits" do not. Pin opens only with the switch on.
    /// </summary>
    public static TheoryData<string, bool, string?> Commands => new()
    {
        { "appearance", false, nameof(CharacterCustomizationWindow.TabType.Appearance) },
        { "Outfit", false, nameof(CharacterCustomizationWindow.TabType.Outfit) },
        { "OUTFIT", false, nameof(CharacterCustomizationWindow.TabType.Outfit) },
        { "0", false, nameof(CharacterCustomizationWindow.TabType.Appearance) },
        { "1", false, nameof(CharacterCustomizationWindow.TabType.Outfit) },
        { "pin", true, nameof(CharacterCustomizationWindow.TabType.Pin) },
        { "2", true, nameof(CharacterCustomizationWindow.TabType.Pin) },
        { "pin", false, null },
        { "3", false, null },
        { "-1", false, null },
        { "shop", false, null },
        { "outfits", false, null },
    };

    [Theory]
    [MemberData(nameof(Commands))]
    public async Task A_wardrobe_command_opens_the_tab_it_names_a_frame_later_or_fails_with_its_text(string tab, bool pinTabMode, string? opened)
    {
        await using var game = await LobbyAfterTutorial.StartAsync();
        game.Root.CheatService!.PinTabMode.Value = pinTabMode;
        using var log = new LogCapture();
        var payload = NavigationNames.CharacterCustomization + ":" + tab;

        Exception? failure = null;
        var ended = false;
        // In R3 a stream ends with a Result, so success and failure arrive in the same handler;
        // the exception is kept only for a failure.
        using var run = game.Root.Services!.NavigationController!.Navigate(payload).Subscribe(_ => { }, r =>
        {
            failure = r.IsFailure ? r.Exception : null;
            ended = true;
        });
        await game.RunUntilAsync(() => ended, payload);

        // The window is expected even after a failed command, which leaves the wardrobe open on
        // its common tab.
        var window = Assert.IsType<CharacterCustomizationWindow>(game.Windows.CurrentWindow.CurrentValue);
        var screens = new Dictionary<string, bool>
        {
            [nameof(CharacterCustomizationWindow.TabType.Appearance)] = window.AppearanceTab.Screen.Active,
            [nameof(CharacterCustomizationWindow.TabType.Outfit)] = window.OutfitTab.Screen.Active,
            [nameof(CharacterCustomizationWindow.TabType.Pin)] = window.PinTab.Active,
        };
        // Comparing the list of open screens catches a second tab left open as well as a missing
        // one.
        Assert.Equal(opened == null ? [] : [opened], screens.Where(s => s.Value).Select(s => s.Key));
        Assert.Equal(opened == null, window.CommonTab.Active);
        // The message repeats the text as typed: "shop" gives "Unable to execute command shop." On
        // success both sides are null.
        Assert.Equal(opened == null ? "Unable to execute command " + tab + "." : null, failure?.Message);
    }

    private static class NavigationNames
    {
        public const string CharacterCustomization = UserServices.Navigation.NavigationController.NavigationCharacterCustomization;
    }
}
