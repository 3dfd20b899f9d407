/*
 * Checks the maths behind motion: gradient noise, keyframe curves and a simple falling body. The
 * noise and curve tests compare sampled values with known ones, while the body test steps a
 * Rigidbody by hand and reads its velocity and position after each stage.
 */
using System.Numerics;
using Platform.Scenes;

namespace Tests.Platform;

public class MotionCurvesTests
{
    [Fact]
    public void Gradient_noise_stays_in_the_unit_range_is_smooth_and_repeats()
    {
        // The limits start at the wrong ends, so the first sample replaces both.
        var min = 1f;
        var max = 0f;
        for (var i = 0; i < 4000; i++)
        {
            var x = i * 0.037f - 30;
            var y = i * 0.011f + 0.3f;
            var v = GradientNoise.Sample(x, y);
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
            Assert.Equal(v, GradientNoise.Sample(x, y));
            // A small step moves the value a little.
            Assert.InRange(MathF.Abs(GradientNoise.Sample(x + 0.001f, y) - v), 0, 0.01f);
        }
        // Staying in range is not enough: the samples must also reach the lower and upper quarter,
        // which a nearly constant function would fail.
        Assert.InRange(min, 0, 0.25f);
        Assert.InRange(max, 0.75f, 1);
        // Gradient noise is zero at whole-number grid points, which lies at 0.5 in the 0 to 1
        // range.
        Assert.Equal(0.5f, GradientNoise.Sample(3, 7));
    }

    [Theory]
    [InlineData(-1f, 2f)]
    [InlineData(0f, 2f)]
    [InlineData(0.5f, 1f)]
    [InlineData(1f, 0f)]
    [InlineData(3f, 0f)]
    public void A_linear_curve_runs_straight_between_its_keys_and_holds_outside(float t, float value) =>
        Assert.Equal(value, AnimationCurve.Linear(0, 2, 1, 0).Evaluate(t), 5);

    /// <summary>
    /// Between two flat keys the curve follows 3t² − 2t³. At 0.25 that is 0.1875 − 0.03125 =
    /// 0.15625, and at 1.5 it is halfway down the second span.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 0.5f)]
    [InlineData(2f, 0f)]
    public void Flat_tangents_ease_in_and_out_through_every_key(float t, float value)
    {
        // Keys given out of order are sorted by time.
        var curve = new AnimationCurve(new Keyframe(2, 0), new Keyframe(0, 0), new Keyframe(1, 1));
        Assert.Equal(value, curve.Evaluate(t), 5);
    }

    [Fact]
    public void A_curve_without_keys_is_zero_and_two_keys_at_one_time_are_refused()
    {
        Assert.Equal(0, new AnimationCurve().Evaluate(0.4f));
        // Two keys at one time would leave a span of zero length with no single value, so the
        // constructor throws.
        Assert.Throws<ArgumentException>(() => new AnimationCurve(new Keyframe(1, 0), new Keyframe(1, 2)));
    }

    [Fact]
    public void A_body_falls_under_gravity_once_it_is_no_longer_kinematic()
    {
        var parent = new SceneObject("Mover");
        parent.Transform.Position = new Vector3(0, 5, 0);
        var piece = new SceneObject("Piece", parent.Transform);
        var body = piece.AddComponent(new Rigidbody { IsKinematic = true, Velocity = new Vector3(2, 0, 0) });

        // A kinematic body neither moves nor gathers fall speed, although its Velocity is set. The
        // later check of exactly -9.81 after one second would fail if this half second had
        // counted.
        body.Step(0.5f);
        Assert.Equal(new Vector3(0, 5, 0), piece.Transform.Position);

        body.IsKinematic = false;
        for (var i = 0; i < 4; i++)
            body.Step(0.25f);

        Assert.Equal(new Vector3(2, -9.81f, 0), body.Velocity);
        Assert.Equal(2, piece.Transform.Position.X, 4);
        // Semi-implicit steps: 0.25² × 9.81 × (1 + 2 + 3 + 4).
        Assert.Equal(5 - 0.0625f * 9.81f * 10, piece.Transform.Position.Y, 3);

        // Without gravity a step leaves the velocity as it was and does not reset it.
        body.UseGravity = false;
        body.Step(1);
        Assert.Equal(new Vector3(2, -9.81f, 0), body.Velocity);
    }
}
