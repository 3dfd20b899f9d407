/*
 * Feeds pointer snapshots to a canvas, one Update per snapshot, and checks which drag events a
 * scroll view reports and where its content ends up. Carousel builds the scene, and Recorder
 * collects the events. A recorder is attached before the first Update, so it sees the gesture from
 * its start.
 */
using System.Numerics;
using Platform.UI;
using R3;

namespace Tests.Platform.UI;

/// <summary>Drag start, moves and end on a scroll view, as a page snapper reads them.</summary>
public class ScrollDragTests
{
    private static readonly Vector2 Screen = new(1920, 1080);

    /// <summary>
    /// Merges the three streams into one list, so a test can check the order between start, moves
    /// and end as well as their values.
    /// </summary>
    private sealed class Recorder
    {
        public Recorder(UiScrollView scroll)
        {
            scroll.ObserveBeginDrag.Subscribe(d => Seen.Add(("begin", d)));
            scroll.ObserveDrag.Subscribe(d => Seen.Add(("drag", d)));
            scroll.ObserveEndDrag.Subscribe(d => Seen.Add(("end", d)));
        }

        public List<(string Kind, UiScrollDrag Drag)> Seen { get; } = [];
    }

    /// <summary>
    /// Content 1800 wide in a 600 view leaves 1200 to scroll, so a clamped view keeps Position.X
    /// between -1200 and 0. The page is a button over the first 600 units, which means a press
    /// lands on a child and the drag still has to reach the scroll view.
    /// </summary>
    private static (UiCanvas Canvas, UiScrollView Scroll, UiButton Page) Carousel(bool clamped)
    {
        var canvas = new UiCanvas();
        var scroll = canvas.Root.Add(new UiScrollView("pages", vertical: false) { Clamped = clamped });
        scroll.Place(UiAnchor.TopLeft, Vector2.Zero, new Vector2(600, 400));
        scroll.Content.Size = new Vector2(1800, 0);
        var page = scroll.Content.Add(new UiButton("page"));
        page.Place(UiAnchor.TopLeft, Vector2.Zero, new Vector2(600, 400));
        return (canvas, scroll, page);
    }

    [Fact]
    public void A_drag_that_starts_on_a_page_reports_its_start_once_each_move_and_its_end_with_pointer_and_content()
    {
        var (canvas, scroll, _) = Carousel(clamped: true);
        var recorder = new Recorder(scroll);

        canvas.Update(UiInputSnapshot.Press(new Vector2(300, 200)), Screen);
        // The first move yields two events, the start and a drag, which is why three snapshots
        // after the press give four entries.
        canvas.Update(UiInputSnapshot.Hold(new Vector2(280, 200)), Screen);
        canvas.Update(UiInputSnapshot.Hold(new Vector2(150, 200)), Screen);
        canvas.Update(UiInputSnapshot.Release(new Vector2(150, 200)), Screen);

        Assert.Equal(["begin", "drag", "drag", "end"], recorder.Seen.Select(s => s.Kind));
        // The press position stays fixed for the whole gesture, while Pointer follows each move.
        Assert.All(recorder.Seen, s => Assert.Equal(new Vector2(300, 200), s.Drag.PressPosition));
        var (_, first) = recorder.Seen[1];
        Assert.Equal(new Vector2(280, 200), first.Pointer);
        Assert.Equal(new Vector2(-20, 0), first.Delta);
        Assert.Equal(new Vector2(-20, 0), first.ContentPosition);
        var (_, end) = recorder.Seen[3];
        Assert.Equal(new Vector2(150, 200), end.Pointer);
        Assert.Equal(new Vector2(-150, 0), end.ContentPosition);
        // Content moved 150 to the left out of 1200 gives 0.125; the normalized value is positive
        // though the position is negative.
        Assert.Equal(150f / 1200, end.NormalizedPosition.X, 4);
        Assert.False(scroll.IsDragging);
    }

    /// <summary>
    /// Press and release at the same point must leave the gesture to the button, which gets its
    /// click.
    /// </summary>
    [Fact]
    public void A_tap_without_a_move_is_no_drag()
    {
        var (canvas, scroll, page) = Carousel(clamped: true);
        var recorder = new Recorder(scroll);
        var clicks = 0;
        page.OnClick.Subscribe(_ => clicks++);

        canvas.Update(UiInputSnapshot.Press(new Vector2(300, 200)), Screen);
        canvas.Update(UiInputSnapshot.Release(new Vector2(300, 200)), Screen);

        Assert.Empty(recorder.Seen);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// From -900, a shift of -600 leads to -1500, and a clamped view stops at -1200. From -100, a
    /// shift of 400 leads to 300, and a clamped view stops at 0. The content is moved without
    /// telling the scroll view, so the drag has to start from the content's present position.
    /// </summary>
    [Theory]
    [InlineData(true, 900f, -600f, -1200f)]
    [InlineData(false, 900f, -600f, -1500f)]
    [InlineData(true, 100f, 400f, 0f)]
    [InlineData(false, 100f, 400f, 300f)]
    public void A_drag_goes_on_from_where_the_content_was_put_and_only_a_clamped_view_stops_at_its_ends(bool clamped, float offset, float shift, float endX)
    {
        var (canvas, scroll, _) = Carousel(clamped);
        // A snapper's tween puts the content straight at a page.
        scroll.Content.Position = new Vector2(-offset, 0);

        canvas.Update(UiInputSnapshot.Press(new Vector2(300, 200)), Screen);
        canvas.Update(UiInputSnapshot.Hold(new Vector2(300 + shift, 200)), Screen);
        canvas.Update(UiInputSnapshot.Release(new Vector2(300 + shift, 200)), Screen);

        Assert.Equal(endX, scroll.Content.Position.X, 3);
    }
}
