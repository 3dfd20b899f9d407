/*
 * Checks that a scroll view's start and end flags follow its normalised position, running
 * ArrowWatcher and ShopWindowListArrowView over one shared view so that both must agree. Each test
 * builds a 500-unit square view through View, calls Init and steps a frame before relying on the
 * flags, because both stay false until then. Later scrolls update them at once, until the group
 * from Init is disposed.
 */
using System.Numerics;
using Platform.UI;
using UI;

namespace Tests.Lobby.Views;

/// <summary>The start and end watch over a scroll view, for the lobby's lists and the shop's own copy of it.</summary>
public class ArrowWatcherTests
{
    private const float Viewport = 500;

    private static UiScrollView View(LobbyViewRig rig, bool vertical, float content)
    {
        var view = rig.Canvas.Root.Add(new UiScrollView("Scroll", vertical));
        view.Place(UiAnchor.TopLeft, Vector2.Zero, new Vector2(Viewport, Viewport));
        // Size is given along the scroll axis alone. Content minus the 500-unit viewport is the
        // scroll room, so 1500 leaves 1000 units.
        view.Content.Size = vertical ? new Vector2(0, content) : new Vector2(content, 0);
        return view;
    }

    // Scrolled by a share of the scroll room (1000 units past the view): a vertical view at its top reads 1, its end.
    [Theory]
    [InlineData(true, 0f, false, true)]
    [InlineData(true, 1f, true, false)]
    [InlineData(true, 0.04f, false, true)]
    [InlineData(true, 0.06f, false, false)]
    [InlineData(true, 0.5f, false, false)]
    [InlineData(false, 0f, true, false)]
    [InlineData(false, 0.05f, true, false)]
    [InlineData(false, 0.06f, false, false)]
    [InlineData(false, 0.94f, false, false)]
    [InlineData(false, 0.96f, false, true)]
    [InlineData(false, 1f, false, true)]
    public void The_states_read_the_normalised_position_along_the_scroll_direction(bool vertical, float scrolled, bool start, bool end)
    {
        using var rig = new LobbyViewRig();
        var view = View(rig, vertical, Viewport + 1000);
        var watcher = new ArrowWatcher(rig.Time, view);
        var shop = new ShopWindowListArrowView(rig.Time, view);
        using var group = watcher.Init();
        using var shopGroup = shop.Init(R3.Unit.Default);
        // The share becomes an offset: 0.04 of a vertical view is 40 units and reads 0.96, near
        // enough to 1 to light the end, while 0.06 reads 0.94 and lights neither.
        view.ScrollTo(scrolled * 1000);
        rig.Step();

        Assert.Equal((start, end), (watcher.StartArrowState.CurrentValue, watcher.EndArrowState.CurrentValue));
        Assert.Equal((start, end), (shop.StartArrowState.CurrentValue, shop.EndArrowState.CurrentValue));
    }

    /// <summary>
    /// Content of 200 in a view of 500 leaves no scroll room, so the flags must match those of a
    /// scrollable view at offset 0: end for vertical, start for horizontal.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, true, false)]
    public void Content_that_fits_reads_as_the_start_of_its_direction(bool vertical, bool start, bool end)
    {
        using var rig = new LobbyViewRig();
        var view = View(rig, vertical, 200);
        var watcher = new ArrowWatcher(rig.Time, view);
        using var group = watcher.Init();
        rig.Step();
        Assert.Equal((start, end), (watcher.StartArrowState.CurrentValue, watcher.EndArrowState.CurrentValue));
    }

    [Fact]
    public void Both_states_are_first_evaluated_one_frame_after_initialisation_then_on_every_scroll()
    {
        using var rig = new LobbyViewRig();
        var view = View(rig, vertical: false, Viewport + 1000);
        var watcher = new ArrowWatcher(rig.Time, view);
        var group = watcher.Init();
        Assert.Equal((false, false), (watcher.StartArrowState.CurrentValue, watcher.EndArrowState.CurrentValue));
        rig.Step();
        Assert.Equal((true, false), (watcher.StartArrowState.CurrentValue, watcher.EndArrowState.CurrentValue));

        view.ScrollTo(1000);
        // No frame is stepped here, so the change has to come from the scroll itself.
        Assert.Equal((false, true), (watcher.StartArrowState.CurrentValue, watcher.EndArrowState.CurrentValue));
        // The one-frame look is taken once, not every frame.
        view.Content.Size = new Vector2(Viewport + 5000, 0);
        // Offset 1000 in the new room of 5000 would read 0.2 and light neither flag, so an end
        // flag that stays true proves the frame evaluated nothing.
        rig.Step();
        Assert.True(watcher.EndArrowState.CurrentValue);

        group.Dispose();
        view.ScrollTo(0);
        Assert.True(watcher.EndArrowState.CurrentValue);
    }
}
