/*
 * Boots the game against a seeded backend, brings it to the lobby and drives the hub try-on window
 * through its buttons, checking the room, the window, the user model and the server profile.
 * BootAsync prepares the shared starting point: the tried item is owned and the saved sofa stands
 * on the floor. It returns a Lobby, whose properties read the running game anew at each access.
 * Tests then open the window either through TryAsync, which waits until the room is dressed, or
 * through the factory when the moments before that matter. Equipping goes through a server reply
 * and dressing takes time, so those results are waited for, while the effects of a click on the
 * window are checked at once.
 */
using Controllers.Hub;
using Core.StateManagement;
using Platform.Logging;
using Platform.Scenes;
using UI.Windows;
using UserModels;

namespace Tests.Integration;

/// <summary>The hub try-on window over the booted lobby: the room shows the tried item, accept equips it on the server, cancel equips nothing.</summary>
public class HubTryOnTests
{
    // A sofa stands on the floor in the saved decoration; the beanbag is owned but not placed.
    private const string Tried = "hub_beanbag";
    /// <summary>
    /// The anchor that both the sofa and the beanbag occupy, so a successful try-on shows up here
    /// as one name replacing the other.
    /// </summary>
    private const string FloorTarget = "hub_target_floor";
    private const string TryOnSound = "event:/UI/TryOn";

    private sealed class Lobby(BootHarness game)
    {
        public BootHarness Game { get; } = game;

        /// <summary>
        /// Looked up in the scene at each access rather than kept, so it follows the scene that is
        /// loaded now.
        /// </summary>
        public LobbyStateDependencies Scene => Game.Host.Scenes.FindObjectOfType<LobbyStateDependencies>()!;

        /// <summary>
        /// The cast holds only while LobbyState is the machine's current state, so call this after
        /// BootAsync has changed to it.
        /// </summary>
        public LobbyNavigationFactory Factory => ((LobbyState)Game.Root.GameMachine!.CurrentState!).NavigationFactory!;

        /// <summary>
        /// Null when no try-on window is on the stack; two of them at once would throw, which fails
        /// the test.
        /// </summary>
        public HubCustomizationTryWindow? Window => Game.Windows.Stack.OfType<HubCustomizationTryWindow>().SingleOrDefault();

        public UserModel User => Game.Root.User!;

        public Controllers.Graphics.RenderFeatures Look => Game.Root.RenderFeatures;

        /// <summary>
        /// Destroyed objects are left out, so an item on its way out does not count beside its
        /// replacement. The result is a fresh list: it keeps the same objects even after the room
        /// is dressed again.
        /// </summary>
        public IReadOnlyList<SceneObject> On(string targetId) =>
            [.. Scene.HubMainController.GetCustomizationAnchor(targetId).Transform.Children.Select(c => c.SceneObject).Where(o => !o.IsDestroyed)];

        /// <summary>
        /// Joins the names so that one comparison checks both the item and its being alone: a sofa
        /// left beside the beanbag would give "Sofa+Beanbag", and an empty anchor gives an empty
        /// string.
        /// </summary>
        public string Shown(string targetId) => string.Join("+", On(targetId).Select(o => o.Name));

        /// <summary>
        /// True for an empty anchor as well, since All holds on an empty list; pair it with Shown
        /// where an item must be present.
        /// </summary>
        public bool IsPreview(string targetId) => On(targetId).All(o => o.Layer == Layers.NameToLayer("HubPreview"));

        /// <summary>
        /// A running count over the audio instances, so tests take it before a click and compare
        /// the difference.
        /// </summary>
        public int TryOnSounds => Game.Audio.Instances.Count(i => i.Description.Path == TryOnSound);

        /// <summary>
        /// Opens the window and returns once its buttons appear, which is the sign that dressing
        /// has finished. An item that cannot be placed still gets this far.
        /// </summary>
        public async Task<HubCustomizationTryWindow> TryAsync(string itemId)
        {
            Factory.OpenHubCustomizationTryWindow(itemId);
            // The window has to be on the stack as soon as the factory call returns; there is no
            // wait for it.
            var window = Window ?? throw new InvalidOperationException("The try-on window did not open.");
            await Game.RunUntilAsync(() => window.Buttons.Active, "the room dressed with the tried item");
            return window;
        }
    }

