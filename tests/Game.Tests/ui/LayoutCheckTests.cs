using System.Numerics;
using Platform.Rendering;
using Platform.UI;
using UI;

namespace Tests.ui;

public class LayoutCheckTests
{
    // A card with a title and a body laid out from anchors, as the game's windows are.
    private static (UiCanvas Canvas, UiPanel Card) Window()
    {
        var canvas = new UiCanvas();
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
                UiStyle.Body(card, "Second text on top").Place(UiAnchor.Center, new Vector2(20, 10), new Vector2(800, 60));
                break;
            case "tiny":
                UiStyle.Body(card, "Small print", size: 18).Place(UiAnchor.Bottom, new Vector2(0, -40), new Vector2(800, 40));
                break;
            case "offscreen":
                UiStyle.Body(canvas.Root, "Gone").Place(UiAnchor.TopLeft, new Vector2(-60, 10), new Vector2(200, 60));
                break;
            case "contrast":
                card.Add(new UiLabel("Faint", "Style box", 40) { Color = UiStyle.Accent }).Place(UiAnchor.Bottom, new Vector2(0, -60), new Vector2(600, 80));
                card.Add(new UiPanel("Plate", UiStyle.Accent)).Place(UiAnchor.Bottom, new Vector2(0, -40), new Vector2(700, 120)).SortOrder = -1;
                break;
            case "clipped":
                var strip = card.Add(new UiPanel("Strip", UiStyle.CardBottom) { ClipsChildren = true });
                strip.Place(UiAnchor.Bottom, new Vector2(0, -40), new Vector2(400, 80));
                UiStyle.Body(strip, "A long text in a short strip", size: 40).Place(UiAnchor.Center, Vector2.Zero, new Vector2(900, 60)).Find("Body")!.Name = "Long";
                break;
            case "outgrown":
                var button = UiStyle.PrimaryButton(card, "A caption far too long for it", new Vector2(200, 80));
                button.Place(UiAnchor.Bottom, new Vector2(0, -40), new Vector2(200, 80));
                break;
            case "header":
                var layer = canvas.Root.Add(new Widget("HeaderLayer"));
                layer.Fill();
                layer.Add(new Widget("HeaderMenuView")).Place(UiAnchor.Top, Vector2.Zero, new Vector2(1920, 300));
                break;
            case "buttons":
                UiStyle.SecondaryButton(card, "SHOP", new Vector2(300, 100)).Place(UiAnchor.Bottom, new Vector2(-150, -40), new Vector2(300, 100));
                UiStyle.PrimaryButton(card, "PLAY", new Vector2(300, 100)).Place(UiAnchor.Bottom, new Vector2(100, -40), new Vector2(300, 100));
                break;
            case "covered":
                canvas.Root.Add(new UiPanel("HeaderMenuView", UiStyle.CardTop)).Place(UiAnchor.Top, Vector2.Zero, new Vector2(1920, 320));
                break;
        }

        var findings = LayoutCheck.Run(canvas);

        Assert.Contains(findings, f => f.Contains(finding, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(1, 1, 1, 0, 0, 0, 21)]
    [InlineData(1, 1, 1, 1, 1, 1, 1)]
    [InlineData(0.4627f, 0.4627f, 0.4627f, 1, 1, 1, 4.54f)]
    public void Contrast_follows_the_relative_luminance_of_both_colours(float r1, float g1, float b1, float r2, float g2, float b2, float expected)
    {
        Assert.Equal(expected, LayoutCheck.Ratio(new Vector3(r1, g1, b1), new Vector3(r2, g2, b2)), 1);
    }
}
