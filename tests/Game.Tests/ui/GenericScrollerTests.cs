/*
 * Drives a real scroller on a bare canvas with a fake clock and frame source, so tweens advance
 * only when a test steps time. Rig builds the list, subscribes to the click and snap streams, then
 * loads models "m0", "m1" and so on. Its cells are NameView instances, which count their bindings
 * and let a test raise clicks. Tests set the scroll position or ask for a snap, run past the tween
 * where needed, and compare the recorded models.
 */
using System.Numerics;
using Microsoft.Extensions.Time.Testing;
using Platform.UI;
using R3;
using UI;

namespace Tests.ui;

/// <summary>The generic scroller: cells bound to models, clicks and snaps as streams, wrapping steps and the target index.</summary>
public class GenericScrollerTests
{
    private sealed class NameView : GenericScrollerView<string, string>
    {
        /// <summary>
        /// One subject serves the view through all its bindings, so a subscription left over from
        /// an earlier model would show up as an extra click.
        /// </summary>
        private readonly Subject<string> _clicks = new();

        public NameView()
        {
            Size = new Vector2(300, 100);
        }

        public int Inits { get; private set; }

        public int Refreshes { get; private set; }

        public bool Bound { get; private set; }

        /// <summary>Bindings ended so far.</summary>
        public int Ends { get; private set; }

        /// <summary>Clicks the cell as its button would.</summary>
        public void Click() => _clicks.OnNext(ActiveModel);

        public override Observable<string> OnClicked() => _clicks;

        protected override void OnInit()
        {
            Inits++;
            Bound = true;
            // Runs when the binding's disposables are disposed, which is how the tests see a cell
            // being released.
            Disposables!.Add(Disposable.Create(() =>
            {
                Bound = false;
                Ends++;
            }));
        }

        protected override void OnRefresh() => Refreshes++;
    }

    /// <summary>
    /// The 500-long area shows five 100-long cells at position 0, and snaps tween for 0.2 s.
    /// </summary>
    private sealed class Rig
    {
        public Rig(int count, float watchOffset = 0.5f)
        {
            Time = new UiTime(Frames, Clock);
            List = Canvas.Root.Add(new UiListScroller(Time, "List"));
            List.Place(UiAnchor.TopLeft, Vector2.Zero, new Vector2(400, 500));
            List.SnapSettings = new UiListSnapSettings { WatchOffset = watchOffset, TweenTime = 0.2f };
            Scroller = new GenericScroller<string, NameView, string>(List, () => new NameView());
            // Both streams are subscribed before Init, so anything published from loading onward
            // is recorded.
            Scroller.Clicked.Subscribe(Clicks.Add);
            Scroller.Snapped.Subscribe(Snaps.Add);
            Group = Scroller.Init(Enumerable.Range(0, count).Select(i => "m" + i).ToList());
        }

        public UiCanvas Canvas { get; } = new();

        public FakeFrameProvider Frames { get; } = new();

        public FakeTimeProvider Clock { get; } = new();

        public UiTime Time { get; }

        public UiListScroller List { get; }

        public GenericScroller<string, NameView, string> Scroller { get; }

        public IDisposable Group { get; }

        public List<string> Clicks { get; } = [];

        public List<string> Snaps { get; } = [];

        public void Run(double seconds)
        {
            // The small tolerance stops rounding in the summed steps from adding an extra frame:
            // 0.3 s is 18 frames, beyond the 12 of a 0.2 s tween.
            for (var t = 0.0; t < seconds - 1e-9; t += 1.0 / 60)
            {
                // The clock moves before the frame, so work run by that frame reads the new time.
                Clock.Advance(TimeSpan.FromSeconds(1.0 / 60));
                Frames.Advance();
            }
        }
    }

    [Fact]
    public void Cells_in_sight_are_bound_to_their_models_in_order()
    {
        var rig = new Rig(30);

        Assert.Equal(["m0", "m1", "m2", "m3", "m4"], rig.Scroller.GetActiveItems().Select(v => v.ActiveModel));
        Assert.All(rig.Scroller.GetActiveItems(), v => Assert.Equal(1, v.Inits));
        rig.Scroller.Refresh();
        // Exactly one refresh also shows that binding alone does not call OnRefresh.
        Assert.All(rig.Scroller.GetActiveItems(), v => Assert.Equal(1, v.Refreshes));
    }

