/*
 * Checks how long an active booster lasts, by time or by uses, and how an owned one is applied.
 * WithBoosters() defines boosters in the content, Activate() marks them active in the user model,
 * and Service() builds the service over the same fixture. Tests then move fixture.Time, which
 * drives both the time-left answers and the expiry timers. The timers are armed only by
 * service.Init() and live until its result is disposed, so the expiry tests subscribe to the model
 * first and then call Init.
 */
using R3;
using Tests.Data;
using UserContent;
using UserModels;
using UserServices;

namespace Tests.Services;

public class BoosterServiceTests
{
    /// <summary>
    /// Adds to the content's existing list; a booster must be defined here as well as activated,
    /// since its duration or number of uses comes from the content.
    /// </summary>
    private static ServiceFixture WithBoosters(params BoosterContent[] boosters)
    {
        var fixture = new ServiceFixture();
        fixture.Content.BoosterItems!.AddRange(boosters);
        return fixture;
    }

    private static BoosterContent Timed(string id, int seconds) => new() { id = id, restrictionType = RestrictionType.Timer, boosterDurationSec = seconds };

    private static BoosterContent Counted(string id, int uses) => new() { id = id, restrictionType = RestrictionType.Counter, counter = uses };

    /// <summary>
    /// The creation time is in milliseconds on the fixture's clock. The counter holds uses already
    /// spent, unlike the content's counter, which holds the uses granted.
    /// </summary>
    private static void Activate(ServiceFixture fixture, params (string Id, long CreationTime, int Counter)[] active) =>
        fixture.Apply(new UserModelPatch
        {
            boosterActive = new UserBoosterActivePatch
            {
                items = active.Select(a => new UserBoosterActivePatch.Item { id = a.Id, creationTime = a.CreationTime, counter = a.Counter }).ToList(),
            },
        });

    private static BoosterService Service(ServiceFixture fixture) =>
        new(fixture.User, fixture.Content, fixture.Clock, fixture.Requests, fixture.Analytics, fixture.Time);

    [Theory]
    [InlineData(599_000, 1_000, true)]
    [InlineData(600_000, 0, false)]
    [InlineData(600_001, -1, false)]
    public void A_timed_booster_counts_while_time_is_left(long elapsedMs, long left, bool counts)
    {
        var booster = Timed("booster_timed", 600);
        var fixture = WithBoosters(booster);
        Activate(fixture, ("booster_timed", ServiceFixture.Start, 0));
        var service = Service(fixture);
        fixture.Time.Advance(TimeSpan.FromMilliseconds(elapsedMs));

        // Time left is creation time plus duration minus now: 600,000 ms minus 599,000 leaves
        // 1,000. It goes below zero once expired, and a booster with exactly 0 left no longer
        // counts.
        Assert.Equal(left, service.GetTimeLeft("booster_timed"));
        Assert.Equal(counts, service.CheckBoosterRestriction(booster, fixture.User.BoosterActiveModel.Items));
    }

    [Theory]
    [InlineData(2_147_484)] // the first duration whose milliseconds overflow 32 bits
    [InlineData(int.MaxValue)]
    public void Long_durations_keep_their_whole_time_left(int seconds)
    {
        var fixture = WithBoosters(Timed("booster_long", seconds));
        Activate(fixture, ("booster_long", ServiceFixture.Start, 0));
        var service = Service(fixture);

        // The L makes the expected product 64-bit. For 2,147,484 seconds it is 2,147,484,000, just
        // over the 32-bit limit of 2,147,483,647.
        Assert.Equal(seconds * 1000L, service.GetTimeLeft("booster_long"));
    }

    [Fact]
    public void The_change_signal_fires_once_at_the_expiry()
    {
        var fixture = WithBoosters(Timed("booster_timed", 600));
        Activate(fixture, ("booster_timed", ServiceFixture.Start, 0));
        var service = Service(fixture);
        var signals = 0;
        // Subscribed before Init so that a signal raised while arming would be counted too and
        // would break the zero expected just before expiry.
        using var _ = fixture.User.BoosterActiveModel.ObserveChange().Subscribe(_ => signals++);
        using var serviceGroup = service.Init();

        fixture.Time.Advance(TimeSpan.FromMilliseconds(599_999));
        Assert.Equal(0, signals);
        fixture.Time.Advance(TimeSpan.FromMilliseconds(1));
        Assert.Equal(1, signals);
        // The long wait shows that the timer does not repeat after it has fired.
        fixture.Time.Advance(TimeSpan.FromHours(1));
        Assert.Equal(1, signals);
    }

    [Fact]
    public void Disposing_the_service_group_disarms_the_expiry_timers()
    {
        var fixture = WithBoosters(Timed("booster_timed", 600));
        Activate(fixture, ("booster_timed", ServiceFixture.Start, 0));
        var service = Service(fixture);
        var signals = 0;
        using var _ = fixture.User.BoosterActiveModel.ObserveChange().Subscribe(_ => signals++);

        // The booster is armed and released at once, so the hour that follows passes its 600
        // seconds with no timer left to signal.
        service.Init().Dispose();
        fixture.Time.Advance(TimeSpan.FromHours(1));

        Assert.Equal(0, signals);
    }

