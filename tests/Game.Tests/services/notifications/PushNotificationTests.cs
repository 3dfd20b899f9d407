/*
 * Checks when reminders are handed to the system's notification worker and when they are taken
 * back. A Rig sets up stamina, an optional event, three push handlers and the service over a fake
 * clock; Init schedules, and resuming or a stamina change schedules again. FakeWorker records the
 * calls and the pending times, which InMs turns into milliseconds from now. The final test covers
 * the controller that follows the command a notification was opened with.
 */
using R3;
using UserContent;
using UserModels;
using UserServices;
using UserServices.Notifications;

namespace Tests.Services.Notifications;

public class PushNotificationTests
{
    private static readonly DateTime Now = DateTimeOffset.FromUnixTimeMilliseconds(ServiceFixture.Start).UtcDateTime;
    /// <summary>
    /// The ids 1 to 3 are the keys under which the worker keeps reminders, so they must differ. The
    /// codes are in lower case because the rigs translate by upper-casing, which makes a skipped
    /// translation visible.
    /// </summary>
    private static readonly NotificationData StaminaData = new() { id = 1, titleCode = "t1", bodyCode = "b1", payload = "roadmap" };
    private static readonly NotificationData WarningData = new() { id = 2, titleCode = "t2", bodyCode = "b2", payload = "roadmap" };
    private static readonly NotificationData EndData = new() { id = 3, titleCode = "t3", bodyCode = "b3", payload = "event_description" };

    /// <summary>Records what the game asks of the system; its switch answers as set.</summary>
    private sealed class FakeWorker : INotificationWorker
    {
        public bool Allowed { get; set; } = true;

        public string Payload { get; set; } = "";

        /// <summary>
        /// Keeps the order of the calls, so tests can check that a stop comes before the start with
        /// the same id.
        /// </summary>
        public List<string> Calls { get; } = [];

        /// <summary>
        /// Holds only what is pending: a start with a known id replaces its time, and a stop
        /// removes it. Nothing fires here, so an entry stays even after its time has passed.
        /// </summary>
        public Dictionary<int, DateTimeOffset> Scheduled { get; } = [];

        /// <summary>
        /// Returns the switch set by the test, while the out value is the same in both cases.
        /// </summary>
        public bool CheckAllowed(out NotificationSettings settings)
        {
            settings = NotificationSettings.ChannelSettings;
            return Allowed;
        }

        public string GetPayload() => Payload;

        public void ClearPayload() => Payload = "";

        public void StopNotification(int id)
        {
            Calls.Add($"stop {id}");
            Scheduled.Remove(id);
        }

        public void StartNotification(int id, DateTimeOffset fireTime, string title, string body, string bigIcon, string smallIcon, string payload)
        {
            Calls.Add($"start {id} {title} {body} {bigIcon} {smallIcon} {payload}");
            Scheduled[id] = fireTime;
        }

        public void OpenSettings(NotificationSettings settings) => Calls.Add($"settings {settings}");

        public void CancelAll() => Calls.Add("cancel all");
    }

    private sealed class Rig
    {
        /// <summary>
        /// The first two arguments describe stamina and the last two the event. The properties used
        /// here are ready because their initialisers run before the constructor body.
        /// </summary>
        public Rig(long staminaRefillInMs, int staminaBelowMax, long eventLeftMs, long thresholdMs)
        {
            // Places the last change so that exactly the wanted time remains of the refill period.
            // For 9,000 ms left it lies Period minus 9,000 ms in the past. The maximum is 10, so
            // staminaBelowMax 0 means full.
            Fixture.SetStamina(10 - staminaBelowMax, ServiceFixture.Start - (ServiceFixture.Period - staminaRefillInMs));
            // Zero stands for no event at all, so the two event handlers have nothing to schedule.
            if (eventLeftMs > 0)
            {
                Fixture.Content.Events!.Add(new EventSettingsContent { startTime = Now.AddDays(-1), finishTime = Now.AddMilliseconds(eventLeftMs) });
                Fixture.Apply(new UserModelPatch { events = new UserEventPatch { events = [new() { time = ServiceFixture.Start }] } });
            }
            var events = new EventService(Fixture.User, Fixture.Content, Fixture.Requests, Fixture.Clock, Fixture.Time);
            // The order decides the sequence of worker calls that the tests expect: ids 1, 2, 3.
            // EventStartedPushHandler gets EndData because, in spite of its name, its reminder is
            // expected at the end of the event.
            Handlers =
            [
                new StaminaPushHandler(Fixture.Stamina(), Worker, key => key.ToUpperInvariant(), StaminaData, Fixture.Time),
                new EventPushHandler(events, thresholdMs, Worker, key => key.ToUpperInvariant(), WarningData, Fixture.Time),
                new EventStartedPushHandler(events, Worker, key => key.ToUpperInvariant(), EndData, Fixture.Time),
            ];
            Service = new NotificationService(Fixture.User, Worker, Pause, Handlers);
        }

