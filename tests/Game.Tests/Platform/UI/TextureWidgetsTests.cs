/*
 * Draws single widgets on a canvas of their own and compares the commands the headless painter
 * recorded, covering a raw image and an image with a material. The last test leaves drawing out
 * and checks that a copied material holds its own values.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.UI;

namespace Tests.Platform.UI;

/// <summary>Widgets that show textures: a raw image (previews, snapshots) and an image drawn through its material (gradient backgrounds).</summary>
public class TextureWidgetsTests
{
    /// <summary>
    /// Builds a new canvas and painter per call, so the result holds this widget's commands only,
    /// in drawing order.
    /// </summary>
    private static List<UiDrawCommand> Draw(Widget widget)
    {
        var canvas = new UiCanvas();
        canvas.Root.Add(widget);
        widget.Place(UiAnchor.TopLeft, Vector2.Zero, new Vector2(200, 100));
        var painter = new HeadlessUiPainter();
        canvas.Draw(painter);
        return [.. painter.Commands];
    }

    [Fact]
    public void A_raw_image_shows_its_texture_through_its_uv_rect_and_nothing_once_the_texture_is_gone()
    {
        var texture = new StillTexture(8, 8, "Preview");
        var image = new UiRawImage("raw") { Texture = texture, UvRect = new UiRect(0.25f, 0, 0.5f, 1), Color = new Rgba(1, 1, 1, 0.5f) };

        var drawn = Assert.Single(Draw(image));
        Assert.Equal((UiDrawKind.Texture, texture, new UiRect(0.25f, 0, 0.5f, 1), 0.5f), (drawn.Kind, drawn.Texture, drawn.Uv, drawn.Color.A));

        // The widget still refers to the disposed texture, yet it must draw nothing, just like an
        // image that never had one.
        texture.Dispose();
        Assert.Empty(Draw(new UiRawImage("raw") { Texture = texture }));
        Assert.Empty(Draw(new UiRawImage("empty")));
    }

    [Fact]
    public void An_image_with_a_material_draws_its_up_and_down_colours_then_its_main_texture_tiled_and_offset()
    {
        var pattern = new StillTexture(4, 4, "Pattern");
        var material = new Material(Rgba.White, "Gradient");
        material.SetColor("_Color", new Rgba(1, 0, 0, 1));
        material.SetColor("_DownColor", new Rgba(0, 0, 1, 1));
        material.SetTexture(Material.MainTexId, pattern);
        material.SetTextureScale(Material.MainTexId, new Vector2(3, 2));
        material.SetTextureOffset(Material.MainTexId, new Vector2(0.05f, -0.02f));
        var image = new UiImage("bg") { Material = material, Color = new Rgba(1, 1, 1, 0.3f) };

        var commands = Draw(image);

        // Order matters here: the gradient comes first so that the pattern lies on top of it.
        Assert.Equal([UiDrawKind.Gradient, UiDrawKind.Texture], commands.Select(c => c.Kind));
        Assert.Equal((new Rgba(1, 0, 0, 1), new Rgba(0, 0, 1, 1)), (commands[0].Color, commands[0].BottomColor));
        // The texture's offset becomes the origin of the uv rect and its scale the size, so a
        // width of 3 spans the pattern three times.
        Assert.Equal(new UiRect(0.05f, -0.02f, 3, 2), commands[1].Uv);
        // The widget's alpha of 0.3 reaches the pattern, while the gradient colours above are
        // expected with the material's own alpha of 1.
        Assert.Equal(0.3f, commands[1].Color.A);
    }

    [Fact]
    public void A_copied_material_changes_apart_from_its_source()
    {
        var source = new Material(Rgba.White, "Background");
        source.SetColor("_DownColor", Rgba.Black);
        source.SetFloat("_Intensity", 2);
        source.SetTextureOffset(Material.MainTexId, new Vector2(1, 1));

        var copy = new Material(source) { Name = "Background (instance)" };
        copy.SetColor("_DownColor", Rgba.White);
        copy.SetTextureOffset(Material.MainTexId, Vector2.Zero);

        // The source is read after the copy was changed; values shared between the two would show
        // up here.
        Assert.Equal((Rgba.Black, new Vector2(1, 1), "Background"), (source.GetColor("_DownColor"), source.GetTextureOffset(Material.MainTexId), source.Name));
        // The intensity was never set on the copy, so 2 can only come from the source. The scale
        // was set on neither and reads as one.
        Assert.Equal((Rgba.White, 2f, Vector2.One), (copy.GetColor("_DownColor"), copy.GetFloat("_Intensity"), copy.GetTextureScale(Material.MainTexId)));
    }
}