    [Fact]
    public void An_expiry_beyond_the_longest_platform_timer_still_fires_once_on_time()
    {
        // 60 days are 5,184,000,000 ms, more than a .NET timer accepts in one wait (about 49.7
        // days), so the wait cannot be a single timer of that length.
        const int seconds = 60 * 24 * 3600; // 60 days
        var fixture = WithBoosters(Timed("booster_long", seconds));
        Activate(fixture, ("booster_long", ServiceFixture.Start, 0));
        var service = Service(fixture);
        var signals = 0;
        using var _ = fixture.User.BoosterActiveModel.ObserveChange().Subscribe(_ => signals++);
        using var serviceGroup = service.Init();

        // Stops one millisecond short, which catches a signal sent early, for instance at the end
        // of a partial wait. The 1000L keeps the product out of 32-bit arithmetic.
        fixture.Time.Advance(TimeSpan.FromMilliseconds((seconds * 1000L) - 1));
        Assert.Equal(0, signals);
        fixture.Time.Advance(TimeSpan.FromMilliseconds(1));
        Assert.Equal(1, signals);
    }

    [Theory]
    [InlineData(3, 3, 0, false)]
    [InlineData(3, 2, 1, true)]
    [InlineData(3, 0, 3, true)]
    public void A_counted_booster_counts_while_uses_are_left(int uses, int spent, int left, bool counts)
    {
        var booster = Counted("booster_counted", uses);
        var fixture = WithBoosters(booster);
        // The creation time of 0 plays no part for a counted booster; only the spent uses matter,
        // so 3 granted and 2 spent leave 1.
        Activate(fixture, ("booster_counted", 0, spent));
        var service = Service(fixture);

        Assert.Equal(left, service.GetCounterLeft("booster_counted", fixture.User.BoosterActiveModel.Items));
        Assert.Equal(counts, service.CheckBoosterRestriction(booster, fixture.User.BoosterActiveModel.Items));
    }

    [Fact]
    public void A_booster_no_longer_active_has_nothing_left_and_an_unknown_restriction_never_counts()
    {
        // Has both uses and time to spare, so the refusal below can come only from its restriction
        // type and not from a used-up allowance.
        var strange = new BoosterContent { id = "booster_strange", restrictionType = (RestrictionType)7, counter = 5, boosterDurationSec = 600 };
        var fixture = WithBoosters(Timed("booster_timed", 600), Counted("booster_counted", 3), strange);
        Activate(fixture, ("booster_strange", ServiceFixture.Start, 0));
        var service = Service(fixture);

        // The timed and counted boosters are defined in the content but missing from the active
        // list; both queries answer 0 for that instead of throwing.
        Assert.Equal(0, service.GetTimeLeft("booster_timed"));
        Assert.Equal(0, service.GetCounterLeft("booster_counted", fixture.User.BoosterActiveModel.Items));
        Assert.False(service.CheckBoosterRestriction(strange, fixture.User.BoosterActiveModel.Items));
    }

    [Fact]
    public void Applying_an_owned_booster_sends_the_event_then_the_request()
    {
        var fixture = WithBoosters(Counted("booster_counted", 3));
        fixture.Apply(new UserModelPatch { boosterInventory = new UserBoosterInventoryPatch { items = [new() { id = "booster_counted", amount = 1 }] } });
        // Supplies the reply to the apply request. Observable.Return emits and completes at once,
        // which lets the recorder be complete without advancing any time.
        fixture.Requests.OnBoosterApply = _ => Observable.Return(Unit.Default);
        var service = Service(fixture);

        using var done = new Tests.Data.Network.Recorder<Unit>(service.ApplyBooster("booster_counted"));

        Assert.True(done.IsCompleted);
        Assert.Equal(["booster booster_counted"], fixture.Analytics.Events);
        Assert.Equal(["booster_apply booster_counted"], fixture.Requests.Sent);
    }

    [Fact]
    public void Applying_a_booster_with_none_left_logs_and_sends_nothing()
    {
        var fixture = WithBoosters(Counted("booster_counted", 3));
        // The item is present with an amount of 0, so owning is judged by the amount and not by
        // the entry being there. No reply is set up because no request may go out.
        fixture.Apply(new UserModelPatch { boosterInventory = new UserBoosterInventoryPatch { items = [new() { id = "booster_counted", amount = 0 }] } });
        var service = Service(fixture);
        using var log = new LogRecorder();

        using var done = new Tests.Data.Network.Recorder<Unit>(service.ApplyBooster("booster_counted"));

        // A refusal still completes, so a caller chained on it is not left waiting.
        Assert.True(done.IsCompleted);
        Assert.Contains("[BoosterService] Unable to apply booster item with id booster_counted.", log.Lines);
        Assert.Empty(fixture.Analytics.Events);
        Assert.Empty(fixture.Requests.Sent);
    }
}
