using Controllers.Hub;
using Core.StateManagement;
using Newtonsoft.Json;
using Platform.Loop;
using Presets;
using R3;
using UserContent;

namespace Tests.Integration;

/// <summary>
/// A picture of the hub room after the tutorial, dressed with the starting decoration, every place and sign shown and
/// the mascot in, in a real window. Runs only when SOLO_SNAPSHOTS names an output folder (under Xvfb).
/// </summary>
public class HubRoomSnapshots
{
    [SnapshotFact]
    public void The_decorated_hub_room_is_saved_as_a_picture()
    {
        WindowedGame.SaveSnapshots(Draw);
    }

    private static Task Draw(string folder)
    {

        var content = ContentStorageReader.ReadCollections(Directory.GetFiles(Path.Combine(BootHarness.ContentRoot, "collections"), "*.json")
            .ToDictionary(f => Path.GetFileNameWithoutExtension(f), File.ReadAllText));
        var localization = new UI.LocalizationService(content, Platform.UI.SystemLanguage.English);
        var pack = Path.Combine(BootHarness.ContentRoot, "bundles", "pack_0");
        using var host = new DesktopHost("Hub room snapshot", 1280, 720, fps: 0);
        // The places choose their visibility when they start, so the profile's state is given as the scene is built.
        host.Loop.Scenes.Registry.Register(LobbyState.StateSceneName, built =>
        {
            LobbyScene.Build(built, LobbySceneInput.None);
            foreach (var area in built.FindComponent<LobbyStateDependencies>()!.HubClickController.ClickAreas)
                area.IsTutorialCompleted = () => true;
            foreach (var sign in built.RootObjects[0].GetComponentsInChildren<HubSign>(includeInactive: true))
                sign.Translate = localization.Translate;
        });
        host.Loop.Scenes.LoadScene(LobbyState.StateSceneName);
        host.Loop.RunFrame(1f / 60);
        var scene = host.Loop.Scenes.FindObjectOfType<LobbyStateDependencies>()!;
        var main = scene.HubMainController;
        main.IsTutorialCompleted = () => true;
        main.Factory.Content = content;
        main.Factory.PresetLoader = id => Observable.Return(JsonConvert.DeserializeObject<HubCustomizationItemPreset>(File.ReadAllText(Path.Combine(pack, id + ".json"))));
        using var group = main.Init(new HubMainController.Model());
        var map = content.DefaultUser!.hubCustomization!.equippedItems!.ToDictionary(id => content.GetHubCustomizationItemById(id)!.targetId!, id => id!);
        main.Customize(map);

        for (var i = 0; i < 240; i++)
            host.Loop.RunFrame(1f / 60);
        SoloBattleSnapshots.Save(host, folder, "hub-room.png");
        return Task.CompletedTask;
    }
}
