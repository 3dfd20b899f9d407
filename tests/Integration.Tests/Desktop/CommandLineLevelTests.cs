using Battle;
using Core.StateManagement;
using Desktop;
using UI.Windows;
using UserContent;

namespace Tests.Integration.Desktop;

/// <summary>A level named on the command line, played through the solo battle state of a booted game, with the phone performing every gesture on its beat.</summary>
public class CommandLineLevelTests
{
    [Fact]
    public async Task The_level_plays_through_the_solo_battle_state_with_its_hud_pause_and_result_and_then_ends()
    {
        await using var game = await BootHarness.StartAsync();
        var level = new CommandLineLevel(game.Game, "level_easy_1");
        bool Step(Func<bool> condition)
        {
            level.Step();
            return condition();
        }
        WindowBase? Top() => game.Windows.CurrentWindow.CurrentValue;
        var state = () => game.Root.GameMachine?.CurrentState as BattleState;

        // A new player's tutorial is not done: the command line's level is still the solo battle, not the tutorial's.
        Assert.False(game.Root.User?.Tutorial.IsTutorialCompleted.CurrentValue ?? false);
        await game.RunUntilAsync(() => Step(() => state()?.BattleController?.TimeController.IsPlaying == true), "the battle's track", TimeSpan.FromSeconds(60));
        Assert.IsType<GameplayWindow>(Top());

        // The back key (the desktop's Escape) opens the pause window; its resume plays on.
        Assert.True(game.Root.PressBack());
        await game.RunUntilAsync(() => Step(() => Top() is GameplayPauseWindow), "the pause window");
        Assert.True(state()!.BattleController!.TimeController.IsPaused);
        ((GameplayPauseWindow)Top()!).ResumeButton.Click();
        await game.RunUntilAsync(() => Step(() => Top() is GameplayWindow && !state()!.BattleController!.TimeController.IsPaused), "the battle again");

        await game.RunUntilAsync(() => Step(() => Top() is GameVictoryWindow { IsAnimationActive.CurrentValue: false } v && v.RoadMapButton.Active),
            "the result window", TimeSpan.FromSeconds(120));
        var victory = (GameVictoryWindow)Top()!;
        var moves = game.Root.Content!.GetLevelContentById("level_easy_1")!.gestures!.Count;
        Assert.Equal((BattleResult.BattleResultType.Victory, moves), (victory.ActiveModel!.BattleResultType, victory.ActiveModel.MovesAmount));
        Assert.False(level.Ended);

        victory.RoadMapButton.Click();
        await game.RunUntilAsync(() => Step(() => level.Ended), "the end of the run");
        Assert.IsType<LobbyState>(game.Root.GameMachine!.CurrentState);
    }
}
