/*
 * Keeps an orientation quaternion that each Update call corrects towards the given acceleration
 * direction, turns by the rotation rate and scales back to unit length. The quaternion and the
 * integral error carry over between calls, so results depend on call order until Reset.
 */
using System.Numerics;

namespace Battle.Recognition;

/// <summary>Orientation estimate from rotation rate and an acceleration direction.</summary>
/// <remarks>It steps by the rate itself, with no time step; the watchers' thresholds were tuned on that.</remarks>
public sealed class MahonyFilter
{
    public float Kp;
    public float Ki;
    public Vector3 integralError;
    public Quaternion quaternion = Quaternion.Identity;

    public MahonyFilter(float sampleFrequency, float proportionalGain, float integralGain)
    {
        _ = sampleFrequency;
        Kp = proportionalGain;
        Ki = integralGain;
    }

    /// <summary>Back to the state of a new filter with these gains.</summary>
    public void Reset(float proportionalGain, float integralGain)
    {
        Kp = proportionalGain;
        Ki = integralGain;
        integralError = Vector3.Zero;
        quaternion = Quaternion.Identity;
    }

    public Quaternion Update(float gx, float gy, float gz, float ax, float ay, float az)
    {
        var qx = quaternion.X;
        var qy = quaternion.Y;
        var qz = quaternion.Z;
        var qw = quaternion.W;
        var norm2 = ax * ax + ay * ay + az * az;
        // Avoids dividing by zero; such a call ignores the rotation rate too and leaves the
        // orientation as it was.
        if (norm2 == 0f)
            return quaternion;
        var norm = MathF.Sqrt(norm2);
        ax /= norm;
        ay /= norm;
        az /= norm;

        // The Z axis as the current orientation predicts it in sensor coordinates; the identity
        // gives (0, 0, 1).
        var vx = 2f * (qx * qz - qw * qy);
        var vy = 2f * (qw * qx + qy * qz);
        var vz = qw * qw - qx * qx - qy * qy + qz * qz;

        // Cross product of measured and predicted direction, zero when they are parallel. From the
        // identity, acceleration (0, 1, 0) gives (1, 0, 0); with Kp 1, Ki 0 and no rotation, the
        // result is about (0.447, 0, 0, 0.894).
        var ex = ay * vz - az * vy;
        var ey = az * vx - ax * vz;
        var ez = ax * vy - ay * vx;

        if (Ki > 0f)
            integralError += new Vector3(ex, ey, ez);
        else
            integralError = Vector3.Zero;

        gx += Kp * ex + Ki * integralError.X;
        gy += Kp * ey + Ki * integralError.Y;
        gz += Kp * ez + Ki * integralError.Z;

        var nx = qx + 0.5f * (qw * gx + qy * gz - qz * gy);
        var ny = qy + 0.5f * (qw * gy - qx * gz + qz * gx);
        var nz = qz + 0.5f * (qw * gz + qx * gy - qy * gx);
        var nw = qw + 0.5f * (-qx * gx - qy * gy - qz * gz);
        var length = MathF.Sqrt(nx * nx + ny * ny + nz * nz + nw * nw);
        quaternion = new Quaternion(nx / length, ny / length, nz / length, nw / length);
        return quaternion;
    }
}
