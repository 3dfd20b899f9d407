/*
 * Checks the per-place shader data and the matcap textures built for it. The first test loads the
 * shipped library and asks it for the hub, two windows, the wardrobe and the scenes named in the
 * bundle catalogue, so new content without a record fails here. The second builds a small library
 * in memory to pin down the fall-backs and the logging. The last samples pixels of matcaps built
 * straight from records.
 */
using Controllers.Graphics;
using Platform.Bundles;
using Platform.Rendering;

namespace Tests.Lobby.Shading;

public class LocationShaderDataTests
{
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");

    private static LocationShaderLibrary Shipped() => LocationShaderLibrary.Load(Path.Combine(Content, "shading", "location_shader_data.json"));

    [Fact]
    public void The_hub_every_level_scene_the_victory_window_and_the_wardrobe_have_shader_data_whose_matcaps_exist()
    {
        var library = Shipped();
        // OfType drops the bundles whose Scene is null, leaving those that carry a scene.
        var scenes = BundleCatalog.Load(Path.Combine(Content, "bundles")).Bundles.Select(b => b.Scene).OfType<string>();
        string[] places = [LocationShaderLibrary.HubId, LocationShaderLibrary.VictoryWindowId, LocationShaderLibrary.WardrobeId, .. scenes];
        using var log = new LogRecorder();

        foreach (var place in places)
        {
            var data = library.Get(place);
            // The type test also fails on null, which is what the library returns for a matcap it
            // can't find.
            Assert.True(data.specularMatCap is StillTexture, $"{place} has no specular matcap");
            Assert.True(data.reflectionsMatCap is StillTexture, $"{place} has no reflections matcap");
        }

        // A lookup without a record logs a line, so an empty log shows that no place got by on
        // fall-backs.
        Assert.Empty(log.Lines);
        // Places that share a matcap share its texture: each is drawn once.
        Assert.Same(library.Get("Street_Night").specularMatCap, library.Get("PvP_Scene").specularMatCap);
    }

    [Fact]
    public void A_place_or_matcap_without_a_record_is_logged_and_keeps_the_plain_fall_backs()
    {
        var library = new LocationShaderLibrary(new LocationShaderLibrary.Data
        {
            locations = [new LocationShaderLibrary.LocationRecord { id = "Broken", specularMatCap = "missing", useLightProbes = false }],
        });
        using var log = new LogRecorder();

        var unknown = library.Get("Nowhere");
        var broken = library.Get("Broken");

        Assert.Equal((null, null, true), (unknown.specularMatCap, unknown.reflectionsMatCap, unknown.useLightProbes));
        Assert.Equal((null, false), (broken.specularMatCap, broken.useLightProbes));
        // One line is for the unknown place and one for the missing matcap; the reflections matcap
        // that "Broken" leaves unset adds none.
        Assert.Equal(2, log.Lines.Count);
        Assert.Contains(log.Errors, l => l.Contains("'missing'", StringComparison.Ordinal));
    }

    [Fact]
    public void A_specular_matcap_is_bright_where_the_light_stands_and_black_away_from_it_and_a_reflections_matcap_stays_near_white()
    {
        var specular = MatCapBuilder.Build(new MatCapRecord { id = "s", kind = MatCapKind.Specular, power = 20, strength = 0.5f, lightX = 0.5f, lightY = 0.5f });
        var reflections = MatCapBuilder.Build(new MatCapRecord { id = "r", kind = MatCapKind.Reflections, rim = 0.3f, top = new Rgba(1.1f, 1.1f, 1.1f), bottom = new Rgba(0.8f, 0.8f, 0.8f) });
        // The light at (0.5, 0.5) is halfway from the centre to the right and top edges, which is
        // three quarters across and one quarter down.
        var size = MatCapBuilder.Size;

        // Upper right (the light) against lower left, in pixel rows from the top.
        var lit = specular.GetPixel(size * 3 / 4, size / 4);
        var away = specular.GetPixel(size / 4, size * 3 / 4);
        Assert.InRange(lit.R, 0.3f, 0.5f);
        Assert.Equal(Rgba.Black, away);
        // Halfway between the bottom's 0.8 and the top's 1.1 lies 0.95, inside the range.
        Assert.InRange(reflections.GetPixel(size / 2, size / 2).R, 0.9f, 1f);
        Assert.True(reflections.GetPixel(size / 2, 1).R > reflections.GetPixel(size / 2, size - 2).R);
        Assert.Equal(1, specular.Version);
    }
}
