/*
 * Drives a recycling list through a Rig that acts as its delegate and owns the canvas, the frames
 * and the clock. Time moves only when a test advances it, so tweens, flings and snaps run the same
 * on each run. Tests reload the list, then scroll, jump, snap or drag it, and read the indices in
 * sight along with the recycled cells and snaps the rig recorded.
 */
using System.Numerics;
using Microsoft.Extensions.Time.Testing;
using Platform.UI;
using R3;

namespace Tests.Platform.UI;

/// <summary>The recycling list: views only for cells in sight, reuse with notice, positions, jumps, snaps and flings.</summary>
public class UiListScrollerTests
{
    // A vertical list 500 units tall over cells 100 long with 10 between them: about five in sight.
    private sealed class Rig : IUiListScrollerDelegate
    {
        /// <summary>
        /// Count is set before the delegate is assigned, so a query from the scroller finds the
        /// real number. Both subscriptions precede the first reload.
        /// </summary>
        public Rig(int count, float spacing = 10)
        {
            Time = new UiTime(Frames, Clock);
            Scroller = Canvas.Root.Add(new UiListScroller(Time, "List") { Spacing = spacing });
            Scroller.Place(UiAnchor.TopLeft, Vector2.Zero, new Vector2(400, 500));
            Count = count;
            Scroller.Delegate = this;
            Scroller.ObserveCellViewWillRecycle.Subscribe(cell => Recycled.Add(cell.DataIndex));
            Scroller.ObserveSnapped.Subscribe(Snaps.Add);
        }

        public UiCanvas Canvas { get; } = new();

        public FakeFrameProvider Frames { get; } = new();

        public FakeTimeProvider Clock { get; } = new();

        public UiTime Time { get; }

        public UiListScroller Scroller { get; }

        /// <summary>
        /// A changed count reaches the list with the next ReloadData.
        /// </summary>
        public int Count { get; set; }

        /// <summary>
        /// Counts views built by the factory; a reused view leaves it unchanged, which is how tests
        /// tell reuse from creation.
        /// </summary>
        public int Made { get; private set; }

        /// <summary>
        /// Holds the index a cell had when the notice came, before the view is given to another
        /// cell.
        /// </summary>
        public List<int> Recycled { get; } = [];

        public List<UiListSnap> Snaps { get; } = [];

        public int GetNumberOfCells(UiListScroller scroller) => Count;

        public float GetCellViewSize(UiListScroller scroller, int dataIndex) => 100;

        /// <summary>
        /// The factory runs only when the scroller has no spare view under the "cell" key.
        /// </summary>
        public UiListCell GetCellView(UiListScroller scroller, int dataIndex, int cellIndex) =>
            scroller.GetCellView("cell", () =>
            {
                Made++;
                return new Cell { Size = new Vector2(300, 100) };
            });

        /// <summary>
        /// The clock moves before the frame, so work done in that frame sees the time as already
        /// passed.
        /// </summary>
        public void Step(double seconds)
        {
            Clock.Advance(TimeSpan.FromSeconds(seconds));
            Frames.Advance();
        }

        public void Run(double seconds)
        {
            // The small margin keeps rounding in the summed sixtieths from adding one step too
            // many.
            for (var t = 0.0; t < seconds - 1e-9; t += 1.0 / 60)
                Step(1.0 / 60);
        }

        public IReadOnlyList<int> Shown => Scroller.ActiveCellViews.Select(c => c.DataIndex).ToList();

        /// <summary>Drags the pointer by <paramref name="distance"/> along the list, in even moves a frame apart.</summary>
        public void Drag(float distance, int moves, bool release = true)
        {
            // The press lands inside the 500-unit list. Passing the reference resolution as the
            // screen keeps pointer units equal to list units.
            var at = new Vector2(200, 400);
            Canvas.Update(UiInputSnapshot.Press(at), Canvas.ReferenceResolution);
            for (var i = 0; i < moves; i++)
            {
                Clock.Advance(TimeSpan.FromSeconds(1.0 / 60));
                // A positive distance moves the pointer up, which scrolls the list forward. The
                // pointer may leave the list on the way: a drag of 600 ends at -200.
                at += new Vector2(0, -distance / moves);
                Canvas.Update(UiInputSnapshot.Hold(at), Canvas.ReferenceResolution);
                Frames.Advance();
            }
            // Without the release, the caller can let time pass first and end the drag itself.
            if (release)
                Canvas.Update(UiInputSnapshot.Release(at), Canvas.ReferenceResolution);
        }
    }

