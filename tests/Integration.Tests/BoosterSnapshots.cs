using UI.Windows;
using UserModels;
using UserServices.Network;

namespace Tests.Integration;

/// <summary>
/// Pictures of the booster inventory, the drop-info window and an ended event's board and rewards in a real window,
/// over the booted game's services and the shipped content. Runs only when SOLO_SNAPSHOTS names an output folder
/// (under Xvfb); skipped otherwise.
/// </summary>
public class BoosterSnapshots
{
    [SnapshotFact]
    public void The_booster_and_event_end_windows_are_saved_as_pictures()
    {
        WindowedGame.SaveSnapshots(Snapshot);
    }

    private static async Task Snapshot(string folder)
    {
        await using var game = await WindowedGame.StartAsync("Booster snapshots");
        var root = game.Root;
        await game.PastTutorialAsync();
        var resolver = root.WindowsResolver!;
        var windows = game.Windows;
        // A few boosters of some kinds, one running: the cheat panel's grant gives 100 of every kind, so these are
        // seeded by upload.
        root.User!.ApplyPatch(new UserModelPatch
        {
            boosterInventory = new UserBoosterInventoryPatch
            {
                items = [new() { id = "booster_invulnerability", amount = 2 }, new() { id = "booster_inspiration", amount = 1 }, new() { id = "booster_reinforcement", amount = 3 }],
            },
        });

        windows.Open(resolver.GetBoosterInventoryWindowModel("skill_health"));
        var inventory = (BoosterInventoryWindow)windows.CurrentWindow.CurrentValue!;
        await game.RunUntilAsync(() => inventory.ActiveView?.Loading.IsLoading == false, "the snapped booster's card");
        await game.RunSecondsAsync(1);
        SoloBattleSnapshots.Save(game.Host, folder, "booster-inventory.png");
        windows.Close();
        await game.RunSecondsAsync(1);

        // The pre-battle slots: one running booster with its card, the other skills empty in their colours.
        root.User.ApplyPatch(new UserModelPatch
        {
            boosterActive = new UserBoosterActivePatch { items = [new() { id = "booster_money_box", creationTime = root.TimeService!.GetTimeMs(), counter = 0 }] },
        });
        windows.Open(root.Services!.BattleWindowsResolver!.GetPreBattleWindowModel("level_easy_1", (_, _) => { }));
        var preBattle = (PreBattleWindow)windows.CurrentWindow.CurrentValue!;
        await game.RunUntilAsync(() => preBattle.BoosterPanel.Slots.Any(s => s.ActiveAnchor.Active && !s.BoosterIcon.IsEmpty), "the running booster's slot");
        await game.RunSecondsAsync(1);
        // The new booster's header badge fades in, then steps aside for the window: the picture waits until it has.
        var badges = ((Core.StateManagement.LobbyState)root.GameMachine!.CurrentState!).Header!.Menu.BoosterActivePanel!;
        await game.RunUntilAsync(() => badges.Boosters.Values.All(b => b.Body.Alpha is <= 0.01f or >= 0.99f), "the header's booster badges to settle");
        SoloBattleSnapshots.Save(game.Host, folder, "booster-prebattle.png");
        windows.Close();
        await game.RunSecondsAsync(1);

        windows.Open(resolver.GetDropInfoWindow());
        var dropInfo = (DropInfoWindow)windows.CurrentWindow.CurrentValue!;
        await game.RunUntilAsync(() => dropInfo.Buttons.All(b => !b.Booster.IsEmpty && b.BgSprite != null), "the boosters and their frames");
        await game.RunSecondsAsync(1);
        SoloBattleSnapshots.Save(game.Host, folder, "drop-info.png");
        windows.Close();
        await game.RunSecondsAsync(1);

        var content = root.Content!;
        var names = new[] { "Nova", "Kai", "<b>Rex</b>", "Mila", "Juno", "Zed", "Ivy", "Oren", "Lux", "Pia", "Tao", "Wren" };
        var board = new NetworkProtocol.EventBoard
        {
            users = [.. names.Select((n, i) => new NetworkProtocol.EventUser { name = n, score = 9000 - i * 550, self = i == 7 })],
        };
        var data = new NetworkProtocol.EventRewardResponse.RewardData
        {
            board = board,
            rewardImpacts = ["impact_tokens_500"],
            resetImpacts = ["impact_booster_energy_drink", "impact_tokens_250"],
        };
        windows.Open(resolver.GetEventEndWindow(data, content.Events![0], Core.StateManagement.EventEndRoutine.RewardButtonKey));
        await game.RunSecondsAsync(2);
        SoloBattleSnapshots.Save(game.Host, folder, "event-end.png");
        windows.Close();
        await game.RunSecondsAsync(1);

        windows.Open(resolver.GetEventRewardWindow(data));
        await game.RunSecondsAsync(2);
        SoloBattleSnapshots.Save(game.Host, folder, "event-reward.png");
        windows.Close();
        await game.RunSecondsAsync(1);
    }
}
