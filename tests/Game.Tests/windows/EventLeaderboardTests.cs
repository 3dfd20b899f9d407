/*
 * Checks how event scores become places, which places fit into a fixed number of row views, and
 * what a row then draws. ToPlaces turns raw users into ordered models, CreateBoard picks the ones
 * to show, and each LeaderboardPlaceView is filled through Init. The selection cases work on
 * models alone; the drawing cases build row views directly on bare widgets, without opening the
 * event window. The last test covers the compact row, which takes a ready place number instead of
 * an index.
 */
using System.Numerics;
using Platform.UI;
using Tests.ui;
using UI.Windows;
using UserContent;
using UserServices.Network;

namespace Tests.Windows;

/// <summary>Which rows of the event board the fixed row views show, and how a row shows its place.</summary>
public class EventLeaderboardTests
{
    /// <summary>
    /// Scores fall by 10 per row (10000, 9990, ...), so sorting leaves the order alone and row i
    /// becomes place i + 1. A self of −1 matches no row.
    /// </summary>
    private static IReadOnlyList<LeaderboardPlaceView.Model> Board(int rows, int self) =>
        EventWindow.Model.ToPlaces(Enumerable.Range(0, rows)
            .Select(i => new NetworkProtocol.EventUser { name = "p" + i, score = 10_000 - i * 10, self = i == self })
            .ToList<NetworkProtocol.EventUser?>(), null);

    // Places are 1-based as the rows show them; self is a 0-based index, −1 for a player absent from the board.
    public static TheoryData<int, int, int, int, int[]> Cases => new()
    {
        { 20, 11, 7, 3, [1, 2, 3, 11, 12, 13] },
        { 20, 19, 7, 3, [1, 2, 3, 18, 19, 20] },
        { 20, 4, 7, 3, [1, 2, 3, 4, 5, 6, 7] },
        { 20, 5, 7, 3, [1, 2, 3, 4, 5, 6, 7] },
        { 20, 6, 7, 3, [1, 2, 3, 6, 7, 8] },
        { 20, -1, 7, 3, [1, 2, 3, 4, 5, 6, 7] },
        { 4, 3, 7, 3, [1, 2, 3, 4] },
        { 4, -1, 7, 3, [1, 2, 3, 4] },
        { 0, -1, 7, 3, [] },
        // With no room for top rows, only the three around the player.
        { 20, 10, 3, 3, [10, 11, 12] },
        { 20, 19, 3, 3, [18, 19, 20] },
    };

    /// <summary>
    /// With 7 views and 3 top rows, self index 5 (place 6) still fits the plain top seven, while
    /// index 6 (place 7) switches to 1, 2, 3 and 6, 7, 8. The split form fills six rows, leaving
    /// one view unused. For the last player the group of three slides back to stay on the board:
    /// index 19 of 20 gives 18, 19, 20.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void The_rows_are_the_top_while_the_player_is_near_it_else_the_top_three_and_the_three_around_the_player(int rows, int self, int views, int top, int[] places)
    {
        var shown = EventWindow.Model.CreateBoard(Board(rows, self), views, top);

        Assert.Equal(places, shown.Select(m => m.Index + 1));
    }

    [Fact]
    public void Equal_scores_keep_the_sources_order_and_take_consecutive_places()
    {
        // The null entry is dropped without using up a place, so "low" lands on index 2 although
        // four entries went in. The two scores of 9 keep their input order, which needs a stable
        // sort.
        var places = EventWindow.Model.ToPlaces(
        [
            new() { name = "low", score = 5 },
            new() { name = "first", score = 9 },
            null,
            new() { name = "second", score = 9 },
        ], null);

        Assert.Equal([("first", 0), ("second", 1), ("low", 2)], places.Select(p => (p.Data!.name, p.Index)));
    }

    [Fact]
    public void The_tab_fills_its_rows_literally_and_an_empty_row_takes_the_first_finish_reward()
    {
        using var ui = new UiFixture();
        // Three rewards serve four places, so index 3 runs past the end of the list and falls back
        // to "last".
        var settings = new EventSettingsContent
        {
            finishRewards =
            [
                new() { impacts = [new() { impactId = "first" }] },
                new() { impacts = [new() { impactId = "second" }] },
                new() { impacts = [new() { impactId = "last" }] },
            ],
        };
        var rows = new List<LeaderboardPlaceView>();
        var parent = new Widget();
        for (var i = 0; i < 6; i++)
            rows.Add(new LeaderboardPlaceView(parent, i, new Vector2(900, 70), withReward: true, () => null, () => null));
        var board = EventWindow.Model.ToPlaces(
        [
            new() { name = "<color=red>Mallory</color>", score = 900 },
            new() { name = "me", score = 800, self = true },
            new() { name = "<b>Bold", score = 700 },
            new() { name = "fourth", score = 1 },
        ], settings);

        // Four entries fit into six views, so the whole board is shown and no split takes place.
        var shown = EventWindow.Model.CreateBoard(board, rows.Count, EventWindow.Model.TopPlaces);
        // Views beyond the board still get a model, one with no user and index −1; that is what
        // puts them in the empty state.
        for (var i = 0; i < rows.Count; i++)
            rows[i].Init(i < shown.Count ? shown[i] : new LeaderboardPlaceView.Model(null, -1, settings));

        Assert.Equal("<color=red>Mallory</color>", rows[0].Look.NameText.Text);
        // One run holding the full string shows that the tags in a player's name are drawn as
        // text. Parsed markup would remove them or split the name into several runs.
        Assert.Equal("<color=red>Mallory</color>", Assert.Single(rows[0].Look.NameText.Runs).Text);
        Assert.Equal("<b>Bold", Assert.Single(rows[2].Look.NameText.Runs).Text);
        Assert.Equal(["1", "2", "3", "4"], rows.Take(4).Select(r => r.Look.PlaceText.Text));
        // The row with the self flag is told apart by its state alone; the last two rows have no
        // user and so are Empty.
        Assert.Equal([LeaderboardRowState.Enemy, LeaderboardRowState.Self, LeaderboardRowState.Enemy, LeaderboardRowState.Enemy,
            LeaderboardRowState.Empty, LeaderboardRowState.Empty], rows.Select(r => r.Look.State));
        // A place past the list takes the last reward; an empty row (index −1) the first.
        Assert.Equal(["first", "second", "last", "last", "first", "first"], rows.Select(r => r.RewardImpactId));
    }

