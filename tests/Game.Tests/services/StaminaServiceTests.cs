/*
 * Checks how stamina refills over time, both for an absence before Init and frame by frame during
 * play. Away stores an amount with its last refill at the start time and then moves the clock, so
 * the absence is over before the service exists. A test next builds the service, calls Init and
 * runs frames, with StepFrames for longer spans, and reads amount and refill time from the
 * profile. The group returned by Init keeps the refill running until it is disposed.
 */
using UserContent;
using UserModels;
using UserServices;

namespace Tests.Services;

public class StaminaServiceTests
{
    private const long P = ServiceFixture.Period;

    /// <summary>A fixture whose device clock stands the given time after the stored last refill.</summary>
    private static ServiceFixture Away(int amount, long awayMs, int maxAmount = 10)
    {
        var fixture = new ServiceFixture();
        fixture.SetStamina(amount, ServiceFixture.Start, maxAmount);
        fixture.Time.Advance(TimeSpan.FromMilliseconds(awayMs));
        return fixture;
    }

    /// <summary>
    /// Plays totalMs in frames of stepMs and shortens the last one to land exactly on the total:
    /// 2500 in steps of 1000 runs 1000, 1000 and 500. A total of 0 runs no frame, and stepMs must
    /// be above 0 or the loop would not end.
    /// </summary>
    private static void StepFrames(ServiceFixture fixture, long totalMs, long stepMs)
    {
        for (long done = 0; done < totalMs; done += stepMs)
            fixture.Step(Math.Min(stepMs, totalMs - done));
    }

    /// <summary>
    /// Boot grants one point per whole period and keeps the rest. After 150,000 ms away it gives 2
    /// points and moves the last refill to 120,000, so the next point is due 30,000 ms later.
    /// </summary>
    [Theory]
    [InlineData(0, P - 1, 0, 1)] // below one period: nothing yet, the rest of the period still runs
    [InlineData(0, P, 1, P)] // at one period
    [InlineData(0, P + 1, 1, P - 1)] // just above
    [InlineData(0, (5 * P) / 2, 2, P / 2)] // 2.5 periods give 2, the half period left still counts
    [InlineData(3, 2 * P, 5, P)]
    public void Boot_refills_once_per_whole_period_away_and_keeps_the_remainder(int amount, long awayMs, int expected, long nextRefillInMs)
    {
        var fixture = Away(amount, awayMs);
        var stamina = fixture.Stamina();

        using var staminaGroup = stamina.Init();
        fixture.Frames.Advance();

        Assert.Equal(expected, fixture.User.Stamina.Amount.CurrentValue);
        // Stops one millisecond before the expected refill and then steps onto it, which pins the
        // kept remainder exactly.
        fixture.Step(nextRefillInMs - 1);
        Assert.Equal(expected, fixture.User.Stamina.Amount.CurrentValue);
        fixture.Step(1);
        Assert.Equal(expected + 1, fixture.User.Stamina.Amount.CurrentValue);
    }

    [Fact]
    public void Boot_and_play_agree_after_the_same_absence()
    {
        // This fixture is away for 2.5 periods and catches up in one go; the other starts with no
        // absence and lives through the same time in 150 frames of one second.
        var booted = Away(0, (5 * P) / 2);
        var bootStamina = booted.Stamina();
        using var bootStaminaGroup = bootStamina.Init();
        booted.Frames.Advance();

        var played = Away(0, 0);
        var playStamina = played.Stamina();
        using var playStaminaGroup = playStamina.Init();
        StepFrames(played, (5 * P) / 2, 1000);

        Assert.Equal(2, played.User.Stamina.Amount.CurrentValue);
        Assert.Equal(played.User.Stamina.Amount.CurrentValue, booted.User.Stamina.Amount.CurrentValue);
        Assert.Equal(played.User.Stamina.LastRefillTime.CurrentValue, booted.User.Stamina.LastRefillTime.CurrentValue);
        // The refill time advances by whole periods from its old value and is not set to the
        // current time; otherwise the half period would be lost.
        Assert.Equal(ServiceFixture.Start + (2 * P), booted.User.Stamina.LastRefillTime.CurrentValue);

        // The remaining half period completes the third one, so both reach 3 at the same moment.
        StepFrames(booted, P / 2, 1000);
        StepFrames(played, P / 2, 1000);
        Assert.Equal(3, booted.User.Stamina.Amount.CurrentValue);
        Assert.Equal(3, played.User.Stamina.Amount.CurrentValue);
    }

