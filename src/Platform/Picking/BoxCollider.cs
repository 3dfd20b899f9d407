using System.Numerics;
using Platform.Scenes;

namespace Platform.Picking;

/// <summary>A box in its object's local space that pointer rays can hit.</summary>
public sealed class BoxCollider : Component
{
    public Vector3 Center { get; set; }

    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>Where the ray first enters the box, as a world distance along it; false when it misses.</summary>
    public bool Raycast(Ray ray, out float distance)
    {
        distance = 0;
        if (!Matrix4x4.Invert(Transform.LocalToWorld, out var toLocal))
            return false;
        var origin = Vector3.Transform(ray.Origin, toLocal);
        var direction = Vector3.TransformNormal(ray.Direction, toLocal);
        var min = Center - Size / 2;
        var max = Center + Size / 2;
        var near = float.NegativeInfinity;
        var far = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = origin[axis];
            var d = direction[axis];
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < min[axis] || o > max[axis])
                    return false;
                continue;
            }
            var t1 = (min[axis] - o) / d;
            var t2 = (max[axis] - o) / d;
            near = MathF.Max(near, MathF.Min(t1, t2));
            far = MathF.Min(far, MathF.Max(t1, t2));
            if (near > far)
                return false;
        }
        if (far < 0)
            return false;
        var t = MathF.Max(near, 0);
        // The local parameter is not a world distance once the box is scaled: measure the hit point in the world.
        var hit = Vector3.Transform(origin + direction * t, Transform.LocalToWorld);
        distance = Vector3.Distance(ray.Origin, hit);
        return true;
    }
}
