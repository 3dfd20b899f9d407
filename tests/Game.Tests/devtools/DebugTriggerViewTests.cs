/*
 * Tests the hidden corner button that opens the debug console after a burst of taps, and the
 * notification that flashes when an error is recorded. Rig joins the view to a real console,
 * canvas and cheat service but gives it a fake clock, so bursts and the two-second flash move only
 * when a test advances the time. Disposing the rig disposes the group returned by Init, which
 * holds the view's subscriptions and timers.
 */
using System.Numerics;
using Microsoft.Extensions.Time.Testing;
using Platform.Logging;
using Platform.Rendering;
using Platform.Sdk;
using Platform.UI;
using R3;
using Support;
using UserServices.Cheats;

namespace Tests.DevTools;

public class DebugTriggerViewTests
{
    private sealed class Rig : IDisposable
    {
        private readonly IDisposable _group;

        /// <summary>
        /// Errors are recorded before the view exists, so Init has to find them in the console and
        /// cannot rely on hearing them. The trigger is placed and bound before Init starts the
        /// view.
        /// </summary>
        public Rig(int errorsBefore = 0)
        {
            Console = new DebugConsole();
            for (var i = 0; i < errorsBefore; i++)
                Console.Record(LogLevel.Error, "earlier");
            Cheats = new CheatService(new CheatService.Collaborators { UserId = "u", Console = Console });
            Cheats.Init();
            // Where the game puts it: a square over the bottom-left corner of the screen.
            Canvas.Root.Add(Trigger);
            Trigger.Place(UiAnchor.BottomLeft, Vector2.Zero, new Vector2(90, 90));
            View.Bind(Trigger, Notification, Console, Time, Cheats);
            _group = View.Init(Unit.Default);
        }

        public FakeTimeProvider Time { get; } = new();

        public DebugConsole Console { get; }

        public CheatService Cheats { get; }

        public DebugTriggerView View { get; } = new();

        public UiCanvas Canvas { get; } = new();

        public UiButton Trigger { get; } = new("Trigger", new Rgba(0, 0, 0, 0));

        public Widget Notification { get; } = new("Notification");

        /// <summary>
        /// Counts the times the console reported itself visible during Taps, not whether it is open
        /// now, so two bursts can count as 2 without a Hide between them.
        /// </summary>
        public int Opened { get; private set; }

        /// <summary>Taps near the screen's corner through the canvas's pointer path; each gap runs from one release to the next press.</summary>
        public void Taps(params int[] gapsMs)
        {
            Console.VisibilityChanged += Count;
            Tap();
            foreach (var gap in gapsMs)
            {
                Time.Advance(TimeSpan.FromMilliseconds(gap));
                Tap();
            }
            // Longer than the 249 ms gap that still holds a burst together, so the last burst is
            // over before counting stops.
            Time.Advance(TimeSpan.FromMilliseconds(300));
            Console.VisibilityChanged -= Count;
        }

        private void Tap()
        {
            // Screen y grows downwards, so this point lies 12 units in from the left and bottom
            // edges, well within the 90 by 90 trigger. The clock stands still between press and
            // release.
            var corner = new Vector2(12, Canvas.RootRect.Height - 12);
            Canvas.Update(UiInputSnapshot.Press(corner), Canvas.ScreenSize);
            Assert.Same(Trigger, Canvas.Hovered);
            Canvas.Update(UiInputSnapshot.Release(corner), Canvas.ScreenSize);
        }

        public void Dispose() => _group.Dispose();

        private void Count()
        {
            if (Console.IsVisible)
                Opened++;
        }
    }

    /// <summary>
    /// n gaps make n + 1 taps: three gaps are four taps and open nothing, while nine gaps are ten
    /// taps in one burst and open the tab once. A 300 ms gap splits a burst, so { 100, 300, 100,
    /// 100 } is two taps and then three, neither enough.
    /// </summary>
    [Theory]
    [InlineData(new[] { 100, 100, 100 }, 0)]
    [InlineData(new[] { 100, 100, 100, 100 }, 1)]
    [InlineData(new[] { 249, 249, 249, 249 }, 1)]
    [InlineData(new[] { 50, 50, 50, 50, 50, 50, 50, 50, 50 }, 1)]
    [InlineData(new[] { 100, 300, 100, 100 }, 0)]
    [InlineData(new[] { 100, 100, 100, 100, 300, 100, 100, 100, 100 }, 2)]
    public void A_burst_of_five_quick_taps_opens_the_options_tab_once(int[] gapsMs, int opened)
    {
        using var rig = new Rig();

        rig.Taps(gapsMs);

        Assert.Equal(opened, rig.Opened);
        if (opened > 0)
            Assert.Equal(DebugConsoleTab.Options, rig.Console.Tab);
    }

    [Fact]
    public void An_error_flashes_the_notification_for_two_seconds_and_a_new_error_restarts_them()
    {
        using var rig = new Rig();

        rig.Console.Record(LogLevel.Error, "one");
        Assert.True(rig.Notification.Active);
        rig.Time.Advance(TimeSpan.FromSeconds(1.5));
        // The second error comes at 1.5 s and moves the hide from 2.0 s to 3.5 s. The notification
        // is therefore still up at 3.4 s and gone at 3.5 s.
        rig.Console.Record(LogLevel.Error, "two");
        rig.Time.Advance(TimeSpan.FromSeconds(1.9));
        Assert.True(rig.Notification.Active);
        rig.Time.Advance(TimeSpan.FromSeconds(0.1));
        Assert.False(rig.Notification.Active);
    }

    [Fact]
    public void An_error_while_the_panel_is_up_shows_nothing_and_cancels_the_pending_hide()
    {
        using var rig = new Rig();
        rig.Console.Record(LogLevel.Error, "shown");
        rig.Console.ShowPanel(DebugConsoleTab.Log, requireEntryCode: false);

        // The first error left a hide due at 2 s. This one drops it without starting another, so
        // five seconds later the notification has not gone.
        rig.Console.Record(LogLevel.Error, "while up");
        rig.Time.Advance(TimeSpan.FromSeconds(5));

        // The notification already shown stays until the next burst or error.
        Assert.True(rig.Notification.Active);
        rig.Console.Hide();
        rig.Taps(50, 50, 50, 50);
        Assert.False(rig.Notification.Active);
    }

    [Fact]
    public void Initialising_over_a_console_that_holds_errors_flashes_at_once_and_disposal_stops_everything()
    {
        // Not a using declaration, because the test disposes the rig midway and goes on using its
        // clock, canvas and console.
        var rig = new Rig(errorsBefore: 1);
        Assert.True(rig.Notification.Active);

        rig.Dispose();
        rig.Time.Advance(TimeSpan.FromSeconds(3));
        // The pending hide went with the view's group; later errors and taps are not heard.
        Assert.True(rig.Notification.Active);
        rig.Taps(50, 50, 50, 50);
        Assert.Equal(0, rig.Opened);
    }
}
