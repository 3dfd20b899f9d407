using Core.StateManagement;
using LocalBackend;
using Microsoft.Extensions.Time.Testing;
using UI.Windows;
using UserModels;

namespace Tests.Integration;

/// <summary>
/// Pictures of the event window's four tabs in a real window, over the booted lobby of a player past the tutorial.
/// Runs only when SOLO_SNAPSHOTS names an output folder (under Xvfb); skipped otherwise.
/// </summary>
public class EventWindowSnapshots
{
    [SnapshotFact]
    public void The_event_windows_road_map_stats_leaderboard_and_goals_are_saved_as_pictures()
    {
        WindowedGame.SaveSnapshots(Snapshot);
    }

    private static async Task Snapshot(string folder)
    {
        var time = new FakeTimeProvider(new DateTimeOffset(2026, 6, 1, 12, 0, 0, TimeSpan.Zero));
        await using var game = await WindowedGame.StartAsync("Event window snapshots", new BackendOptions { Time = time });
        var root = game.Root;
        await game.PastTutorialAsync();
        var user = root.User!;
        // Money by the cheat panel's token grants; the event's score, perfects and a won track, which take several
        // battles, by upload.
        var tokens = user.Moneys.GetMoneyAmount("tokens") + 2 * UserServices.Cheats.CheatService.TokensGrant;
        root.CheatService!.AddTokens();
        root.CheatService.AddTokens();
        await game.RunUntilAsync(() => user.Moneys.GetMoneyAmount("tokens") == tokens && !game.Windows.OperatingWindow.IsShown, "the token grants");
        var entry = root.Services!.EventService!.GetEventRawData()!;
        user.ApplyPatch(new UserModelPatch
        {
            events = new UserEventPatch { events = [new() { time = entry.time, score = 1400, perfects = 12, tracks = [new() { id = "track_1" }] }] },
        });
        await game.EnterLobbyAgainAsync();
        await game.RunSecondsAsync(1);

        var factory = ((LobbyState)root.GameMachine!.CurrentState!).NavigationFactory!;
        factory.OpenEventWindow(EventTabType.RoadmapTab);
        var window = (EventWindow)game.Windows.CurrentWindow.CurrentValue!;
        await game.RunSecondsAsync(1.5);
        SoloBattleSnapshots.Save(game.Host, folder, "event-roadmap.png");

        window.TabButton(EventTabType.StatTab).Click();
        await game.RunSecondsAsync(0.2);
        window.StatsTab.SkillView("skill_health")?.IncrementButton.Click();
        window.StatsTab.SkillView("skill_earn")?.IncrementButton.Click();
        await game.RunSecondsAsync(1.2);
        SoloBattleSnapshots.Save(game.Host, folder, "event-stats.png");

        window.TabButton(EventTabType.LeaderboardTab).Click();
        await game.RunUntilAsync(() => window.LeaderboardTab.IsBoardShown, "the board");
        await game.RunSecondsAsync(1.2);
        SoloBattleSnapshots.Save(game.Host, folder, "event-leaderboard.png");

        window.TabButton(EventTabType.GoalsTab).Click();
        await game.RunSecondsAsync(1.5);
        SoloBattleSnapshots.Save(game.Host, folder, "event-goals.png");
    }
}
