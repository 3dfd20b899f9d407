/*
 * Tests tab bars made of a button panel, a view panel and a presenter that connects them. A click
 * on a button passes through the button panel to the presenter, which has the tab panel swap the
 * views and reports the change a frame later. Rig builds the whole arrangement and exposes what is
 * lit, shown, opened and closed, so the tests only click, step and compare.
 */
using Platform.Logging;
using Platform.UI;
using R3;
using UI;

namespace Tests.ui;

/// <summary>Tab bars: the highlighted button, the shown tab view and the presenter between them.</summary>
public class TiltPanelTests
{
    /// <summary>
    /// Missing is given no button, view or widget by Rig; it stands for a tab the panels do not
    /// know.
    /// </summary>
    private enum Tab
    {
        Stats,
        Road,
        Board,
        Missing,
    }

    private sealed class TabView : DisposableView<string>
    {
        public List<string?> Opened { get; } = [];

        public int Closed { get; private set; }

        protected override void OnInit()
        {
            Opened.Add(ActiveModel);
            // Registered on each opening, so Closed goes up once when that opening is disposed.
            // Comparing it with Opened tells a reopened tab from one left alone.
            Disposables.Add(Disposable.Create(() => Closed++));
        }
    }

    private sealed class Rig : IDisposable
    {
        private readonly UiFixture _ui = new();

        public Rig(Tab start = Tab.Stats)
        {
            foreach (var tab in new[] { Tab.Stats, Tab.Road, Tab.Board })
            {
                var button = _ui.Canvas.Root.Add(new UiButton(tab + "Button"));
                var lit = button.Add(new Widget("Lit"));
                Buttons[tab] = new TiltButton(button, lit);
                Views[tab] = new TabView();
                Widgets[tab] = _ui.Canvas.Root.Add(new Widget(tab + "Tab"));
            }
            ButtonPanel = new TiltButtonPanel<Tab>(Buttons.Select(b => new TiltButtonPanel<Tab>.TiltPair(b.Value, b.Key)));
            TabPanel = new TiltTabPanel<Tab, string>(Views.Select(v => new TiltTabPanel<Tab, string>.TabPair(v.Value, Widgets[v.Key], v.Key)));
            Presenter = new TiltTabPresenter<Tab, string>(ButtonPanel, TabPanel, null, _ui.Time);
            // Both subscriptions are made before Init, so a click or change reported for the start
            // tab would be recorded. That is what gives the empty Clicked list in the start test
            // its meaning.
            ButtonPanel.ObserveClicked().Subscribe(Clicked.Add);
            Presenter.ObserveTabChange().Subscribe(_ => Changes++);
            Group = Presenter.Init(new TiltTabPresenter<Tab, string>.Model(start, "window"));
        }

        public Dictionary<Tab, TiltButton> Buttons { get; } = [];

        public Dictionary<Tab, TabView> Views { get; } = [];

        public Dictionary<Tab, Widget> Widgets { get; } = [];

        public TiltButtonPanel<Tab> ButtonPanel { get; }

        public TiltTabPanel<Tab, string> TabPanel { get; }

        public TiltTabPresenter<Tab, string> Presenter { get; }

        public IDisposable Group { get; }

        public List<Tab> Clicked { get; } = [];

        public int Changes { get; private set; }

        public IReadOnlyList<(LogLevel Level, string Line)> Log => _ui.LogLines;

        public void Frame() => _ui.Step(1.0 / 60);

        /// <summary>
        /// Lists each lit button rather than the first one found, so two tabs lit at the same time
        /// would fail a comparison.
        /// </summary>
        public IEnumerable<Tab> Lit => Buttons.Where(b => b.Value.IsSelected).Select(b => b.Key);

        public IEnumerable<Tab> Shown => Widgets.Where(w => w.Value.Active).Select(w => w.Key);

        public void Dispose() => _ui.Dispose();
    }

    [Fact]
    public void The_start_tab_is_lit_and_shown_with_the_window_model_and_nothing_is_reported()
    {
        using var rig = new Rig(Tab.Road);

        Assert.Equal([Tab.Road], rig.Lit);
        Assert.Equal([Tab.Road], rig.Shown);
        Assert.Equal(["window"], rig.Views[Tab.Road].Opened);
        Assert.Empty(rig.Clicked);
        Assert.Equal(Tab.Road, rig.Presenter.FocusTabType);
    }

    [Fact]
    public void Another_tab_opens_in_place_of_the_open_one_and_the_change_comes_a_frame_later()
    {
        using var rig = new Rig();

        rig.Buttons[Tab.Board].Button.Click();

        Assert.Equal([Tab.Board], rig.Lit);
        Assert.Equal([Tab.Board], rig.Shown);
        Assert.Equal(1, rig.Views[Tab.Stats].Closed);
        Assert.Equal(Tab.Board, rig.Presenter.FocusTabType);
        // The views have already swapped, but the change is not reported until a frame has passed.
        // Listeners therefore find the new tab in place.
        Assert.Equal(0, rig.Changes);
        rig.Frame();
        Assert.Equal(1, rig.Changes);
    }

    [Fact]
    public void The_selected_tab_clicked_again_is_relit_and_reported_but_not_reopened()
    {
        using var rig = new Rig();

        // The click still travels the full path and raises one change, but the view is neither
        // closed nor opened again, so whatever the tab is showing survives.
        rig.Buttons[Tab.Stats].Button.Click();
        rig.Frame();

        Assert.Equal([Tab.Stats], rig.Clicked);
        Assert.Equal([Tab.Stats], rig.Lit);
        Assert.Single(rig.Views[Tab.Stats].Opened);
        Assert.Equal(0, rig.Views[Tab.Stats].Closed);
        Assert.Equal(1, rig.Changes);
    }

    [Fact]
    public void A_tab_without_a_view_closes_the_open_one_and_logs()
    {
        using var rig = new Rig();

        // Called on the tab panel directly because no button leads to this tab. The open view is
        // closed even though nothing can replace it, and the warning names the tab.
        rig.TabPanel.HandleTabOpen(Tab.Missing);

        Assert.Empty(rig.Shown);
        Assert.Equal(1, rig.Views[Tab.Stats].Closed);
        Assert.Contains(rig.Log, l => l.Level == LogLevel.Warning && l.Line.Contains("Missing", StringComparison.Ordinal));
    }

    [Fact]
    public void Disposing_the_presenter_closes_the_open_tab_and_ends_the_buttons()
    {
        using var rig = new Rig();

        rig.Group.Dispose();
        // The click comes after disposal: it must not open Road or raise a change, even after a
        // frame has passed.
        rig.Buttons[Tab.Road].Button.Click();
        rig.Frame();

        Assert.Empty(rig.Shown);
        Assert.Equal(1, rig.Views[Tab.Stats].Closed);
        Assert.Empty(rig.Views[Tab.Road].Opened);
        Assert.Equal(0, rig.Changes);
    }
}