        public ServiceFixture Fixture { get; } = new();

        public FakeWorker Worker { get; } = new();

        public Subject<bool> Pause { get; } = new();

        public List<INotificationHandler> Handlers { get; }

        public NotificationService Service { get; }

        /// <summary>
        /// Measured from the fake clock's present time, so the value shrinks as a test advances and
        /// becomes negative once the time has passed. Null means that nothing is scheduled under
        /// the id.
        /// </summary>
        public long? InMs(int id) => Worker.Scheduled.TryGetValue(id, out var at) ? (long)(at - Fixture.Time.GetLocalNow()).TotalMilliseconds : null;
    }

    private const long Hour = 3_600_000;

    /// <summary>
    /// The limit is strict: at 10,000 ms nothing is set, at 10,001 ms the reminder is set for
    /// exactly that moment. With full stamina there is no refill, however much time is given.
    /// </summary>
    [Theory]
    [InlineData(9_000, 1, null)] // the Part's case: one below the maximum, 9 s to the refill
    [InlineData(10_000, 1, null)] // at the limit: too close
    [InlineData(10_001, 1, 10_001L)]
    [InlineData(30_000, 0, null)] // full: nothing to remind of
    public void The_stamina_reminder_is_set_for_the_next_refill_only_when_it_is_more_than_10_seconds_away(long refillIn, int belowMax, long? expected)
    {
        var rig = new Rig(refillIn, belowMax, 0, Hour);
        using var group = rig.Service.Init();

        Assert.Equal(expected, rig.InMs(StaminaData.id));
    }

    /// <summary>
    /// The warning is due at the time left minus the threshold, and both reminders obey the
    /// 10-second limit separately. With 2 h left and a 1 h threshold it comes in 1 h; with a 3 h
    /// threshold it would lie in the past and is left out, while the end reminder stays.
    /// </summary>
    [Theory]
    [InlineData(2 * Hour, Hour, Hour, 2 * Hour)] // the Part's case
    [InlineData(2 * Hour, 3 * Hour, null, 2 * Hour)] // a threshold above the time left: only the end
    [InlineData(Hour + 10_000, Hour, null, Hour + 10_000)] // the warning would be 10 s away
    [InlineData(10_000, 0, null, null)] // the end itself too close
    [InlineData(0, Hour, null, null)] // no event
    public void The_event_reminders_are_set_a_threshold_before_the_end_and_at_the_end(long left, long threshold, long? warning, long? end)
    {
        // Stamina is full in this rig, so only the event handlers have anything to schedule.
        var rig = new Rig(30_000, 0, left, threshold);
        using var group = rig.Service.Init();

        Assert.Equal(warning, rig.InMs(WarningData.id));
        Assert.Equal(end, rig.InMs(EndData.id));
    }

    [Fact]
    public void A_scheduled_reminder_carries_its_translated_texts_icons_and_command()
    {
        var rig = new Rig(30_000, 1, 2 * Hour, Hour);
        using var group = rig.Service.Init();

        // Each handler first stops its own id and then starts it, so an older reminder is not left
        // behind. The texts are upper-cased by the rig's translation, while the payload is passed
        // on unchanged.
        Assert.Equal(
        [
            "stop 1", "start 1 T1 B1 default_big_icon default_small_icon roadmap",
            "stop 2", "start 2 T2 B2 default_big_icon default_small_icon roadmap",
            "stop 3", "start 3 T3 B3 default_big_icon default_small_icon event_description",
        ], rig.Worker.Calls);
    }

