/*
 * Checks what stands in the hub room by reading the scene objects under each target's anchor and
 * comparing them as text. Room wraps the booted game: SetTutorial moves the tutorial on, Shown and
 * Describe turn the room into a sorted line such as "social=PhoneStand table=TableRound", and
 * ShowsAsync runs the game until that line matches. Some tests drive the room through the lobby's
 * customization controller, others call the main controller's Customize directly. Items load over
 * time, so a check on a newly dressed room has to wait for the text or for the callback.
 */
using Controllers.Hub;
using Core.StateManagement;
using Platform.Logging;
using Platform.Scenes;
using Presets;
using R3;
using UserContent;
using UserModels;

namespace Tests.Integration;

/// <summary>The hub room of the booted lobby: what it shows for the tutorial quests and the saved decoration, lends, re-dressing.</summary>
public class HubRoomTests
{
    /// <summary>
    /// Scene, Main, Lobby and User are looked up on each read and not stored, so after a lobby
    /// reload they give the new scene and state. A local variable taken from them earlier still
    /// points at the old objects.
    /// </summary>
    private sealed class Room(BootHarness game)
    {
        public BootHarness Game { get; } = game;

        public LobbyStateDependencies Scene => Game.Host.Scenes.FindObjectOfType<LobbyStateDependencies>()!;

        public HubMainController Main => Scene.HubMainController;

        public LobbyState Lobby => (LobbyState)Game.Root.GameMachine!.CurrentState!;

        public UserModel User => Game.Root.User!;

        /// <summary>Target id to the names of the items under its anchor, for the targets that show any.</summary>
        public Dictionary<string, string> Shown()
        {
            var shown = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var link in Main.Factory.Links)
            {
                var names = link.hubCustomizationAnchor.Transform.Children.Where(c => !c.SceneObject.IsDestroyed).Select(c => c.Name).ToList();
                // A target with nothing on it is left out, so a bare room gives an empty
                // dictionary and an empty description.
                if (names.Count > 0)
                    shown[link.targetId] = string.Join("+", names);
            }
            return shown;
        }

        /// <summary>
        /// Unlike Shown, this does not filter out destroyed objects. It is evaluated lazily, so
        /// call ToList to keep the objects of one moment.
        /// </summary>
        public IEnumerable<SceneObject> Placed() =>
            Main.Factory.Links.SelectMany(l => l.hubCustomizationAnchor.Transform.Children).Select(c => c.SceneObject);

        /// <summary>
        /// Steps the tutorial's quest index as its quests do: these tests are the room's answer to each index, which the
        /// first session reaches only between its battles (the journey test walks that road).
        /// </summary>
        public void SetTutorial(int nextQuestIndex, bool completed)
        {
            // Starts from the player's current tutorial state, so that only the quest index and
            // the completed flag differ in the patch.
            var patch = User.Tutorial.ToPatch();
            patch.nextQuestIndex = nextQuestIndex;
            patch.isTutorialCompleted = completed;
            User.ApplyPatch(new UserModelPatch { tutorial = patch });
        }

        public async Task ShowsAsync(string expected, string what)
        {
            await Game.RunUntilAsync(() => Describe(Shown()) == expected, $"{what}: {expected}, showing {Describe(Shown())}");
        }

