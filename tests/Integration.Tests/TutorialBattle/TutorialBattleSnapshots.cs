using Core.StateManagement;
using Tutorial;
using UI.Windows;
using UI.Windows.FirstSession.HowToPlayWindow;

namespace Tests.Integration;

/// <summary>
/// Pictures of the first tutorial battle in a real window: the how-to-play window, the battle with its countdown, the
/// battle with the next gesture's message, and the victory window. Runs only when SOLO_SNAPSHOTS names an output folder.
/// </summary>
public class TutorialBattleSnapshots
{
    [SnapshotFact]
    public void The_how_to_play_window_the_battle_and_the_victory_are_saved_as_pictures()
    {
        WindowedGame.SaveSnapshots(Snapshot);
    }

    private static async Task Snapshot(string folder)
    {
        // Keys named as the desktop's keyboard play names them: the battle picture shows the key under each preview.
        await using var game = await WindowedGame.StartAsync("Tutorial battle snapshots", keyNames: global::Desktop.Motion.GestureKeyNames.All);
        await game.RunUntilAsync(() => game.IsInLobby, "the lobby");
        var state = game.Root.TutorialBattleState!;
        state.CreateRecognizer = new ScriptedMotion().Recognize;
        var level = game.Root.Content!.TutorialSettings!.levels![0].levelId!;
        ((LobbyState)game.Root.GameMachine!.CurrentState!).OnStartLevelRequested(level, game.Root.User!);

        await game.RunUntilAsync(() => game.Windows.CurrentWindow.CurrentValue is HowToPlayWindow { IsAnimationActive.CurrentValue: false } w && w.Button.Active,
            "the how-to-play window");
        await game.RunSecondsAsync(1.6);
        Save(game, folder, "tutorial-howtoplay.png");
        ((HowToPlayWindow)game.Windows.CurrentWindow.CurrentValue!).Button.Click();

        var controller = state.Controller!;
        await game.RunUntilAsync(() => controller.CountDownView!.CountDownText.Length > 0 && controller.CountDownView.Alpha > 0.9f
            && controller.BattleTime!.IsPlaying && state.BattleModel!.TrackTimeBeats.Value > 4f, "the first set's countdown");
        Save(game, folder, "tutorial-battle.png");

        await game.RunUntilAsync(() => controller.MessagePanelView!.Alpha > 0.9f && controller.MessagePanelView.MessageText.Length > 0, "the next gesture's message");
        await game.RunSecondsAsync(0.2);
        Save(game, folder, "tutorial-message.png");

        // The rest of the level adds nothing to the pictures: the developer's force completion ends it as a victory.
        controller.ForceCompletion();
        await game.RunUntilAsync(() => game.Windows.CurrentWindow.CurrentValue is GameVictoryWindow { IsAnimationActive.CurrentValue: false } v && (v.SkipButton.Active || v.RoadMapButton.Active),
            "the victory window");
        await game.RunSecondsAsync(0.5);
        Save(game, folder, "tutorial-victory.png");
    }

    private static void Save(WindowedGame game, string folder, string name) => SoloBattleSnapshots.Save(game.Host, folder, name);
}