    private static async Task<Lobby> BootAsync()
    {
        var game = await BootHarness.StartAsync(SeededBackend.Options());
        // The develop cheat panel's skip is the shortcut past the first session; the tried item is bought in the shop.
        await game.SkipTutorialsAsync();
        // The shop id is the item id with a prefix, here "shop_hub_beanbag". Without this purchase
        // the beanbag would not be owned and could not be accepted.
        await game.BuyAsync("shop_" + Tried);
        await game.ServerProfileAsync();
        game.Root.GameMachine!.ChangeState<LobbyState>(null);
        await game.RunUntilAsync(() => game.IsInLobby && game.Windows.CurrentWindow.CurrentValue is HubMainWindow, "the hub main window");
        var lobby = new Lobby(game);
        // The hub window can be up before the room is dressed, so the sofa is waited for too;
        // otherwise a later change on the floor could be mistaken for the first dressing.
        await game.RunUntilAsync(() => lobby.Shown(FloorTarget) == "Sofa", "the saved sofa");
        return lobby;
    }

    [Fact]
    public async Task The_tried_item_takes_its_place_brightened_with_the_signs_hidden_and_the_rest_of_the_room_kept()
    {
        // Capturing starts before the boot, so the closing check for errors covers the boot as
        // well as the try-on.
        using var log = new LogCapture();
        var lobby = await BootAsync();
        await using var _ = lobby.Game;
        // Keeps the actual objects, not their names, to tell later whether the wall was rebuilt.
        var wallBefore = lobby.On("hub_target_wall");
        var signs = lobby.Scene.SignsAnchor.SceneObject;
        Assert.True(signs.ActiveSelf);

        // Opened directly instead of through TryAsync, because the next checks need the state
        // before the room is dressed.
        lobby.Factory.OpenHubCustomizationTryWindow(Tried);
        var window = lobby.Window!;
        // Opened displacing, with the buttons held back until the room is dressed.
        Assert.Equal([nameof(HubCustomizationTryWindow)], lobby.Game.Windows.Stack.Select(w => w.GetType().Name));
        Assert.True(window.LoadingText.Active);
        Assert.False(window.Buttons.Active);
        Assert.False(signs.ActiveSelf);
        await lobby.Game.RunUntilAsync(() => window.Buttons.Active, "the room dressed with the tried item");

        Assert.False(window.LoadingText.Active);
        Assert.Equal("Beanbag", lobby.Shown(FloorTarget));
        Assert.True(lobby.IsPreview(FloorTarget));
        Assert.False(lobby.IsPreview("hub_target_wall"));
        Assert.Equal("ArchBrick", lobby.Shown("hub_target_wall"));
        // The wall shows the same item as before, yet its earlier objects are gone: the whole room
        // is dressed anew, and only the tried item goes on the preview layer.
        Assert.DoesNotContain(wallBefore, o => !o.IsDestroyed);
        Assert.True(lobby.Look.PostProcess.IsActive);
        Assert.True(lobby.Look.TryOnObjects.IsActive);
        Assert.True(window.AcceptButton.Interactable);
        Assert.Equal("Try it in your room", window.TitleText.Text);
        Assert.Equal("Beanbag", window.ItemText.Text);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public async Task Accepting_equips_the_item_on_the_server_and_the_room_is_re_dressed_with_it_as_a_placed_item()
    {
        var lobby = await BootAsync();
        await using var _ = lobby.Game;
        var window = await lobby.TryAsync(Tried);
        // Taken after the try-on has opened, so the one extra sound counted below belongs to the
        // accept click.
        var sounds = lobby.TryOnSounds;

        Assert.True(window.AcceptButton.Click());

        Assert.True(window.ActiveModel == null);
        Assert.Equal(sounds + 1, lobby.TryOnSounds);
        Assert.False(lobby.Look.PostProcess.IsActive);
        Assert.False(lobby.Look.TryOnObjects.IsActive);
        Assert.True(lobby.Scene.SignsAnchor.SceneObject.ActiveSelf);
        await lobby.Game.RunUntilAsync(() => lobby.User.HubCustomization.EquippedItems.Contains(Tried), "the equip's reply");
        // The preview is already named "Beanbag", so the name alone would pass too early. Leaving
        // the preview layer is what tells the placed item from the tried one.
        await lobby.Game.RunUntilAsync(() => lobby.Shown(FloorTarget) == "Beanbag" && !lobby.IsPreview(FloorTarget), "the room re-dressed");
        var server = await lobby.Game.ServerProfileAsync();
        Assert.Contains(Tried, server!.hubCustomization!.equippedItems!);
        // The beanbag takes the sofa's place in the saved list instead of joining it, as both
        // belong to the same target.
        Assert.DoesNotContain("hub_sofa", server.hubCustomization.equippedItems!);
    }

    [Fact]
    public async Task Cancelling_equips_nothing_and_the_room_gets_its_saved_item_back()
    {
        var lobby = await BootAsync();
        await using var _ = lobby.Game;
        var window = await lobby.TryAsync(Tried);
        var sounds = lobby.TryOnSounds;

        Assert.True(window.CancelButton.Click());

        Assert.False(window.IsCreated && window.ActiveModel != null);
        Assert.Equal(sounds, lobby.TryOnSounds);
        await lobby.Game.RunUntilAsync(() => lobby.Shown(FloorTarget) == "Sofa" && !lobby.IsPreview(FloorTarget), "the saved sofa again");
        // Gives a late equip request time to arrive before the user model and the server are
        // checked for the absence of the item.
        lobby.Game.RunSeconds(1);
        Assert.DoesNotContain(Tried, lobby.User.HubCustomization.EquippedItems);
        var server = await lobby.Game.ServerProfileAsync();
        Assert.DoesNotContain(Tried, server!.hubCustomization!.equippedItems!);
        Assert.Contains("hub_sofa", server.hubCustomization.equippedItems!);
    }

    [Theory]
    [InlineData("hub_sofa")] // already placed
    [InlineData("hub_console")] // not owned
    [InlineData("hub_missing")] // not in the content: logged, nothing placed, still cancellable
    public async Task An_item_that_may_not_be_equipped_can_be_tried_on_but_not_accepted(string itemId)
    {
        var lobby = await BootAsync();
        await using var _ = lobby.Game;
        // Copied to a list, so that a change to the user's own collection could not alter the
        // expected value too.
        var equipped = lobby.User.HubCustomization.EquippedItems.ToList();

        var window = await lobby.TryAsync(itemId);

        Assert.False(window.AcceptButton.Interactable);
        // Click reports false on a button that is not interactable, and the window keeps its
        // model, so the player can still cancel.
        Assert.False(window.AcceptButton.Click());
        Assert.NotNull(window.ActiveModel);
        Assert.True(window.CancelButton.Click());
        lobby.Game.RunSeconds(1);
        Assert.Equal(equipped, lobby.User.HubCustomization.EquippedItems);
        Assert.Equal(equipped, (await lobby.Game.ServerProfileAsync())!.hubCustomization!.equippedItems!);
    }

    [Fact]
    public async Task A_window_closed_before_the_room_is_dressed_never_lights_the_try_on_look()
    {
        var lobby = await BootAsync();
        await using var _ = lobby.Game;

        lobby.Factory.OpenHubCustomizationTryWindow(Tried);
        // Confirms that the close below really comes while dressing is still under way.
        Assert.False(lobby.Window!.Buttons.Active);
        lobby.Game.Windows.CloseAllWindows();
        // Long enough for unfinished dressing to come through; if closing did not stop it, the
        // look would light up or the beanbag would appear in this time.
        lobby.Game.RunSeconds(2);

        Assert.False(lobby.Look.PostProcess.IsActive);
        Assert.False(lobby.Look.TryOnObjects.IsActive);
        Assert.True(lobby.Scene.SignsAnchor.SceneObject.ActiveSelf);
        Assert.Equal("Sofa", lobby.Shown(FloorTarget));
    }
}
