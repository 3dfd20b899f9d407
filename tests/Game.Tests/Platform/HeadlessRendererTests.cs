/*
 * Pins down the rules that HeadlessRenderer enforces and the records it keeps in place of a
 * picture. Calls must be paired and in order: BeginFrame and EndFrame around a frame, Begin3D and
 * End3D around primitives, and one render target open at a time. Draw counts and texts are read
 * back after EndFrame, and text is measured by a fixed rule that layout tests can compute by hand.
 */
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
        // Closes the first target, so the next EndRenderTarget has nothing open and must throw
        // too.
        renderer.EndRenderTarget();
        Assert.Throws<InvalidOperationException>(renderer.EndRenderTarget);

        // Only the disposed target is refused; the first one keeps its size and stays usable until
        // its using ends.
        second.Dispose();
        Assert.Throws<ObjectDisposedException>(() => renderer.DrawTexture(second, new RectF(0, 0, 8, 8), Rgba.White));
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
        // Each character is half the font size wide: 13 characters at size 20 give 13 × 10 = 130,
        // and one line is 20 high.
        Assert.Equal(new Vector2(130, 20), renderer.MeasureText("Motion Battle", 20));
    }

    /// <summary>
    /// Empty lines count, also the one after a final line break. The last row splits into "abcd",
    /// "", "x" and "", so it is 4 × 20 = 80 high and 4 × 10 = 40 wide. An empty string is still one
    /// line high.
    /// </summary>
    [Theory]
    [InlineData("", 0, 20)]
    [InlineData("ab", 20, 20)]
    [InlineData("ab\ncde", 30, 40)]
    [InlineData("abcd\n\nx\n", 40, 80)]
    public void Text_is_measured_by_its_longest_line_and_its_line_count(string text, float width, float height) =>
        Assert.Equal(new Vector2(width, height), new HeadlessRenderer().MeasureText(text, 20));

    [Fact]
    public void A_frame_reports_only_its_own_texts()
    {
        var renderer = new HeadlessRenderer();
        void Frame(params string[] texts)
        {
            renderer.BeginFrame(Rgba.Black);
            foreach (var text in texts)
                renderer.DrawText(text, Vector2.Zero, 20, Rgba.White);
            renderer.EndFrame();
        }

        // The frames shrink from two texts to one and then to none, so a text left over from an
        // earlier frame would show up.
        Frame("one", "two");
        Frame("three");
        Assert.Equal(["three"], renderer.Texts);
        Frame();
        Assert.Empty(renderer.Texts);
        Frame("four");
        Assert.Equal(["four"], renderer.Texts);
    }
}
