using System.Numerics;
using Platform.Rendering;

namespace Battle;

/// <summary>Where a world point lands on the screen for a camera, to place 2D labels over the 3D track.</summary>
public static class ScreenProjection
{
    public static bool TryProject(CameraView camera, Vector2 screen, Vector3 world, out Vector2 point)
    {
        var view = Matrix4x4.CreateLookAt(camera.Position, camera.Target, camera.Up);
        var aspect = screen.Y <= 0 ? 1f : screen.X / screen.Y;
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(camera.FieldOfView * MathF.PI / 180f, aspect, 0.01f, 1000f);
        var clip = Vector4.Transform(new Vector4(world, 1f), view * projection);
        if (clip.W <= 0.0001f)
        {
            point = default;
            return false;
        }

        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        point = new Vector2((ndc.X + 1f) * 0.5f * screen.X, (1f - ndc.Y) * 0.5f * screen.Y);
        return true;
    }
}
