/*
 * Clicks the places of the lobby room, and the signs that name them, with a scripted pointer and
 * checks what opens. BootAsync brings up the lobby during or after the tutorial, and TapAsync
 * turns a collider into a screen point and sends a press and a release through the input. For
 * routing checks the click controller is initialised again with Routes, which writes down
 * navigation calls instead of carrying them out. Places that open a window themselves are judged
 * by the window on top. The controller's first wiring has to be disposed before the second Init.
 */
using System.Numerics;
using Controllers.Hub;
using Core.StateManagement;
using Platform.Logging;
using Platform.Picking;
using Platform.Scenes;
using R3;
using UI.Windows;
using UserContent;

namespace Tests.Integration;

/// <summary>The room's places clicked by a scripted pointer through picking, in the booted lobby.</summary>
public class HubClicksTests
{
    /// <summary>
    /// Serves as both navigation interfaces and keeps their calls in one list, as text in call
    /// order. It opens no window, so a routed place leaves the hub's main window on top.
    /// </summary>
    private sealed class Routes : ILobbyNavigationFactory, IPvpRoutingController
    {
        public List<string> Opened { get; } = [];

        public Observable<Unit> OpenEventWindow(EventTabType tab)
        {
            // Recorded on the call itself, whether or not the caller subscribes to the result,
            // which emits one value and completes.
            Opened.Add($"event {tab}");
            return Observable.Return(Unit.Default);
        }

        /// <summary>
        /// The quotes keep an empty item id visible, as in "decoration Furniture ''".
        /// </summary>
        public void OpenHubCustomizationWindow(HubCustomizationCategoryType category, string itemId) => Opened.Add($"decoration {category} '{itemId}'");

        public void StartPvpRoutine() => Opened.Add("match");
    }

    /// <summary>
    /// Looked up on every call, so a test does not hold on to the scene object of a lobby that was
    /// reloaded.
    /// </summary>
    private static LobbyStateDependencies Scene(BootHarness game) => game.Host.Scenes.FindObjectOfType<LobbyStateDependencies>()!;

    private static IEnumerable<HubClickArea> Areas(BootHarness game) =>
        Scene(game).HubClickController.ClickAreas;

    private static HubClickArea Area(BootHarness game, HubClickType type) => Areas(game).First(a => a.Type == type);

    /// <summary>Presses and releases the pointer over the middle of the area's collider as the hub camera shows it.</summary>
    private static Task TapAsync(BootHarness game, HubClickArea area) => TapAsync(game, area.SceneObject.GetComponent<BoxCollider>()!, area.Type.ToString());

    /// <summary>The sign that names the place: its board is a click target of its own.</summary>
    private static BoxCollider SignOf(BootHarness game, HubClickType type) =>
        Root(Scene(game).SceneObject).GetComponentsInChildren<HubSign>().Single(s => s.Place == type).SceneObject.GetComponent<BoxCollider>()!;

    /// <summary>
    /// Climbs parent by parent to the topmost object, so that a search for signs covers the whole
    /// tree and not just the branch below the lobby's dependencies.
    /// </summary>
    private static SceneObject Root(SceneObject obj) => obj.Transform.Parent is { } parent ? Root(parent.SceneObject) : obj;

    private static async Task TapAsync(BootHarness game, BoxCollider collider, string what)
    {
        var point = Scene(game).PointerPicker.ClearPointOf(collider);
        // Fails here with the target's name when other colliders leave no free point, before any
        // input is sent.
        Assert.True(point != null, $"no point of {what} is clear to click");
        // A request's busy overlay may still cover the room for a moment.
        await game.RunUntilAsync(() => game.Game.Canvas.HitTest(game.Game.Canvas.ScreenToCanvas(point.Value)) == null, $"{what} clear of the UI");
        // A frame runs between press and release, so the game sees the button held before it sees
        // it let go.
        game.Host.Input.PointerDown(point.Value);
        game.Host.RunFrames(1);
        game.Host.Input.PointerUp();
        game.Host.RunFrames(1);
        // Gives continuations queued by the click a turn before the caller checks the result.
        await Task.Yield();
    }

