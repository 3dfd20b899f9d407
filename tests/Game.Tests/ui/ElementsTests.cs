/*
 * Tests small interface parts one at a time: graphics switch groups, the toggle, the social
 * button, the animation end relay and the mesh extruder. The animated ones get their time from a
 * UiFixture, which the tests step by amounts chosen to land just before and just after a change.
 * The rest are plain objects whose result can be read straight after the call.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.UI;
using R3;
using Support;
using Support.GraphicsSwitch;
using UI.Elements;

namespace Tests.ui;

public class ElementsTests
{
    [Fact]
    public void Switching_a_group_applies_its_live_elements_in_order_and_drops_destroyed_ones()
    {
        var a = new Widget("a") { Active = false };
        var b = new Widget("b");
        var image = new UiImage("c");
        var group = new GraphicsSwitchGroup("on", [new GraphicsSwitchState(a, true), new GraphicsSwitchState(b, false), new GraphicsSwitchColor(image, image, Rgba.Black)]);
        // Destroyed after it joined the group, so the group holds a dead element when it switches.
        // Three elements go in and two remain.
        b.Destroy();

        group.Switch();

        Assert.True(a.Active);
        Assert.Equal(Rgba.Black, image.Color);
        Assert.Equal(2, group.Elements.Count);
    }

    [Fact]
    public void An_element_is_held_once_and_removed_by_its_instance_id()
    {
        var element = new GraphicsSwitchState(new Widget(), true);
        var other = new GraphicsSwitchState(new Widget(), true);
        var group = new GraphicsSwitchGroup("g");

        group.Add(element);
        // The second Add of the same instance changes nothing, so three calls leave two elements.
        group.Add(element);
        group.Add(other);
        Assert.Equal(2, group.Elements.Count);
        group.Remove(element);

        Assert.False(group.Contains(element));
        Assert.True(group.Contains(other));
        // Both elements have the same settings. Their ids must still differ, or removing one would
        // remove the other.
        Assert.NotEqual(GraphicsSwitchGroup.GetId(element), GraphicsSwitchGroup.GetId(other));
    }

    [Fact]
    public void An_animated_switch_plays_its_clip_and_can_switch_itself_off_after_it()
    {
        using var f = new UiFixture();
        var owner = new Widget();
        var player = new UI.Windows.UiAnimationPlayer(owner, f.Time, UI.Windows.UiClip.PopIn("pulse", 0.4f));
        using var element = new GraphicsSwitchAnimated(owner, player, disableAfterPlay: true, f.Time);

        element.Execute();
        Assert.True(player.IsPlaying);
        // The clip lasts 0.4 seconds. At 0.39 the owner is still active, and the last 0.01
        // completes the clip and switches the owner off.
        f.Step(0.39);
        Assert.True(owner.Active);
        f.Step(0.01);
        Assert.False(owner.Active);
    }

    /// <summary>
    /// Holds the parts of a toggle with four different colours, so a mixed-up label or state shows
    /// as a wrong colour.
    /// </summary>
    private sealed class ToggleRig
    {
        public readonly Rgba OnText = new(1, 1, 1);
        public readonly Rgba OffText = new(0.5f, 0.5f, 0.5f);
        public readonly Rgba OnSlider = new(0, 1, 0);
        public readonly Rgba OffSlider = new(1, 0, 0);
        public readonly UiButton Button = new();
        public readonly UiImage Knob = new();
        public readonly UiLabel OnLabel = new();
        public readonly UiLabel OffLabel = new();

        public ToggleButton Make(UiFixture f)
        {
            f.Canvas.Root.Add(Button);
            // The last argument is the knob's distance from the middle: the tests find it at +40
            // when off and at -40 when on.
            return new ToggleButton(f.Time, Button, Knob, OnLabel, OffLabel, OnText, OffText, OnSlider, OffSlider, 40);
        }
    }

    [Fact]
    public void A_toggle_shown_off_has_its_knob_right_and_its_on_label_in_the_off_colour()
    {
        using var f = new UiFixture();
        var rig = new ToggleRig();
        using var group = rig.Make(f).Init(Unit.Default);
        f.Step(0.1);

        Assert.Equal(40, rig.Knob.Position.X);
        Assert.Equal(rig.OffSlider, rig.Knob.Color);
        // The labels trade colours with the state: while the toggle is off, the off label is the
        // highlighted one.
        Assert.Equal((rig.OffText, rig.OnText), (rig.OnLabel.Color, rig.OffLabel.Color));
    }

    [Fact]
    public void Quick_clicks_flip_the_toggle_once_after_the_burst()
    {
        using var f = new UiFixture();
        var rig = new ToggleRig();
        var toggle = rig.Make(f);
        using var group = toggle.Init(Unit.Default);

        rig.Button.Click();
        f.Step(0.1);
        rig.Button.Click();
        f.Step(0.1);
        rig.Button.Click();
        // The clicks fall at 0, 0.1 and 0.2 seconds, and each one restarts the wait. At 0.39
        // nothing has flipped, and at 0.4, 0.2 seconds after the last click, the toggle flips
        // once.
        f.Step(0.19);
        Assert.False(toggle.StateProperty.CurrentValue);
        f.Step(0.01);
        Assert.True(toggle.StateProperty.CurrentValue);
        // The state changes first. The knob needs this further time to reach its side.
        f.Step(0.1);
        Assert.Equal(-40, rig.Knob.Position.X, 3);
        Assert.Equal(rig.OnSlider, rig.Knob.Color);
    }

    [Fact]
    public void A_fake_click_only_ever_turns_the_toggle_on()
    {
        using var f = new UiFixture();
        var toggle = new ToggleRig().Make(f);
        using var group = toggle.Init(Unit.Default);
        var changes = 0;
        // The property sends its current value on subscribing. Skip(1) drops that, so only real
        // changes are counted.
        using var _ = toggle.StateProperty.Skip(1).Subscribe(_ => changes++);

        toggle.FakeClick();
        // The second fake click finds the toggle already on and must neither turn it off nor
        // report a change.
        toggle.FakeClick();

        Assert.True(toggle.StateProperty.CurrentValue);
        Assert.Equal(1, changes);
    }

    [Fact]
    public void A_social_button_slides_out_glows_and_stops_glowing_once_back()
    {
        using var f = new UiFixture();
        var anchor = f.Canvas.Root.Add(new Widget("anchor"));
        anchor.Place(UiAnchor.TopLeft, Vector2.Zero, new Vector2(200, 80));
        var border = new UiImage();
        var icon = new UiImage();
        using var button = new SocialButton(f.Time, new UiButton(), anchor, border, icon);

        button.Appear();
        f.Run(0.5);
        Assert.Equal(140, anchor.Position.X, 3);
        Assert.True(button.IsGlowing);
        // Half a second in, the border is below its highest alpha, so the glow is changing the
        // colour and not just setting a flag.
        Assert.True(border.Color.A < SocialButton.MaxAlpha);

        button.Disappear();
        f.Run(0.5);
        Assert.Equal(0, anchor.Position.X, 3);
        // The glow is checked only after the button is back at 0, since it ends with the slide.
        Assert.False(button.IsGlowing);
    }

    [Fact]
    public void The_animation_end_relay_passes_each_event_on()
    {
        using var relay = new AnimationEndEventHandler();
        var ends = 0;
        relay.ObserveAnimationEnd.Subscribe(_ => ends++);
        relay.OnAnimEnd();
        relay.OnAnimEnd();
        Assert.Equal(2, ends);
    }

    [Fact]
    public void The_extruder_pushes_vertices_along_their_normals_by_the_curve_of_their_height()
    {
        Vector3[] positions = [new(0, 0, 0), new(0, 1, 0), new(0, 2, 0)];
        Vector3[] normals = [Vector3.UnitX, Vector3.UnitX, Vector3.UnitZ];

        // Heights run from 0 to 2 and are scaled to 0 to 1 before the curve. The middle vertex
        // gets 0.5, times the strength of 2, and moves by 1 along X. The top one gets 1 and moves
        // by 2 along Z, and the bottom one gets 0 and stays.
        var result = MeshExtruder.Extrude(positions, normals, t => t, 2, MeshExtruder.ExtrusionDirection.Height);

        Assert.Equal([new(0, 0, 0), new(1, 1, 0), new(0, 2, 2)], result);
    }
}
