using Core.StateManagement;
using UI;
using UI.Windows;
using R3;
using UserModels;

namespace Tests.Integration;

/// <summary>
/// Pictures of the battle pass in a real window: the pass over the dancing machine, then its guide, unlock and
/// reward dialogs. Runs only when SOLO_SNAPSHOTS names an output folder (under Xvfb); skipped otherwise.
/// </summary>
public class BattlePassSnapshots
{
    [SnapshotFact]
    public void The_battle_pass_and_its_dialogs_are_saved_as_pictures()
    {
        WindowedGame.SaveSnapshots(Snapshot);
    }

    private static async Task Snapshot(string folder)
    {
        await using var game = await WindowedGame.StartAsync("Battle pass snapshots");
        var root = game.Root;
        await game.PastTutorialAsync();
        var upload = false;
        // Points and a claimed tier take several matches: seeded by upload.
        using (root.User!.ApplyPatch(new UserModelPatch
        {
            battlePass = new UserBattlePassPatch { pointsAmount = 350, nextFreeTierRewardIndex = 1 },
        }).Subscribe(_ => { }, _ => upload = true))
            await game.RunUntilAsync(() => upload, "the seeded pass");
        // The pass's numbers are read as the lobby loads: it is entered again.
        await game.EnterLobbyAgainAsync();

        game.Windows.Open(root.WindowsResolver!.GetBattlePassWindowModel());
        var window = Assert.IsType<BattlePassWindow>(game.Windows.CurrentWindow.CurrentValue);
        var scene = game.Host.Loop.Scenes.FindObjectOfType<LobbyStateDependencies>()!.BattlePassWindowSceneDependencies;
        // The camera blends to the machine in a second and a half; the tier rewards load meanwhile.
        await game.RunSecondsAsync(2.5);
        SoloBattleSnapshots.Save(game.Host, folder, "battlepass.png");

        BattlePassScrollerView Cell(int index) => (BattlePassScrollerView)scene.List.GetCellViewAtDataIndex(index)!;
        Assert.True(Cell(3).FreeActionButton.Click());
        await game.RunSecondsAsync(1);
        var guide = Assert.IsType<BattlePassGuideWindow>(game.Windows.CurrentWindow.CurrentValue);
        SoloBattleSnapshots.Save(game.Host, folder, "battlepass-guide.png");
        guide.CloseButton.Click();
        await game.RunSecondsAsync(0.6);

        Assert.True(scene.PremiumButton.Click());
        await game.RunSecondsAsync(1.5);
        var unlock = Assert.IsType<BattlePassUnlockWindow>(game.Windows.CurrentWindow.CurrentValue);
        SoloBattleSnapshots.Save(game.Host, folder, "battlepass-unlock.png");
        unlock.CloseButton.Click();
        await game.RunSecondsAsync(0.6);

        Assert.True(Cell(1).FreeActionButton.Click());
        await game.RunUntilAsync(() => game.Windows.CurrentWindow.CurrentValue is BattlePassRewardWindow, "the reward window");
        await game.RunSecondsAsync(1.5);
        SoloBattleSnapshots.Save(game.Host, folder, "battlepass-reward.png");
        ((BattlePassRewardWindow)game.Windows.CurrentWindow.CurrentValue!).ClaimButton.Click();
        await game.RunSecondsAsync(0.5);
        Assert.Same(window, game.Windows.CurrentWindow.CurrentValue);
    }
}