    /// <summary>
    /// The caller owns the returned game and has to dispose it.
    /// </summary>
    private static async Task<BootHarness> BootAsync(bool tutorialCompleted)
    {
        BootHarness game;
        if (tutorialCompleted)
        {
            // Visibility is set when the room starts: the helper reloads the lobby once the tutorial ends.
            game = await LobbyAfterTutorial.StartAsync();
        }
        else
        {
            game = await BootHarness.StartAsync();
            await game.RunUntilAsync(() => game.IsInLobby, "the lobby");
        }
        // The camera settles on its view before the pointer aims.
        game.RunSeconds(0.2);
        return game;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task The_rail_level_pad_shows_only_during_the_tutorial_and_every_other_place_only_after_it(bool tutorialCompleted)
    {
        await using var game = await BootAsync(tutorialCompleted);

        // Nine places from Routing and the rail level pad. The count also matters because
        // Assert.All passes on an empty list.
        Assert.Equal(10, Areas(game).Count());
        // Reads from left to right as ((type is RailLevel) != tutorialCompleted) == ActiveSelf.
        // After the tutorial the pad gives true != true, so it must be inactive, while the shop
        // gives false != true, so it must be active. During the tutorial both results turn round.
        Assert.All(Areas(game), a => Assert.True((a.Type == HubClickType.RailLevel) != tutorialCompleted == a.SceneObject.ActiveSelf, $"{a.Type}"));
    }

    // The last column names the window the place opens itself, or "soon" for the coming-soon message of a place not built yet.
    public static TheoryData<HubClickType, string?, string?, string?> Routing => new()
    {
        { HubClickType.MusicBox, "event RoadmapTab", null, null },
        { HubClickType.OnlineBattle, "match", null, null },
        { HubClickType.CharacterCustomization, null, "CharacterCustomizationWindow_US_OpenWindow", nameof(CharacterCustomizationWindow) },
        { HubClickType.Shop, null, "ShopWindow_US_OpenWindow", nameof(ShopWindow) },
        { HubClickType.HubCustomization, "decoration Furniture ''", "HubCustomizationWindow_US_OpenWindow", null },
        { HubClickType.Clans, null, null, "soon" },
        { HubClickType.Calories, null, null, "soon" },
        { HubClickType.Achievements, null, null, "soon" },
        { HubClickType.Events, null, null, "soon" },
    };

    [Theory]
    [MemberData(nameof(Routing))]
    public Task A_click_on_a_place_opens_what_it_routes_to(HubClickType type, string? route, string? sound, string? window) =>
        ClickOpensRouteAsync(type, route, sound, window, onSign: false);

    /// <summary>
    /// Uses the same rows as the test on the places, so a sign has to behave exactly like the place
    /// it names.
    /// </summary>
    [Theory]
    [MemberData(nameof(Routing))]
    public Task A_click_on_a_places_floating_sign_opens_what_the_place_routes_to(HubClickType type, string? route, string? sound, string? window) =>
        ClickOpensRouteAsync(type, route, sound, window, onSign: true);

    /// <summary>
    /// Taps one place or its sign and compares the recorded route, the log and the top window with
    /// the row. A null route or window is still checked, as nothing opened; a null sound is not
    /// checked at all.
    /// </summary>
    private static async Task ClickOpensRouteAsync(HubClickType type, string? route, string? sound, string? window, bool onSign)
    {
        await using var game = await BootAsync(tutorialCompleted: true);
        var clicks = Scene(game).HubClickController;
        // Drops the wiring made at boot; otherwise one click could reach both the real navigation
        // and the recorder.
        clicks.Disposables!.Dispose();
        var routes = new Routes();
        using var group = clicks.Init(new HubClickController.Model(routes, routes));
        // Opened before the tap, so the line logged by the click falls inside the capture.
        using var log = new LogCapture();

        if (onSign)
            await TapAsync(game, SignOf(game, type), $"the sign of {type}");
        else
            await TapAsync(game, Area(game, type));

        // The whole list is compared, so a click handled twice fails as well as one that goes to
        // the wrong route.
        Assert.Equal(route == null ? [] : [route], routes.Opened);
        if (sound != null)
            Assert.Contains(log.Lines, l => l.Line.Contains(sound, StringComparison.Ordinal));
        var top = game.Windows.CurrentWindow.CurrentValue;
        switch (window)
        {
            case "soon":
                Assert.Equal("Coming soon!", Assert.IsType<GenericMessageWindow>(top).DescriptionText.Text);
                break;
            case nameof(ShopWindow):
                var shop = Assert.IsType<ShopWindow>(top);
                // Comparing a pair checks in one step that the shop opened on the bank category
                // and was told it was entered directly from the room.
                Assert.Equal((ShopCategoryType.Bank, HubClickController.DirectShopSource), (shop.ActiveModel!.SelectedCategory, shop.ActiveModel.From));
                break;
            // Nothing may cover the hub: the place either went to the recorder or should not have
            // opened a window.
            case null:
                Assert.IsType<HubMainWindow>(top);
                break;
            default:
                // Compares by type name; with no window at all the left side stands against null
                // and the assertion fails without an exception.
                Assert.Equal(window, top?.GetType().Name);
                break;
        }
    }

    [Fact]
    public async Task A_press_over_the_UI_picks_nothing_and_the_rail_level_pad_is_left_to_the_tutorial()
    {
        await using var game = await BootAsync(tutorialCompleted: true);
        var clicks = Scene(game).HubClickController;
        clicks.Disposables!.Dispose();
        var routes = new Routes();
        using var group = clicks.Init(new HubClickController.Model(routes, routes));

        // Clans only shows a message and calls no route, so the recorder is still empty for the
        // checks that follow.
        await TapAsync(game, Area(game, HubClickType.Clans));
        var soon = Assert.IsType<GenericMessageWindow>(game.Windows.CurrentWindow.CurrentValue);
        // The message covers the room: a press on the music box behind it belongs to the window.
        var camera = game.Host.Scenes.MainCamera!;
        var music = Area(game, HubClickType.MusicBox).SceneObject.GetComponent<BoxCollider>()!;
        // Takes the collider's centre from local to world space and then to the screen; the call
        // must succeed for the point to mean anything.
        Assert.True(ScreenProjection.TryWorldToScreen(camera.View, Vector3.Transform(music.Center, music.Transform.LocalToWorld), game.Game.Canvas.ScreenSize, out var point));
        // Proves that the UI really lies at this point. Without it, an empty pick could just mean
        // that the press missed the music box.
        Assert.NotNull(game.Game.Canvas.HitTest(game.Game.Canvas.ScreenToCanvas(point)));
        game.Host.Input.PointerDown(point);
        game.Host.RunFrames(1);
        // Read while the button is still down, before the release can change what is pressed.
        Assert.Null(Scene(game).PointerPicker.Pressed);
        game.Host.Input.PointerUp();
        game.Host.RunFrames(1);
        Assert.Empty(routes.Opened);

        // The same instance must still be on top, so the press neither closed the message nor put
        // another one in its place.
        Assert.Same(soon, game.Windows.CurrentWindow.CurrentValue);

        // The guided tutorial listens to the pad itself; the click routing leaves it alone.
        Area(game, HubClickType.RailLevel).OnPointerClick();
        // The pad is inactive after the tutorial, so it was clicked by a direct call; even then no
        // route may be recorded.
        Assert.Empty(routes.Opened);
    }

    [Fact]
    public async Task The_tutorials_play_sign_clicks_the_pad_it_names_and_is_gone_once_the_tutorial_is_completed()
    {
        // Each boot has its own block, so the first game is disposed before the second one starts.
        await using (var game = await BootAsync(tutorialCompleted: false))
        {
            var sign = Root(Scene(game).SceneObject).GetComponentsInChildren<HubSign>().Single(s => s.Place == HubClickType.RailLevel);
            var pad = Area(game, HubClickType.RailLevel).SceneObject.GetComponent<PlayArea>()!;
            // Counts clicks on the pad while only the sign is clicked, which shows that the sign
            // passes its click on, and does so once.
            var clicks = 0;
            using var watch = pad.OnClick.Subscribe(_ => clicks++);

            // The first session's agreement covers the room, so the pointer would reach the window: the picker is asked directly.
            var board = sign.SceneObject.GetComponent<BoxCollider>()!;
            Assert.True(ScreenProjection.TryWorldToScreen(game.Host.Scenes.MainCamera!.View, Vector3.Transform(board.Center, board.Transform.LocalToWorld),
                game.Game.Canvas.ScreenSize, out var point));
            // The picker must return the sign's own board, so no other collider is in front of it
            // at that point.
            Assert.Same(board, Scene(game).PointerPicker.Pick(point));
            sign.OnPointerClick();

            Assert.Equal(1, clicks);
        }
        await using (var game = await BootAsync(tutorialCompleted: true))
        {
            // A search skips inactive objects by default, and Single would then throw for the
            // hidden sign. ActiveInHierarchy also covers a sign hidden through a parent.
            Assert.False(Root(Scene(game).SceneObject).GetComponentsInChildren<HubSign>(includeInactive: true)
                .Single(s => s.Place == HubClickType.RailLevel).SceneObject.ActiveInHierarchy);
        }
    }

    [Fact]
    public async Task During_the_tutorial_a_rail_level_pad_click_before_its_step_starts_nothing()
    {
        await using var game = await BootAsync(tutorialCompleted: false);
        using var log = new LogCapture();
        // Taken before the click, so that the check below can tell whether the window was
        // replaced.
        var top = game.Windows.CurrentWindow.CurrentValue;

        // The agreement is up: the tutorial listens to the pad only at its level steps.
        Area(game, HubClickType.RailLevel).OnPointerClick();
        // Leaves time for a battle started by mistake to show up in the window, the state or the
        // log.
        game.RunSeconds(0.5);

        Assert.IsType<UI.Windows.FirstSession.UserAgreementWindow.UserAgreementWindow>(top);
        Assert.Same(top, game.Windows.CurrentWindow.CurrentValue);
        Assert.IsType<LobbyState>(game.Root.GameMachine!.CurrentState);
        // Catches a start that was tried and failed, which could leave both window and state
        // unchanged.
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error || l.Line.Contains("solo battle", StringComparison.Ordinal));
    }
}
