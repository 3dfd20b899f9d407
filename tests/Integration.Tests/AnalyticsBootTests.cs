/*
 * Boots the whole game against a local backend and checks which analytics events come out. Most
 * tests read the events recorded by the harness; the battle test writes them to a log file and
 * parses that instead. Each test first brings the game past its boot, acts through windows,
 * services or the analytics wrapper, and then filters the events by their "kind" field. ReloadGame
 * stands for a restart and keeps the recorded events, so once-only rules can be checked across two
 * boots.
 */
using Battle;
using LocalBackend;
using Microsoft.Extensions.Time.Testing;
using Newtonsoft.Json.Linq;
using Platform.Http;
using Platform.Sdk;
using R3;
using UI.Windows;
using UserModels;

namespace Tests.Integration;

/// <summary>Analytics through the booted game: the first launch, a solo battle's events, network errors, once-only events.</summary>
public class AnalyticsBootTests
{
    /// <summary>
    /// The battle test starts the backend's clock at this instant, because its expected events
    /// carry the id of a running game event.
    /// </summary>
    private static readonly DateTimeOffset DuringEvent = new(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);
    private const string Level = "level_easy_1";

    /// <summary>
    /// An event without a "kind" gives null and is passed over, so mixed events can be filtered
    /// without a check beforehand.
    /// </summary>
    private static IEnumerable<JObject> Named(IEnumerable<JObject> events, string kind) => events.Where(e => e.Value<string>("kind") == kind);

    [Fact]
    public async Task A_first_launch_records_itself_in_the_server_profile_and_drops_the_launch_event_before_attribution_starts()
    {
        await using var game = await BootHarness.StartAsync();
        await game.RunUntilAsync(() => game.IsInLobby, "the lobby");

        // Read from the server, so the flag is shown to have been stored there and not just set in
        // the client's memory.
        var server = await game.ServerProfileAsync();
        Assert.True(server!.analytics!.isFirstFirstLaunch);
        Assert.False(server.analytics.isFirstBattleLevelStarted);
        // The position matters: initialization has to come before any other recorded event.
        Assert.Equal("initialize", game.Analytics.Events[0].Value<string>("kind"));
        Assert.Equal("1.0.0", game.Sdks.GameAnalytics.BuildVersion);
        Assert.Equal(game.Root.User!.Id, game.Sdks.GameAnalytics.CustomUserId);
        // A new player has not finished the tutorial: attribution stays off and its launch event goes nowhere.
        Assert.False(game.Sdks.Attribution.IsStarted);
        Assert.DoesNotContain(game.Analytics.Events, e => e.Value<string>("sdk") == "attribution");

        // A second boot of the same player is no first launch.
        game.Root.ReloadGame();
        await game.RunUntilAsync(() => game.IsInLobby, "the lobby again");
        // The list holds the events of both boots, so a second "initialize" after the reload would
        // make this fail.
        Assert.Single(game.Analytics.Events, e => e.Value<string>("kind") == "initialize");
    }

