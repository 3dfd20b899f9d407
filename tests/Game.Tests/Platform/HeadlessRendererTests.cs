using System.Numerics;
using Platform.Rendering;

namespace Tests.Platform;

public class HeadlessRendererTests
{
    [Fact]
    public void Primitives_outside_the_3d_pass_are_refused()
    {
        var renderer = new HeadlessRenderer();
        renderer.BeginFrame(Rgba.Black);
        Assert.Throws<InvalidOperationException>(() => renderer.DrawCube(Vector3.Zero, Quaternion.Identity, Vector3.One, Rgba.White));
    }

    [Fact]
    public void Render_targets_do_not_nest_and_a_disposed_one_cannot_be_used()
    {
        var renderer = new HeadlessRenderer();
        using var first = renderer.CreateRenderTarget(64, 32);
        var second = renderer.CreateRenderTarget(8, 8);
        renderer.BeginRenderTarget(first, Rgba.Clear);

        Assert.Throws<InvalidOperationException>(() => renderer.BeginRenderTarget(second, Rgba.Clear));
        renderer.EndRenderTarget();
        Assert.Throws<InvalidOperationException>(renderer.EndRenderTarget);

        second.Dispose();
        Assert.Throws<ObjectDisposedException>(() => renderer.DrawRenderTarget(second, new RectF(0, 0, 8, 8), Rgba.White));
        Assert.Equal((64, 32), (first.Width, first.Height));
    }

    [Fact]
    public void The_last_frame_reports_its_draws_and_texts()
    {
        var renderer = new HeadlessRenderer();
        renderer.BeginFrame(Rgba.Black);
        renderer.Begin3D(CameraView.Default);
        renderer.DrawSphere(Vector3.Zero, 1, Rgba.White);
        renderer.End3D();
        renderer.DrawText("Motion Battle", Vector2.Zero, 20, Rgba.White);
        renderer.EndFrame();

        Assert.Equal((1, 1), (renderer.Draws3D, renderer.Draws2D));
        Assert.Equal(["Motion Battle"], renderer.Texts);
        Assert.Equal(new Vector2(130, 20), renderer.MeasureText("Motion Battle", 20));
    }
}
