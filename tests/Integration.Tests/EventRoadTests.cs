/*
 * Plays one solo battle from the hub through the event window, a level card and the pre-battle
 * window to the result, then returns to the event window by either of two buttons. The walk
 * happens in a booted game on a fixed server time, and ends by comparing the client's event record
 * with the server's. PastTutorialAsync also boots the game for the event tabs tests, so a change
 * to it reaches them too.
 */
using Battle;
using Microsoft.Extensions.Time.Testing;
using Platform.Logging;
using UI.Windows;
using UserModels;

namespace Tests.Integration;

/// <summary>The road of a solo battle as a player past the tutorial walks it: hub, event window, card, battle and back.</summary>
public class EventRoadTests
{
    /// <summary>
    /// Has to fall within a run of the event. The fake clock moves only when told to, so the event
    /// cannot end during a test.
    /// </summary>
    private static readonly DateTimeOffset DuringEvent = new(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);
    private const string Level = "level_easy_1";

    /// <summary>A booted lobby whose player has finished the tutorial; every level of the event's road map is open.</summary>
    public static Task<BootHarness> PastTutorialAsync(string? contentFolder = null) =>
        LobbyAfterTutorial.StartAsync(new FakeTimeProvider(DuringEvent), contentFolder);

    /// <summary>
    /// The button used on the result window decides the tab: the road map button reopens the road
    /// map, the leaderboard button the leaderboard.
    /// </summary>
    [Theory]
    [InlineData(false, EventTabType.RoadmapTab)]
    [InlineData(true, EventTabType.LeaderboardTab)]
    public async Task The_music_box_leads_through_a_road_map_card_to_a_battle_whose_result_reopens_the_event_window(bool leaderboard, EventTabType reopened)
    {
        using var log = new LogCapture();
        await using var game = await PastTutorialAsync();

        var events = game.OpenRoadMap();
        Assert.Equal(EventTabType.RoadmapTab, events.TabPresenter.FocusTabType);
        Assert.True(events.RoadMapTab.View.Active);
        Assert.Contains(game.Analytics.Events, e => e.Value<string>("eventId") == "navigation_event:RoadmapTab");
        var levels = events.ActiveModel!.GetLevelModels().Select(l => l.LevelId).ToList();
        // Compares the sequences, so the cards must follow the model's order as well as its
        // contents.
        Assert.Equal(levels, events.RoadMapTab.Panel.Cards.Select(c => c.Level.ActiveModel!.LevelId));
        Assert.False(events.HelpButton.Active);

        Assert.True(BootHarness.ClickLevel(events, Level));
        var pre = Assert.IsType<PreBattleWindow>(game.Windows.CurrentWindow.CurrentValue);
        Assert.Equal(Level, pre.ActiveModel!.LevelId);
        // Over the event window, which stays below it.
        Assert.Equal([nameof(HubMainWindow), nameof(EventWindow), nameof(PreBattleWindow)], game.Windows.Stack.Select(w => w.GetType().Name));
        // The booster slots of the pre-battle window are the booster windows' part of this road.

        pre.PlayButton.Click();
        // Waiting for the battle state first leaves the sixty seconds below to the battle itself.
        // The test gives no input during it, so the level has to reach a victory unaided.
        await game.RunUntilAsync(() => game.Root.GameMachine!.CurrentState is BattleState, "the level start");
        await game.RunUntilAsync(() => game.Windows.CurrentWindow.CurrentValue is GameVictoryWindow, "the result window", TimeSpan.FromSeconds(60));
        var victory = (GameVictoryWindow)game.Windows.CurrentWindow.CurrentValue!;
        if (leaderboard)
            victory.OnLeaderboardButtonClick();
        else
            Assert.True(victory.RoadMapButton.Click());
        await game.RunUntilAsync(() => game.IsInLobby && game.Windows.CurrentWindow.CurrentValue is EventWindow, "the event window after the battle");

        var again = (EventWindow)game.Windows.CurrentWindow.CurrentValue!;
        Assert.Equal(reopened, again.TabPresenter.FocusTabType);
        Assert.Equal(reopened, again.ActiveModel!.TargetTab);
        var client = game.Root.Services!.EventService!.GetEventRawData()!;
        Assert.Single(client.tracks!);
        // Event records are matched by their time, and Single fails if the server holds none or
        // two for this run.
        var server = (await game.ServerProfileAsync())!.events!.events!.Single(e => e.time == client.time);
        Assert.Equal((client.score, client.perfects, 1), (server.score, server.perfects, server.tracks!.Count));
        // The capture was opened before the boot, so an error logged while starting fails the test
        // as well.
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }
}
