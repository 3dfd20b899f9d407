/*
 * Checks the event window as a whole: which tab is shown, when hints are asked for, how road map
 * cards are reused and where the exit leads. Tests open the window on a chosen tab through
 * EventWindowRig and then click its buttons. A tab click takes effect over the following frames,
 * so tests run two frames before reading the result, while the info button answers within its
 * click. RecordingHints keeps the requested keys in order, and tests clear that list to leave out
 * the requests made on opening.
 */
using UI.Windows;

namespace Tests.Windows;

/// <summary>The event window's tabs, hints, exit and road map, over the shipped content.</summary>
public class EventWindowTests
{
    [Theory]
    [InlineData(EventTabType.StatTab)]
    [InlineData(EventTabType.LeaderboardTab)]
    [InlineData(EventTabType.RoadmapTab)]
    [InlineData(EventTabType.GoalsTab)]
    public void The_window_opens_on_its_target_tab_alone_asks_for_that_tabs_hint_and_hides_its_help(EventTabType tab)
    {
        using var rig = new EventWindowRig();

        var window = rig.Open(tab);

        Assert.Equal(tab, window.TabPresenter.FocusTabType);
        // Views are filtered by their active flag, so Single fails both when two tabs overlap and
        // when none is shown.
        var shown = new[] { window.StatsTab.View, window.LeaderboardTab.View, window.RoadMapTab.View, window.GoalsTab.View }.Where(v => v.Active);
        Assert.Single(shown);
        Assert.True(window.TabButton(tab).Find("Active")!.Active);
        // The hint key is the enum member's name, and opening a tab asks for it once without
        // forcing it.
        Assert.Equal([(tab.ToString(), false)], rig.Hints!.Asked);
        Assert.False(window.HelpButton.Active);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void A_click_on_the_focused_tab_rebuilds_nothing_and_asks_its_hint_a_frame_later_while_the_info_button_forces_it()
    {
        using var rig = new EventWindowRig();
        var window = rig.Open(EventTabType.RoadmapTab);
        var cards = window.RoadMapTab.Panel.Cards.ToList();
        // Drops the request made on opening, so the list below holds only what the clicks cause.
        rig.Hints!.Asked.Clear();

        Assert.True(window.TabButton(EventTabType.RoadmapTab).Click());
        // Nothing may be asked within the click itself; the request shows up only after frames
        // have run.
        Assert.Empty(rig.Hints.Asked);
        rig.Frames(2);
        Assert.Equal([("RoadmapTab", false)], rig.Hints.Asked);
        // The same card objects in the same order show that the focused tab was not built again.
        Assert.Equal(cards, window.RoadMapTab.Panel.Cards);

        // Forced requests are made at once, and a second click asks again instead of being
        // ignored.
        Assert.True(window.InfoButton.Click());
        Assert.True(window.InfoButton.Click());
        Assert.Equal([("RoadmapTab", false), ("RoadmapTab", true), ("RoadmapTab", true)], rig.Hints.Asked);
    }

    [Fact]
    public void The_info_button_is_drawn_disabled_on_a_tab_without_a_hint_and_takes_no_click_there()
    {
        using var rig = new EventWindowRig();
        // Set before opening, so the button's first state already reflects that the stats tab has
        // no hint.
        rig.Hints!.Known = [nameof(EventTabType.RoadmapTab)];
        var window = rig.Open(EventTabType.StatTab);

        Assert.False(window.InfoButton.Interactable);
        Assert.False(window.InfoButton.Click());

        window.TabButton(EventTabType.RoadmapTab).Click();
        rig.Frames(2);
        Assert.True(window.InfoButton.Interactable);
        rig.Hints.Asked.Clear();
        Assert.True(window.InfoButton.Click());
        Assert.Equal([("RoadmapTab", true)], rig.Hints.Asked);

        // Going back to a tab without a hint must switch the button off again, not only leave it
        // off at the start.
        window.TabButton(EventTabType.GoalsTab).Click();
        rig.Frames(2);
        Assert.False(window.InfoButton.Interactable);
    }

    [Fact]
    public void Switching_tabs_disposes_the_old_tab_and_reuses_its_pooled_cards_when_it_comes_back()
    {
        using var rig = new EventWindowRig();
        var window = rig.Open(EventTabType.RoadmapTab);
        var panel = window.RoadMapTab.Panel;
        // A copy is needed, because the panel's own list is emptied when the tab is left.
        var cards = panel.Cards.ToList();
        Assert.Equal(rig.Event.levels!.Count, cards.Count);

        window.TabButton(EventTabType.GoalsTab).Click();
        rig.Frames(2);
        Assert.False(window.RoadMapTab.View.Active);
        Assert.True(window.GoalsTab.View.Active);
        Assert.Empty(panel.Cards);
        // Cards given back must be detached from the tab, or they would still hang in its tree
        // while waiting for reuse.
        Assert.All(cards, c => Assert.Null(c.Parent));

        window.TabButton(EventTabType.RoadmapTab).Click();
        rig.Frames(2);
        // Compared as sets, because the pool may hand the same cards out in another order. The
        // next check covers the order that matters: each position must show the event's level for
        // that position.
        Assert.Equal(cards.ToHashSet(), panel.Cards.ToHashSet());
        Assert.Equal(rig.Event.levels.Select(l => l!.levelId), panel.Cards.Select(c => c.Level.ActiveModel!.LevelId));
    }

    [Fact]
    public void Every_card_reports_exactly_its_own_level()
    {
        using var rig = new EventWindowRig();
        var window = rig.Open(EventTabType.RoadmapTab);
        var cards = window.RoadMapTab.Panel.Cards;
        var clicked = new List<string>();
        // The subscription is declared after the rig, so it is disposed first, while the window
        // still exists.
        using var watch = R3.ObservableSubscribeExtensions.Subscribe(window.RoadMapTab.Panel.OnClicked(), clicked.Add);

        // Clicking card 2 before card 0 makes a fixed or shifted index show up in the reported
        // ids.
        Assert.True(cards[2].Click());
        Assert.True(cards[0].Click());

        Assert.Equal([rig.Event.levels![2]!.levelId!, rig.Event.levels[0]!.levelId!], clicked);
    }

    [Fact]
    public void The_exit_leaves_only_the_hub_main_window_on_the_stack()
    {
        using var rig = new EventWindowRig();
        // Puts another window under the event window, so the exit has to clear more than itself.
        rig.Windows.Open(new GenericMessageWindow.Model().AddDescription("below"));
        var window = rig.Open(EventTabType.StatTab);

        Assert.True(window.ExitButton.Click());
        // Runs a second of frames to let the closing and the return to the hub finish before the
        // stack is read.
        rig.Seconds(1);

        Assert.Equal([nameof(HubMainWindow)], rig.Windows.Stack.Select(w => w.GetType().Name));
    }

    [Theory]
    [InlineData(EventTabType.RoadmapTab)]
    [InlineData(EventTabType.LeaderboardTab)]
    [InlineData(EventTabType.GoalsTab)]
    [InlineData(EventTabType.StatTab)]
    public void Without_a_running_event_every_tab_is_empty_and_nothing_throws(EventTabType tab)
    {
        // The player holds no event entry, although the content still lists the event.
        using var rig = new EventWindowRig(inEvent: false);

        var window = rig.Open(tab);
        // Visits the other tabs and also clicks the one already open, so switching between empty
        // tabs is covered too.
        foreach (var other in Enum.GetValues<EventTabType>())
        {
            window.TabButton(other).Click();
            rig.Frames(2);
        }

        Assert.Empty(window.RoadMapTab.Panel.Cards);
        Assert.True(window.RoadMapTab.EmptyText.Active);
        Assert.Empty(window.ActiveModel!.GetGoalModels());
        // The row views still exist without an event; they only take the empty state.
        Assert.All(window.LeaderboardTab.Views, v => Assert.Equal(LeaderboardRowState.Empty, v.Look.State));
        Assert.Empty(rig.Errors);
    }
}