    /// <summary>
    /// The stored maximum of 12 is outdated, since content and a level 1 energy skill give 10. Init
    /// writes the 10 back and holds the amount to it. Only a refill that reaches the maximum opens
    /// the window; lowering 12 to 10 does not.
    /// </summary>
    [Theory]
    [InlineData(8, 300 * P, 10, 1)] // capped at the maximum, and full again
    [InlineData(12, 0, 10, 0)] // above the maximum at boot: lowered to it, never announced
    public void Boot_never_leaves_more_than_the_maximum(int amount, long awayMs, int expected, int announced)
    {
        var fixture = Away(amount, awayMs, maxAmount: 12);
        var stamina = fixture.Stamina();

        using var staminaGroup = stamina.Init();
        fixture.Frames.Advance();

        Assert.Equal(expected, fixture.User.Stamina.Amount.CurrentValue);
        Assert.Equal(10, fixture.User.Stamina.MaxAmount.CurrentValue);
        Assert.Equal(announced, fixture.RecoveredWindow.Opened);
    }

    [Fact]
    public void A_clock_behind_the_stored_refill_moment_grants_and_takes_nothing()
    {
        var fixture = new ServiceFixture();
        // The last refill lies three periods ahead of the clock, so the elapsed time is negative.
        // It must count as no time and not as minus three refills.
        fixture.SetStamina(4, ServiceFixture.Start + (3 * P));
        var stamina = fixture.Stamina();

        using var staminaGroup = stamina.Init();
        fixture.Frames.Advance();

        Assert.Equal(4, fixture.User.Stamina.Amount.CurrentValue);
    }

    [Fact]
    public void Zero_period_and_amount_give_no_catch_up_and_no_loop()
    {
        var fixture = Away(4, 10 * P);
        // Ten periods' worth of time has passed, but with a period of 0 there is no number of
        // refills to work out. Init and the frames must still return, without dividing by zero or
        // catching up endlessly.
        fixture.Content.Settings!.staminaRefillPeriodMs = 0;
        fixture.Content.Settings.staminaAmountPerPeriod = 0;
        var stamina = fixture.Stamina();

        using var staminaGroup = stamina.Init();
        StepFrames(fixture, 5000, 1000);

        Assert.Equal(4, fixture.User.Stamina.Amount.CurrentValue);
    }

    [Fact]
    public void Leaving_the_maximum_restarts_the_period_from_that_moment()
    {
        var fixture = Away(10, 0);
        var stamina = fixture.Stamina();
        using var staminaGroup = stamina.Init();
        fixture.Step(5000);

        // The patch brings an old refill time, 5000 ms in the past. While stamina was full no
        // period was running, so the service must replace that time with the moment the maximum
        // was left.
        fixture.SetStamina(7, ServiceFixture.Start); // the level start's diff
        // Taken before the frames run; advancing frames alone does not move the clock, so it is
        // still the time of the spend.
        var spentAt = fixture.Now;
        fixture.Frames.Advance();
        fixture.Frames.Advance();

        Assert.Equal(spentAt, fixture.User.Stamina.LastRefillTime.CurrentValue);
        // Counted from the stale time, the refill would already have come 5000 ms earlier, and the
        // amount would be 8 here.
        fixture.Step(P - 1);
        Assert.Equal(7, fixture.User.Stamina.Amount.CurrentValue);
        fixture.Step(1);
        Assert.Equal(8, fixture.User.Stamina.Amount.CurrentValue);
        Assert.Equal(spentAt + P, fixture.User.Stamina.LastRefillTime.CurrentValue);
    }