    private sealed class Cell : UiListCell
    {
        public int Refreshes { get; private set; }

        public override void RefreshCellView() => Refreshes++;
    }

    [Fact]
    public void Only_the_cells_in_sight_get_views_and_views_leaving_sight_are_reused_after_notice()
    {
        var rig = new Rig(1000);
        rig.Scroller.ReloadData();

        // Cells start 110 apart, so cell 4 starts at 440 and is in sight, while cell 5 at 550 is
        // past the 500.
        Assert.Equal([0, 1, 2, 3, 4], rig.Shown);
        Assert.Equal(5, rig.Made);

        rig.Scroller.ScrollPosition = 230;

        // In sight is now 230 to 730. Cell 1 ended at 210, cell 6 starts at 660 and cell 7 only at
        // 770.
        Assert.Equal([2, 3, 4, 5, 6], rig.Shown);
        Assert.Equal([0, 1], rig.Recycled);
        // The two views that left are the two that came in.
        Assert.Equal(5, rig.Made);
        Assert.Equal(new Vector2(0, 2 * 110), rig.Scroller.GetCellViewAtDataIndex(2)!.Position);
        Assert.Null(rig.Scroller.GetCellViewAtDataIndex(0));
    }

    /// <summary>
    /// 105 lies in the gap after cell 0 and still belongs to it; 110 is where cell 1 starts. 5000 /
    /// 110 is 45.45, hence 45. Positions outside the list give the first or last cell.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(99.9f, 0)]
    [InlineData(105f, 0)]
    [InlineData(110f, 1)]
    [InlineData(5000f, 45)]
    [InlineData(-20f, 0)]
    [InlineData(99999f, 49)]
    public void The_cell_at_a_position_is_the_last_one_starting_at_or_before_it(float position, int expected)
    {
        var rig = new Rig(50);
        rig.Scroller.ReloadData();

        Assert.Equal(expected, rig.Scroller.GetCellViewIndexAtPosition(position));
    }

    [Fact]
    public void The_scroll_position_stays_inside_the_list_and_a_short_list_does_not_scroll()
    {
        var rig = new Rig(20);
        rig.Scroller.ReloadData(1);
        // 20 cells of 100 with 19 gaps of 10, minus the 500 in sight.
        Assert.Equal(1690, rig.Scroller.ScrollPosition);
        // Cell 14 ends at 1640, before the position of 1690, and cell 15 ends at 1750, so it is
        // still partly in sight.
        Assert.Equal([15, 16, 17, 18, 19], rig.Shown);

        rig.Scroller.ScrollPosition = -50;
        Assert.Equal(0, rig.Scroller.ScrollPosition);

        // Three cells need 320 of the 500 available, so the scroll size is 0, not negative, and
        // reloading at the end stays at 0.
        rig.Count = 3;
        rig.Scroller.ReloadData(1);
        Assert.Equal(0, rig.Scroller.ScrollSize);
        Assert.Equal([0, 1, 2], rig.Shown);
    }

    [Fact]
    public void Reload_and_unload_recycle_every_view_and_refresh_reaches_the_views_in_sight()
    {
        var rig = new Rig(10);
        rig.Scroller.ReloadData();
        rig.Scroller.RefreshActiveCellViews();
        Assert.All(rig.Scroller.ActiveCellViews, c => Assert.Equal(1, ((Cell)c).Refreshes));

        // A reload recycles the views even though the same cells come back, and the final count of
        // 5 shows they were reused.
        rig.Scroller.ReloadData();
        Assert.Equal([0, 1, 2, 3, 4], rig.Recycled);
        rig.Recycled.Clear();

        rig.Scroller.ClearAll();
        Assert.Equal([0, 1, 2, 3, 4], rig.Recycled);
        Assert.Empty(rig.Shown);
        Assert.Equal(0, rig.Scroller.NumberOfCells);
        Assert.Equal(5, rig.Made);
    }

