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

        using var host = new SnapshotHost("Solo battle snapshots");
        var canvas = new UiCanvas();
        new UiCanvasLayer(canvas, host.Painter, () => host.Loop.Input).Attach(host.Loop);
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

    internal static void Save(DesktopHost host, string folder, string name) => Save(host.Loop, folder, name);

    internal static void Save(SnapshotHost host, string folder, string name) => Save(host.Loop, folder, name);

    /// <summary>Checks the layout of every canvas on the loop at the player's screen sizes, and saves the picture when a folder is given.</summary>
    internal static void Save(GameLoop loop, string folder, string name)
    {
        SnapshotLayouts.Check(loop, name);
        if (folder.Length == 0)
            return;
        var path = Path.GetFullPath(Path.Combine(folder, name));
        loop.Renderer.TakeScreenshot(path);
        Assert.True(File.Exists(path), $"No picture at {path}");
    }
}
