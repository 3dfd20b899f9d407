/*
 * Plays solo battles in the fully booted game, from a level click on the road map to the return to
 * the lobby. Both tests skip the tutorial, buy skills, press play in the pre-battle window and
 * then step frames until the battle state, the result window and the lobby have come in turn. The
 * first test follows the stamina, tokens and score of one battle into the local profile and the
 * server's copy. The second repeats the round to show that a finished battle leaves the game able
 * to start another without logging an error.
 */
using Battle;
using Core.StateManagement;
using LocalBackend;
using Microsoft.Extensions.Time.Testing;
using Platform.Logging;
using R3;
using UI.Windows;
using UserContent;
using UserModels;

namespace Tests.Integration;

/// <summary>The whole road of one solo battle in the booted game: lobby, pre-battle window, battle, result, lobby again.</summary>
public class SoloBattleBootTests
{
    /// <summary>
    /// Given to the backend as a fake clock that no test advances, so backend time stands still
    /// while the frames run.
    /// </summary>
    private static readonly DateTimeOffset DuringEvent = new(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);
    private const string Level = "level_easy_1";

    [Fact]
    public async Task A_level_picked_in_the_booted_lobby_is_played_posted_paid_and_returns_to_the_lobby()
    {
        await using var game = await BootHarness.StartAsync(SeededBackend.Options(new BackendOptions { Time = new FakeTimeProvider(DuringEvent) }));
        // The develop cheat panel's skip and token grants are the shortcut past the first session and to the skills.
        await game.SkipTutorialsAsync();
        await game.BuySkillsAsync(("skill_health", 3), ("skill_earn", 4));
        var user = game.Root.User!;
        var content = game.Root.Content!;
        // Read after the skills are bought, so the comparisons below cover the battle alone and
        // not the grants and purchases.
        var stamina = user.Stamina.Amount.CurrentValue;
        var tokens = user.Moneys.GetMoneyAmount("tokens");

        Assert.True(BootHarness.ClickLevel(game.OpenRoadMap(), Level));
        Assert.IsType<PreBattleWindow>(game.Windows.CurrentWindow.CurrentValue).PlayButton.Click();
        await game.RunUntilAsync(() => game.Root.GameMachine!.CurrentState is BattleState, "the level start");
        // The level's stamina price is already gone once the battle state is reached, before any
        // result is known.
        Assert.Equal(stamina - content.GetLevelContentById(Level)!.staminaRequiredAmount, user.Stamina.Amount.CurrentValue);

        await game.RunUntilAsync(() => game.Windows.CurrentWindow.CurrentValue is GameVictoryWindow, "the result window", TimeSpan.FromSeconds(60));
        var window = (GameVictoryWindow)game.Windows.CurrentWindow.CurrentValue!;
        var result = window.ActiveModel!;
        Assert.Equal(BattleResult.BattleResultType.Victory, result.BattleResultType);
        Assert.Equal(result.ScoreAmount.ToString(), window.BigScoreText.Text);
        Assert.True(result.Income > 0);
        // The income is on the local profile by the time the result window is up, without a click
        // to collect it.
        Assert.Equal(tokens + result.Income, user.Moneys.GetMoneyAmount("tokens"));

        window.RoadMapButton.Click();
        await game.RunUntilAsync(() => game.IsInLobby, "the lobby after the battle");

        // The uploads of the battle's changes go first, then the server's copy is read back.
        var frames = 0;
        // The condition counts its own checks and turns true on the 121st, which gives the uploads
        // a fixed stretch of frames to finish.
        await game.RunUntilAsync(() => ++frames > 120, "the uploads");
        UserModelPatch? server = null;
        // The reply arrives while frames are stepped, so server stays null until the wait below
        // has let it in.
        using var read = game.Root.NetworkService!.GetModel().Subscribe(p => server = p);
        await game.RunUntilAsync(() => server != null, "the server's profile");
        // Single also fails on a missing or doubled "tokens" entry, not just on a wrong amount.
        Assert.Equal(tokens + result.Income, server!.moneys!.moneys!.Single(m => m.id == "tokens").amount);
        Assert.Equal(user.Stamina.Amount.CurrentValue, server.stamina!.amount);
        Assert.Equal(result.ScoreAmount, server.events!.events!.Single().score);
    }

    [Fact]
    public async Task Two_battles_in_a_row_start_from_the_lobby_with_the_pre_battle_play_button_and_log_no_error()
    {
        // Opened before the boot, so errors logged while starting count as well.
        using var log = new LogCapture();
        await using var game = await BootHarness.StartAsync(SeededBackend.Options(new BackendOptions { Time = new FakeTimeProvider(DuringEvent) }));
        // The develop cheat panel's skip and token grants are the shortcut past the first session and to the skills.
        await game.SkipTutorialsAsync();
        await game.BuySkillsAsync(("skill_health", 3), ("skill_earn", 4));
        var user = game.Root.User!;
        var results = new List<GameVictoryWindow.Model>();

        for (var battle = 1; battle <= 2; battle++)
        {
            Assert.True(BootHarness.ClickLevel(game.OpenRoadMap(), Level));
            var preBattle = Assert.IsType<PreBattleWindow>(game.Windows.CurrentWindow.CurrentValue);
            // The click must report that it was taken; in the second round this shows that the
            // button works again after a finished battle.
            Assert.True(preBattle.PlayButton.Click(), $"The play button of battle {battle} answers.");
            await game.RunUntilAsync(() => game.Root.GameMachine!.CurrentState is BattleState, $"the start of battle {battle}");
            await game.RunUntilAsync(() => game.Windows.CurrentWindow.CurrentValue is GameVictoryWindow, $"the result of battle {battle}", TimeSpan.FromSeconds(60));
            var window = (GameVictoryWindow)game.Windows.CurrentWindow.CurrentValue!;
            results.Add(window.ActiveModel!);
            // Lets the result window's count-up reach its skip button before leaving, where the
            // single-battle test leaves at once.
            await game.RunUntilAsync(() => window.SkipButton.Active, $"the count-up of battle {battle}");
            window.RoadMapButton.Click();
            await game.RunUntilAsync(() => game.IsInLobby, $"the lobby after battle {battle}");
        }

        Assert.All(results, r => Assert.Equal(BattleResult.BattleResultType.Victory, r.BattleResultType));
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }
}
