/*
 * Boots a game on a fake clock, puts the player in a state where reminders are due, and compares
 * what the in-memory notification centre holds with the service values behind it. The tests wait
 * for the lobby before they touch the user, the settings or the services. The scheduling tests
 * then go through TireAndJoinTheEventAsync, which patches the user twice, and read the centre
 * through Scheduled. The opening tests instead seed a delivered notification before the boot and
 * read the captured log to see whether its command ran.
 */
using LocalBackend;
using Microsoft.Extensions.Time.Testing;
using Platform.Logging;
using Platform.Loop;
using Platform.Sdk;
using UserModels;
using UserServices.Notifications;

namespace Tests.Integration;

/// <summary>The game's three reminders through the booted game and the local notification centre.</summary>
public class PushBootTests
{
    /// <summary>
    /// A constant instant gives the backend the same start time on each run, so the event's time
    /// left does not depend on the day the tests are run.
    /// </summary>
    private static readonly DateTimeOffset DuringEvent = new(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);

    private static Task<BootHarness> StartAsync(Func<HeadlessHost, MemoryAnalyticsSink, LocalSdks>? sdks = null, int? fromNotification = null) =>
        BootHarness.StartAsync(new BackendOptions { Time = new FakeTimeProvider(DuringEvent) }, sdks: sdks, fromNotification: fromNotification);

    // Stamina one below the maximum with the next refill refillInMs away, and an entry in the running event.
    private static async Task TireAndJoinTheEventAsync(BootHarness game, long refillInMs)
    {
        // Callers must have reached the lobby, because the user, services, content and clock are
        // all read from the root here.
        var user = game.Root.User!;
        var max = game.Root.Services!.StaminaService!.MaxStaminaAmount;
        var now = game.Root.TimeService!.GetTimeMs();
        // This patch does not use refillInMs yet: a last refill time moved back now would be lost
        // when leaving the maximum restarts the period.
        user.ApplyPatch(new UserModelPatch
        {
            events = new UserEventPatch { events = [new UserEventPatch.EventItem { time = now }] },
            stamina = new UserStaminaPatch { amount = max - 1, maxAmount = max, lastRefillTime = now },
        });
        // Leaving the maximum restarts the refill period; then the refill is moved close, and the uploads settle.
        game.RunSeconds(0.1);
        await game.RunUntilAsync(() => !game.Windows.OperatingWindow.IsShown, "the uploads");
        var period = game.Root.Content!.Settings!.staminaRefillPeriodMs;
        // The last refill is put far enough back that refillInMs of the period remains. With a
        // period of 600,000 ms and 120,000 asked for, it lies 480,000 ms in the past. A refillInMs
        // above the period would put it in the future.
        user.ApplyPatch(new UserModelPatch
        {
            stamina = new UserStaminaPatch { amount = max - 1, maxAmount = max, lastRefillTime = game.Root.TimeService.GetTimeMs() - (period - refillInMs) },
        });
    }

    /// <summary>
    /// Builds a new dictionary, so a result taken earlier keeps its entries after the centre is
    /// cleared. ToDictionary throws on a repeated key, so two scheduled notifications with one id
    /// fail the test.
    /// </summary>
    private static Dictionary<int, LocalNotification> Scheduled(BootHarness game) => game.Sdks.Notifications.Scheduled.ToDictionary(n => n.Id);

    [Fact]
    public async Task All_three_are_scheduled_at_the_moments_of_their_rules_and_a_resume_schedules_them_again()
    {
        await using var game = await StartAsync();
        await game.RunUntilAsync(() => game.IsInLobby, "the lobby");
        var s = game.Root.Services!;
        var settings = game.Root.Content!.Settings!;

        await TireAndJoinTheEventAsync(game, 120_000);

        // Read straight after the second patch with no frame run in between, so the clock and the
        // time-left values belong to the same moment and the fire times can be compared exactly.
        var now = game.Host.Loop.RealTime.GetLocalNow();
        var eventLeft = s.EventService!.GetEventTimeLeft();
        var scheduled = Scheduled(game);
        Assert.Equal(now.AddMilliseconds(s.StaminaService!.GetStaminaRefillTimeLeftMs()), scheduled[settings.staminaNotificationId].FireTime);
        // The warning comes the threshold ahead of the event's end: with 100,000 ms left and a
        // threshold of 30,000 it would fire in 70,000 ms.
        Assert.Equal(now.AddMilliseconds(eventLeft - settings.eventWarningTimeLeftThresholdMs), scheduled[settings.eventNotificationId].FireTime);
        // Despite the setting's name, this id fires when the event's time left runs out, and its
        // payload differs from the other two.
        Assert.Equal(now.AddMilliseconds(eventLeft), scheduled[settings.eventStartedNotificationId].FireTime);
        Assert.Equal("event_description", scheduled[settings.eventStartedNotificationId].Payload);
        Assert.Equal(["roadmap", "roadmap"], new[] { scheduled[settings.staminaNotificationId].Payload, scheduled[settings.eventNotificationId].Payload });
        Assert.All(scheduled.Values, n => Assert.Equal(AndroidNotificationWorker.ChannelId, n.ChannelId));
        Assert.Equal(NotificationImportance.High, game.Sdks.Notifications.Channels.Single().Importance);

        // Whatever the system dropped meanwhile, coming back to the foreground puts all three back.
        await game.RunUntilAsync(() => !game.Windows.OperatingWindow.IsShown, "the uploads");
        game.Sdks.Notifications.CancelAll();
        // The flag is held for some frames so the loop runs while paused. The empty check that
        // follows shows that pausing alone schedules nothing, which leaves the resume as the cause
        // of the new entries.
        game.Host.Loop.ApplicationPaused = true;
        game.RunSeconds(0.1);
        Assert.Empty(game.Sdks.Notifications.Scheduled);
        game.Host.Loop.ApplicationPaused = false;
        game.RunSeconds(0.1);
        // Ids are sorted on both sides because a dictionary promises no key order. Fire times are
        // left out of this comparison.
        Assert.Equal(scheduled.Keys.Order(), Scheduled(game).Keys.Order());
    }

