/*
 * Runs tweens through the headless host's loop and compares their values with ones worked out by
 * hand. The tweens are made in the loop's own manager, so running frames is what moves them.
 * Linear easing is set where a share of the time should give the same share of the distance. The
 * tests cover delays, killing and completing, sequences, easing curves, loops and rounding.
 */
using System.Numerics;
using Platform.Loop;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Tween;

namespace Tests.Platform;

public class TweenTests
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// Tweens made in another manager would not be stepped by the host's frames.
    /// </summary>
    private TweenManager Tweens => _host.Loop.Tweens;

    /// <summary>Steps frames of 50 ms, below the loop's cap on one frame.</summary>
    private void Run(float seconds) => _host.RunFrames((int)MathF.Round(seconds / 0.05f), 0.05f);

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(3, 3f)]
    [InlineData(9, 9f)]
    [InlineData(10, 10f)]
    [InlineData(11, 10f)]
    public void A_linear_float_tween_follows_hand_stepped_frames(int frames, float expected)
    {
        var value = 0f;
        // Ten units in 1 s make one unit for each 0.1 s frame; the eleventh frame comes after the
        // end and must not overshoot 10.
        Tweens.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear);

        _host.RunFrames(frames, 0.1f);

        Assert.Equal(expected, value, 4);
    }

    [Theory]
    [InlineData(0.4f, 0f)]
    [InlineData(0.5f, 0f)]
    [InlineData(0.75f, 0.5f)]
    [InlineData(1.0f, 1f)]
    public void A_delay_holds_the_start_value_and_the_start_is_read_when_the_delay_ends(float seconds, float expectedShare)
    {
        var value = 100f;
        // At 0.75 s the tween is 0.25 s into its 0.5 s, so halfway from 0 to 200 gives 100. Had
        // the start of 100 been read at creation, the result would be 150.
        Tweens.To(() => value, v => value = v, 200f, 0.5f).SetEase(Ease.Linear).SetDelay(0.5f);
        // Changed during the delay: the tween starts from what it finds when it begins.
        value = 0;

        Run(seconds);

        Assert.Equal(expectedShare * 200f, value, 3);
    }

    [Fact]
    public void Kill_stops_where_it_is_without_completing_and_complete_jumps_to_the_end()
    {
        float a = 0, b = 0;
        var completed = new List<string>();
        var killed = Tweens.To(() => a, v => a = v, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => completed.Add("a"));
        var finished = Tweens.To(() => b, v => b = v, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => completed.Add("b"));
        Run(0.5f);

        killed.Kill();
        finished.Complete();
        // Another second would carry the first value on to 1 if the kill had not stopped it, and
        // would show a second completion call if Complete left the tween running.
        Run(1f);

        Assert.Equal(0.5f, a, 4);
        Assert.Equal(1f, b);
        Assert.Equal(["b"], completed);
        Assert.False(killed.IsActive);
        Assert.True(finished.IsComplete);
        // Killed and completed tweens both leave the manager.
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_sequence_plays_appended_and_joined_tweens_and_callbacks_on_one_timeline()
    {
        var position = new SceneObject("o").Transform;
        var color = Rgba.Black;
        var events = new List<string>();
        var sequence = Tweens.Sequence();
        // Timeline: the move and the colour run together from 0 to 1 s, the callback fires at 1 s,
        // the interval lasts until 1.5 s and the scale runs from there to 2 s.
        sequence.Append(position.DOLocalMove(new Vector3(4, 0, 0), 1f, Tweens).SetEase(Ease.Linear))
            .Join(Tweens.To(() => color, c => color = c, Rgba.White, 1f).SetEase(Ease.Linear))
            .AppendCallback(() => events.Add("moved"))
            .AppendInterval(0.5f)
            .Append(position.DOScale(3f, 0.5f, Tweens).SetEase(Ease.Linear));
        sequence.OnComplete(() => events.Add("done"));

        Run(0.5f);
        AssertNear(new Vector3(2, 0, 0), position.LocalPosition);
        Assert.Equal(0.5f, color.R, 4);
        Assert.Empty(events);

        Run(0.5f);
        Assert.Equal(["moved"], events);

        // At 1.75 s the scale is halfway from 1 to 3, which is 2.
        Run(0.75f);
        AssertNear(new Vector3(2), position.LocalScale);

        Run(0.25f);
        Assert.Equal(new Vector3(3), position.LocalScale);
        Assert.Equal(["moved", "done"], events);
        Assert.Equal(2f, sequence.Duration);
    }

    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCirc, 0.8660f)]
    public void Easing_curves_map_the_midpoint(Ease ease, float expected)
    {
        // InQuad gives 0.5² = 0.25 and OutQuad mirrors it to 0.75; InCubic gives 0.5³ = 0.125, and
        // OutCirc √(1 − 0.25) ≈ 0.8660. The ends are compared without tolerance, so a curve must
        // hit 0 and 1 exactly.
        Assert.Equal(expected, Easing.Evaluate(ease, 0.5f), 4);
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
    }

    [Theory]
    [InlineData(1, 1.5f)]
    [InlineData(2, 3f)]
    [InlineData(3, 1.5f)]
    public void Yoyo_loops_go_back_and_forth(int halfSeconds, float expected)
    {
        var value = 0f;
        // The first loop climbs from 0 to 3 in 1 s and the second returns, so 0.5 s and 1.5 s both
        // read 1.5.
        Tweens.To(() => value, v => value = v, 3f, 1f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);

        Run(halfSeconds * 0.5f);

        Assert.Equal(expected, value, 4);
    }

    [Fact]
    public void Killing_by_target_stops_every_tween_of_a_transform()
    {
        var t = new SceneObject("o").Transform;
        t.DOLocalMove(Vector3.One, 1f, Tweens);
        t.DOScale(2f, 1f, Tweens);

        // Both tweens are found through their transform and the count is returned. No frame has
        // run yet, so position and scale must keep their initial values.
        Assert.Equal(2, t.DOKill(manager: Tweens));
        Run(1.5f);
        Assert.Equal(Vector3.Zero, t.LocalPosition);
        Assert.Equal(Vector3.One, t.LocalScale);
    }

    [Theory]
    [InlineData(0.2f, 1)]
    [InlineData(0.3f, 2)]
    [InlineData(0.4f, 3)]
    [InlineData(0.9f, 6)]
    public void Integer_tweens_round_to_the_nearest_integer(float seconds, int expected)
    {
        var value = 0;
        // The exact value is 7 × seconds: 1.4 gives 1, 2.1 gives 2, 2.8 gives 3 and 6.3 gives 6.
        // Cutting off the fraction would give 2 at 0.4 s.
        Tweens.To(() => value, v => value = v, 7, 1f).SetEase(Ease.Linear);

        Run(seconds);

        Assert.Equal(expected, value);
    }

    /// <summary>
    /// Values in the middle of a tween come from summed float steps, so they are compared by
    /// distance and not for equality.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
