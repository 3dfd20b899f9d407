/*
 * Builds two moments of the tutorial, runs each until it has settled, checks it and writes one
 * PNG. Both facts pass a private method to WindowedGame.SaveSnapshots, which supplies the output
 * folder. Cutscene assembles camera, floor and canvas by hand on a SnapshotHost and steps the
 * frames itself, while ContextHint starts a whole game with its hints unseen and drives it to the
 * pre-battle window. The assertions come before the save, so a wrong state ends the test before
 * its picture is written.
 */
using System.Numerics;
using Platform.Cameras;
using Platform.Loop;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;
using R3;
using Tutorial;
using UI.ContextTutorial;
using UI.Windows;

namespace Tests.Integration;

/// <summary>
/// Pictures of the tutorial's cutscene on a small stage of its own, and of the pre-battle window's context hint the
/// first time the window is on top. Runs only when SOLO_SNAPSHOTS names an output folder (under Xvfb, see scripts/smoke.sh).
/// </summary>
public class TutorialSnapshots
{
    [SnapshotFact]
    public void The_cutscene_with_the_tutor_standing_and_its_text_is_saved_as_a_picture()
    {
        WindowedGame.SaveSnapshots(Cutscene);
    }

    private static Task Cutscene(string folder)
    {
        using var host = new SnapshotHost("Tutorial cutscene snapshot");
        var canvas = new UiCanvas();
        new UiCanvasLayer(canvas, host.Painter, () => host.Loop.Input).Attach(host.Loop);
        var content = UserContent.ContentStorageReader.ReadCollections(Directory.GetFiles(Path.Combine(BootHarness.ContentRoot, "collections"), "*.json")
            .ToDictionary(f => Path.GetFileNameWithoutExtension(f), File.ReadAllText));
        var localization = new UI.LocalizationService(content, SystemLanguage.English);
        var time = new UiTime(host.Loop.Frames, host.Loop.Time);

        var stage = host.Loop.Scenes.Persistent;
        var eye = new SceneObject("Eye");
        stage.Add(eye);
        eye.Transform.Position = new Vector3(0, 1.6f, 6);
        eye.AddComponent<Camera>().LookAt(new Vector3(0, 0.8f, 0));
        // The brain must be on the eye before the rig is built, because its blend settings are set
        // through GetComponent right after.
        eye.AddComponent(new CameraBrain());
        var floor = new SceneObject("Floor");
        stage.Add(floor);
        floor.Transform.Position = new Vector3(0, -0.02f, 0);
        floor.Transform.LocalScale = new Vector3(14, 1, 14);
        floor.AddComponent(new PrimitiveRenderer { Shape = PrimitiveShape.Plane, Color = Rgba.FromBytes(60, 48, 110) });
        var battle = new SceneObject("Battle");
        stage.Add(battle);
        var voices = new List<string>();
        // The rig reports voice strings through voices.Add, so the list's count later tells how
        // far the cutscene got.
        var cutscene = TutorialCutsceneRig.Build(battle.Transform, canvas.Root, time, localization.Translate, voices.Add);
        eye.GetComponent<CameraBrain>()!.CustomBlends = cutscene.CameraBlenderSettings;

        cutscene.SceneObject.SetActive(true);
        // Declared after the host, the group is disposed before it, so the cutscene's
        // subscriptions end while the loop still exists.
        using var group = new CompositeDisposable { cutscene.Init() };
        group.Add(cutscene.ObserveCutsceneEnd().Subscribe());
        // Past the stand-up, with its text in full and the view on the tutor.
        for (var i = 0; i < 60 * 5.3; i++)
            host.Loop.RunFrame(1f / 60);

        // The loop ran 60 * 5.3 = 318 frames of 1/60 s. By then the second description (index 1)
        // must be fully opaque and two voice strings reported, so new cutscene timings need a new
        // frame count.
        Assert.Equal(1f, cutscene.Descriptions[1].Alpha);
        Assert.Equal(2, voices.Count);
        SoloBattleSnapshots.Save(host, folder, "tutorial-cutscene.png");
        return Task.CompletedTask;
    }

    [SnapshotFact]
    public void The_pre_battle_windows_context_hint_is_saved_as_a_picture()
    {
        WindowedGame.SaveSnapshots(ContextHint);
    }

    private static async Task ContextHint(string folder)
    {
        await using var game = await WindowedGame.StartAsync("Context hint snapshot", hintsSeen: false);
        await game.PastTutorialAsync();
        var root = game.Root;
        game.Windows.Open(root.Services!.BattleWindowsResolver!.GetPreBattleWindowModel("level_easy_1", (_, _) => { }));
        var overlay = root.ContextTutorialController!;
        // Single throws unless exactly one overlay is keyed by the window's full type name. The
        // index later picks a child of ContextHints, so those children must stand in the same
        // order as Overlays.
        var handler = ContextHintOverlays.Overlays.Select((o, i) => (o, i)).Single(p => p.o.Key == typeof(PreBattleWindow).FullName).i;
        await game.RunSecondsAsync(2);
        // The header's booster badges step aside for the pre-battle window one after another: the picture waits for the last.
        var badges = ((Core.StateManagement.LobbyState)root.GameMachine!.CurrentState!).Header!.Menu.BoosterActivePanel!;
        await game.RunUntilAsync(() => badges.Boosters.Values.All(b => b.Body.Alpha <= 0.01f), "the header's booster badges to step aside");

        Assert.IsType<PreBattleWindow>(game.Windows.CurrentWindow.CurrentValue);
        Assert.NotNull(overlay);
        Assert.Contains(game.Windows.Canvas.Root.Children, c => c.Name == "ContextHints" && c.Children[handler].Active);
        SoloBattleSnapshots.Save(game.Host, folder, "context-hint.png");
    }
}
