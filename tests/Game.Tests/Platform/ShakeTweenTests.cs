/*
 * Steps a TweenManager by hand to check shakes and looping value tweens. Each tween reads and
 * writes a local variable through a getter and a setter, so a test can look at the value straight
 * after an Update. The shakes take a seeded Random, which makes their offsets repeat from run to
 * run.
 */
using System.Numerics;
using Platform.Tween;

namespace Tests.Platform;

public class ShakeTweenTests
{
    [Theory]
    [InlineData(ShakeAxes.All, false)]
    [InlineData(ShakeAxes.X | ShakeAxes.Y, false)]
    [InlineData(ShakeAxes.Y, true)]
    public void A_shake_stays_within_its_strength_on_its_axes_and_ends_on_its_start(ShakeAxes axes, bool fadeOut)
    {
        var tweens = new TweenManager();
        var start = new Vector3(1, 2, 3);
        var value = start;
        var seen = new List<Vector3>();
        tweens.Shake(() => value, v => value = v, 2f, new Vector3(0.2f, 0.4f, 0.6f), vibrato: 5, randomness: 90, axes, fadeOut, new Random(7));

        // Two seconds at 60 frames a second are 120 updates: 119 are recorded here as offsets, and
        // the one after the loop must land exactly on the start.
        for (var i = 0; i < 119; i++)
        {
            tweens.Update(1f / 60);
            seen.Add(value - start);
        }
        tweens.Update(1f / 60);

        Assert.Equal(start, value);
        Assert.Contains(seen, v => v != Vector3.Zero);
        Assert.All(seen, v =>
        {
            // An axis missing from the mask has an upper bound of 0, so it may not move at all;
            // the extra 0.0001 allows for float rounding.
            Assert.InRange(MathF.Abs(v.X), 0, (axes & ShakeAxes.X) != 0 ? 0.2001f : 0);
            Assert.InRange(MathF.Abs(v.Y), 0, (axes & ShakeAxes.Y) != 0 ? 0.4001f : 0);
            Assert.InRange(MathF.Abs(v.Z), 0, (axes & ShakeAxes.Z) != 0 ? 0.6001f : 0);
        });
        // The tenth offset from the end is taken after 110 of 120 frames, where a fading shake
        // must be down to a quarter of its strength.
        if (fadeOut)
            Assert.True(MathF.Abs(seen[^10].Y) <= 0.4f * 0.25f, "the last shakes are the smallest");
    }

    [Fact]
    public void An_endless_shake_keeps_playing_and_a_kill_leaves_the_value_where_it_is()
    {
        var tweens = new TweenManager();
        var value = Vector3.One;
        var shake = tweens.Shake(() => value, v => value = v, 1f, new Vector3(0.2f), 4, 90, ShakeAxes.X, false, new Random(1));
        shake.SetLoops(-1, LoopType.Incremental);

        // 200 frames are about 3.3 s, well past the 1 s length, so only the -1 loop count keeps
        // the shake active.
        for (var i = 0; i < 200; i++)
            tweens.Update(1f / 60);
        Assert.True(shake.IsActive);
        tweens.Update(1f / 60);
        var at = value;
        shake.Kill();
        tweens.Update(1f / 60);

        Assert.False(shake.IsComplete);
        Assert.Equal(at, value);
    }

    [Theory]
    [InlineData(LoopType.Incremental, 1.25f, 2.25f)]
    [InlineData(LoopType.Incremental, 2.5f, 3.5f)]
    [InlineData(LoopType.Incremental, 3f, 4f)]
    [InlineData(LoopType.Restart, 1.25f, 1.25f)]
    [InlineData(LoopType.Yoyo, 1.25f, 1.75f)]
    public void An_incremental_loop_starts_where_the_last_ended(LoopType type, float seconds, float expected)
    {
        var tweens = new TweenManager();
        var value = 1f;
        // Each loop adds 1 in 1 s. At 1.25 s Incremental is a quarter into the step from 2 to 3,
        // giving 2.25; Restart is back at 1.25, and Yoyo is coming down from 2 at 1.75.
        tweens.To(() => value, v => value = v, 2f, 1f).SetEase(Ease.Linear).SetLoops(3, type);

        var frames = (int)Math.Round(seconds * 100);
        for (var i = 0; i < frames; i++)
            tweens.Update(0.01f);

        Assert.Equal(expected, value, 3);
    }
}