    [Fact]
    public void A_running_game_withdraws_a_reminder_3_seconds_before_it_fires()
    {
        var rig = new Rig(30_000, 1, 0, Hour);
        using var group = rig.Service.Init();

        // The reminder is due after 30,000 ms, so its withdrawal falls at 27,000 ms. It must still
        // be there one millisecond earlier and be gone on the next step.
        rig.Fixture.Time.Advance(TimeSpan.FromMilliseconds(26_999));
        Assert.NotNull(rig.InMs(StaminaData.id));
        rig.Fixture.Time.Advance(TimeSpan.FromMilliseconds(1));
        Assert.Null(rig.InMs(StaminaData.id));
    }

    [Fact]
    public void A_refresh_cancels_the_previous_withdrawal_and_disposing_the_service_keeps_the_schedule()
    {
        // The first withdrawal would come at 47 s. The resume at 20 s has to cancel it and set a
        // new one, and disposing cancels that one too.
        var rig = new Rig(50_000, 1, 0, Hour);
        var group = rig.Service.Init();
        rig.Fixture.Time.Advance(TimeSpan.FromSeconds(20));
        rig.Pause.OnNext(false);
        group.Dispose();

        // The clock now stands at 80 s, past both withdrawals. The entry is still there, so a game
        // that has closed leaves its reminders with the system.
        rig.Fixture.Time.Advance(TimeSpan.FromSeconds(60));
        Assert.NotNull(rig.InMs(StaminaData.id));
    }

    [Fact]
    public void Resuming_schedules_again_pausing_does_not_and_switched_off_notifications_are_only_withdrawn()
    {
        var rig = new Rig(30_000, 1, 2 * Hour, Hour);
        using var group = rig.Service.Init();
        // Init has already scheduled all three, so the log is emptied to see only what pausing and
        // resuming do.
        rig.Worker.Calls.Clear();

        rig.Pause.OnNext(true);
        Assert.Empty(rig.Worker.Calls);
        rig.Pause.OnNext(false);
        Assert.Equal(3, rig.Worker.Calls.Count(c => c.StartsWith("start", StringComparison.Ordinal)));

        rig.Worker.Calls.Clear();
        // With notifications switched off, a resume still stops the three ids, so earlier
        // reminders are removed, but it starts none.
        rig.Worker.Allowed = false;
        rig.Pause.OnNext(false);
        Assert.Equal(["stop 1", "stop 2", "stop 3"], rig.Worker.Calls);
    }

    [Fact]
    public void A_stamina_change_reschedules()
    {
        var rig = new Rig(30_000, 0, 0, Hour);
        using var group = rig.Service.Init();
        Assert.Null(rig.InMs(StaminaData.id));

        // One below the maximum with 20 s of the period gone, so the rest of the period remains.
        // No pause value is pushed, which shows that the stamina change itself triggers the
        // scheduling.
        rig.Fixture.SetStamina(9, ServiceFixture.Start - 20_000);

        Assert.Equal(ServiceFixture.Period - 20_000, rig.InMs(StaminaData.id));
    }

    [Theory]
    [InlineData("event_description", true)]
    [InlineData("", false)]
    public void The_controller_follows_the_opening_command_once_at_the_lobby_or_the_first_resume(string payload, bool follows)
    {
        var rig = new Rig(30_000, 0, 0, Hour);
        // Stands for the command the game was opened with; it has to be in place before the
        // controller is initialised.
        rig.Worker.Payload = payload;
        var navigated = new List<string>();
        var lobby = new Subject<Unit>();
        var controller = new NotificationController(rig.Service, command =>
        {
            navigated.Add(command);
            return Observable.Return(Unit.Default);
        }, rig.Pause, lobby);
        using var group = controller.Init();

        // The lobby signal comes first, then two resumes. Any of the three could lead to
        // navigation, so a single entry shows that the command is followed only once.
        lobby.OnNext(Unit.Default);
        rig.Pause.OnNext(false);
        rig.Pause.OnNext(false);

        Assert.Equal(follows ? [payload] : [], navigated);
        // The worker's payload is empty at the end, so a later resume cannot find the same command
        // again.
        Assert.Equal("", rig.Worker.Payload);
    }
}
