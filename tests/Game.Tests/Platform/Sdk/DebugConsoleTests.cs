/*
 * Checks the debug console from its options list to the overlay that shows it. SetOptions turns
 * the members of an options object into entries that read, write or call that object, and its
 * change notifications are passed on. Log lines are recorded and counted, with error events sent
 * through a post callback. ShowPanel may ask for an entry code, which TryUnlock settles. The last
 * test runs the same path through the overlay's controls.
 */
using System.ComponentModel;
using Platform.Logging;
using Platform.Sdk;
using Platform.UI;

namespace Tests.Platform.Sdk;

public class DebugConsoleTests
{
    // Members of two categories interleaved, plus members the console must leave out.
    private sealed class Options : INotifyPropertyChanged
    {
        public int Runs;

        public event PropertyChangedEventHandler? PropertyChanged;

        [Category("Second")]
        public bool Flag { get; set; }

        [Category("First")]
        public void Go() => Runs++;

        /// <summary>
        /// Throws so that a test can see what the console does with a failing button.
        /// </summary>
        [Category("Second")]
        public void Act() => throw new InvalidOperationException("broken action");

        [Category("First")]
        public string Shown => $"runs {Runs}";

        public void Uncategorised() => Runs += 100;

        /// <summary>
        /// Has a category but is left out all the same, because it takes an argument and a button
        /// has none to give.
        /// </summary>
        [Category("First")]
        public void WithArgument(int value) => Runs += value;

        /// <summary>
        /// A bool without a setter cannot be switched, so it is listed as a label.
        /// </summary>
        [Category("First")]
        public bool ReadOnlyFlag => true;

        public void Raise(string name) => PropertyChanged?.Invoke(this, new PropertyChangedEventArgs(name));
    }

    [Fact]
    public void Options_are_grouped_by_category_in_declaration_order_as_switches_buttons_and_labels()
    {
        var console = new DebugConsole();
        console.SetOptions(new Options());

        // Categories come in the order of their first member, so Second leads because Flag is
        // declared first. Act joins Flag there although Go stands between them in the class.
        Assert.Equal(
            [("Second", "Flag", DebugOptionKind.Switch), ("Second", "Act", DebugOptionKind.Button),
             ("First", "Go", DebugOptionKind.Button), ("First", "Shown", DebugOptionKind.Label), ("First", "ReadOnlyFlag", DebugOptionKind.Label)],
            console.OptionEntries.Select(e => (e.Category, e.Name, e.Kind)));
    }

    [Fact]
    public void Entries_read_and_write_the_options_object_and_follow_its_change_notifications()
    {
        var options = new Options();
        var console = new DebugConsole();
        var changed = new List<string?>();
        console.OptionChanged += changed.Add;
        console.SetOptions(options);
        // Cleared so that the list holds just what comes after the options were set.
        changed.Clear();
        var entry = console.OptionEntries.ToDictionary(e => e.Name);

        entry["Flag"].Set(true);
        entry["Go"].Invoke();
        entry["Go"].Invoke();
        options.Raise("Shown");

        Assert.True(options.Flag);
        Assert.True(entry["Flag"].IsOn);
        // The label's text is read when asked for, so it shows the two runs made after the entries
        // were built.
        Assert.Equal("runs 2", entry["Shown"].Text);
        // Setting Flag adds nothing, because its setter raises no PropertyChanged; the one name
        // comes from Raise.
        Assert.Equal(["Shown"], changed);

        // A replaced options object is no longer heard.
        console.SetOptions(null);
        changed.Clear();
        options.Raise("Shown");
        Assert.Empty(changed);
    }

    [Fact]
    public void A_failing_action_is_logged_and_the_console_goes_on()
    {
        var console = new DebugConsole();
        console.SetOptions(new Options());
        using var log = new LogRecorder();

        // Would fail the test if the exception got out of Invoke, as nothing here catches it.
        console.OptionEntries.Single(e => e.Name == "Act").Invoke();

        Assert.Contains(log.Errors, l => l.Contains("broken action", StringComparison.Ordinal));
    }

    [Fact]
    public void Error_lines_are_counted_and_each_raises_one_event_through_the_post()
    {
        var posted = new List<Action>();
        // The post callback collects the actions instead of running them, so the test decides when
        // the events are raised.
        var console = new DebugConsole(post: posted.Add);
        var events = 0;
        console.ErrorLogged += () => events++;

        console.Record(LogLevel.Info, "fine");
        console.Record(LogLevel.Warning, "hm");
        console.Record(LogLevel.Error, "bad");
        console.Record(LogLevel.Error, "worse");

        Assert.Equal(2, console.ErrorCount);
        // The count and the lines change at once, while the events wait in the posted list. Once
        // run, the two errors give two events, not one combined.
        Assert.Equal(0, events);
        posted.ForEach(p => p());
        Assert.Equal(2, events);
        Assert.Equal(["fine", "hm", "bad", "worse"], console.ReadLines().Select(l => l.Line));
    }

    /// <summary>
    /// Without a set code the panel opens even when one is required, and with requireCode false a
    /// set code is not asked for. A beginning of the right code is refused like any wrong one.
    /// </summary>
    [Theory]
    [InlineData(null, true, "", false)]
    [InlineData("s3cret", false, "", false)]
    [InlineData("s3cret", true, "wrong", true)]
    [InlineData("s3cret", true, "s3cre", true)]
    [InlineData("s3cret", true, "s3cret", false)]
    public void The_panel_asks_for_a_set_entry_code_and_opens_only_for_the_right_one(string? code, bool requireCode, string typed, bool stillAsking)
    {
        var console = new DebugConsole(code);

        console.ShowPanel(DebugConsoleTab.Options, requireCode);
        // Where no code is asked for, the typed text goes unused, which is why those rows leave it
        // empty.
        if (console.IsAskingForCode)
            console.TryUnlock(typed);

        // The panel counts as visible even while it is still asking, so visibility alone does not
        // mean that it is unlocked.
        Assert.True(console.IsVisible);
        Assert.Equal(DebugConsoleTab.Options, console.Tab);
        Assert.Equal(stillAsking, console.IsAskingForCode);
    }

    [Fact]
    public void The_overlay_shows_the_options_tab_with_private_information_and_masks_the_entry_code()
    {
        var canvas = new UiCanvas();
        var console = new DebugConsole("1234");
        console.SetOptions(new Options());
        console.AddInfo("Game Data", "UserId", () => "user-7", isPrivate: true);
        var overlay = new DebugConsoleOverlay(console);
        overlay.Attach(canvas.Root, 10);

        console.ShowPanel(DebugConsoleTab.Options, requireEntryCode: true);
        Assert.True(overlay.IsPromptShown);
        Assert.True(overlay.CodeInput.Masked);
        // The option buttons are absent while the prompt is up, so no action can be reached before
        // the code is entered.
        Assert.Empty(overlay.Buttons);

        overlay.CodeInput.SetText("1234");
        overlay.UnlockButton.Click();

        Assert.False(overlay.IsPromptShown);
        // Switches and labels are kept in their own tables, so Flag and Shown do not appear among
        // the buttons.
        Assert.Equal(["Act", "Go"], overlay.Buttons.Keys.Order());
        Assert.Equal("UserId: user-7  (private)", overlay.Labels["UserId"].Text);
        overlay.Switches["Flag"].Set(true);
        Assert.True(((Options)console.Options!).Flag);

        overlay.CloseButton.Click();
        // The close button acts on the console, and the overlay then hides itself to follow the
        // console's state.
        Assert.False(console.IsVisible);
        Assert.False(overlay.Active);
    }
}