        /// <summary>
        /// Sorted by target id, because the texts are compared as a whole and the order of the
        /// factory's links must not matter.
        /// </summary>
        public static string Describe(Dictionary<string, string> shown) => string.Join(" ", shown.OrderBy(e => e.Key, StringComparer.Ordinal).Select(e => $"{e.Key}={e.Value}"));
    }

    private static async Task<Room> BootAsync(bool tutorialSkipped = false)
    {
        var game = await BootHarness.StartAsync(SeededBackend.Options());
        await game.RunUntilAsync(() => game.IsInLobby, "the lobby");
        // The develop cheat panel's skip is the shortcut past the first session.
        if (tutorialSkipped)
            await game.SkipTutorialsAsync();
        return new Room(game);
    }

    /// <summary>
    /// The eight saved places, not in sorted order ("fitness" comes last), so pass it through
    /// Expected and Describe before comparing it with the room.
    /// </summary>
    private const string Saved =
        "hub_custom=Plant hub_target_desk=Speaker hub_target_floor=Sofa hub_target_sign=SignStudio hub_target_wall=ArchBrick social=PhoneStand table=TableRound fitness=YogaMat";

    [Fact]
    public async Task The_room_follows_the_tutorial_quests_then_shows_the_saved_decoration_and_its_signs_once_the_tutorial_is_done()
    {
        var room = await BootAsync();
        await using var _ = room.Game;
        var signs = room.Scene.SignsAnchor.SceneObject;

        await room.ShowsAsync("hub_target_desk=Speaker hub_target_floor=Sofa hub_target_wall=ArchBrick", "quest 0");
        Assert.False(signs.ActiveSelf);
        // From quest 0 to quest 1 only the wall changes, brick to neon; quest 2 keeps the neon
        // arch and changes the desk and the floor.
        room.SetTutorial(1, completed: false);
        await room.ShowsAsync("hub_target_desk=Speaker hub_target_floor=Sofa hub_target_wall=ArchNeon", "quest 1");
        room.SetTutorial(2, completed: false);
        await room.ShowsAsync("hub_target_desk=Console hub_target_floor=Beanbag hub_target_wall=ArchNeon", "quest 2");
        room.SetTutorial(3, completed: false);
        await room.ShowsAsync(Room.Describe(Expected(Saved)), "every quest done");
        Assert.False(signs.ActiveSelf, "the signs wait for the tutorial to be marked completed");

        room.SetTutorial(3, completed: true);
        Assert.False(signs.ActiveSelf, "marking it completed shows them only with the next refresh");
        room.Game.Root.GameMachine!.ChangeState<LobbyState>(null);
        // The scene is looked up again on each poll; the signs variable above belongs to the scene
        // from before the reload.
        await room.Game.RunUntilAsync(() => room.Game.IsInLobby && room.Scene.SignsAnchor.SceneObject.ActiveSelf, "the signs after the reload");
        await room.ShowsAsync(Room.Describe(Expected(Saved)), "the saved decoration after the reload");
    }

    [Fact]
    public async Task A_quest_without_items_or_with_a_map_that_cannot_be_built_shows_the_saved_decoration()
    {
        var room = await BootAsync();
        await using var _ = room.Game;
        using var log = new LogCapture();
        var content = room.Game.Root.Content!;
        // Three quests for three cases: no items at all, two items that both belong on the floor,
        // and an id that is not among the hub items. The real hub items are kept so that the sofa
        // and the beanbag are found.
        var quests = new ContentStorage
        {
            HubCustomizationItems = content.HubCustomizationItems,
            TutorialSettings = new TutorialSettingsContent
            {
                quests =
                [
                    new Quest { customizations = [] },
                    new Quest { customizations = [new() { itemId = "hub_sofa" }, new() { itemId = "hub_beanbag" }] },
                    new Quest { customizations = [new() { itemId = "body_hoodie" }] },
                ],
            },
        };
        // The lobby's own controller is stopped first; otherwise it would answer the same tutorial
        // changes with the real quests and dress the same room.
        room.Lobby.HubCustomizationController!.Disposables!.Dispose();
        using var controller = new HubCustomizationController(room.Main, room.Game.Root.Services!.HubCustomizationService!, room.Scene, room.User, quests).Init();

        foreach (var index in new[] { 0, 1, 2 })
        {
            room.SetTutorial(index, completed: false);
            await room.ShowsAsync(Room.Describe(Expected(Saved)), $"quest {index}");
        }
        // One error each for the doubled floor and the unknown item. The quest without items falls
        // back to the saved decoration without an error.
        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Error && l.Line.StartsWith("[HubCustomizationController] Unable to show the quest's items.", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task A_lend_dresses_the_room_with_its_map_and_its_handles_give_back_what_they_saw()
    {
        var room = await BootAsync(tutorialSkipped: true);
        await using var _ = room.Game;
        await room.ShowsAsync(Room.Describe(Expected(Saved)), "the saved decoration");
        var hub = room.Lobby.HubCustomizationController!;
        var signs = room.Scene.SignsAnchor.SceneObject;
        var table = room.Main.GetCustomizationAnchor("table").SceneObject;
        // The signs are switched on so that the handle taken below has a visible state to remember
        // and give back.
        signs.SetActive(true);

        var dressed = 0;
        // The map names two targets and the room then shows just those two: a lend replaces the
        // whole decoration and is not laid over it.
        var lend = hub.Customize(new Dictionary<string, string> { ["hub_target_wall"] = "hub_arch_neon", ["social"] = "hub_photo_wall" }, () => dressed++);
        var hideSigns = hub.ToggleSigns(false);
        var hideTable = hub.ToggleAnchor("table", false);
        await room.ShowsAsync("hub_target_wall=ArchNeon social=PhotoWall", "the lent map");
        Assert.Equal(1, dressed);
        Assert.False(signs.ActiveSelf);
        Assert.False(table.ActiveSelf);

        // Changes made elsewhere while lent: the handles restore what they saw, the room what is saved now.
        signs.SetActive(false);
        var worn = room.User.HubCustomization.ToPatch();
        // The sofa and the beanbag share the floor, so swapping one id for the other keeps a
        // single item on that place.
        worn.equippedItems = [.. worn.equippedItems!.Select(id => id == "hub_sofa" ? "hub_beanbag" : id)];
        room.User.ApplyPatch(new UserModelPatch { hubCustomization = worn });
        hideSigns.Dispose();
        hideTable.Dispose();
        lend.Dispose();

        // The signs were already off just before their handle was disposed, so this shows that it
        // puts back the state seen when it was taken.
        Assert.True(signs.ActiveSelf);
        Assert.True(table.ActiveSelf);
        await room.ShowsAsync(Room.Describe(Expected(Saved.Replace("=Sofa", "=Beanbag", StringComparison.Ordinal))), "the room given back");
        Assert.Equal(1, dressed);
    }

    [Fact]
    public async Task Re_dressing_with_the_same_map_destroys_and_recreates_every_item_and_a_try_on_goes_on_the_preview_layer()
    {
        var room = await BootAsync();
        await using var _ = room.Game;
        await room.ShowsAsync("hub_target_desk=Speaker hub_target_floor=Sofa hub_target_wall=ArchBrick", "quest 0");
        // Copied to a list now; a lazy sequence would be read after the re-dressing and give the
        // new objects.
        var before = room.Placed().ToList();
        var map = new Dictionary<string, string> { ["hub_target_wall"] = "hub_arch_brick", ["hub_target_floor"] = "hub_sofa", ["hub_target_desk"] = "hub_speaker" };
        var dressed = 0;

        room.Main.Customize(map, tryOnCategory: "hub_target_floor", callback: () => dressed++);
        // No frame has run since the call, so the old items must be destroyed within Customize
        // itself, before their replacements are loaded.
        Assert.All(before, o => Assert.True(o.IsDestroyed));
        await room.Game.RunUntilAsync(() => dressed == 1, "the re-dressing");

        var after = room.Placed().ToList();
        Assert.Equal(before.Select(o => o.Name), after.Select(o => o.Name));
        Assert.Empty(after.Intersect(before));
        foreach (var item in after)
        {
            // Only the sofa stands on the tried target, the floor; the arch and the speaker stay
            // on the default layer. Inactive renderers are checked as well.
            var layer = item.Name == "Sofa" ? Layers.HubPreview : Layers.Default;
            Assert.All(item.GetComponentsInChildren<PrimitiveRenderer>(true), r => Assert.Equal(layer, r.SceneObject.Layer));
        }
        Assert.True(Layers.Contains(room.Game.Host.Scenes.MainCamera!.CullingMask, Layers.HubPreview), "the hub camera shows the try-on");
        // Runs on for a while to catch a callback that comes a second time.
        room.Game.RunSeconds(0.5);
        Assert.Equal(1, dressed);
    }

    [Fact]
    public async Task Entries_with_an_unknown_target_item_or_template_are_logged_and_count_as_placed()
    {
        var room = await BootAsync();
        await using var _ = room.Game;
        using var log = new LogCapture();
        var content = room.Game.Root.Content!;
        var factory = room.Main.Factory;
        factory.Content = new ContentStorage
        {
            HubCustomizationItems = [.. content.HubCustomizationItems!, new HubCustomizationItem { id = "hub_broken", targetId = "hub_target_desk", preset = "hub_preset_broken" }],
        };
        // Only the broken preset is answered here, with a template that cannot be found; other ids
        // go to the normal loader, so the neon arch is still built.
        factory.PresetLoader = id => id == "hub_preset_broken"
            ? Observable.Return<HubCustomizationItemPreset?>(new HubCustomizationItemPreset { hubCustomizationTemplate = "hub/nothing" })
            : UserServices.PresetsService.LoadPreset<HubCustomizationItemPreset>(id);
        var dressed = 0;

        // Three entries fail, each for its own reason, and one succeeds. The callback must still
        // come once, which it could not if a failed entry were left waiting to be placed.
        room.Main.Customize(new Dictionary<string, string>
        {
            ["nowhere"] = "hub_sofa",
            ["hub_target_floor"] = "hub_missing",
            ["hub_target_desk"] = "hub_broken",
            ["hub_target_wall"] = "hub_arch_neon",
        }, callback: () => dressed++);
        await room.Game.RunUntilAsync(() => dressed == 1, "the dressing");

        Assert.Equal("hub_target_wall=ArchNeon", Room.Describe(room.Shown()));
        // Each line is cut at its first full stop, which is then put back, so the reason after it
        // is not compared. The errors must come in the order of the map.
        Assert.Equal(
            ["[HubMainController] Unable to place hub_sofa on nowhere.", "[HubMainController] Unable to place hub_missing on hub_target_floor.", "[HubMainController] Unable to place hub_broken on hub_target_desk."],
            log.Lines.Where(l => l.Level == LogLevel.Error && l.Line.StartsWith("[HubMainController]", StringComparison.Ordinal)).Select(l => l.Line[..l.Line.IndexOf('.', StringComparison.Ordinal)] + "."));

        // With nothing to load, the callback runs before Customize returns, so no frame is stepped
        // here, and the neon arch from the previous map is gone.
        room.Main.Customize(new Dictionary<string, string>(), callback: () => dressed++);
        Assert.Equal(2, dressed);
        Assert.Empty(room.Shown());
    }

    /// <summary>
    /// Reads a description back into a map: "social=PhoneStand table=TableRound" gives two entries.
    /// A target listed twice throws, and names must not contain spaces or equals signs.
    /// </summary>
    private static Dictionary<string, string> Expected(string description) =>
        description.Split(' ').Select(p => p.Split('=')).ToDictionary(p => p[0], p => p[1], StringComparer.Ordinal);
}
