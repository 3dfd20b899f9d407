using System.Numerics;

namespace Platform.Scenes;

/// <summary>Rotation helpers in the scene's convention: +Z forward, +Y up.</summary>
public static class SceneMath
{
    public static Quaternion LookRotation(Vector3 forward, Vector3? up = null)
    {
        if (forward.LengthSquared() < 1e-12f)
            return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var u = up ?? Vector3.UnitY;
        if (MathF.Abs(Vector3.Dot(f, Vector3.Normalize(u))) > 0.9999f)
            u = MathF.Abs(f.Z) < 0.9f ? Vector3.UnitZ : Vector3.UnitX;
        var r = Vector3.Normalize(Vector3.Cross(u, f));
        var realUp = Vector3.Cross(f, r);
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, realUp.X, realUp.Y, realUp.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Euler angles in degrees, applied as roll about Z, then pitch about X, then yaw about Y.</summary>
    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * MathF.PI / 180f, x * MathF.PI / 180f, z * MathF.PI / 180f);

    /// <summary>The angles <see cref="Euler"/> takes, in degrees, each made positive (0 up to below 360).</summary>
    /// <remarks>Axis order Z, X, Y: the rotation is roll about Z first, then pitch about X, then yaw about Y.</remarks>
    public static Vector3 EulerAngles(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        var pitch = MathF.Asin(Math.Clamp(2 * (q.W * q.X - q.Y * q.Z), -1f, 1f));
        var yaw = MathF.Atan2(2 * (q.W * q.Y + q.X * q.Z), 1 - 2 * (q.X * q.X + q.Y * q.Y));
        var roll = MathF.Atan2(2 * (q.W * q.Z + q.X * q.Y), 1 - 2 * (q.X * q.X + q.Z * q.Z));
        return new Vector3(Positive(pitch), Positive(yaw), Positive(roll));
    }

    private static float Positive(float radians)
    {
        var degrees = radians * 180f / MathF.PI % 360f;
        if (degrees < 0)
            degrees += 360f;
        // A tiny negative angle rounds up to exactly 360 when lifted.
        return degrees >= 360f ? 0f : degrees;
    }
}
