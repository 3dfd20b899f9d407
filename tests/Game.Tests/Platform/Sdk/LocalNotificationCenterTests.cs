/*
 * Checks that the notification centre's state outlives the instance that made it: schedule,
 * switches and channels go to a data folder and come back through a later Open on that folder.
 * Schedule prepares a folder with one channel and two reminders, and a test then plays a game
 * restart by opening the folder again. Time comes from a fake clock, so a reminder falls due when
 * a test advances it.
 */
using Microsoft.Extensions.Time.Testing;
using Platform.Sdk;

namespace Tests.Platform.Sdk;

public class LocalNotificationCenterTests
{
    private static readonly DateTimeOffset Start = new(2026, 3, 1, 9, 0, 0, TimeSpan.Zero);

    private static LocalNotification Reminder(int id, DateTimeOffset at, string payload = "roadmap") =>
        new(id, "GameNotifications", at, $"title {id}", "body", "small", "big", payload);

    /// <summary>
    /// The centre is written as it changes, so a caller may drop the returned instance without a
    /// save call and still find both reminders on the next Open.
    /// </summary>
    private static LocalNotificationCenter Schedule(string folder, FakeTimeProvider clock)
    {
        var center = LocalNotificationCenter.Open(folder, clock);
        center.RegisterChannel(new NotificationChannel("GameNotifications", "GameNotifications", "GameNotifications", NotificationImportance.High));
        center.Schedule(Reminder(1, Start.AddMinutes(5)));
        center.Schedule(Reminder(3, Start.AddHours(2), "event_description"));
        return center;
    }

    [Fact]
    public void A_notification_due_while_the_game_was_closed_is_delivered_at_the_next_start_and_the_game_opens_from_it_once()
    {
        using var folder = new TempFolder();
        var clock = new FakeTimeProvider(Start);
        Schedule(folder.Path, clock);

        // One hour falls between the two due times: 09:05 has passed and 11:00 has not, so id 1 is
        // delivered and id 3 stays scheduled.
        clock.Advance(TimeSpan.FromHours(1));
        var next = LocalNotificationCenter.Open(folder.Path, clock);
        Assert.Equal([1], next.Delivered.Select(n => n.Id));
        Assert.Equal([3], next.Scheduled.Select(n => n.Id));

        // Id 3 is not among the delivered ones, so opening from it leaves OpenedFrom null.
        next.OpenFrom(3);
        Assert.Null(next.OpenedFrom);
        next.OpenFrom(1);
        Assert.Equal("roadmap", next.OpenedFrom?.Payload);
        // The delivery was handed to the previous Open, so another start at the same time gets
        // none.
        Assert.Empty(LocalNotificationCenter.Open(folder.Path, clock).Delivered);
        // File.GetUnixFileMode is not supported on Windows; elsewhere the file must be readable
        // and writable by its owner alone.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(folder.File(LocalNotificationCenter.FileName)));
    }

    [Fact]
    public void The_switches_are_on_by_default_and_kept_in_the_data_folder()
    {
        using var folder = new TempFolder();
        var clock = new FakeTimeProvider(Start);
        var center = Schedule(folder.Path, clock);
        Assert.True(center.AreNotificationsEnabled);
        Assert.True(center.IsChannelEnabled("GameNotifications"));
        // The default of on covers registered channels; an unknown name reads as off.
        Assert.False(center.IsChannelEnabled("Other"));

        center.AreNotificationsEnabled = false;
        center.SetChannelEnabled("GameNotifications", false);
        var next = LocalNotificationCenter.Open(folder.Path, clock);

        Assert.False(next.AreNotificationsEnabled);
        Assert.False(next.IsChannelEnabled("GameNotifications"));
        // The new instance never registers the channel, so its importance can come from the folder
        // alone.
        Assert.Equal(NotificationImportance.High, next.Channels.Single().Importance);
    }

    [Fact]
    public void A_damaged_schedule_is_kept_aside_and_the_centre_starts_empty()
    {
        using var folder = new TempFolder();
        // The JSON breaks off inside an object, so it cannot be parsed.
        File.WriteAllText(folder.File(LocalNotificationCenter.FileName), "{ \"scheduled\": [ { \"id\": ");

        var center = LocalNotificationCenter.Open(folder.Path, new FakeTimeProvider(Start));

        Assert.Empty(center.Scheduled);
        Assert.True(center.AreNotificationsEnabled);
        Assert.True(File.Exists(folder.File(LocalNotificationCenter.FileName + ".bak")));
    }

    [Fact]
    public void Cancelling_withdraws_a_scheduled_or_delivered_notification_by_id()
    {
        using var folder = new TempFolder();
        var clock = new FakeTimeProvider(Start);
        var center = Schedule(folder.Path, clock);

        Assert.True(center.Cancel(1));
        // The first call removed the id, so the second finds nothing and returns false.
        Assert.False(center.Cancel(1));
        Assert.Equal([3], LocalNotificationCenter.Open(folder.Path, clock).Scheduled.Select(n => n.Id));
    }
}
