/*
 * Drives the drop-info window through a BoosterRig: Open puts it on the window stack, and the
 * tests press, click or drag its widgets and step time before reading positions. Two measures of
 * the scroll appear side by side: ScrollPosition runs from 0 at the top to 1 at the bottom, while
 * the scroll rect's NormalizedPosition.Y runs from 1 down to 0. The content tests compare the
 * buttons with the shipped booster list and with the preset files on disk.
 */
using UserContent;
using Newtonsoft.Json;
using Presets;
using UI;
using UI.Windows;

namespace Tests.Windows.Boosters;

/// <summary>The drop-info window: every booster on its tier's frame, the arrows' quarter steps, reopening at the top, the hint pop-up and pooled buttons.</summary>
public class DropInfoWindowTests
{
    /// <summary>
    /// Each press moves the target by 0.25 and the result stays within 0 to 1. For example "ddu"
    /// goes 0.25, 0.5, 0.25, the last two presses of "dddddd" change nothing at 1, and the fifth
    /// "u" of "dddduuuuu" changes nothing at 0.
    /// </summary>
    [Theory]
    [InlineData("d", 0.25f)]
    [InlineData("dddd", 1f)]
    [InlineData("dddddd", 1f)]
    [InlineData("u", 0f)]
    [InlineData("ddu", 0.25f)]
    [InlineData("dddduuuuu", 0f)]
    public void Each_arrow_press_scrolls_a_quarter_within_the_list(string presses, float expected)
    {
        using var rig = new BoosterRig();
        var window = Open(rig);

        foreach (var press in presses)
        {
            (press == 'd' ? window.DownArrow : window.UpArrow).Press();
            // Long enough for one scroll to finish, so the presses are tested one by one and not
            // as interruptions of each other.
            rig.Seconds(0.2);
        }

        Assert.Equal(expected, window.ScrollPosition, 3);
        Assert.Equal(1 - expected, window.ScrollRect.NormalizedPosition.Y, 2);
    }

    [Fact]
    public void The_arrows_act_on_the_press_not_on_the_release()
    {
        using var rig = new BoosterRig();
        var window = Open(rig);

        // Click reports success, so the unchanged position below is not due to a button that
        // refused the input.
        Assert.True(window.DownArrow.Click());
        rig.Seconds(0.2);
        Assert.Equal(0, window.ScrollPosition);

        window.DownArrow.Press();
        rig.Seconds(0.2);
        Assert.Equal(0.25f, window.ScrollPosition);
    }

    [Fact]
    public void A_press_during_a_scroll_stops_it_where_it_is_and_scrolls_on_from_there()
    {
        using var rig = new BoosterRig();
        var window = Open(rig);

        window.DownArrow.Press();
        rig.Seconds(0.05);
        var between = window.ScrollRect.NormalizedPosition.Y;
        // After 0.05 s the list has left 1 but has not yet reached 0.75, the first press's target,
        // so the next press does interrupt a running scroll.
        Assert.InRange(between, 0.76f, 0.99f);
        window.DownArrow.Press();
        rig.Frames(1);
        // One frame after the second press the list may only be at or below where it was, which
        // rules out a jump back to the top or a leap past the new target.
        Assert.InRange(window.ScrollRect.NormalizedPosition.Y, 0.5f, between + 0.001f);
        rig.Seconds(0.2);

        // Two presses still add up to half the list: the second quarter is added to the first
        // target of 0.25, not to the spot where the scroll was interrupted.
        Assert.Equal(0.5f, window.ScrollRect.NormalizedPosition.Y, 2);
    }

    [Fact]
    public void After_a_drag_to_the_middle_an_up_press_scrolls_a_quarter_up_from_there()
    {
        using var rig = new BoosterRig();
        var window = Open(rig);

        // Half of MaxOffset brings the list to the middle. ScrollPosition has to follow the drag,
        // or the up press would step from the old 0 and stay at the top.
        window.ScrollRect.Drag(-window.ScrollRect.MaxOffset / 2);
        Assert.Equal(0.5f, window.ScrollPosition, 2);
        window.UpArrow.Press();
        rig.Seconds(0.2);

        Assert.Equal(0.25f, window.ScrollPosition, 2);
        Assert.Equal(0.75f, window.ScrollRect.NormalizedPosition.Y, 2);
    }

