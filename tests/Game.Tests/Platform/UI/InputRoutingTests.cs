/*
 * Feeds hand-made pointer and keyboard snapshots to a canvas and checks which widget reacts.
 * Button, Tap and Clicks place a button, send a press followed by a release, and count the clicks.
 * The canvas carries press, drag and focus from one Update to the next, so the order of the
 * snapshots is part of each test. On the default screen the scale is 1, so positions given to
 * widgets and to the pointer can be compared directly.
 */
using System.Numerics;
using Platform.UI;
using R3;

namespace Tests.Platform.UI;

public class InputRoutingTests
{
    private static readonly Vector2 Screen = new(1920, 1080);

    private static UiButton Button(Widget parent, string name, Vector2 position, Vector2 size, int order = 0)
    {
        var button = parent.Add(new UiButton(name) { SortOrder = order });
        button.Place(UiAnchor.TopLeft, position, size);
        return button;
    }

    /// <summary>
    /// Press and release go in separate updates, because a click depends on where the pointer was
    /// at each of the two.
    /// </summary>
    private static void Tap(UiCanvas canvas, Vector2 at, Vector2? screen = null)
    {
        canvas.Update(UiInputSnapshot.Press(at), screen ?? Screen);
        canvas.Update(UiInputSnapshot.Release(at), screen ?? Screen);
    }

    /// <summary>
    /// Returns a function and not a number, since the count grows after the subscription; call it
    /// once the taps are sent.
    /// </summary>
    private static Func<int> Clicks(UiButton button)
    {
        var count = 0;
        button.OnClick.Subscribe(_ => count++);
        return () => count;
    }

    [Fact]
    public void The_topmost_of_two_overlapping_buttons_takes_the_tap()
    {
        var canvas = new UiCanvas();
        var lower = Button(canvas.Root, "lower", new(100, 100), new(300, 200), order: 0);
        var upper = Button(canvas.Root, "upper", new(200, 150), new(300, 200), order: 1);
        var lowerClicks = Clicks(lower);
        var upperClicks = Clicks(upper);

        // The buttons cover x 100 to 400 and 200 to 500, so x = 250 is in both and goes to the
        // higher order, while x = 120 is in the lower one alone.
        Tap(canvas, new Vector2(250, 200));
        Tap(canvas, new Vector2(120, 120));

        Assert.Equal((1, 1), (lowerClicks(), upperClicks()));
    }

    [Fact]
    public void A_later_sibling_is_on_top_when_the_orders_are_equal()
    {
        var canvas = new UiCanvas();
        var first = Button(canvas.Root, "first", new(0, 0), new(100, 100));
        var second = Button(canvas.Root, "second", new(0, 0), new(100, 100));
        var firstClicks = Clicks(first);
        var secondClicks = Clicks(second);

        // Both buttons cover this point with the same order, so the one added later gets the tap.
        Tap(canvas, new Vector2(50, 50));

        Assert.Equal((0, 1), (firstClicks(), secondClicks()));
    }