    [Fact]
    public void A_cell_reused_for_another_index_reports_clicks_only_with_the_new_model()
    {
        var rig = new Rig(30);
        var first = rig.Scroller.GetActiveItems()[0];
        var endsBefore = first.Ends;

        // Moves the view to cells from index 15 on, so the view that showed "m0" must be rebound.
        rig.List.ScrollPosition = 1500;
        var reused = Assert.Single(rig.Scroller.GetActiveItems(), v => v == first);
        reused.Click();

        Assert.Equal(endsBefore + 1, first.Ends);
        Assert.NotEqual("m0", reused.ActiveModel);
        Assert.Equal([reused.ActiveModel], rig.Clicks);
    }

    /// <summary>
    /// The watch point is position + offset × 500, divided by 100: 1049 + 250 = 1299 gives 12,
    /// while 1050 + 250 = 1300 gives 13. An offset of 2 gives the same 15 as 1, so it is held to
    /// the area's end.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1000f, 12)]
    [InlineData(0.5f, 1049f, 12)]
    [InlineData(0.5f, 1050f, 13)]
    [InlineData(0f, 1000f, 10)]
    [InlineData(1f, 1020f, 15)]
    [InlineData(2f, 1020f, 15)]
    public void The_target_index_is_the_cell_under_the_watch_point(float watch, float position, int expected)
    {
        var rig = new Rig(30, watch);
        rig.List.ScrollPosition = position;

        // Cells are 100 long with no gaps; the area is 500 long.
        Assert.Equal(expected, rig.Scroller.TargetIndex);
        Assert.Equal("m" + expected, rig.Scroller.GetTargetItem()?.ActiveModel);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 5)]
    public void Stepping_past_an_end_wraps_to_the_other(bool forward, int expected)
    {
        // Six models in a 500-long area: the watch point can sit over the first or the last.
        var rig = new Rig(6);
        rig.List.SnapSettings = rig.List.SnapSettings with { WatchOffset = forward ? 1 : 0 };
        // Six cells are 600 long, so 100 is the furthest scroll; the watch point then sits at 600,
        // the very end, and still counts as index 5.
        rig.List.ScrollPosition = forward ? 100 : 0;
        Assert.Equal(forward ? 5 : 0, rig.Scroller.TargetIndex);

        rig.Scroller.SnapToNext(forward);
        rig.Run(0.3);

        Assert.Equal(["m" + expected], rig.Snaps);
    }

    [Fact]
    public void A_snap_of_the_list_publishes_the_model_there()
    {
        var rig = new Rig(30);
        rig.List.ScrollPosition = 1020;

        rig.Scroller.SnapToNearest();
        rig.Run(0.3);

        Assert.Equal(["m12"], rig.Snaps);
    }

    [Fact]
    public void An_empty_list_has_no_target_and_never_snaps()
    {
        var rig = new Rig(0);

        rig.Scroller.SnapToNext(true);
        rig.Scroller.SnapToNearest();
        rig.Scroller.SnapToIndex(0);
        // Leaves longer than a tween lasts, so a wrongly started snap would have time to publish.
        rig.Run(0.5);

        Assert.Equal(-1, rig.Scroller.TargetIndex);
        Assert.Null(rig.Scroller.GetTargetItem());
        Assert.Empty(rig.Snaps);
    }

    [Fact]
    public void Disposing_the_group_unloads_the_list_and_ends_every_binding()
    {
        var rig = new Rig(30);
        // Copied before disposal, because the active items are empty afterwards.
        var shown = rig.Scroller.GetActiveItems().ToList();

        rig.Group.Dispose();

        Assert.Equal(0, rig.List.NumberOfCells);
        Assert.Empty(rig.Scroller.GetActiveItems());
        Assert.All(shown, v => Assert.False(v.Bound));
        // The view's subject still emits here; no recorded click proves the scroller has let go of
        // it.
        shown[0].Click();
        Assert.Empty(rig.Clicks);
    }
}
