/*
 * Checks that a camera with a kept width widens its vertical field of view on narrower screens,
 * and that drawing and picking agree when both use the view from ViewFor. MakeCamera sets 55
 * degrees, and null turns the widening off.
 */
using System.Numerics;
using Platform.Picking;
using Platform.Rendering;
using Platform.Scenes;

namespace Tests.Platform.Picking;

/// <summary>A camera framed for a wide screen keeps its sides on a squarer one, and what is drawn is what is picked.</summary>
public class CameraWidthTests
{
    // The view reads only the camera's transform: no scene or loop is needed.
    private static Camera MakeCamera(float? keepWidth)
    {
        var camera = new SceneObject("Eye").AddComponent(new Camera { FieldOfView = 55, KeepWidthBelowAspect = keepWidth });
        camera.LookAt(new Vector3(0, 0, 1));
        return camera;
    }

    /// <summary>
    /// Half the visible width at distance 1. Pi / 360 halves the angle and turns degrees into
    /// radians in one go.
    /// </summary>
    private static float HalfWidth(CameraView view, float aspect) => MathF.Tan(view.FieldOfView * MathF.PI / 360) * aspect;

    [Theory]
    [InlineData(16f / 9, 55f)]
    [InlineData(21f / 9, 55f)]
    [InlineData(4f / 3, 69.53f)]
    [InlineData(1f, 85.57f)]
    public void Below_the_wide_aspect_the_view_widens_to_the_same_width_and_never_narrows(float aspect, float fieldOfView)
    {
        // For aspect 1, tan(27.5°) x 16/9 is about 0.926, and twice its arctangent gives 85.57
        // degrees.
        var camera = MakeCamera(16f / 9);
        var view = camera.ViewFor(aspect);
        Assert.Equal(fieldOfView, view.FieldOfView, 0.1f);
        if (aspect < 16f / 9)
            Assert.Equal(HalfWidth(camera.View, 16f / 9), HalfWidth(view, aspect), 0.001f);
        Assert.Equal(55f, MakeCamera(null).ViewFor(aspect).FieldOfView);
    }

    [Fact]
    public void A_point_drawn_on_a_square_screen_is_the_one_picked_there()
    {
        var camera = MakeCamera(16f / 9);
        var screen = new Vector2(1024, 768);
        var world = new Vector3(2.5f, -1, 6);
        var view = camera.ViewFor(screen.X / screen.Y);
        Assert.True(ScreenProjection.TryWorldToScreen(view, world, screen, out var point));
        var ray = Ray.FromScreenPoint(view, point, screen);
        // Distance along the ray to the point nearest the world position, which holds for a ray
        // direction of length 1.
        var along = Vector3.Dot(world - ray.Origin, ray.Direction);
        Assert.True(Vector3.Distance(ray.Origin + ray.Direction * along, world) < 0.01f);
    }
}
