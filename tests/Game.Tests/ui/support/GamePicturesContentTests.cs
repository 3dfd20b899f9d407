using Newtonsoft.Json.Linq;
using UI;

namespace Tests.ui.support;

/// <summary>Every record the game ships that names a preset or an icon has a picture: no letter tile stands in.</summary>
public class GamePicturesContentTests
{
    private static readonly string ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");

    // Presets name their pictures in fields such as "icon", "shadowIcon", "equippedIcon"; records name presets in "preset", "tutorialLevelPreset".
    private static IEnumerable<(string File, string Field, string Value)> Named(string folder, Func<string, bool> field) =>
        Directory.GetFiles(Path.Combine(ContentRoot, folder), "*.json", SearchOption.AllDirectories)
            .SelectMany(file => ((JContainer)JToken.Parse(File.ReadAllText(file))).Descendants().OfType<JProperty>()
                .Where(p => p.Value.Type == JTokenType.String && field(p.Name))
                .Select(p => (Path.GetRelativePath(ContentRoot, file), p.Name, (string)p.Value!)));

    private static bool NamesPreset(string field) => field.Equals("preset", StringComparison.Ordinal) || field.EndsWith("Preset", StringComparison.Ordinal);

    private static bool NamesIcon(string field) => field.Contains("icon", StringComparison.OrdinalIgnoreCase);

    [Fact]
    public void Every_preset_a_collection_names_has_a_picture()
    {
        var named = Named("collections", NamesPreset).ToList();
        Assert.NotEmpty(named);
        Assert.Empty(named.Where(n => GamePictures.Resolve(n.Value) == null).Select(n => $"{n.File} {n.Field}: {n.Value}"));
    }

    [Fact]
    public void Every_icon_a_preset_names_has_a_picture()
    {
        var named = Named(Path.Combine("bundles", "pack_0"), NamesIcon).ToList();
        Assert.NotEmpty(named);
        Assert.Empty(named.Where(n => GamePictures.Resolve(n.Value) == null).Select(n => $"{n.File} {n.Field}: {n.Value}"));
    }

    [Fact]
    public void No_two_different_presets_of_a_kind_share_a_picture()
    {
        // A kind whose items show their own name or amount beside the picture may share a glyph only in another colour.
        var presets = Named("collections", NamesPreset).Select(n => n.Value).Distinct().Where(p => !p.StartsWith("level_preset_", StringComparison.Ordinal)).ToList();
        var clashes = presets.GroupBy(p => GamePictures.Resolve(p))
            .Where(g => g.Select(GamePictures.Normalise).Distinct().Count() > 1)
            .Select(g => string.Join(", ", g));
        Assert.Empty(clashes);
    }

    [Fact]
    public void A_shop_entry_selling_one_modelled_thing_shows_that_things_rendered_picture()
    {
        // The shop's cells name the shop's own preset; the hoodie it sells is what the player should see.
        var impacts = JArray.Parse(File.ReadAllText(Path.Combine(ContentRoot, "collections", "GameImpacts.json")));
        var clothes = Presets("Customizations.json");
        var decorations = Presets("HubCustomizationItems.json");
        var sold = new Dictionary<string, string>();
        foreach (var impact in impacts)
        {
            var preset = impact["characterCustomization_itemId"] is { } c ? clothes.GetValueOrDefault((string)c!)
                : impact["hubCustomization_itemId"] is { } h ? decorations.GetValueOrDefault((string)h!)
                : null;
            if (preset != null)
                sold[(string)impact["id"]!] = preset;
        }
        var entries = JArray.Parse(File.ReadAllText(Path.Combine(ContentRoot, "collections", "ShopItems.json")))
            .Where(e => e["impacts"]!.Count() == 1 && sold.ContainsKey((string)e["impacts"]![0]!["impactId"]!))
            .Select(e => (Preset: (string)e["preset"]!, Sells: sold[(string)e["impacts"]![0]!["impactId"]!]))
            .ToList();
        Assert.NotEmpty(entries);
        Assert.All(entries, e => Assert.Equal(e.Sells, GamePictures.ModelKey(e.Preset)));
        Assert.Null(GamePictures.ModelKey("shop_preset_booster_pack"));
        Assert.Equal("hub_preset_sofa", GamePictures.ModelKey("hub_preset_sofa"));
    }

    // Each record's preset by its id; the first record of an id holds.
    private static Dictionary<string, string?> Presets(string collection) =>
        JArray.Parse(File.ReadAllText(Path.Combine(ContentRoot, "collections", collection)))
            .Where(r => (string?)r["id"] != null)
            .GroupBy(r => (string)r["id"]!)
            .ToDictionary(g => g.Key, g => (string?)g.First()["preset"]);
}
