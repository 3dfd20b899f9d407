/*
 * Checks that the widget pool reuses widgets per template and restores them, and that a row layout
 * places and sizes its children. Spawn takes a template delegate and a parent, Despawn gives the
 * widget back, and FreeCount shows what waits for reuse. Made is the common template body, so the
 * position and sizes in the expectations come from it.
 */
using System.Numerics;
using Platform.UI;

namespace Tests.Platform.UI;

/// <summary>The widget pool behind the game pool's UI views, and the row layout the spawned views are lined up with.</summary>
public class UiWidgetPoolTests
{
    private static Widget Made()
    {
        var widget = new Widget("Cell");
        widget.Place(UiAnchor.TopLeft, new Vector2(5, 6), new Vector2(100, 50));
        return widget;
    }

    [Fact]
    public void A_despawned_widget_leaves_its_parent_and_comes_back_from_its_own_template_with_its_first_placement()
    {
        var pool = new UiWidgetPool();
        Func<Widget> template = () => Made();
        // Both lambdas build the same widget, but they are two delegates. The pool keeps free
        // widgets by delegate, so a spawn from this one must not receive first.
        Func<Widget> other = () => Made();
        var list = new Widget("List");
        var first = pool.Spawn(template, list);
        first.Position = new Vector2(900, 900);
        first.Alpha = 0.2f;

        pool.Despawn(first);
        Assert.Null(first.Parent);
        Assert.False(first.Active);
        Assert.Equal(1, pool.FreeCount(template));
        Assert.NotSame(first, pool.Spawn(other, list));

        var again = pool.Spawn(template, list);
        Assert.Same(first, again);
        Assert.True(again.Active);
        Assert.Same(list, again.Parent);
        Assert.Equal((new Vector2(5, 6), 1f), (again.Position, again.Alpha));
        Assert.NotSame(first, pool.Spawn(template, list));
    }

    [Fact]
    public void A_widget_the_pool_did_not_make_is_destroyed_and_a_destroyed_free_one_is_never_handed_out()
    {
        var pool = new UiWidgetPool();
        Func<Widget> template = () => Made();
        var list = new Widget("List");
        var stranger = list.Add(new Widget("Stranger"));
        pool.Despawn(stranger);
        Assert.True(stranger.IsDestroyed);

        var made = pool.Spawn(template, list);
        pool.Despawn(made);
        // Giving the same widget back twice must list it once, or two later spawns could share one
        // widget.
        pool.Despawn(made);
        Assert.Equal(1, pool.FreeCount(template));
        made.Destroy();
        Assert.NotSame(made, pool.Spawn(template, list));
    }

    /// <summary>
    /// Made is 100 by 50 and the third of four children is inactive, so three count. Across: 3 *
    /// 100 + 2 * 10 = 320. Down: 20 + 3 * 50 + 20 = 190, with the padding at both ends.
    /// </summary>
    [Theory]
    [InlineData(false, 10f, 0f, new[] { 0f, 110f, 220f }, 320f)]
    [InlineData(true, 0f, 20f, new[] { 20f, 70f, 120f }, 190f)]
    public void A_row_lines_up_its_active_children_and_takes_their_length(bool vertical, float spacing, float padding, float[] starts, float total)
    {
        var parent = new Widget("Row");
        var children = Enumerable.Range(0, 4).Select(_ => parent.Add(Made())).ToList();
        children[2].Active = false;

        Assert.Equal(total, UiStack.Arrange(parent, vertical, spacing, padding));
        var shown = new[] { children[0], children[1], children[3] };
        Assert.Equal(starts, shown.Select(c => vertical ? c.Position.Y : c.Position.X));
        Assert.Equal(total, vertical ? parent.Size.Y : parent.Size.X);
    }
}
