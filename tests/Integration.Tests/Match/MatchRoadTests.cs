using System.Diagnostics;
using Battle;
using Controllers.Hub;
using Desktop;
using LocalBackend;
using Newtonsoft.Json.Linq;
using Platform.Logging;
using R3;
using Tests.Integration.Desktop;
using UI.Windows;
using UserServices.Relay;

namespace Tests.Integration.Match;

/// <summary>Two players on the whole road: one booted core here, the other a headless match process against the same backend.</summary>
/// <remarks>The loop's clock defaults are process-wide, so the second core lives in a process of its own.</remarks>
public class MatchRoadTests
{
    // A guard against a hung step, not a speed check: the match is a whole song long and the relay runs on real time.
    private static readonly TimeSpan StepLimit = TimeSpan.FromSeconds(240);

    private sealed record Road(BootHarness Game, (int Stamina, int Tokens, int Points) Before, PvPFinalWindow Final, int Shown,
        (int Code, string[] Errors, string[] Output) Other, string[] ErrorsToFinish);

    private static string[] Errors(LogCapture log) => [.. log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Line)];

    // The other process's log on its standard error: its error lines start with the level.
    private static string[] Errors((int Code, string[] Errors, string[] Output) run) =>
        [.. run.Errors.Where(l => l.StartsWith("ERROR ", StringComparison.Ordinal))];

    /// <summary>Runs the game's frames at the wall clock's pace, as the other player's process does.</summary>
    private static async Task PacedUntilAsync(BootHarness game, Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        var last = 0.0;
        while (!condition())
        {
            if (clock.Elapsed > StepLimit)
                throw new TimeoutException($"Still waiting for {what}.");
            var now = clock.Elapsed.TotalSeconds;
            game.Host.Loop.RunFrame((float)Math.Clamp(now - last, 0, 0.1));
            last = now;
            await Task.Delay(10);
        }
    }

    private static async Task<(int Stamina, int Tokens, int Points)> ServerAsync(BootHarness game)
    {
        UserModels.UserModelPatch? profile = null;
        var ended = false;
        using (game.Root.NetworkService!.GetModel().Subscribe(p => profile = p, _ => ended = true))
            await PacedUntilAsync(game, () => ended, "the server profile");
        return (profile!.stamina!.amount, profile.moneys!.moneys!.First(m => m!.id == "tokens")!.amount, profile.battlePass!.pointsAmount);
    }

    /// <summary>This side walks from the hub to the final window while the other process plays its whole run.</summary>
    /// <param name="inBattle">Done once this side's match HUD is up.</param>
    private static async Task<Road> PlayAsync(BootHarness game, LogCapture log, Func<BootHarness, Task>? inBattle = null)
    {
        // This side waits for the other player, never for the bot.
        game.Root.Content!.PvPBotSettings!.matchingTimeFrame = 600;
        var root = game.Root;
        var windows = game.Windows;
        var relay = root.Services!.RelayService!;
        WindowBase? Top() => windows.CurrentWindow.CurrentValue;
        Task Until(Func<bool> condition, string what) => PacedUntilAsync(game, condition, what);
        var before = await ServerAsync(game);

        game.Area(HubClickType.OnlineBattle).OnPointerClick();
        await Until(() => Top() is PvPPreBattleWindow, "the pre-battle window");
        Assert.True(((PvPPreBattleWindow)Top()!).PlayButton.Click());
        await Until(() => Top() is PvPSearchWindow, "the search window");
        var search = (PvPSearchWindow)Top()!;
        var other = MatchRunTests.RunMatchAsync("--headless", "--match", "difficulty_easy", "--motion", "auto:late", "--router", game.Backend!.RouterAddress);

        await Until(() => search.ReadyGroup.Active || other.IsCompleted, "the other player");
        if (other.IsCompleted)
            Assert.Fail("The other player ended before the two met: " + string.Join("\n", (await other).Errors.TakeLast(20)));
        Assert.IsNotType<RelayBotPlayState>(relay.RelayMachine?.CurrentState);
        await Until(() => search.SelfView.CharacterImage.Texture != null && search.EnemyView.CharacterImage.Texture != null, "both cards");
        Assert.Equal(PvPSearchInfoView.CutName(search.ActiveModel!.RelayModel.Opponent!.Name), search.EnemyView.PlayerName.Text);

        Assert.True(search.PlayButton.Click());
        await Until(() => Top() is PvPLevelCardWindow, "the level card");
        var paid = await ServerAsync(game);
        Assert.Equal((before.Stamina - 2, before.Tokens - 50), (paid.Stamina, paid.Tokens));

        await Until(() => Top() is PvPBattleHudWindow || Top() is PvPFinalWindow || windows.ErrorWindow.IsShown, "the match");
        string[]? errorsToFinish = null;
        using var finish = root.PvPState!.BattleController!.ObserveFinish().Take(1).Subscribe(_ => errorsToFinish = Errors(log));
        if (inBattle != null)
            await inBattle(game);
        await Until(() => Top() is PvPFinalWindow || windows.ErrorWindow.IsShown, "the final window");
        var final = Assert.IsType<PvPFinalWindow>(Top());
        Assert.NotNull(errorsToFinish);
        var shown = new MatchWalk(root, game.Host.Scenes, windows, root.Services.PvpRoutingController!, Until).ShownPoints(final.ActiveModel!);
        Assert.Equal($"<sprite=4> {shown}", final.SelfInfoView.TokensText.Text);
        var run = await other;
        Assert.True(run.Code == 0, string.Join("\n", run.Errors.TakeLast(20)));
        return new Road(game, before, final, shown, run, errorsToFinish);
    }

    /// <summary>Okay on the final window; back in the lobby the battle pass opens and the server holds the points shown.</summary>
    private static async Task ReturnAsync(Road road)
    {
        var (game, root) = (road.Game, road.Game.Root);
        Assert.True(road.Final.OkayButton.Click());
        await PacedUntilAsync(game, () => game.IsInLobby && game.Windows.CurrentWindow.CurrentValue is BattlePassWindow, "the battle pass in the lobby");
        Assert.Equal(road.Before.Points + road.Shown, root.User!.BattlePass.PointsAmount.CurrentValue);
        Assert.Equal(road.Before.Points + road.Shown, (await ServerAsync(game)).Points);
        Assert.Null(root.Services!.RelayService!.RelayMachine);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(0.1)] // a tenth of the relay's datagrams dropped
    public async Task Two_players_walk_from_the_hub_through_search_and_match_to_mirrored_results_and_the_points_they_were_shown(double loss)
    {
        await using var game = await LobbyAfterTutorial.StartAsync(backend: new BackendOptions { RelayLoss = loss, RelayLossSeed = 7 });
        using var log = new LogCapture();
        var road = await PlayAsync(game, log);

        var battle = road.Final.ActiveModel!.BattleModel;
        var line = MatchRunTests.ResultLine(road.Other.Output);
        Assert.Equal((battle.SelfPlayer.Score.CurrentValue, battle.EnemyPlayer.Score.CurrentValue), ((int)line["opponentScore"]!, (int)line["score"]!));
        var result = battle.CalculateStatus().ToString();
        var mirrored = (result, (string)line["result"]!) is ("Victory", "Defeat") or ("Defeat", "Victory") or ("Draw", "Draw");
        Assert.True(mirrored, $"{result} against {line}");
        Assert.True((int)line["points"]! > 0);
        await ReturnAsync(road);
        // A match that ends normally is no error on either side, whichever leaves first.
        Assert.Empty(Errors(log));
        Assert.Empty(Errors(road.Other));
    }

    [Fact]
    public async Task A_peer_gone_silent_in_the_battle_ends_both_sides_through_the_final_window_with_their_points()
    {
        await using var game = await LobbyAfterTutorial.StartAsync();
        using var log = new LogCapture();
        var road = await PlayAsync(game, log, async g =>
        {
            // A few seconds into the song, then this side's link goes quiet both ways.
            var clock = Stopwatch.StartNew();
            await PacedUntilAsync(g, () => clock.Elapsed > TimeSpan.FromSeconds(5), "the song under way");
            Assert.IsType<PvPBattleHudWindow>(g.Windows.CurrentWindow.CurrentValue);
            g.Backend!.Relay.Silence(g.Root.User!.Id!);
        });

        Assert.Contains(road.ErrorsToFinish, e => e.Contains("RelayErrorState", StringComparison.Ordinal));
        Assert.Contains(Errors(road.Other), e => e.Contains("RelayErrorState", StringComparison.Ordinal));
        var line = MatchRunTests.ResultLine(road.Other.Output);
        Assert.True((int)line["points"]! > 0);
        Assert.True(road.Shown > 0);
        await ReturnAsync(road);
    }
}
