/*
 * Checks that MeshRenderer looks up its MeshFilter and the filter's mesh at each draw, so either
 * may be added or set after the renderer.
 */
using Platform.Rendering;
using Platform.Scenes;

namespace Tests.Platform;

public class MeshRendererTests
{
    [Fact]
    public void A_mesh_renderer_draws_the_mesh_its_filter_holds_now_and_nothing_without_one()
    {
        var obj = new SceneObject("thing");
        var renderer = obj.AddComponent(new MeshRenderer());
        var headless = new HeadlessRenderer();
        headless.Begin3D(CameraView.Default);

        renderer.Draw3D(headless);
        var filter = obj.AddComponent(new MeshFilter());
        // The filter exists now but holds no mesh, which also draws nothing.
        renderer.Draw3D(headless);
        Assert.Equal(0, headless.MeshDraws);

        filter.Mesh = GeneratedMesh.Sphere(0.5f);
        renderer.Draw3D(headless);
        Assert.Equal(1, headless.MeshDraws);
    }
}
