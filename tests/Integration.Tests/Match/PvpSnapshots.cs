/*
 * Walks the match flow in a windowed game and saves a picture at each stop. The pre-battle,
 * search, cancel and level card pictures come from the running flow, where each step clicks a
 * button in the window the step before it opened, so the steps cannot be reordered. The flow is
 * then stopped, and the final window is opened over battle models filled in by hand, which gives
 * it the same scores on every run.
 */
using Battle;
using R3;
using UI.Windows;
using UserServices.Relay;

namespace Tests.Integration.Match;

/// <summary>
/// Pictures of the match windows in a real window: pre-battle, the search with both cards against the bot, the cancel
/// dialog, the level card, and the final window over a fixed result. Runs only when SOLO_SNAPSHOTS names an output folder.
/// </summary>
public class PvpSnapshots
{
    [SnapshotFact]
    public void The_match_windows_are_saved_as_pictures()
    {
        WindowedGame.SaveSnapshots(Snapshot);
    }

    private static async Task Snapshot(string folder)
    {
        await using var game = await WindowedGame.StartAsync("Match snapshots");
        await game.PastTutorialAsync();
        var root = game.Root;
        // Three seconds keeps the wait for the bot short; it is set before the flow starts so that
        // the search finds it in place.
        root.Content!.PvPBotSettings!.matchingTimeFrame = 3f;
        var flow = root.Services!.PvpRoutingController!;
        // Fails at once when another window is on top, so a click never goes to the wrong one.
        T Top<T>() where T : WindowBase => Assert.IsType<T>(game.Windows.CurrentWindow.CurrentValue);

        flow.StartPvpRoutine();
        await game.RunUntilAsync(() => game.Windows.CurrentWindow.CurrentValue is PvPPreBattleWindow, "the pre-battle window");
        // Being the current window does not mean it has finished drawing, so each picture is taken
        // a little later.
        await game.RunSecondsAsync(1);
        SoloBattleSnapshots.Save(game.Host, folder, "pvp-prebattle.png");

        Assert.True(Top<PvPPreBattleWindow>().PlayButton.Click());
        await game.RunUntilAsync(() => game.Windows.CurrentWindow.CurrentValue is PvPSearchWindow, "the search window");
        var search = Top<PvPSearchWindow>();
        // Taken while the search is open, because the final window needs the same player data
        // after the flow has stopped.
        var data = search.ActiveModel!.RelayData;
        await game.RunUntilAsync(() => search.ReadyGroup.Active, "the bot");
        await game.RunSecondsAsync(1.5);
        SoloBattleSnapshots.Save(game.Host, folder, "pvp-search.png");

        Assert.True(search.BackButton.Click());
        await game.RunSecondsAsync(1);
        SoloBattleSnapshots.Save(game.Host, folder, "pvp-cancel.png");
        // This is the dialog's own cancel button: it drops the cancelling and leads back to the
        // search, which then goes on to play.
        Assert.True(Top<PvPCancelWindow>().CancelButton.Click());
        await game.RunUntilAsync(() => game.Windows.CurrentWindow.CurrentValue is PvPSearchWindow, "the search again");

        Assert.True(search.PlayButton.Click());
        await game.RunUntilAsync(() => game.Windows.CurrentWindow.CurrentValue is PvPLevelCardWindow, "the level card");
        await game.RunSecondsAsync(0.8);
        SoloBattleSnapshots.Save(game.Host, folder, "pvp-levelcard.png");
        // The match battle is not here to take the request: the flow ends at the card.
        flow.StopPvPRoutine();

        // The rival's side is filled through the same packages a relay match applies: first the
        // introduction, then the score. With 1840 against 2310 the own player is ahead.
        var relay = new RelayModel();
        relay.ApplyPatch(new RelayInitialPackage { Name = "A rival with a long name", AvatarId = "avatar_2", StartHealth = 5, MaxHealth = 5, MaxCombo = 5 });
        relay.ApplyPatch(new RelayScorePackage { Score = 1840, Gestures = 20, ComboIndex = 2 });
        var self = new PvPBattleSelfModel(root.Services.RelayService!, data);
        self.UpdateScore(2310, 3, 24);
        self.TotalPerfectCount.Value = 11;
        var battle = new PvPBattleModel(self, new PvPBattleEnemyModel(relay), 5000, game.Host.Loop.Frames);
        // Thirty gestures on beats 0 to 29, more than the 20 the rival has played.
        for (var i = 0; i < 30; i++)
            battle.LevelGestures.Add(new LevelGestureModel(i, new Presets.GestureLink { beatIndex = i }));
        game.Windows.Open(root.WindowsResolver!.GetPvPFinalWindowModel(battle, 30), true);
        await game.RunSecondsAsync(1.5);
        // Checks that the final window is really on top before its picture is saved.
        Top<PvPFinalWindow>();
        SoloBattleSnapshots.Save(game.Host, folder, "pvp-final.png");
    }
}