    [Fact]
    public void Every_opening_starts_at_the_top_and_reuses_the_pooled_buttons()
    {
        using var rig = new BoosterRig();
        var window = Open(rig);
        // Kept as a set, so the comparison at the end asks for the same buttons without depending
        // on the order in which the pool hands them out.
        var buttons = window.Buttons.ToHashSet();
        window.DownArrow.Press();
        rig.Seconds(0.2);
        window.ExitButton.Click();
        rig.Seconds(1);
        Assert.Empty(window.Buttons);

        var again = Open(rig);

        Assert.Equal(0, again.ScrollPosition);
        Assert.Equal(1, again.ScrollRect.NormalizedPosition.Y, 3);
        // A press after reopening shows that the stored position was reset along with the visible
        // one: a leftover 0.25 would end at 0.5.
        again.DownArrow.Press();
        rig.Seconds(0.2);
        Assert.Equal(0.25f, again.ScrollPosition);
        Assert.Equal(buttons, again.Buttons.ToHashSet());
    }

    [Fact]
    public void Every_booster_of_the_design_shows_in_content_order_on_the_frame_of_its_tier()
    {
        using var rig = new BoosterRig();
        var window = Open(rig);

        Assert.Equal(rig.Content.BoosterItems!.Select(b => b.id), window.Buttons.Select(b => b.BoosterContent?.id));
        Assert.All(window.Buttons, b =>
        {
            Assert.Equal("frames/booster_drop_chance_" + b.BoosterContent!.tier, b.BgSprite);
            Assert.Equal(DropChanceFrame.ColorOf(b.BgSprite), b.Bg.BorderColor);
            Assert.False(b.Booster.IsEmpty);
        });
        // Distinct colours are counted so that the tiers cannot all fall back to one shared border
        // colour.
        Assert.Equal(3, window.Buttons.Select(b => b.Bg.BorderColor).Distinct().Count());
        // The first row sits at the top of the list, in sight; the rows run down from it.
        Assert.True(window.ScrollRect.WorldRect.Contains(window.Buttons[0].WorldRect.Center));
        // Y grows downwards here, so the button at index Columns, the first of the second row, has
        // the larger value, while index 1 shares the first row.
        Assert.True(window.Buttons[0].WorldRect.Y < window.Buttons[DropInfoWindow.Columns].WorldRect.Y);
        Assert.Equal(window.Buttons[0].WorldRect.Y, window.Buttons[1].WorldRect.Y, 3);
    }

    [Fact]
    public void A_booster_opens_a_pop_up_with_its_picture_title_and_filled_description()
    {
        using var rig = new BoosterRig();
        var window = Open(rig);
        var button = window.Buttons.First(b => b.BoosterContent!.id == "booster_money_box");

        button.Button.Click();
        rig.Frames(2);

        var popup = rig.Top<PopupWindow>()!;
        var booster = button.BoosterContent!;
        Assert.Equal(rig.Solo.Localization.Translate(booster.titleCode!), popup.TitleText.Text);
        Assert.Equal(booster.GetBoosterDescription(rig.Solo.Localization.Translate), popup.DescriptionText.Text);
        Assert.NotNull(popup.ActiveModel!.Sprite);
        Assert.False(popup.Button.Active);
        // The stack lists the lowest window first, so the drop-info window stays open under the
        // pop-up.
        Assert.Equal([typeof(DropInfoWindow), typeof(PopupWindow)], rig.Solo.Windows.Stack.Select(w => w.GetType()));
    }

    [Fact]
    public void Every_shipped_booster_names_the_drop_chance_frame_of_its_tier()
    {
        using var rig = new BoosterRig();
        foreach (var booster in rig.Content.BoosterItems!)
        {
            var path = Path.Combine(AppContext.BaseDirectory, "content", "bundles", "pack_0", booster.preset + ".json");
            var preset = JsonConvert.DeserializeObject<BoosterPreset>(File.ReadAllText(path))!;
            Assert.Equal("frames/booster_drop_chance_" + booster.tier, preset.dropChanceFrame);
            // ColorOf(null) is the colour for no frame at all, so a preset whose frame name is not
            // recognised and gets that same colour fails here.
            Assert.NotEqual(DropChanceFrame.ColorOf(null), DropChanceFrame.ColorOf(preset.dropChanceFrame));
        }
    }

    private static DropInfoWindow Open(BoosterRig rig)
    {
        rig.Solo.Windows.Open(rig.Resolver.GetDropInfoWindow());
        // A few frames let the window come up before it is read from the top of the stack.
        rig.Frames(3);
        return rig.Top<DropInfoWindow>()!;
    }
}
