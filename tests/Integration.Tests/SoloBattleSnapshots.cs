using Platform.Loop;
using Platform.UI;
using UI.Windows;

namespace Tests.Integration;

/// <summary>
/// Pictures of the solo battle's windows in a real window: the pre-battle window, the HUD mid-battle and the victory
/// window. Runs only when SOLO_SNAPSHOTS names an output folder (under Xvfb, see the notes); skipped otherwise.
/// </summary>
public class SoloBattleSnapshots
{
    public const string FolderVariable = "SOLO_SNAPSHOTS";
    private const string Level = "level_easy_1";

    [SnapshotFact]
    public void The_pre_battle_window_the_hud_and_the_victory_window_are_saved_as_pictures()
    {
        WindowedGame.SaveSnapshots(Snapshot);
    }

    private static async Task Snapshot(string folder)
    {

        using var host = new DesktopHost("Solo battle snapshots", 1280, 720, fps: 0);
        var canvas = new UiCanvas();
        using var fonts = new RaylibUiFonts();
        using var painter = new RaylibUiPainter(fonts, Path.Combine(AppContext.BaseDirectory, "content"));
        new UiCanvasLayer(canvas, painter, () => host.Loop.Input).Attach(host.Loop);
        await using var rig = await SoloBattleTests.Rig.StartAsync(loop: host.Loop, canvas: canvas);

        var preBattle = rig.OpenPreBattle(Level);
        await rig.RunSecondsAsync(1);
        Save(host, folder, "solo-prebattle.png");

        preBattle.PlayButton.Click();
        await rig.RunUntilAsync(() => rig.State.BattleController?.TimeController.IsPlaying == true, 10);
        await rig.RunSecondsAsync(14);
        Save(host, folder, "solo-hud.png");
        await rig.RunSecondsAsync(0.3);
        Save(host, folder, "battle-avatar.png");
        rig.Top<GameplayWindow>()!.ExitButton.Click();
        await rig.RunSecondsAsync(0.8);
        Save(host, folder, "solo-pause.png");
        rig.Top<GameplayPauseWindow>()!.ResumeButton.Click();
        await rig.RunSecondsAsync(3.5);

        await rig.RunUntilAsync(() => rig.Top<GameVictoryWindow>() != null);
        var victory = rig.Top<GameVictoryWindow>()!;
        await rig.RunUntilAsync(() => victory.SkipButton.Active, 10);
        Save(host, folder, "solo-victory.png");
        victory.SkipButton.Click();
        await rig.RunSecondsAsync(3);
        Save(host, folder, "solo-victory-reward.png");
        victory.SkipButton.Click();
        await rig.RunSecondsAsync(1.5);
        Save(host, folder, "solo-victory-board.png");
    }

    internal static void Save(DesktopHost host, string folder, string name)
    {
        var path = Path.GetFullPath(Path.Combine(folder, name));
        host.Loop.Renderer.TakeScreenshot(path);
        Assert.True(File.Exists(path), $"No picture at {path}");
    }
}