    [Fact]
    public void A_money_reward_writes_its_amount_beside_the_shrunk_icon_and_a_row_used_again_drops_it()
    {
        using var rig = new Tests.ui.rewards.RewardRig { Immediate = true };
        var factory = rig.Initialized();
        // The place index picks the reward: index 0 gets the money impact and index 1 the booster,
        // so one row can be tested with both in turn.
        var settings = new EventSettingsContent
        {
            finishRewards = [new() { impacts = [new() { impactId = "money" }] }, new() { impacts = [new() { impactId = "booster" }] }],
        };
        var row = new LeaderboardPlaceView(new Widget(), 0, new Vector2(1300, 74), withReward: true, () => rig.Models, () => factory);

        // Init returns a handle for what it put into the row. It has to be kept, because it is
        // disposed before the row is filled again.
        var first = row.Init(new LeaderboardPlaceView.Model(new NetworkProtocol.EventUser { name = "a", score = 9 }, 0, settings));
        // The money view sits somewhere below the anchor, so the whole subtree is searched; Single
        // also fails if the row built two of them.
        var money = Descendants(row.Anchor!).OfType<UI.Rewards.RewardMoneyView>().Single();
        Assert.Equal("250", row.RewardAmountText!.Text);
        // Drawn at a third of its size, the view's own amount would not read: it stays hidden.
        Assert.False(money.MoneyAmountText.Active);

        first.Dispose();
        row.Init(new LeaderboardPlaceView.Model(new NetworkProtocol.EventUser { name = "b", score = 8 }, 1, settings));
        // A booster has no money amount, so the "250" left by the previous model must be cleared
        // by Init.
        Assert.Equal(string.Empty, row.RewardAmountText.Text);

        // A money view shown anywhere else keeps its amount.
        rig.Group.Add(factory.CreateRewardView(rig.Models.CreateRewardFromImpact("money", UI.Rewards.RewardBackplateType.None, 1), UI.Rewards.RewardPlaceType.Common, out var plain));
        // The hidden amount must stay local to the leaderboard row: a view made straight from the
        // same factory still shows its own.
        Assert.True(((UI.Rewards.RewardMoneyView)plain).MoneyAmountText.Active);
    }

    /// <summary>
    /// Walks the tree depth first, giving each child before that child's own descendants. The
    /// starting widget is not included.
    /// </summary>
    private static IEnumerable<Widget> Descendants(Widget widget) => widget.Children.SelectMany(c => Descendants(c).Prepend(c));

    [Fact]
    public void An_event_without_finish_rewards_shows_no_reward_in_the_rows()
    {
        var row = new LeaderboardPlaceView(new Widget(), 0, new Vector2(900, 70), withReward: true, () => null, () => null);

        // These settings hold no finish rewards, so even first place has nothing to pick.
        row.Init(new LeaderboardPlaceView.Model(new NetworkProtocol.EventUser { name = "a", score = 1 }, 0, new EventSettingsContent()));

        Assert.Null(row.RewardImpactId);
        // The anchor exists because the row was built with withReward, but nothing may be placed
        // under it.
        Assert.Empty(row.Anchor!.Children);
    }

    [Fact]
    public void A_compact_row_shows_the_place_it_is_given_and_without_a_model_its_empty_look()
    {
        var row = new LeaderboardSimplePlaceView(new Widget(), 0, new Vector2(900, 70));

        // The place is printed as given: 12 stays "12", with no 1 added and no use of the row's
        // own index 0.
        row.Init(new LeaderboardSimplePlaceView.Model(12, "<size=300%>huge", 450, true));
        Assert.Equal(("12", "<size=300%>huge", "450", LeaderboardRowState.Self), (row.PlaceText.Text, row.NameText.Text, row.ScoreText.Text, row.Look.State));
        // A scale of 1 on a single run shows that the size tag in the name had no effect on the
        // drawing.
        Assert.Equal(1f, Assert.Single(row.NameText.Runs).SizeScale);

        // The same row is filled again with null, so the old name has to be hidden and not just
        // left behind.
        row.Init(null);
        Assert.Equal(LeaderboardRowState.Empty, row.Look.State);
        Assert.False(row.NameText.Active);
    }
}