    [Fact]
    public void A_blocking_overlay_stops_taps_to_everything_below_and_its_absence_lets_them_through()
    {
        var canvas = new UiCanvas();
        var button = Button(canvas.Root, "button", new(100, 100), new(300, 200));
        var clicks = Clicks(button);
        // RaycastTarget makes a plain panel catch the pointer, and order 10 puts it above the
        // button's 0.
        var overlay = canvas.Root.Add(new UiPanel("overlay") { RaycastTarget = true, SortOrder = 10 });
        overlay.Fill();

        Tap(canvas, new Vector2(200, 200));
        Assert.Equal(0, clicks());

        // An inactive widget is left out of the hit test, so the same tap now reaches the button.
        overlay.Active = false;
        Tap(canvas, new Vector2(200, 200));
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void A_label_over_a_button_does_not_steal_its_tap()
    {
        var canvas = new UiCanvas();
        var button = Button(canvas.Root, "button", new(0, 0), new(300, 100));
        // The caption is a child that fills the button, so the tap lands on it first and has to
        // fall through to the parent.
        button.Add(new UiLabel("caption", "Play")).Fill();
        var clicks = Clicks(button);

        Tap(canvas, new Vector2(150, 50));

        Assert.Equal(1, clicks());
    }

    [Theory]
    [InlineData(250f, 150f, 1)]
    [InlineData(900f, 900f, 0)]
    public void A_press_clicks_only_when_released_over_the_button(float releaseX, float releaseY, int expected)
    {
        var canvas = new UiCanvas();
        var button = Button(canvas.Root, "button", new(100, 100), new(300, 200));
        var clicks = Clicks(button);

        canvas.Update(UiInputSnapshot.Press(new Vector2(200, 200)), Screen);
        // The button spans 100 to 400 by 100 to 300. Moving to (250, 150) stays inside and still
        // clicks; (900, 900) is outside, so the release counts for nothing.
        canvas.Update(UiInputSnapshot.Hold(new Vector2(releaseX, releaseY)), Screen);
        canvas.Update(UiInputSnapshot.Release(new Vector2(releaseX, releaseY)), Screen);

        Assert.Equal(expected, clicks());
    }

    [Fact]
    public void Inactive_and_not_interactable_buttons_do_not_click_but_the_second_still_blocks()
    {
        var canvas = new UiCanvas();
        var below = Button(canvas.Root, "below", new(0, 0), new(200, 200));
        var hidden = Button(canvas.Root, "hidden", new(0, 0), new(200, 200), order: 1);
        var disabled = Button(canvas.Root, "disabled", new(300, 0), new(200, 200));
        var belowClicks = Clicks(below);
        var hiddenClicks = Clicks(hidden);
        var disabledClicks = Clicks(disabled);
        // The hidden button lies above "below" through its order, so the tap at (100, 100) gets
        // through only because it is inactive.
        hidden.Active = false;
        disabled.Interactable = false;

        Tap(canvas, new Vector2(100, 100));
        Tap(canvas, new Vector2(400, 100));

        Assert.Equal((1, 0, 0), (belowClicks(), hiddenClicks(), disabledClicks()));
        // Click called from code respects Interactable too, and reports false when it does
        // nothing.
        Assert.False(disabled.Click());
    }

    [Fact]
    public void Screen_pixels_are_scaled_to_the_reference_resolution()
    {
        var canvas = new UiCanvas();
        var button = Button(canvas.Root, "button", new(960, 540), new(192, 108));
        var clicks = Clicks(button);
        var small = new Vector2(1280, 720);

        // The scale is 720 / 1080 = 2/3, so (700, 400) becomes (1050, 600), inside the button's
        // 960 to 1152 by 540 to 648. Without scaling it would miss.
        Tap(canvas, new Vector2(700, 400), small);
        Assert.Equal(1, clicks());
        Assert.Equal(2f / 3, canvas.Scale, 4);
        // This one becomes (1500, 600), to the right of the button.
        Tap(canvas, new Vector2(1000, 400), small);
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void A_wider_screen_keeps_the_reference_height_and_gains_width()
    {
        var canvas = new UiCanvas();
        // The height equals the reference, so the scale stays 1 and the extra width goes to the
        // root.
        canvas.Resize(new Vector2(2560, 1080));
        Assert.Equal(new UiRect(0, 0, 2560, 1080), canvas.RootRect);
        var centred = canvas.Root.Add(new Widget()).Place(UiAnchor.Center, Vector2.Zero, new Vector2(100, 100));
        // Centred means (2560 − 100) / 2 = 1230 and (1080 − 100) / 2 = 490.
        Assert.Equal(new UiRect(1230, 490, 100, 100), centred.WorldRect);
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_in_a_scroll_view_scrolls_and_does_not_click()
    {
        var canvas = new UiCanvas();
        var scroll = canvas.Root.Add(new UiScrollView("list"));
        scroll.Place(UiAnchor.TopLeft, Vector2.Zero, new Vector2(400, 400));
        scroll.Content.Size = new Vector2(0, 1200);
        var cell = Button(scroll.Content, "cell", new(0, 0), new(400, 200));
        var clicks = Clicks(cell);

        canvas.Update(UiInputSnapshot.Press(new Vector2(200, 150)), Screen);
        // Moving up from y = 150 to 50 scrolls by 100. The cell then spans −100 to 100, so the
        // pointer is still over it at release, and only the drag keeps the press from becoming a
        // click.
        canvas.Update(UiInputSnapshot.Hold(new Vector2(200, 100)), Screen);
        canvas.Update(UiInputSnapshot.Hold(new Vector2(200, 50)), Screen);
        canvas.Update(UiInputSnapshot.Release(new Vector2(200, 50)), Screen);

        Assert.Equal(0, clicks());
        Assert.Equal(100, scroll.Offset, 3);
        // Once the drag takes over, the cell must not stay in its pressed state.
        Assert.False(cell.IsHeld);
    }

    [Theory]
    [InlineData(-5f, 400f)]
    [InlineData(2f, 0f)]
    [InlineData(-100f, 800f)]
    public void The_wheel_scrolls_within_the_content_bounds(float wheel, float offset)
    {
        var canvas = new UiCanvas();
        var scroll = canvas.Root.Add(new UiScrollView("list"));
        scroll.Place(UiAnchor.TopLeft, Vector2.Zero, new Vector2(400, 400));
        // A content height of 1200 in a view of 400 leaves 800 to scroll.
        scroll.Content.Size = new Vector2(0, 1200);

        // A wheel value of −5 scrolls by 400, so one unit is 80. A value of 2 would go to −160 and
        // stops at 0, and −100 would go to 8000 and stops at 800.
        canvas.Update(new UiInputSnapshot(new Vector2(100, 100), false, false, false, Wheel: wheel), Screen);

        Assert.Equal(offset, scroll.Offset, 3);
    }

    [Fact]
    public void A_clipped_scroll_view_hides_and_does_not_hit_content_outside_it()
    {
        var canvas = new UiCanvas();
        var scroll = canvas.Root.Add(new UiScrollView("list"));
        scroll.Place(UiAnchor.TopLeft, Vector2.Zero, new Vector2(400, 400));
        scroll.Content.Size = new Vector2(0, 1200);
        var far = Button(scroll.Content, "far", new(0, 600), new(400, 200));

        // The point is inside the button's own rectangle but below the view, which ends at y =
        // 400.
        Assert.NotSame(far, canvas.HitTest(new Vector2(100, 700)));
        var painter = new HeadlessUiPainter();
        canvas.Draw(painter);
        // Content outside the view is not even sent to the painter, and the clip depth of 0 shows
        // that each clip begun was also ended.
        Assert.DoesNotContain(painter.Commands, c => c.Rect.Y >= 600);
        Assert.Equal(0, painter.ClipDepth);
    }

    [Fact]
    public void A_text_input_takes_typing_once_focused_and_loses_focus_to_a_press_elsewhere()
    {
        var canvas = new UiCanvas();
        var input = canvas.Root.Add(new UiTextInput("name") { MaxLength = 5 });
        input.Place(UiAnchor.TopLeft, Vector2.Zero, new Vector2(400, 80));
        var submitted = new List<string>();
        input.OnSubmit.Subscribe(submitted.Add);

        // Nothing has focus yet, so this typing is dropped and not kept for later.
        canvas.Update(new UiInputSnapshot(Vector2.Zero, false, false, false, TypedText: "lost"), Screen);
        Assert.Equal(string.Empty, input.Text.CurrentValue);

        Tap(canvas, new Vector2(50, 40));
        // MaxLength cuts the name to "Alexa", Backspace leaves "Alex", and Enter submits that text
        // without clearing the field.
        canvas.Update(new UiInputSnapshot(Vector2.Zero, false, false, false, TypedText: "Alexandra"), Screen);
        canvas.Update(new UiInputSnapshot(Vector2.Zero, false, false, false, KeysPressed: UiKeys.Backspace), Screen);
        canvas.Update(new UiInputSnapshot(Vector2.Zero, false, false, false, KeysPressed: UiKeys.Enter), Screen);
        Assert.Equal("Alexa"[..4], input.Text.CurrentValue);
        Assert.Equal(["Alex"], submitted);

        // This press is outside the 400 by 80 field and takes its focus away, so the next "x" is
        // ignored.
        Tap(canvas, new Vector2(900, 900));
        canvas.Update(new UiInputSnapshot(Vector2.Zero, false, false, false, TypedText: "x"), Screen);
        Assert.False(input.IsFocused);
        Assert.Equal("Alex", input.Text.CurrentValue);
    }

    [Fact]
    public void Toggles_flip_on_tap_and_sliders_follow_the_pointer()
    {
        var canvas = new UiCanvas();
        var toggle = canvas.Root.Add(new UiToggle("toggle"));
        toggle.Place(UiAnchor.TopLeft, Vector2.Zero, new Vector2(120, 60));
        var slider = canvas.Root.Add(new UiSlider("slider"));
        slider.Place(UiAnchor.TopLeft, new Vector2(0, 200), new Vector2(1000, 60));

        Tap(canvas, new Vector2(60, 30));
        Assert.True(toggle.IsOn.CurrentValue);
        // The slider moves on the press itself, before any release: 250 of its 1000 width is 0.25.
        canvas.Update(UiInputSnapshot.Press(new Vector2(250, 230)), Screen);
        Assert.Equal(0.25f, slider.Value.CurrentValue, 3);
        // The pointer is past the right end at 1000. The held slider keeps following it, and 1500
        // / 1000 is limited to 1.
        canvas.Update(UiInputSnapshot.Hold(new Vector2(1500, 230)), Screen);
        canvas.Update(UiInputSnapshot.Release(new Vector2(1500, 230)), Screen);
        Assert.Equal(1f, slider.Value.CurrentValue);
    }
}
