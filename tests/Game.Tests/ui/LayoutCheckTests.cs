/*
 * Runs LayoutCheck over windows and frames that are either sound or broken in one known way, and
 * compares the text of the findings it returns. Run is given a canvas alone, while RunFrame is
 * given a loop and so also sees the 3D scene and the overlays. Window builds the sound canvas, and
 * Frame puts that canvas into a headless host together with a scene and an overlay. The broken
 * cases start from these same two builders and add their fault before the check runs. The tests
 * that expect no findings are therefore their baseline: if one of those fails, a finding in a
 * broken case no longer proves that its own fault was noticed.
 */
using System.Numerics;
using Platform.Loop;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;
using UI;

namespace Tests.ui;

public class LayoutCheckTests
{
    // A card with a title and a body laid out from anchors, as the game's windows are.
    private static (UiCanvas Canvas, UiPanel Card) Window()
    {
        var canvas = new UiCanvas();
        // The widget names are part of the contract: the frame test expects the path
        // Windows/TestWindow/Card/Body in a finding, so renaming a level here breaks it.
        var windows = canvas.Root.Add(new Widget("Windows"));
        windows.Fill();
        var window = windows.Add(new Widget("TestWindow"));
        window.Fill();
        var card = UiStyle.Card(window, new Vector2(1000, 600));
        UiStyle.Title(card, "Title").Place(UiAnchor.Top, new Vector2(0, 40), new Vector2(800, 90));
        UiStyle.Body(card, "Body text that reads").Place(UiAnchor.Center, Vector2.Zero, new Vector2(800, 60));
        UiStyle.CloseButton(card);
        return (canvas, card);
    }

    [Fact]
    public void A_window_laid_out_from_anchors_reads_at_every_size()
    {
        var (canvas, _) = Window();

        Assert.Empty(LayoutCheck.Run(canvas));
    }

