using System.Numerics;

/// <summary>The benches' angle helpers, in degrees.</summary>
public static class SensorMath
{
    /// <summary>The angle of the point whose first coordinate is <paramref name="b"/> and second <paramref name="a"/>.</summary>
    public static float Atan2(float a, float b) => MathF.Atan2(a, b) * 180f / MathF.PI;

    /// <summary>The signed shortest turn from <paramref name="from"/> to <paramref name="to"/>, in -180..180.</summary>
    public static float DeltaAngle(float from, float to)
    {
        var d = to - from;
        var r = Math.Clamp(d - MathF.Floor(d / 360f) * 360f, 0f, 360f);
        return r > 180f ? r - 360f : r;
    }

    public static Vector3 Rotate(Quaternion attitude, Vector3 axis) => Vector3.Transform(axis, attitude);
}