    [Fact]
    public async Task A_game_still_running_3_seconds_before_a_fire_time_withdraws_that_notification()
    {
        await using var game = await StartAsync();
        await game.RunUntilAsync(() => game.IsInLobby, "the lobby");
        var staminaId = game.Root.Content!.Settings!.staminaNotificationId;

        await TireAndJoinTheEventAsync(game, 15_000);
        Assert.Contains(staminaId, Scheduled(game).Keys);

        // Of the 15 seconds, 11.5 leave about 3.5, still outside the 3-second limit; one more
        // second leaves about 2.5 and crosses it. The event warning must survive, so the
        // withdrawal concerns one id and not the whole centre.
        game.RunSeconds(11.5);
        Assert.Contains(staminaId, Scheduled(game).Keys);
        game.RunSeconds(1);
        Assert.DoesNotContain(staminaId, Scheduled(game).Keys);
        Assert.Contains(game.Root.Content!.Settings!.eventNotificationId, Scheduled(game).Keys);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public async Task Notifications_switched_off_for_the_game_or_its_channel_schedule_nothing(bool appOn, bool channelOn)
    {
        // Each row turns off one switch and leaves the other on, so either one alone must be
        // enough to stop scheduling. They are set while the SDKs are built, before the game runs
        // its first scheduling.
        await using var game = await StartAsync((host, sink) =>
        {
            var sdks = LocalSdks.InMemory(host.Loop.Frames, host.Loop.RealTime, sink);
            sdks.Notifications.AreNotificationsEnabled = appOn;
            sdks.Notifications.SetChannelEnabled(AndroidNotificationWorker.ChannelId, channelOn);
            return sdks;
        });
        await game.RunUntilAsync(() => game.IsInLobby, "the lobby");

        await TireAndJoinTheEventAsync(game, 120_000);
        // A resume schedules again, as the first test shows, so that path is also run with the
        // switch off.
        game.Host.Loop.ApplicationPaused = true;
        game.RunSeconds(0.1);
        game.Host.Loop.ApplicationPaused = false;
        game.RunSeconds(0.1);

        Assert.Empty(game.Sdks.Notifications.Scheduled);
    }

    // The event-end notification was delivered while the game was closed; the player opens the game from it.
    private static Func<HeadlessHost, MemoryAnalyticsSink, LocalSdks> DeliveredEventEnd(int id) => (host, sink) =>
    {
        // The channel is registered before the notification that names it. The fire time is an
        // hour behind the loop's clock, so DeliverDue moves it to the delivered ones at once,
        // before the game boots.
        var sdks = LocalSdks.InMemory(host.Loop.Frames, host.Loop.RealTime, sink);
        var center = sdks.Notifications;
        center.RegisterChannel(new NotificationChannel(AndroidNotificationWorker.ChannelId, "", "", NotificationImportance.High));
        center.Schedule(new LocalNotification(id, AndroidNotificationWorker.ChannelId, host.Loop.RealTime.GetUtcNow().AddHours(-1),
            "The event has ended", "", "", "", "event_description"));
        center.DeliverDue();
        return sdks;
    };

    [Fact]
    public async Task Opening_from_the_delivered_event_end_notification_follows_its_command_once()
    {
        using var log = new LogCapture();
        const int id = 3;
        await using var game = await StartAsync(DeliveredEventEnd(id), fromNotification: id);
        await game.RunUntilAsync(() => game.IsInLobby, "the lobby");
        game.RunSeconds(0.5);

        static bool Followed((LogLevel Level, string Line) l) => l.Line.Contains("Following the opening notification's command 'event_description'", StringComparison.Ordinal);
        Assert.Single(log.Lines, Followed);
        // The command's window is the event invitation, over nothing else.
        Assert.IsType<UI.Windows.ToEventWindow>(Assert.Single(game.Windows.Stack));
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
        Assert.Empty(game.Sdks.Notifications.Delivered);

        // A resume and then a full reload both pass through code that could read the opening
        // notification again. The log capture spans the whole test, so a second follow would make
        // the final Single fail.
        game.Host.Loop.ApplicationPaused = true;
        game.RunSeconds(0.1);
        game.Host.Loop.ApplicationPaused = false;
        game.RunSeconds(0.5);
        game.Root.ReloadGame();
        await game.RunUntilAsync(() => game.IsInLobby, "the lobby after a restart");
        game.RunSeconds(0.5);

        Assert.Single(log.Lines, Followed);
    }

    [Theory]
    [InlineData(4)] // never scheduled here
    [InlineData(3)] // delivered, but the id asked is another
    public async Task Opening_from_a_notification_this_folder_did_not_deliver_follows_nothing(int asked)
    {
        using var log = new LogCapture();
        // The delivered id differs from the asked one in both rows: asking for 3 delivers 1,
        // asking for 4 delivers 3. The centre is therefore never empty, and the id has to match.
        await using var game = await StartAsync(asked == 3 ? DeliveredEventEnd(1) : DeliveredEventEnd(3), fromNotification: asked);
        await game.RunUntilAsync(() => game.IsInLobby, "the lobby");
        game.RunSeconds(0.5);

        Assert.Contains(log.Lines, l => l.Line.Contains($"Unable to open the game from notification {asked}", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Lines, l => l.Line.Contains("Following the opening notification", StringComparison.Ordinal));
    }
}