    /// <summary>
    /// Pairs a case label of the switch below with words that must occur in a finding. The switch
    /// has no default, so a misspelled label leaves the window sound and the test fails for want of
    /// a finding. Two rows expect "overlap": one for two texts, one for two buttons.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "overlap", "overlap" },
        { "tiny", "under 12 px" },
        { "offscreen", "off the screen" },
        { "contrast", "contrast" },
        { "clipped", "cut by its clipping parent" },
        { "outgrown", "runs out of" },
        { "covered", "partly under" },
        { "header", "lies under the lobby header" },
        { "buttons", "overlap" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_deliberately_broken_window_fails_the_check(string fault, string finding)
    {
        var (canvas, card) = Window();
        switch (fault)
        {
            case "overlap":
                // Same anchor and size as the card's own body text, moved by (20, 10), so the two
                // 800 by 60 boxes share an area of 780 by 50.
                UiStyle.Body(card, "Second text on top").Place(UiAnchor.Center, new Vector2(20, 10), new Vector2(800, 60));
                break;
            case "tiny":
                // The size of 18 is itself above the 12 px named in the expected finding, so the
                // check cannot be comparing the bare number given here.
                UiStyle.Body(card, "Small print", size: 18).Place(UiAnchor.Bottom, new Vector2(0, -40), new Vector2(800, 40));
                break;
            case "offscreen":
                // Hung on the root instead of the card, so that the negative offset counts from
                // the screen's corner and pushes the text past the left edge.
                UiStyle.Body(canvas.Root, "Gone").Place(UiAnchor.TopLeft, new Vector2(-60, 10), new Vector2(200, 60));
                break;
            case "contrast":
                card.Add(new UiLabel("Faint", "Style box", 40) { Color = UiStyle.Accent }).Place(UiAnchor.Bottom, new Vector2(0, -60), new Vector2(600, 80));
                // Plate and label have the same colour, which gives the lowest possible contrast
                // ratio, 1. The plate is added after the label, so it needs the sort order of -1
                // to lie behind it, and it is larger (700 by 120 against 600 by 80) to back the
                // whole text.
                card.Add(new UiPanel("Plate", UiStyle.Accent)).Place(UiAnchor.Bottom, new Vector2(0, -40), new Vector2(700, 120)).SortOrder = -1;
                break;
            case "clipped":
                var strip = card.Add(new UiPanel("Strip", UiStyle.CardBottom) { ClipsChildren = true });
                strip.Place(UiAnchor.Bottom, new Vector2(0, -40), new Vector2(400, 80));
                // The text box is 900 wide and centred in a strip of 400, so 250 units stick out
                // on either side and are clipped. The new name keeps it apart from the card's own
                // Body.
                UiStyle.Body(strip, "A long text in a short strip", size: 40).Place(UiAnchor.Center, Vector2.Zero, new Vector2(900, 60)).Find("Body")!.Name = "Long";
                break;
            case "outgrown":
                var button = UiStyle.PrimaryButton(card, "A caption far too long for it", new Vector2(200, 80));
                button.Place(UiAnchor.Bottom, new Vector2(0, -40), new Vector2(200, 80));
                break;
            case "header":
                // Here the header is a plain widget inside a HeaderLayer. The "covered" case gives
                // a widget of the same name a panel's paint and puts it straight on the root, and
                // the check must word the two findings differently.
                var layer = canvas.Root.Add(new Widget("HeaderLayer"));
                layer.Fill();
                layer.Add(new Widget("HeaderMenuView")).Place(UiAnchor.Top, Vector2.Zero, new Vector2(1920, 300));
                break;
            case "buttons":
                // The offsets are 250 apart and both buttons are 300 wide, so they overlap by 50:
                // one spans -300 to 0 from the middle, the other -50 to 250.
                UiStyle.SecondaryButton(card, "SHOP", new Vector2(300, 100)).Place(UiAnchor.Bottom, new Vector2(-150, -40), new Vector2(300, 100));
                UiStyle.PrimaryButton(card, "PLAY", new Vector2(300, 100)).Place(UiAnchor.Bottom, new Vector2(100, -40), new Vector2(300, 100));
                break;
            case "covered":
                canvas.Root.Add(new UiPanel("HeaderMenuView", UiStyle.CardTop)).Place(UiAnchor.Top, Vector2.Zero, new Vector2(1920, 320));
                break;
        }

        var findings = LayoutCheck.Run(canvas);

        // One matching finding is enough, since a fault may bring others with it.
        Assert.Contains(findings, f => f.Contains(finding, StringComparison.Ordinal));
    }

    /// <summary>
    /// The ratio is (lighter + 0.05) / (darker + 0.05) on linear luminance. White on black gives
    /// 1.05 / 0.05 = 21 and equal colours give 1. Grey 0.4627 has a luminance of about 0.181, so
    /// white over it gives 1.05 / 0.231, about 4.54. The lighter colour comes first in one row and
    /// second in another, so the order of the arguments must not matter.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, 0, 0, 0, 21)]
    [InlineData(1, 1, 1, 1, 1, 1, 1)]
    [InlineData(0.4627f, 0.4627f, 0.4627f, 1, 1, 1, 4.54f)]
    public void Contrast_follows_the_relative_luminance_of_both_colours(float r1, float g1, float b1, float r2, float g2, float b2, float expected)
    {
        Assert.Equal(expected, LayoutCheck.Ratio(new Vector3(r1, g1, b1), new Vector3(r2, g2, b2)), 1);
    }

    // A stage as the battle has it: a camera over a floor with a dancer on it, a window with a caption low on the
    // screen over the floor, and the scene's overlay drawing its labels between the two.
    private static (HeadlessHost Host, Stage Overlay) Frame()
    {
        var registry = new SceneRegistry();
        registry.Register("Stage", scene =>
        {
            var camera = scene.CreateObject("Eye").AddComponent<Camera>();
            camera.Transform.LocalPosition = new Vector3(0, 1.6f, 5.5f);
            camera.LookAt(new Vector3(0, 0.8f, 0));
            var floor = scene.CreateObject("Floor").AddComponent<PrimitiveRenderer>();
            floor.Shape = PrimitiveShape.Plane;
            floor.Transform.LocalScale = new Vector3(6, 1, 6);
            scene.CreateObject("Dancer").AddComponent<Dancer>();
        });
        var host = new HeadlessHost(registry);
        host.Scenes.LoadScene("Stage");
        host.RunFrames(1);
        var (canvas, card) = Window();
        // Moves the caption from the card's centre to its bottom, over the floor. The "3d over the
        // window" case depends on this, because it expects the finding to name this text.
        card.Find("Body")!.Place(UiAnchor.Bottom, new Vector2(0, -40), new Vector2(800, 60));
        new UiCanvasLayer(canvas, new HeadlessUiPainter(), () => host.Loop.Input).Attach(host.Loop);
        var overlay = new Stage();
        // Added without an order, unlike FloorOverWindows, which asks for a place just above the
        // window layer.
        host.Loop.AddOverlay(overlay);
        return (host, overlay);
    }

    // A doll reduced to one part: a mesh floating above the window, in sight at every size.
    private sealed class Dancer : Component, IDrawable3D
    {
        /// <summary>
        /// Shared by the mesh and by the overlay's OnHead label, so a label projected from this
        /// point lands on the ball whatever the screen size.
        /// </summary>
        public static readonly Vector3 Head = new(0, 2.4f, 0);
        private static readonly GeneratedMesh Body = GeneratedMesh.Sphere(0.4f);

        public void Draw3D(IRenderer renderer) => renderer.DrawMesh(Body, Matrix4x4.CreateTranslation(Head), Rgba.White);
    }

    // The scene's overlay: labels the battle draws outside the widget tree, each with its shadow, placed by their
    // share of the screen.
    private sealed class Stage : IOverlayDrawer
    {
        /// <summary>
        /// Tests add to this list after Frame has returned, and DrawOverlay reads it at every draw.
        /// The share is multiplied by the screen size but the text size is not: on 1000 by 500 the
        /// label starts at (60, 80) and is still drawn at 24.
        /// </summary>
        public List<(string Text, Vector2 Share, float Size)> Labels { get; } = [("Step left", new Vector2(0.06f, 0.16f), 24)];

        /// <summary>A label (or, without a text, a preview's disc) hung on the dancer's head, as the battle hangs its labels on the scene.</summary>
        public (string Text, Camera Camera)? OnHead { get; set; }

        public void DrawOverlay(IRenderer renderer)
        {
            // Nothing is drawn when OnHead is null or the head cannot be projected. The view takes
            // its aspect ratio from the renderer's current size, so the point stays on the head at
            // each size checked.
            if (OnHead is var (said, camera)
                && global::Platform.Picking.ScreenProjection.TryWorldToScreen(camera.ViewFor(renderer.Size.X / renderer.Size.Y), Dancer.Head, renderer.Size, out var head))
            {
                if (said.Length == 0)
                    renderer.DrawCircle(head, 26, Rgba.Black.WithAlpha(0.45f));
                else
                    renderer.DrawText(said, head - renderer.MeasureText(said, 24) / 2, 24, Rgba.White);
            }
            foreach (var (text, share, size) in Labels)
            {
                var at = share * renderer.Size;
                // The shadow goes first so that the text covers it. The two overlap almost
                // entirely, yet the sound frame must give no findings, so the check may not count
                // a text and its own shadow as a clash.
                renderer.DrawText(text, at + new Vector2(2, 2), size, Rgba.Black.WithAlpha(0.6f));
                renderer.DrawText(text, at, size, Rgba.White);
            }
        }
    }

    // What the deliberately wrong frame does: draws the floor in 3D above the window layer.
    private sealed class FloorOverWindows(Camera camera) : IOverlayDrawer
    {
        public void DrawOverlay(IRenderer renderer)
        {
            // Uses the scene's own camera, so the plane lands where the floor is seen and
            // therefore across the caption.
            renderer.Begin3D(camera.ViewFor(renderer.Size.X / renderer.Size.Y));
            renderer.DrawPlane(Vector3.Zero, Quaternion.Identity, new Vector2(6, 6), Rgba.FromBytes(40, 30, 80));
            renderer.End3D();
        }
    }

    [Fact]
    public void A_sign_the_camera_does_not_look_at_or_the_screens_edge_would_cut_is_not_drawn_and_no_fault_and_one_in_view_is_checked()
    {
        var (host, _) = Frame();
        Sign(host, "Far away", new Vector3(40, 1, 0));
        // Inside a wide screen, past the side of a square one.
        Sign(host, "At the edge", new Vector3(3f, 0.8f, 0));
        // One in plain view that is too small to read: the signs that are drawn are checked.
        Sign(host, "Tiny", new Vector3(0, 2.5f, 0), size: 8);
        host.RunFrames(1);

        var findings = LayoutCheck.RunFrame(host.Loop);

        Assert.DoesNotContain(findings, f => f.Contains("Far away", StringComparison.Ordinal) || f.Contains("At the edge", StringComparison.Ordinal));
        Assert.Contains(findings, f => f.Contains("\"Tiny\"", StringComparison.Ordinal) && f.Contains("under 12 px", StringComparison.Ordinal));
    }

    private static void Sign(HeadlessHost host, string text, Vector3 at, float size = 24)
    {
        var sign = new SceneObject(text);
        // The scene is reached through the main camera, so a scene with a camera must be loaded
        // before this is called; otherwise it ends in a null reference.
        host.Scenes.MainCamera!.SceneObject.Scene!.Add(sign);
        sign.Transform.LocalPosition = at;
        sign.AddComponent(new WorldLabel { Text = text, Size = size });
    }

    [Fact]
    public void A_frame_drawn_in_the_loops_order_reads_at_every_size()
    {
        var (host, _) = Frame();

        Assert.Empty(LayoutCheck.RunFrame(host.Loop));
    }

    /// <summary>
    /// Both strings must occur in the same finding: the first names the element, the second the
    /// fault. The right fault reported for another element does not pass.
    /// </summary>
    [Theory]
    [InlineData("3d over the window", "\"Body\" (Windows/TestWindow/Card/Body)", "lies under the 3D scene")]
    [InlineData("labels over each other", "\"Step left\" (Stage/Text) and \"Jump\" (Stage/Text)", "overlap")]
    [InlineData("label on the dancer", "\"Jump\" (Stage/Text)", "lies on a character of the 3D scene")]
    [InlineData("disc on the dancer", "a disc of Stage", "lies on a character of the 3D scene")]
    [InlineData("tiny label", "\"Jump\" (Stage/Text)", "under 12 px")]
    [InlineData("label off the screen", "\"Jump\" (Stage/Text)", "lies off the screen")]
    public void A_deliberately_broken_frame_fails_the_check(string fault, string what, string finding)
    {
        var (host, stage) = Frame();
        switch (fault)
        {
            case "3d over the window":
                host.Loop.AddOverlay(new FloorOverWindows(host.Scenes.MainCamera!), UiCanvasLayer.OverlayOrder + 1);
                break;
            case "labels over each other":
                // On a 1920 by 1080 screen this starts 48 px to the right of "Step left" and about
                // 11 px below it, less than one line of text at size 24.
                stage.Labels.Add(("Jump", new Vector2(0.085f, 0.17f), 24));
                break;
            case "label on the dancer":
                stage.OnHead = ("Jump", host.Scenes.MainCamera!);
                break;
            case "disc on the dancer":
                stage.OnHead = ("", host.Scenes.MainCamera!);
                break;
            case "tiny label":
                stage.Labels.Add(("Jump", new Vector2(0.3f, 0.05f), 10));
                break;
            case "label off the screen":
                // On a screen 1920 wide the label starts about 58 px left of the edge.
                stage.Labels.Add(("Jump", new Vector2(-0.03f, 0.05f), 24));
                break;
        }

        var findings = LayoutCheck.RunFrame(host.Loop);

        Assert.Contains(findings, f => f.Contains(what, StringComparison.Ordinal) && f.Contains(finding, StringComparison.Ordinal));
    }
}
