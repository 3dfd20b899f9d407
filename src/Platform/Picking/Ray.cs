using System.Numerics;
using Platform.Rendering;

namespace Platform.Picking;

/// <summary>A half line in world space; the direction is of unit length.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    /// <summary>The ray from a camera through a screen point (pixels, origin top left), as the 3D pass projects.</summary>
    public static Ray FromScreenPoint(CameraView view, Vector2 screenPoint, Vector2 screenSize)
    {
        var forward = Vector3.Normalize(view.Target - view.Position);
        var right = Vector3.Normalize(Vector3.Cross(forward, view.Up));
        var up = Vector3.Cross(right, forward);
        var aspect = screenSize.Y > 0 ? screenSize.X / screenSize.Y : 1;
        var x = screenSize.X > 0 ? 2 * screenPoint.X / screenSize.X - 1 : 0;
        var y = screenSize.Y > 0 ? 1 - 2 * screenPoint.Y / screenSize.Y : 0;
        var halfHeight = MathF.Tan(view.FieldOfView * MathF.PI / 360);
        if (view.Orthographic)
        {
            // An orthographic view's field of view is the height of what it shows.
            var half = view.FieldOfView / 2;
            return new Ray(view.Position + right * (x * half * aspect) + up * (y * half), forward);
        }
        return new Ray(view.Position, Vector3.Normalize(forward + right * (x * halfHeight * aspect) + up * (y * halfHeight)));
    }
}

/// <summary>Where the 3D pass shows a world point, the inverse of <see cref="Ray.FromScreenPoint"/>.</summary>
public static class ScreenProjection
{
    /// <summary>The screen point (pixels, origin top left) of a world point; false when it is behind the camera.</summary>
    public static bool TryWorldToScreen(CameraView view, Vector3 world, Vector2 screenSize, out Vector2 point)
    {
        var forward = Vector3.Normalize(view.Target - view.Position);
        var right = Vector3.Normalize(Vector3.Cross(forward, view.Up));
        var up = Vector3.Cross(right, forward);
        var aspect = screenSize.Y > 0 ? screenSize.X / screenSize.Y : 1;
        var offset = world - view.Position;
        var depth = Vector3.Dot(offset, forward);
        point = default;
        float x, y;
        if (view.Orthographic)
        {
            var half = view.FieldOfView / 2;
            x = Vector3.Dot(offset, right) / (half * aspect);
            y = Vector3.Dot(offset, up) / half;
        }
        else
        {
            if (depth <= 1e-6f)
                return false;
            var halfHeight = MathF.Tan(view.FieldOfView * MathF.PI / 360);
            x = Vector3.Dot(offset, right) / (depth * halfHeight * aspect);
            y = Vector3.Dot(offset, up) / (depth * halfHeight);
        }
        point = new Vector2((x + 1) / 2 * screenSize.X, (1 - y) / 2 * screenSize.Y);
        return true;
    }
}
