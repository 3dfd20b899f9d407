/*
 * Checks that a context hint is shown once per window and remembered in the preferences. The
 * controller watches the windows service, asks the storage whether a key was seen, and has the
 * factory's handler show the overlay; the key is stored when the overlay has closed by its button.
 * The rig connects these parts over a UiFixture, whose time the tests advance by hand. The last
 * test needs no rig and checks the shipped overlays against the game's windows, event tabs and
 * texts.
 */
using Platform.Storage;
using Platform.UI;
using R3;
using UI.ContextTutorial;
using UI.Windows;
using Tests.Data.Network;

namespace Tests.ui;

/// <summary>One-time context hints over the test windows: an overlay for <see cref="PlainWindow"/>, none for <see cref="OtherWindow"/>.</summary>
public class ContextHintTests
{
    /// <summary>
    /// Hints for windows are keyed by the full type name, so renaming a window class or moving it
    /// to another namespace makes its hint count as unseen.
    /// </summary>
    private static readonly string PlainKey = typeof(PlainWindow).FullName!;
    private static readonly string OtherKey = typeof(OtherWindow).FullName!;

    private sealed class Rig : IDisposable
    {
        private readonly CompositeDisposable _group = new();

        /// <summary>
        /// Without an argument the store lives in memory and ends with the rig. Passing preferences
        /// lets two rigs work on the same saved data. Ui is ready here because property
        /// initialisers run before the constructor body.
        /// </summary>
        public Rig(IPreferences? preferences = null)
        {
            Preferences = preferences ?? new InMemoryPreferences();
            Factory = ContextHintOverlays.Build(Ui.Canvas, Ui.Time, k => k, [new ContextHintOverlays.Overlay(PlainKey, "title", "text")]);
            Controller = new ContextTutorialController(new LocalContextTutorialStorage(Preferences, Ui.Time), Factory, Ui.Windows, Ui.Time);
            _group.Add(Factory.Init(Unit.Default));
            _group.Add(Controller.Init());
        }

        public UiFixture Ui { get; } = new();

        public IPreferences Preferences { get; }

        public ContextTutorialHandlerFactory Factory { get; }

        public ContextTutorialController Controller { get; }

        /// <summary>
        /// The rig builds exactly one overlay, the one for PlainWindow, so the first handler is
        /// always that one.
        /// </summary>
        public ContextTutorialHandler Overlay => Factory.Handlers[0].Handler;

        /// <summary>
        /// Looks only at whether the key exists. The stored value plays no part.
        /// </summary>
        public bool Seen(string key) => Preferences.HasKey(LocalContextTutorialStorage.Prefix + key);

        public void Dispose()
        {
            // The controller and the factory work on the fixture's windows and time, so they end
            // before the fixture does.
            _group.Dispose();
            Ui.Dispose();
        }
    }

    [Fact]
    public void A_window_hint_shows_when_it_first_comes_on_top_and_is_seen_only_after_its_overlay_has_closed()
    {
        using var rig = new Rig();
        Assert.False(rig.Overlay.View.Active);

        rig.Ui.Windows.Open(new PlainWindow.Model());
        rig.Ui.Run(2);
        Assert.True(rig.Overlay.View.Active);
        // Being visible is not enough: the key must stay absent until the overlay has been closed
        // by the player.
        Assert.False(rig.Seen(PlainKey));

        Assert.True(rig.Overlay.Button.Click());
        rig.Ui.Run(1);
        Assert.False(rig.Overlay.View.Active);
        Assert.True(rig.Seen(PlainKey));

        // The window is closed and opened afresh, so only the stored key can keep the overlay away
        // the second time.
        rig.Ui.Windows.Close();
        rig.Ui.Run(1);
        rig.Ui.Windows.Open(new PlainWindow.Model());
        rig.Ui.Run(2);
        Assert.False(rig.Overlay.View.Active);
    }

    [Fact]
    public void Closing_the_window_under_an_open_overlay_leaves_its_hint_unseen()
    {
        using var rig = new Rig();
        rig.Ui.Windows.Open(new PlainWindow.Model());
        rig.Ui.Run(2);

        // The overlay goes without its button having been clicked. The hint must then count as
        // unread, so that it can show at the next opening.
        rig.Ui.Windows.Close();
        rig.Ui.Run(2);

        Assert.False(rig.Seen(PlainKey));
    }

