/*
 * Plays a solo level on a phone that does not move, so that the perfect-shot switch alone decides
 * whether gestures count. StillPhoneAsync boots the game on a fixed date and selects the level,
 * the test sets the switch and starts the battle, and ResultAsync waits for the result window and
 * returns its model. The switch may be set before the start or while the battle runs, and both are
 * covered.
 */
using Battle;
using LocalBackend;
using Microsoft.Extensions.Time.Testing;
using UI.Windows;
using UserModels;

namespace Tests.Integration.DevTools;

/// <summary>The perfect-shot switch in solo battles played on a phone that lies still.</summary>
public class PerfectShotTests
{
    private const string Level = "level_easy_1";
    private static readonly DateTimeOffset DuringEvent = new(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);

    private static async Task<BootHarness> StillPhoneAsync()
    {
        // The result is posted to the running event's board.
        var game = await LobbyAfterTutorial.StartAsync(new FakeTimeProvider(DuringEvent), stillPhone: true);
        var cheats = game.Root.CheatService!;
        // The search goes forward only, so the level must be at or after the current selection.
        while (cheats.LevelContentId.CurrentValue != Level)
            cheats.SelectNextLevel();
        return game;
    }

    /// <summary>
    /// Usable only while the machine is in a BattleState whose Battle has been created; callers
    /// wait for that first.
    /// </summary>
    private static BattleModel Battle(BootHarness game) => ((BattleState)game.Root.GameMachine!.CurrentState!).Battle!.Session.Model;

    private static async Task<GameVictoryWindow.Model> ResultAsync(BootHarness game)
    {
        try
        {
            // A whole level has to be played through, hence the long limit.
            await game.RunUntilAsync(() => game.Windows.CurrentWindow.CurrentValue is GameVictoryWindow, "the result window", TimeSpan.FromSeconds(90));
        }
        catch (TimeoutException)
        {
            // On a timeout the state, windows, result and loop time go into the message, since the
            // bare timeout would not tell where the battle got stuck.
            var state = game.Root.GameMachine!.CurrentState;
            throw new InvalidOperationException($"state {state} window {game.Windows.CurrentWindow.CurrentValue} stack {string.Join(",", game.Windows.Stack)} result {(state as BattleState)?.Battle?.Result} loop {game.Host.Loop.Time.GetUtcNow()}");
        }
        return ((GameVictoryWindow)game.Windows.CurrentWindow.CurrentValue!).ActiveModel!;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_still_phone_loses_unless_the_switch_judges_every_gesture_perfect(bool switchOn)
    {
        await using var game = await StillPhoneAsync();
        game.Root.CheatService!.PerfectShotMode.Value = switchOn;

        game.Root.CheatService.StartLevel();
        var result = await ResultAsync(game);

        if (switchOn)
        {
            Assert.Equal(BattleResult.BattleResultType.Victory, result.BattleResultType);
            // Victory alone could come with some misses; equal counts prove that no move was
            // judged less than perfect.
            Assert.Equal(result.MaxMovesOnLevel, result.PerfectMovesAmount);
        }
        else
        {
            Assert.Equal(BattleResult.BattleResultType.Defeat, result.BattleResultType);
            Assert.Equal(0, result.PerfectMovesAmount);
        }
    }

    [Fact]
    public async Task The_switch_turned_on_mid_battle_judges_every_later_gesture_perfect_and_off_again_restores_misses()
    {
        await using var game = await StillPhoneAsync();
        var cheats = game.Root.CheatService!;
        cheats.StartLevel();
        // Battle can still be null just after the state is entered, and the model is read from it
        // on the next line.
        await game.RunUntilAsync(() => game.Root.GameMachine!.CurrentState is BattleState { Battle: not null }, "the battle");
        var gestures = Battle(game).LevelGestures;
        // One gesture is missed before the switch goes on, so the final count cannot reach the
        // maximum.
        await game.RunUntilAsync(() => gestures.Count(g => g.IsHandled.CurrentValue) >= 1, "the first miss");

        cheats.PerfectShotMode.Value = true;
        var missedBefore = gestures.Count(g => g.IsHandled.CurrentValue);
        await game.RunUntilAsync(() => gestures.Count(g => g.IsHandled.CurrentValue) >= missedBefore + 3, "three perfect gestures", TimeSpan.FromSeconds(60));
        cheats.PerfectShotMode.Value = false;
        // Counted right after the switch goes off, with no frame run in between, so the difference
        // is what was handled while it was on. With 1 handled before and 4 now it is 3; it may be
        // more if one step handles several.
        var perfect = gestures.Count(g => g.IsHandled.CurrentValue) - missedBefore;
        var result = await ResultAsync(game);

        // Equality shows that gestures handled after the switch went off added nothing to the
        // perfect count.
        Assert.Equal(perfect, result.PerfectMovesAmount);
        Assert.True(result.PerfectMovesAmount < result.MaxMovesOnLevel);
    }
}
