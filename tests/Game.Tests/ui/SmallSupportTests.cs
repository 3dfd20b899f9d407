/*
 * Covers small UI helpers that need little setup: the countdown timer, the value smoother, the
 * gyroscope reader, the click view, the drag source and the difficulty row. Helpers driven by time
 * take the fixture's clock, so f.Step decides how far they advance. Several are given delegates
 * instead of values, which lets a test change the input after Init and see the next frame pick it
 * up.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.UI;
using R3;
using UI;

namespace Tests.ui;

public class SmallSupportTests
{
    /// <summary>
    /// Feeds a GenericTimer and counts what it does. The model's delegates read Left when they are
    /// called, so a test can move the remaining milliseconds after Init. Writes goes up in the
    /// formatter, so it counts how often the timer asks for a text.
    /// </summary>
    private sealed class TimerRig
    {
        public long Left { get; set; }

        public int Writes { get; set; }

        public int Completions { get; set; }

        public GenericTimer.Model Model => new(() => Left, ms => { Writes++; return TextExtensions.FormatSS(ms); }, () => Completions++);
    }

    [Fact]
    public void A_timer_already_at_zero_completes_on_the_first_frame_without_writing()
    {
        using var f = new UiFixture();
        var rig = new TimerRig { Left = 0 };
        var label = new UiLabel(text: "old");
        using var group = new GenericTimer(f.Time, label).Init(rig.Model);

        // The second frame shows that completion is reported once, not on each frame spent at
        // zero. The label keeps "old" because zero completes without a write.
        f.Step(0.016);
        f.Step(0.016);

        Assert.Equal((0, 1, "old"), (rig.Writes, rig.Completions, label.Text));
    }

    [Fact]
    public void A_timer_writes_once_per_whole_second_then_completes_once()
    {
        using var f = new UiFixture();
        var rig = new TimerRig { Left = 1_500 };
        var label = new UiLabel();
        using var group = new GenericTimer(f.Time, label).Init(rig.Model);

        f.Step(0.016);
        Assert.Equal((1, "01s"), (rig.Writes, label.Text));
        // 1500 and 1000 ms both hold one whole second, so the label is not written again. 999 ms
        // drops to zero whole seconds and causes the second write. Reaching 0 completes without
        // writing, and -50 must not complete again.
        rig.Left = 1_000;
        f.Step(0.016);
        Assert.Equal(1, rig.Writes);
        rig.Left = 999;
        f.Step(0.016);
        Assert.Equal((2, "00s"), (rig.Writes, label.Text));
        rig.Left = 0;
        f.Step(0.016);
        rig.Left = -50;
        f.Step(0.016);
        Assert.Equal((2, 1), (rig.Writes, rig.Completions));
    }

    [Fact]
    public void A_timer_started_under_one_second_still_shows_its_text()
    {
        using var f = new UiFixture();
        var rig = new TimerRig { Left = 800 };
        var label = new UiLabel();
        using var group = new GenericTimer(f.Time, label).Init(rig.Model);

        // 800 ms is zero whole seconds. A timer that took zero as already shown would skip this
        // first write and leave the label empty.
        f.Step(0.016);

        Assert.Equal("00s", label.Text);
    }

    [Fact]
    public void Disposing_the_timer_group_stops_it()
    {
        using var f = new UiFixture();
        var rig = new TimerRig { Left = 5_000 };
        var group = new GenericTimer(f.Time, new UiLabel()).Init(rig.Model);
        // Disposal comes before any frame, so the zero counts also show that Init itself neither
        // writes nor completes.
        group.Dispose();
        rig.Left = 0;
        f.Step(0.016);
        Assert.Equal((0, 0), (rig.Writes, rig.Completions));
    }

    [Theory]
    [InlineData(5f, 1.0 / 60, 100f / 12)]
    [InlineData(100f, 1.0 / 60, 100f)]
    [InlineData(0f, 1.0 / 60, 0f)]
    public void A_smoother_closes_frame_time_times_force_of_the_gap(float force, double frame, float expected)
    {
        using var f = new UiFixture();
        var target = 0f;
        var smoother = new Smoother(() => target, force, f.Time);
        using var group = smoother.Init();
        // The target moves after Init, so the smoother starts from 0 with a gap of 100. One frame
        // closes frame time times force of it: 5/60 of 100 is about 8.33. A force of 100 would
        // give 100/60, which is capped at the whole gap, so the value does not overshoot.
        target = 100;

        f.Step(frame);

        Assert.Equal(expected, smoother.RunningValue, 2);
    }

    [Fact]
    public void A_device_without_gyroscope_reads_no_rotation()
    {
        // The sensor delegate has a reading to give, but the availability delegate says false, so
        // the rate must stay zero.
        var gyro = new MobileGyro(() => false, () => new Vector3(1, 2, 3));
        gyro.Init();
        Assert.Equal(Vector3.Zero, gyro.RotationRate);
        var real = new MobileGyro(() => true, () => new Vector3(1, 2, 3));
        real.Init();
        Assert.Equal(new Vector3(1, 2, 3), real.RotationRate);
    }

    [Fact]
    public void Wrapping_an_object_resets_its_place_under_the_anchor()
    {
        var anchor = new Widget("anchor");
        var view = new CommonClickView(anchor, new UiButton());
        var instance = new Widget { Position = new Vector2(5, 5), Scale = new Vector2(2), Rotation = 30 };

        view.Wrap(instance);

        Assert.Same(anchor, instance.Parent);
        Assert.Equal((Vector2.Zero, Vector2.One, 0f), (instance.Position, instance.Scale, instance.Rotation));
    }

    [Fact]
    public void Drags_are_published_in_inches()
    {
        var canvas = new UiCanvas();
        var source = canvas.Root.Add(new DragSourceView(() => 96));
        source.Fill();
        var deltas = new List<Vector2>();
        source.ObserveDrag().Subscribe(deltas.Add);
        var screen = new Vector2(960, 540);

        canvas.Update(UiInputSnapshot.Press(new Vector2(100, 100)), screen);
        // The pointer moves 96 pixels on a 96 dpi screen, which is one inch. The press alone
        // publishes nothing, hence the single delta.
        canvas.Update(UiInputSnapshot.Hold(new Vector2(196, 100)), screen);

        Assert.Equal(new Vector2(1, 0), Assert.Single(deltas));
    }

    /// <summary>
    /// Factory handed to the row, which calls it for each pip; every call builds separate widgets,
    /// so pips can be destroyed one by one.
    /// </summary>
    private static DifficultyButtonElement Pip()
    {
        var view = new Widget("pip");
        return new DifficultyButtonElement(view, view.Add(new UiImage("on")), view.Add(new UiImage("off")));
    }

    [Fact]
    public void A_difficulty_row_spawns_its_pips_and_replaces_them_on_a_state_change()
    {
        var parent = new Widget();
        var background = new UiImage();
        var enabled = new Rgba(0, 1, 0);
        var disabled = new Rgba(0.3f, 0.3f, 0.3f);
        var row = new DifficultyButton(parent, background, new UiButton(), Pip, enabled, disabled);
        var group = row.Init(new DifficultyButton.Model(4, 2, DefaultState: false));

        Assert.Equal(disabled, background.Color);
        // Four pips are spawned, and the last two are the ones showing their enabled image.
        Assert.Equal([false, false, true, true], row.Pips.Select(p => p.EnabledImage.Active));
        Assert.All(row.Pips, p => Assert.Equal(enabled, p.DisabledImage.Color));
        var first = row.Pips[0];

        row.ChangeState(true);
        Assert.Equal(enabled, background.Color);
        // A state change rebuilds the pips: the old ones must be destroyed, and the count stays at
        // four instead of growing to eight. Disposing the group then removes the pips that were
        // spawned after Init too.
        Assert.True(first.View.IsDestroyed);
        Assert.Equal(4, parent.Children.Count);

        group.Dispose();
        Assert.Empty(parent.Children);
    }
}
