using System.Numerics;

namespace Platform.Tween;

[Flags]
public enum ShakeAxes
{
    X = 1,
    Y = 2,
    Z = 4,
    All = X | Y | Z,
}

/// <summary>
/// Shakes a vector around its start: <c>vibrato</c> shakes a second, each of up to <c>strength</c> per axis, turned from
/// the previous one by up to <c>randomness</c> degrees; the last point is the start again. With fade-out the shakes
/// shrink towards the end. Axes outside the mask keep their start value.
/// </summary>
/// <remarks>A loop ends on its start, so every loop type continues from where the previous loop ended.</remarks>
public sealed class Shaker : Tween
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private readonly Vector3 _strength;
    private readonly int _vibrato;
    private readonly float _randomness;
    private readonly ShakeAxes _axes;
    private readonly bool _fadeOut;
    private readonly Random _random;
    private Vector3[] _points = [];
    private Vector3 _start;

    internal Shaker(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato, float randomness,
        ShakeAxes axes, bool fadeOut, Random random)
    {
        _getter = getter;
        _setter = setter;
        Duration = Math.Max(0, duration);
        _strength = strength;
        _vibrato = Math.Max(1, vibrato);
        _randomness = Math.Clamp(randomness, 0, 180);
        _axes = axes;
        _fadeOut = fadeOut;
        _random = random;
        SetEaseCore(Ease.Linear);
    }

    /// <summary>The offsets from the start the shake passes through, in order; the last is zero.</summary>
    public IReadOnlyList<Vector3> Points => _points;

    protected override void Begin()
    {
        _start = _getter();
        _points = Path(Duration, _strength, _vibrato, _randomness, _fadeOut, _random, _axes);
    }

    protected override void Apply(float easedProgress, float loopTime) => _setter(_start + At(_points, easedProgress));

    /// <summary>
    /// The offsets a shake passes through: <paramref name="vibrato"/> a second, each turned from the previous one by up to
    /// <paramref name="randomness"/> degrees; the last is zero.
    /// </summary>
    public static Vector3[] Path(float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut, Random random, ShakeAxes axes = ShakeAxes.All)
    {
        randomness = Math.Clamp(randomness, 0, 180);
        var count = Math.Max(2, (int)MathF.Round(Math.Max(1, vibrato) * Math.Max(0, duration)));
        var points = new Vector3[count + 1];
        var angle = (float)(random.NextDouble() * 360);
        for (var i = 0; i < count; i++)
        {
            var share = fadeOut ? (count - i) / (float)count : 1f;
            angle += (float)((random.NextDouble() * 2 - 1) * randomness) + 180;
            var radians = angle * MathF.PI / 180;
            // Two angles from one: the direction wanders round the sphere as the turns add up.
            var direction = new Vector3(MathF.Cos(radians), MathF.Sin(radians), MathF.Sin(radians * 0.5f + 1));
            points[i] = Mask(Vector3.Clamp(direction, -Vector3.One, Vector3.One) * strength * share, axes);
        }
        points[count] = Vector3.Zero;
        return points;
    }

    /// <summary>The offset of a shake path at <paramref name="progress"/> (0..1), moving in straight lines from point to point.</summary>
    public static Vector3 At(Vector3[] points, float progress)
    {
        var segments = points.Length;
        if (segments == 0)
            return Vector3.Zero;
        var at = Math.Clamp(progress, 0, 1) * segments;
        var index = Math.Min((int)at, segments - 1);
        var from = index == 0 ? Vector3.Zero : points[index - 1];
        return Vector3.Lerp(from, points[index], at - index);
    }

    private static Vector3 Mask(Vector3 v, ShakeAxes axes) => new(
        (axes & ShakeAxes.X) != 0 ? v.X : 0,
        (axes & ShakeAxes.Y) != 0 ? v.Y : 0,
        (axes & ShakeAxes.Z) != 0 ? v.Z : 0);
}
