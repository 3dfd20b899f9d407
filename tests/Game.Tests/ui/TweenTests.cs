/*
 * Checks the timing and end values of the UI animations: single tweens, groups of them, the item
 * drop, sprite frames and clips, along with the colour slider. A tween is given its timing by
 * Init, which also puts its target at the start value, and it is then started by Play or by
 * subscribing to a play observable. The tests move the fixture's clock in chosen steps and often
 * stop 0.01 s short of the end, so that finishing early and finishing late both fail. Disposing
 * the group returned by Init stops the tween.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.UI;
using R3;
using UI;
using UI.Windows;
using Move = UI.UITweenAnimPredefinedMove.MoveDirection;

namespace Tests.ui;

public class TweenTests
{
    /// <summary>
    /// The order is duration, reverse duration, delay: 0.5 s each way after a wait of 0.1 s.
    /// </summary>
    private static readonly UITweenAnimation.Model Usual = new(0.5f, 0.5f, 0.1f);

    /// <summary>
    /// Subscribes, which starts the animation, and returns a function that reads the counts at the
    /// moment it is called. The expected result of a finished play is (1, true): one value, then
    /// completion. The completion handler ignores its result, so a stream that ended in failure
    /// would set the flag as well. The subscription ends together with keep.
    /// </summary>
    private static Func<(int Values, bool Completed)> Track(Observable<Unit> play, CompositeDisposable keep)
    {
        var values = 0;
        var completed = false;
        keep.Add(play.Subscribe(_ => values++, _ => completed = true));
        return () => (values, completed);
    }

    [Fact]
    public void A_fade_waits_for_its_delay_then_ends_exactly_after_its_duration()
    {
        using var f = new UiFixture();
        var target = new Widget();
        var fade = new UITweenAnimCanvasGroup(f.Time, target);
        using var group = fade.Init(Usual);
        Assert.Equal(0, target.Alpha);

        var done = Track(fade.PlayObservable(), group);
        f.Step(0.1);
        Assert.Equal(0, target.Alpha, 4);
        // At 0.35 s the fade has run 0.25 of its 0.5 s, hence an alpha of 0.5. The end is due at
        // 0.1 + 0.5 = 0.6 s: at 0.59 s it is still running, and the last 0.01 s finishes it.
        f.Step(0.25);
        Assert.Equal(0.5f, target.Alpha, 4);
        f.Step(0.24);
        Assert.Equal((0, false), done());
        f.Step(0.01);
        Assert.Equal((1, true), done());
        Assert.Equal(1, target.Alpha);
    }

    [Fact]
    public void A_forced_reverse_jumps_at_once_except_for_colour_which_keeps_its_reverse_duration()
    {
        using var f = new UiFixture();
        var widget = new Widget();
        var image = new UiImage();
        var fade = new UITweenAnimCanvasGroup(f.Time, widget);
        var colour = new UITweenAnimColor(f.Time, image, Rgba.Black, Rgba.White);
        using var a = fade.Init(Usual);
        using var b = colour.Init(Usual);

        // Forced, the fade ends inside the subscription with no frame needed. The colour starts
        // from its end value and still takes its full 0.5 s, though it skips the 0.1 s delay: 0.49
        // + 0.01 s is the whole run.
        var fadeDone = Track(fade.PlayReversedObservable(force: true), a);
        var colourDone = Track(colour.PlayReversedObservable(force: true), b);

        Assert.Equal((1, true), fadeDone());
        Assert.Equal(0, widget.Alpha);
        Assert.Equal((0, false), colourDone());
        Assert.Equal(Rgba.White, image.Color);
        f.Step(0.49);
        Assert.Equal((0, false), colourDone());
        f.Step(0.01);
        Assert.Equal((1, true), colourDone());
        Assert.Equal(Rgba.Black, image.Color);
    }

    [Fact]
    public void An_unforced_reverse_waits_for_the_delay_and_takes_the_reverse_duration()
    {
        using var f = new UiFixture();
        var target = new Widget();
        var scale = new UITweenAnimScale(f.Time, target, Vector2.Zero, Vector2.One);
        using var group = scale.Init(new UITweenAnimation.Model(0.5f, 0.25f, 0.1f));

        var done = Track(scale.PlayReversedObservable(force: false), group);
        Assert.Equal(Vector2.One, target.Scale);
        // The end is due at 0.1 s delay + 0.25 s reverse duration = 0.35 s, so 0.34 s is just
        // short of it. The forward duration of 0.5 s plays no part.
        f.Step(0.34);
        Assert.Equal((0, false), done());
        f.Step(0.01);
        Assert.Equal((1, true), done());
        Assert.Equal(Vector2.Zero, target.Scale);
    }

    [Fact]
    public void Disposing_the_group_mid_tween_restores_the_captured_value()
    {
        using var f = new UiFixture();
        var target = new Widget { Alpha = 0.8f };
        var fade = new UITweenAnimCanvasGroup(f.Time, target);
        var group = fade.Init(Usual);
        fade.Play();
        f.Step(0.3);
        Assert.NotEqual(0.8f, target.Alpha);

        // Init captured the alpha of 0.8 before changing it. Disposal puts it back, and the
        // following step shows that the stopped tween no longer writes to the target.
        group.Dispose();
        f.Step(0.3);

        Assert.Equal(0.8f, target.Alpha);
    }

    /// <summary>
    /// The straight moves differ on one axis only. The slanted ones keep the same length: 123.58
    /// and 484.49 are the sides of a right triangle with a hypotenuse of 500. The last row is a
    /// value outside the enum, which must give no offset.
    /// </summary>
    public static TheoryData<Move, float, float> Directions => new()
    {
        // (from x, from y) in screen-up terms for an end at (0, 0) and distance 500
        { Move.UpToDown, 0, 500 },
        { Move.UpToDownLeft, 123.58407f, 484.4863f },
        { Move.UpToDownRight, -123.58407f, 484.4863f },
        { Move.LeftToRight, -500, 0 },
        { Move.LeftToRightDown, -484.4863f, 123.58407f },
        { Move.LeftToRightUp, -484.4863f, -123.58407f },
        { Move.DownToUp, 0, -500 },
        { Move.DownToUpRight, -123.58407f, -484.4863f },
        { Move.DownToUpLeft, 123.58407f, -484.4863f },
        { Move.RightToLeft, 500, 0 },
        { Move.RightToLeftUp, 484.4863f, -123.58407f },
        { Move.RightToLeftDown, 484.4863f, 123.58407f },
        { (Move)42, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void A_predefined_move_starts_its_distance_away_along_its_direction(Move direction, float x, float y)
    {
        var from = UITweenAnimPredefinedMove.From(Vector2.Zero, direction, 500);
        Assert.Equal(x, from.X, 2);
        Assert.Equal(y, from.Y, 2);
    }

    [Fact]
    public void A_predefined_move_left_at_zero_moves_to_the_layout_position_from_above()
    {
        using var f = new UiFixture();
        var target = new Widget { Position = new Vector2(40, 100) };
        var move = new UITweenAnimPredefinedMove(f.Time, target, Move.UpToDown);
        // The layout position is read as the end of the move, so Init must run after the target
        // has been placed. With no distance given, the start lies 500 above it: 100 - 500 = -400.
        using var group = move.Init(Usual);

        // Screen "up" is towards smaller y on the canvas.
        Assert.Equal(new Vector2(40, -400), target.Position);
        move.Play();
        // 0.6 s covers the 0.1 s delay and the 0.5 s move exactly.
        f.Run(0.6);
        Assert.Equal(new Vector2(40, 100), target.Position);
    }

    /// <summary>
    /// From 350 to 10 the short way is +20 degrees, so halfway is 360, which reads as 0. From 0 to
    /// 270 it is -90, so halfway is -45, or 315. The remainder by 360 in the check makes 360 and 0
    /// compare as equal.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0.5f, 0f)]
    [InlineData(10f, 350f, 0.5f, 0f)]
    [InlineData(0f, 270f, 0.5f, 315f)]
    [InlineData(0f, 90f, 1f, 90f)]
    public void Rotation_takes_the_shorter_arc(float from, float to, float t, float expected) =>
        Assert.Equal(expected, UITweenAnimRotation.Positive(UITweenAnimRotation.Shortest(from, to, t)) % 360, 3);

    [Fact]
    public void Next_after_delay_starts_children_one_delay_apart_and_reports_after_the_duration()
    {
        using var f = new UiFixture();
        var targets = Enumerable.Range(0, 3).Select(_ => new Widget()).ToArray();
        var children = targets.Select(t => (UITweenAnimation)new UITweenAnimCanvasGroup(f.Time, t)).ToList();
        var multiple = new UITweenAnimationMultiple(f.Time, UITweenAnimationMultiple.AnimationMethod.NextAfterDelay, 0.2f, children);
        using var group = multiple.Init(Usual);
        var done = Track(multiple.PlayObservable(), group);
        var started = new double?[3];
        var elapsed = 0.0;

        for (var i = 0; i < 20; i++)
        {
            f.Step(0.05);
            // Rounding keeps the sum of many 0.05 steps from drifting, since the start times below
            // are compared exactly.
            elapsed = Math.Round(elapsed + 0.05, 2);
            for (var c = 0; c < 3; c++)
            {
                // A child started by its fire-and-forget play waits its own delay before moving.
                if (started[c] == null && multiple.TargetAnimations[c] is { } && targets[c].Alpha > 0)
                    started[c] = elapsed;
            }
            if (done().Completed)
                break;
        }

        // The last child starts at 0.5 s, and the group reports one duration of 0.5 s after that.
        // The loop cannot run past 1.0 s, so the completion check below is what proves that the
        // report really came.
        Assert.Equal(1.0, elapsed, 3);
        Assert.Equal((1, true), done());
        // Started at 0.3, 0.4 and 0.5 s; each then waits its 0.1 s delay before its alpha moves.
        Assert.Equal([0.45, 0.55, 0.65], started.Select(s => s ?? -1));
    }

    [Fact]
    public void A_sequence_plays_children_forward_and_reverse_in_list_order()
    {
        using var f = new UiFixture();
        var a = new Widget();
        var b = new Widget();
        var children = new List<UITweenAnimation?> { new UITweenAnimCanvasGroup(f.Time, a), null, new UITweenAnimCanvasGroup(f.Time, b) };
        var multiple = new UITweenAnimationMultiple(f.Time, UITweenAnimationMultiple.AnimationMethod.NextAfterPrevComplete, 0, children);
        using var group = multiple.Init(new UITweenAnimation.Model(0.2f, 0.2f, 0));
        // The null entry is dropped, so the sequence goes from a straight to b without a gap.
        Assert.Equal(2, multiple.TargetAnimations.Count);

        var forward = Track(multiple.PlayObservable(), group);
        f.Step(0.2);
        Assert.Equal((1f, 0f), (a.Alpha, b.Alpha));
        f.Step(0.2);
        Assert.Equal((1, true), forward());

        var reverse = Track(multiple.PlayReversedObservable(false), group);
        f.Step(0.2);
        // The reverse also begins with the first child: a has faded out while b is still fully
        // visible. Each child takes 0.2 s, so the group is done at 0.4 s.
        Assert.Equal((0f, 1f), (a.Alpha, b.Alpha));
        f.Step(0.2);
        Assert.Equal((1, true), reverse());
        Assert.Equal(0f, b.Alpha);
    }

    [Fact]
    public void Simultaneous_children_report_when_the_last_is_done()
    {
        using var f = new UiFixture();
        var a = new Widget();
        var image = new UiImage();
        var children = new List<UITweenAnimation?> { new UITweenAnimCanvasGroup(f.Time, a), new UITweenAnimColor(f.Time, image, Rgba.Black, Rgba.White) };
        var multiple = new UITweenAnimationMultiple(f.Time, UITweenAnimationMultiple.AnimationMethod.Simultaneously, 0, children);
        using var group = multiple.Init(new UITweenAnimation.Model(0.5f, 0.5f, 0));

        var reverse = Track(multiple.PlayReversedObservable(force: true), group);
        // The fade jumps at once when forced, but the colour keeps its 0.5 s, and the group has to
        // wait for the slower of the two.
        Assert.Equal((0, false), reverse());
        f.Step(0.5);
        Assert.Equal((1, true), reverse());
    }

    [Fact]
    public void A_group_not_yet_initialised_keeps_added_children_untouched_and_an_initialised_one_starts_them()
    {
        using var f = new UiFixture();
        var early = new Widget();
        var late = new Widget();
        var multiple = new UITweenAnimationMultiple(f.Time, UITweenAnimationMultiple.AnimationMethod.Simultaneously, 0, []);
        var earlyChild = new UITweenAnimCanvasGroup(f.Time, early);
        multiple.AddAnimation(earlyChild);
        Assert.Equal([earlyChild], multiple.TargetAnimations);
        // Before Init the group has no timing to pass on, so an added child leaves its widget at
        // full alpha. Once the group is initialised, adding a child initialises it too, which is
        // why the late widget drops to 0 immediately.
        Assert.Equal(1f, early.Alpha);
        multiple.RemoveAnimation(earlyChild);
        Assert.Empty(multiple.TargetAnimations);

        using var group = multiple.Init(new UITweenAnimation.Model(0.5f, 0.5f, 0));
        multiple.AddAnimation(new UITweenAnimCanvasGroup(f.Time, late));
        Assert.Equal(0f, late.Alpha);
        multiple.Play();
        f.Run(0.5);
        // The early widget is at 1 because its child was removed before Init and never touched it;
        // the late one got there by playing.
        Assert.Equal((1f, 1f), (early.Alpha, late.Alpha));
    }

    [Fact]
    public void The_item_drop_ignores_the_delay_and_bobs_until_its_reverse_throws_it_off_the_top()
    {
        using var f = new UiFixture();
        var anchor = new Widget();
        var drop = new UITweenLootboxItemDrop(f.Time, anchor, new Vector2(0, 200), new Vector2(300, 0));
        // The delay of 5 s is far longer than the 0.5 s run below, so waiting for it would leave
        // the drop unfinished.
        using var group = drop.Init(new UITweenAnimation.Model(0.5f, 0.4f, 5f));
        Assert.Equal(Vector2.Zero, anchor.Scale);

        var forward = Track(drop.PlayObservable(), group);
        f.Run(0.5);
        Assert.Equal((1, true), forward());
        Assert.Equal(Vector2.One, anchor.Scale);
        var rest = anchor.Position;
        Assert.Equal(new Vector2(300, 0), rest);
        f.Run(1.0);
        // The forward play has already completed, yet the anchor keeps moving around its rest
        // position. The reverse must end that motion, or the exact end position checked below
        // would be off.
        Assert.True(anchor.Position.Y > rest.Y + 5);

        var reverse = Track(drop.PlayReversedObservable(false), group);
        // The reverse takes 0.4 s and is checked halfway through and at its end.
        f.Run(0.2);
        Assert.Equal((0, false), reverse());
        f.Run(0.2);
        Assert.Equal((1, true), reverse());
        Assert.Equal(new Vector2(0, 200), anchor.Position);
        Assert.Equal(Vector2.Zero, anchor.Scale);
    }

    [Fact]
    public void A_sprite_animation_without_fades_shows_only_its_frames()
    {
        using var f = new UiFixture();
        var image = new UiImage { Color = Rgba.White.WithAlpha(0.7f) };
        var frames = Enumerable.Range(0, 3).Select(i => new UiSprite($"frame{i}.png")).ToList();
        var animation = new UISpriteAnimation(f.Time, image, frames, fps: 10);
        var keep = new CompositeDisposable();
        var done = Track(animation.Play(), keep);

        Assert.Equal(frames[0], image.Sprite);
        // Three frames at 10 per second last 0.3 s. The first sprite is in place before any step,
        // the last one stays when the play is done, and the image keeps its own alpha of 0.7.
        f.Step(0.29);
        Assert.Equal((0, false), done());
        f.Step(0.01);
        Assert.Equal((1, true), done());
        Assert.Equal(frames[2], image.Sprite);
        Assert.Equal(0.7f, image.Color.A);
        keep.Dispose();
    }

    [Fact]
    public void A_clip_missing_from_its_player_completes_one_frame_later()
    {
        using var f = new UiFixture();
        var player = new UiAnimationPlayer(new Widget(), f.Time, UiClip.PopIn("in", 0.3f));
        var missing = new UIAnimation(player, UiClip.PopOut("absent"), f.Time);
        var present = new UIAnimation(player, player.GetClip("in"), f.Time);
        var keep = new CompositeDisposable();
        var missingDone = Track(missing.Play(), keep);
        var presentDone = Track(present.Play(), keep);

        Assert.Equal((0, false), missingDone());
        // A step of zero seconds still counts as a frame. It completes the missing clip, so code
        // waiting on the animation is not left hanging, and it adds nothing to the 0.3 s of the
        // present clip.
        f.Step(0);
        Assert.Equal((1, true), missingDone());
        f.Step(0.29);
        Assert.Equal((0, false), presentDone());
        f.Step(0.01);
        Assert.Equal((1, true), presentDone());
        keep.Dispose();
    }

    /// <summary>
    /// The expected values follow red = 2 × value - 0.5, held between 0 and 1: the two stops sit at
    /// 0.25 and 0.75 of the slider, not at its ends. For 0.625 that gives 1.25 - 0.5 = 0.75.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.625f, 0.75f)]
    [InlineData(1f, 1f)]
    public void The_colour_slider_samples_the_gradient_at_the_slider_value(float value, float red)
    {
        var gradient = new[] { Rgba.Black, new Rgba(1, 0, 0) };
        var image = new UiImage();
        var slider = new UiSlider();
        var view = new ColorSlider(gradient, image, slider);
        using var group = view.Init(Unit.Default);

        // The value is set after Init, so the colour has to come from the slider's change and not
        // from the first setup.
        slider.Set(value);

        Assert.Equal(red, image.Color.R, 3);
    }
}