    [Fact]
    public void A_jump_tweens_to_put_the_cell_at_the_offset_then_completes_once()
    {
        var rig = new Rig(100);
        rig.Scroller.ReloadData();
        var completed = 0;

        // Cell 20 starts at 2200; its centre (50) at the middle of the 500 in sight (250).
        rig.Scroller.JumpToDataIndex(20, 0.5f, 0.5f, false, global::Platform.Tween.Ease.Linear, 0.5f, () => completed++);
        rig.Step(0.25);
        // The ease is linear, so half of the 0.5 seconds covers half of the way from 0 to 2000.
        Assert.Equal(1000, rig.Scroller.ScrollPosition, 1);
        Assert.Equal(0, completed);
        rig.Step(0.25);
        Assert.Equal(2000, rig.Scroller.ScrollPosition, 1);
        Assert.Equal(1, completed);
        // Another second of frames shows that the finished tween does not call back again.
        rig.Run(1);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void A_snap_rests_on_the_cell_under_the_watch_point_and_reports_it()
    {
        var rig = new Rig(100);
        rig.Scroller.ReloadData();
        rig.Scroller.SnapSettings = new UiListSnapSettings { WatchOffset = 0.5f, TweenTime = 0.2f };
        rig.Scroller.ScrollPosition = 1020;

        rig.Scroller.Snap();
        // Runs past the 0.2 second tween, because the snap is reported once the list rests.
        rig.Run(0.3);

        // The middle of the area is at 1270, inside cell 11 (1210..1310), whose centre goes to the middle.
        var snap = Assert.Single(rig.Snaps);
        Assert.Equal((11, 11), (snap.CellIndex, snap.DataIndex));
        Assert.Same(rig.Scroller.GetCellViewAtDataIndex(11), snap.View);
        // Cell 11 starts at 1210; plus 50 to its centre, minus 250 to the middle of the area,
        // gives 1010.
        Assert.Equal(1010, rig.Scroller.ScrollPosition, 1);
    }

    [Fact]
    public void A_fast_drag_flings_on_after_release_slows_down_and_snaps_once()
    {
        var rig = new Rig(1000);
        rig.Scroller.Snapping = true;
        rig.Scroller.ReloadData();

        rig.Drag(600, 10);
        var released = rig.Scroller.ScrollPosition;
        // 600 units in ten frames is about 3600 per second, so the bound leaves ample room below
        // the drag's real speed.
        Assert.True(rig.Scroller.Velocity > 1000, $"velocity {rig.Scroller.Velocity}");

        rig.Run(0.2);
        Assert.True(rig.Scroller.ScrollPosition > released + 100);
        rig.Run(5);

        Assert.Equal(0, rig.Scroller.Velocity);
        var snap = Assert.Single(rig.Snaps);
        var cellStart = rig.Scroller.GetCellOffset(snap.DataIndex);
        // Takes the cell from the snap itself, so the check holds wherever the fling runs out: the
        // cell's centre must lie at the middle.
        Assert.Equal(cellStart + 50 - 250, rig.Scroller.ScrollPosition, 1);
    }

    [Fact]
    public void A_drag_held_still_before_release_does_not_fling()
    {
        var rig = new Rig(1000);
        rig.Scroller.ReloadData();
        rig.Drag(300, 5, release: false);
        // Half a second passes with no move, so the speed of the earlier moves must not count at
        // release. The release point equals the last held one (400 - 300), which adds no movement.
        rig.Clock.Advance(TimeSpan.FromSeconds(0.5));
        rig.Canvas.Update(UiInputSnapshot.Release(new Vector2(200, 100)), rig.Canvas.ReferenceResolution);
        var released = rig.Scroller.ScrollPosition;

        rig.Run(1);

        Assert.Equal(released, rig.Scroller.ScrollPosition);
        Assert.Empty(rig.Snaps);
    }

    [Fact]
    public void An_empty_list_has_no_views_and_never_snaps()
    {
        var rig = new Rig(0) { };
        rig.Scroller.Snapping = true;
        rig.Scroller.ReloadData();

        // Snap, jump and drag must all pass quietly with no cells, even for an index the list does
        // not have; a position lookup then answers -1.
        rig.Scroller.Snap();
        rig.Scroller.JumpToDataIndex(3, 0.5f, 0.5f, false, global::Platform.Tween.Ease.Linear, 0);
        rig.Drag(200, 4);
        rig.Run(1);

        Assert.Empty(rig.Shown);
        Assert.Empty(rig.Snaps);
        Assert.Equal(-1, rig.Scroller.GetCellViewIndexAtPosition(0));
    }
}