    [Fact]
    public void A_forced_request_shows_a_seen_hint_again_and_stores_it_again()
    {
        using var rig = new Rig();
        var name = LocalContextTutorialStorage.Prefix + PlainKey;
        // Marks the hint as seen before the window opens. The value 0 is enough, because the
        // presence of the key is what counts.
        rig.Preferences.SetInt(name, 0);
        rig.Ui.Windows.Open(new PlainWindow.Model());
        rig.Ui.Run(2);
        Assert.False(rig.Overlay.View.Active);

        rig.Controller.HandleContentTutorialForCurrentWindow(forced: true);
        rig.Ui.Run(2);
        Assert.True(rig.Overlay.View.Active);
        // Dropped here to see the close write it again.
        rig.Preferences.DeleteKey(name);
        rig.Overlay.Button.Click();
        rig.Ui.Run(1);

        Assert.True(rig.Seen(PlainKey));
        Assert.False(rig.Overlay.View.Active);
    }

    [Fact]
    public void A_window_without_an_overlay_shows_nothing_and_is_stored_as_seen_a_frame_later()
    {
        using var rig = new Rig();
        var seen = false;
        rig.Ui.Windows.Open(new OtherWindow.Model());
        rig.Ui.Frames.Advance();

        rig.Controller.HandleContextTutorialForKey("StatTab", false).Subscribe(_ => seen = true);
        // The answer must not arrive during the Subscribe call, even though there is no overlay to
        // wait for.
        Assert.False(seen);
        rig.Ui.Run(0.2);

        Assert.True(seen);
        Assert.True(rig.Seen("StatTab"));
        // The window that was opened gets its own key stored too, besides the one requested by
        // name.
        Assert.True(rig.Seen(OtherKey));
        Assert.False(rig.Overlay.View.Active);
    }

    [Fact]
    public void Seen_hints_are_kept_in_the_preferences_file_across_restarts()
    {
        using var folder = new TempFolder();
        // The first rig ends with this block. The second gets a new Preferences object on the same
        // folder, so only what reached the disk can carry the key over.
        using (var first = new Rig(new Preferences(folder.Path)))
        {
            first.Ui.Windows.Open(new PlainWindow.Model());
            first.Ui.Run(2);
            first.Overlay.Button.Click();
            first.Ui.Run(1);
        }

        using var again = new Rig(new Preferences(folder.Path));
        again.Ui.Windows.Open(new PlainWindow.Model());
        again.Ui.Run(2);

        Assert.True(again.Seen(PlainKey));
        Assert.False(again.Overlay.View.Active);
    }

    [Fact]
    public void Every_shipped_overlay_names_a_game_window_or_an_event_tab_and_has_english_and_spanish_texts()
    {
        var content = ShippedContent.Read();
        var windows = WindowBundleTemplateSourceKeys();
        var tabs = Enum.GetNames<EventTabType>();
        foreach (var overlay in ContextHintOverlays.Overlays)
        {
            // Window hints use a full type name and event tabs the bare enum name. A key that
            // matches neither belongs to no window or tab known here.
            Assert.True(windows.Contains(overlay.Key) || tabs.Contains(overlay.Key), overlay.Key);
            foreach (var key in new[] { overlay.TitleKey, overlay.TextKey, ContextHintOverlays.ButtonKey })
            {
                // SingleOrDefault throws when two records share the id. A missing record gives
                // null, which the next checks report as a blank text under its key.
                var record = content.Localizations!.SingleOrDefault(l => l.id == key);
                Assert.False(string.IsNullOrWhiteSpace(record?.english), key);
                Assert.False(string.IsNullOrWhiteSpace(record?.spanish), key);
            }
        }
    }

    /// <summary>
    /// Full names, to match the form of the overlay keys.
    /// </summary>
    private static HashSet<string> WindowBundleTemplateSourceKeys() =>
        Core.WindowBundleTemplateSource.GameTemplates.Select(t => t.WindowType.FullName!).ToHashSet();
}
