/*
 * Covers layers from name to picture, and the colours of a material. Layer names map to bit
 * positions, GetMask joins them into a mask, and a camera compares its CullingMask with each
 * object's layer when the frame is drawn. The camera test builds a small scene, then changes
 * layers and masks between frames and reads the number of 3D draws.
 */
using Platform.Loop;
using Platform.Rendering;
using Platform.Scenes;

namespace Tests.Platform;

public class LayerTests
{
    [Fact]
    public void Layers_are_found_by_name_and_an_unknown_name_is_refused()
    {
        Assert.Equal(Layers.HubPreview, Layers.NameToLayer("HubPreview"));
        Assert.Equal("Default", Layers.LayerToName(Layers.Default));
        // Names are matched with their case. A failed lookup gives -1 here, whereas GetMask below
        // throws for an unknown name.
        Assert.Equal(-1, Layers.NameToLayer("hubpreview"));
        Assert.Equal((1 << Layers.Default) | (1 << Layers.Preview), Layers.GetMask("Default", "Preview"));
        Assert.Throws<ArgumentException>(() => Layers.GetMask("Default", "Nowhere"));
    }

    [Fact]
    public void A_camera_draws_only_the_layers_in_its_mask_and_a_layer_set_on_a_tree_reaches_inactive_children()
    {
        var registry = new SceneRegistry();
        SceneObject tree = null!;
        Camera camera = null!;
        // The builder fills tree and camera when the scene loads, so neither can be used before
        // LoadScene.
        registry.Register("Room", scene =>
        {
            camera = scene.CreateObject("Eye").AddComponent<Camera>();
            scene.CreateObject("Floor").AddComponent<PrimitiveRenderer>();
            tree = scene.CreateObject("Item");
            tree.AddComponent<PrimitiveRenderer>();
            var child = new SceneObject("Part", tree.Transform);
            child.AddComponent<PrimitiveRenderer>();
            var hidden = new SceneObject("Hidden", child.Transform);
            hidden.SetActive(false);
        });
        var host = new HeadlessHost(registry);
        host.Scenes.LoadScene("Room");
        host.RunFrames(1);
        // Floor, Item and Part are drawn; Hidden carries no renderer and serves only to check the
        // layer.
        Assert.Equal(3, host.Renderer.Draws3D);

        Layers.SetLayerRecursively(tree, Layers.HubPreview);
        Assert.All(new[] { tree, tree.Transform.GetChild(0).SceneObject, tree.Transform.Find("Part/Hidden")!.SceneObject }, o => Assert.Equal(Layers.HubPreview, o.Layer));
        camera.CullingMask = Layers.GetMask("Default");
        host.RunFrames(1);
        // Only Floor is still on the default layer. The count falls from 3 to 1, so it belongs to
        // the last frame and does not add up.
        Assert.Equal(1, host.Renderer.Draws3D);

        camera.CullingMask = Layers.GetMask("Default", "HubPreview");
        host.RunFrames(1);
        Assert.Equal(3, host.Renderer.Draws3D);
    }

    [Fact]
    public void A_material_keeps_its_colour_emission_and_other_named_colours_apart()
    {
        var material = new Material(Rgba.White);
        material.SetColor("_EmissionColor", new Rgba(0.5f, 0.5f, 0.5f, 0.5f));
        material.SetColor("_RimColor", Rgba.Black);

        Assert.Equal(Rgba.White, material.GetColor(Material.ColorId));
        // A colour set by the name "_EmissionColor" is the one the Emission property reads.
        Assert.Equal(new Rgba(0.5f, 0.5f, 0.5f, 0.5f), material.Emission);
        Assert.Equal(Rgba.Black, material.GetColor("_RimColor"));
        // A name that was never set reads as Clear and does not throw.
        Assert.Equal(Rgba.Clear, material.GetColor("_Never"));
        Assert.Equal(ShaderProperty.ToId("_RimColor"), ShaderProperty.ToId("_RimColor"));
        Assert.NotEqual(ShaderProperty.ToId("_RimColor"), Material.EmissionColorId);
        // Setting Color on the renderer writes through to its material.
        var renderer = new PrimitiveRenderer { Color = Rgba.Black };
        Assert.Equal(Rgba.Black, renderer.Material.Color);
    }
}