    [Fact]
    public async Task A_solo_battle_writes_its_events_to_the_analytics_log_in_the_data_folder()
    {
        // Declared before the game because using variables are disposed in reverse order: the game
        // shuts down before its log folder is disposed.
        using var folder = new TempFolder();
        await using var game = await BootHarness.StartAsync(SeededBackend.Options(new BackendOptions { Time = new FakeTimeProvider(DuringEvent) }),
            sdks: (host, _) => LocalSdks.ForDataFolder(folder.Path, host.Loop.Frames, host.Loop.RealTime));
        // The develop cheat panel's skip is the shortcut past the first session.
        await game.SkipTutorialsAsync();

        Assert.True(BootHarness.ClickLevel(game.OpenRoadMap(), Level));
        Assert.IsType<PreBattleWindow>(game.Windows.CurrentWindow.CurrentValue).PlayButton.Click();
        // The battle has to play through to its result, so this wait gets a longer limit of its
        // own.
        await game.RunUntilAsync(() => game.Windows.CurrentWindow.CurrentValue is GameVictoryWindow, "the result window", TimeSpan.FromSeconds(60));
        ((GameVictoryWindow)game.Windows.CurrentWindow.CurrentValue!).RoadMapButton.Click();
        await game.RunUntilAsync(() => game.IsInLobby, "the lobby after the battle");

        var path = Path.Combine(folder.Path, AnalyticsLogFile.FileName);
        // GetUnixFileMode is not supported on Windows, hence the condition. Elsewhere the file
        // must be readable and writable by its owner alone.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        // The log holds one JSON object per line, so a half-written or multi-line entry would fail
        // to parse here.
        var events = File.ReadAllLines(path).Select(JObject.Parse).ToList();
        // Asked from the running service, so the expectations follow whichever event is active at
        // the chosen time.
        var eventId = game.Root.Services!.EventService!.GetEventId();
        // Gesture reports are progression events too, with another progression01, so the filter is
        // needed before comparing the exact list. That comparison also fixes the order, Start
        // before Complete, and rules out duplicates.
        var progression = Named(events, "progression").Where(e => e.Value<string>("progression01") == "Event")
            .Select(e => (e.Value<string>("status"), e.Value<string>("progression02"), e.Value<string>("progression03"))).ToList();
        Assert.Equal([("Start", eventId, Level), ("Complete", eventId, Level)], progression);
        // The design and resource checks use Contains because a battle may report further events
        // of these kinds.
        var designs = Named(events, "design").Select(e => e.Value<string>("eventId")).ToList();
        Assert.Contains("firstTime_level_started", designs);
        Assert.Contains("firstTime_level_completed", designs);
        Assert.Contains("money_earned:level_complete_reward:points_reward:level_complete_reward", designs);
        var resources = Named(events, "resource").Select(e => (e.Value<string>("flow"), e.Value<string>("itemType"), e.Value<string>("itemId"))).ToList();
        // The tuples are flow, item type and item id. Playing the level is a Sink, while the
        // level's earnings and its completion reward are two separate Source entries.
        Assert.Contains(("Sink", "play_level", Level), resources);
        Assert.Contains(("Source", "earn", Level), resources);
        Assert.Contains(("Source", "reward", "level_complete_reward"), resources);
        // Each gesture reports its performance, tagged with the event.
        Assert.Contains(Named(events, "progression"), e => e.Value<string>("progression01") == "GesturePerformance " + eventId);
        // The tutorial was completed after this run's analytics started: attribution waits for the next run.
        Assert.DoesNotContain(events, e => e.Value<string>("sdk") == "attribution");
    }

    [Fact]
    public async Task A_failed_request_sends_a_network_error_without_its_credentials()
    {
        await using var game = await BootHarness.StartAsync();
        await game.RunUntilAsync(() => game.IsInLobby, "the lobby");
        const string Secret = "secret-token-4711";
        // Set only after the lobby is reached, so the boot gets its normal replies. From then on
        // the profile request alone fails, with a token planted in the error text; other replies
        // pass unchanged.
        game.Replies.Filter = (request, reply) => request.Url.Contains("get_user_model", StringComparison.Ordinal)
            ? HttpReply.Failure(500, $"refused {{\"access_token\":\"{Secret}\"}}")
            : reply;

        // Both callbacks are empty because the outcome is watched through the error window and the
        // events, not through this subscription.
        using var read = game.Root.NetworkService!.GetModel().Subscribe(_ => { }, _ => { });
        await game.RunUntilAsync(() => game.Windows.ErrorWindow.IsShown, "the error window");

        var error = Assert.Single(Named(game.Analytics.Events, "design"), e => e.Value<string>("eventId")!.StartsWith("network_error:", StringComparison.Ordinal));
        Assert.DoesNotContain(Secret, error.ToString(), StringComparison.Ordinal);
        // The previous line covers the error event alone; this one searches each recorded event of
        // any kind for the token.
        Assert.DoesNotContain(game.Analytics.Events, e => e.ToString().Contains(Secret, StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_once_only_battle_pass_event_sets_its_flag_and_is_never_sent_again_even_after_a_restart()
    {
        await using var game = await BootHarness.StartAsync();
        await game.RunUntilAsync(() => game.IsInLobby, "the lobby");

        // The flag belongs to the number, here 3, and not to the first argument: the call with 50
        // is dropped although it passes true. After the reload 60 is dropped as well, while 70
        // goes out because 4 has no flag yet. The scores differ so that the result shows which
        // calls got through.
        game.Root.AnalyticsWrapper!.SendBattlePassStartEvent(false, 3, 40);
        game.Root.AnalyticsWrapper.SendBattlePassStartEvent(true, 3, 50);
        game.Root.ReloadGame();
        await game.RunUntilAsync(() => game.IsInLobby, "the lobby again");
        // The wrapper is taken from Root again after the reload, so the call goes to the one the
        // restarted game uses.
        game.Root.AnalyticsWrapper!.SendBattlePassStartEvent(false, 3, 60);
        game.Root.AnalyticsWrapper.SendBattlePassStartEvent(false, 4, 70);

        Assert.True(game.Preferences.HasKey("LOCAL_ANALYTICS__START_3"));
        var sent = Named(game.Analytics.Events, "progression").Where(e => e.Value<string>("progression01") == "dance_pass")
            .Select(e => (e.Value<string>("progression02"), e.Value<string>("progression03"), e.Value<int>("score"))).ToList();
        Assert.Equal([("free", "3", 40), ("free", "4", 70)], sent);
    }
}
