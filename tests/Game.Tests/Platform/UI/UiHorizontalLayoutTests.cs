/*
 * Checks where a horizontal group puts its children and how wide it makes itself. The first two
 * tests call Rebuild directly, which returns the width the content needs; the last one leaves the
 * work to the canvas update. Cell adds children of a known width, and CenterX reads where they
 * ended up.
 */
using System.Numerics;
using Platform.UI;

namespace Tests.Platform.UI;

/// <summary>The horizontal layout group: spacing, padding, fitting, and when the canvas lays it out.</summary>
public class UiHorizontalLayoutTests
{
    private static readonly Vector2 Screen = new(1920, 1080);

    /// <summary>
    /// Both anchors sit on one point, so a cell keeps its own width however wide the group becomes.
    /// </summary>
    private static Widget Cell(Widget parent, string name, float width) =>
        parent.Add(new Widget(name) { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Size = new Vector2(width, 100) });

    private static float CenterX(Widget widget) => widget.WorldRect.X + widget.WorldRect.Width / 2;

    [Fact]
    public void Children_stand_by_their_centres_with_spacing_and_padding_skipping_inactive_ones_and_the_group_fits_them()
    {
        var canvas = new UiCanvas();
        var row = canvas.Root.Add(new UiHorizontalLayout("row") { Spacing = 20, PaddingLeft = 10, PaddingRight = 30 });
        row.Place(UiAnchor.TopLeft, Vector2.Zero, new Vector2(0, 200));
        var a = Cell(row, "a", 100);
        var hidden = Cell(row, "hidden", 500);
        hidden.Active = false;
        var b = Cell(row, "b", 200);

        // The hidden cell adds neither its 500 nor a gap, which leaves a single spacing of 20.
        Assert.Equal(10 + 100 + 20 + 200 + 30, row.Rebuild());

        Assert.Equal(360, row.Size.X);
        // Padding 10 plus half of 100 gives 60; 10 + 100 + 20 plus half of 200 gives 230 for the
        // next cell.
        Assert.Equal(60, CenterX(a), 3);
        Assert.Equal(230, CenterX(b), 3);
        Assert.Equal(100, a.WorldRect.Y + a.WorldRect.Height / 2, 3);
        // A focused page grows around its centre; its neighbours keep their places.
        a.Scale = new Vector2(1.25f);
        // The group measures the unscaled size: the cell now covers 125 units but still counts as
        // 100.
        row.Rebuild();
        Assert.Equal(60, CenterX(a), 3);
        Assert.Equal(230, CenterX(b), 3);
    }

    [Fact]
    public void A_group_stretched_across_keeps_its_width()
    {
        var canvas = new UiCanvas();
        var row = canvas.Root.Add(new UiHorizontalLayout("row") { Spacing = 5 });
        row.Fill();
        Cell(row, "a", 100);

        // The needed width is still returned, but Size stays zero because the anchors already set
        // the width.
        Assert.Equal(100, row.Rebuild());
        Assert.Equal(Vector2.Zero, row.Size);
    }

    [Fact]
    public void The_canvas_lays_out_inner_groups_before_outer_ones_on_its_update()
    {
        var canvas = new UiCanvas();
        var outer = canvas.Root.Add(new UiHorizontalLayout("outer") { Spacing = 10 });
        outer.Place(UiAnchor.TopLeft, Vector2.Zero, new Vector2(0, 100));
        var inner = outer.Add(new UiHorizontalLayout("inner") { Spacing = 4 });
        Cell(inner, "icon", 40);
        Cell(inner, "price", 60);
        var after = Cell(outer, "after", 50);

        canvas.Update(default, Screen);

        Assert.Equal(104, inner.Size.X);
        // The inner group needs 40 + 4 + 60 = 104. Had the outer group gone first, it would have
        // placed this cell by the inner group's old width.
        Assert.Equal(104 + 10 + 25, CenterX(after), 3);
        Assert.Equal(164, outer.Size.X);
    }
}