    [Fact]
    public void Disposing_the_service_group_stops_the_refill()
    {
        var fixture = Away(4, 0);
        var stamina = fixture.Stamina();

        // Disposed before any frame runs. Three periods of play would otherwise raise the amount
        // from 4 to 7.
        stamina.Init().Dispose();
        StepFrames(fixture, 3 * P, 1000);

        Assert.Equal(4, fixture.User.Stamina.Amount.CurrentValue);
    }

    [Fact]
    public void Refilling_to_the_maximum_caps_the_amount_and_announces_it_once()
    {
        var fixture = Away(9, 0);
        // Two points per period would take 9 to 11, so the first refill has to be cut to 10.
        fixture.Content.Settings!.staminaAmountPerPeriod = 2;
        var stamina = fixture.Stamina();
        using var staminaGroup = stamina.Init();
        fixture.Frames.Advance();

        // Runs two periods beyond the first refill, to show that a full amount is neither refilled
        // nor announced again.
        StepFrames(fixture, 3 * P, 1000);

        Assert.Equal(10, fixture.User.Stamina.Amount.CurrentValue);
        Assert.True(stamina.IsStaminaMax);
        // At the maximum no refill is pending, so the time left reads 0.
        Assert.Equal(0, stamina.GetStaminaRefillTimeLeftMs());
        Assert.Equal(1, fixture.RecoveredWindow.Opened);
        // The event carries 10 and not the single point gained by the refill.
        Assert.Equal(["resource Stamina Source refill '' 10"], fixture.Analytics.Events);
    }

    [Fact]
    public void An_amount_above_a_lowered_maximum_is_left_alone_during_play()
    {
        var fixture = Away(10, 0);
        // Raises the maximum from 10 to 15, which allows an amount of 14 without it counting as
        // full.
        fixture.RunningPins.Running.Add(new PinContent { effectType = Effect.StaminaMaxAmount, staminaMaxAmount = 5 });
        var stamina = fixture.Stamina();
        using var staminaGroup = stamina.Init();
        Assert.Equal(15, stamina.MaxStaminaAmount);
        fixture.SetStamina(14, ServiceFixture.Start, 15);
        fixture.Frames.Advance();

        // Drops the maximum back to 10 while the service runs; the service reads the same list, so
        // it needs no new instance.
        fixture.RunningPins.Running.Clear();
        // Spends 2 points and passes the current refill time back unchanged, so the patch itself
        // does not shift the period.
        fixture.SetStamina(12, fixture.User.Stamina.LastRefillTime.CurrentValue, 15);
        StepFrames(fixture, 3 * P, 1000);

        // Unlike at boot, the surplus over 10 is neither cut nor raised during play, and 12 of 10
        // does not read as being at the maximum.
        Assert.Equal(12, fixture.User.Stamina.Amount.CurrentValue);
        Assert.False(stamina.IsStaminaMax);
    }

    [Fact]
    public void The_maximum_adds_the_whole_energy_modificator_and_running_stamina_pins()
    {
        var fixture = new ServiceFixture();
        fixture.Apply(new UserModelPatch { skills = ServiceFixture.Skills(("skill_earn", 1), ("skill_energy", 2)) });
        fixture.RunningPins.Running.Add(new PinContent { effectType = Effect.StaminaMaxAmount, staminaMaxAmount = 3 });
        // Its staminaMaxAmount of 100 must be ignored, because only pins whose effect type is
        // StaminaMaxAmount count.
        fixture.RunningPins.Running.Add(new PinContent { effectType = Effect.Stamina, staminaMaxAmount = 100 });
        var stamina = fixture.Stamina();

        // The maximum is worked out on reading, so no Init is needed: 10 from content, 2 from the
        // skill and 3 from the pin make 15.
        Assert.Equal(10 + 2 + 3, stamina.MaxStaminaAmount); // 2.5 counts as 2
    }
}
