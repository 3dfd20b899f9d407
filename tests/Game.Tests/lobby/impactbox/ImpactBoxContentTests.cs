/*
 * Reads the real content and the preset files beside the test binaries and checks that they agree
 * with the box templates in code. The tests follow ids from impacts and shop items to boxes, from
 * boxes to presets and from presets to templates, so a broken link at any of these steps fails
 * with the ids involved or a failed lookup.
 */
using Newtonsoft.Json;
using Presets;
using Tests.Data;
using UI.Rewards;
using UserContent;

namespace Tests.Lobby.ImpactBoxes;

/// <summary>The shipped boxes: every box a reward or the shop can open exists, has impacts and a preset naming one of the box kinds.</summary>
public class ImpactBoxContentTests
{
    /// <summary>
    /// Loaded on first use and then shared by the tests of this class, which only read it.
    /// </summary>
    private static readonly Lazy<ContentStorage> Content = new(ContentFilesTests.LoadAll);

    /// <summary>
    /// A missing file gives null, so the caller can report which box lacks its preset.
    /// </summary>
    private static ImpactBoxPreset? Preset(string? id)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "content", "bundles", "pack_0", id + ".json");
        return File.Exists(path) ? JsonConvert.DeserializeObject<ImpactBoxPreset>(File.ReadAllText(path)) : null;
    }

    [Fact]
    public void Every_referenced_box_exists_with_impacts_and_a_preset_of_a_known_kind()
    {
        var c = Content.Value;
        // The random booster box is named by a constant in code, so it is added to the ids found
        // in the impacts.
        var referenced = c.GameImpacts!.Where(i => i.ImpactType == ImpactType.OpenImpactBox).Select(i => i.openImpactBox_impactBoxId)
            .Append(RewardModelFactory.RandomBoosterBoxId).Distinct().ToList();

        Assert.All(referenced, id =>
        {
            var box = c.GetImpactBoxById(id);
            Assert.True(box != null, $"{id} has no record");
            Assert.NotEmpty(box!.impacts!);
            Assert.All(box.impacts!, i => Assert.NotNull(c.GetImpactById(i.impactId)));
        });
        // This pass covers boxes that no impact refers to as well.
        Assert.All(c.ImpactBoxes!, box =>
        {
            var preset = Preset(box.preset);
            Assert.True(preset != null, $"{box.id} has no preset {box.preset}");
            Assert.True(ImpactBoxTemplates.Find(preset!.impactBoxTemplate) != null, $"{box.preset} names no box kind: {preset.impactBoxTemplate}");
        });
        // Every kind is shown by some box.
        Assert.Equal(ImpactBoxTemplates.TemplateIds.Order(), c.ImpactBoxes!.Select(b => Preset(b.preset)!.impactBoxTemplate).Distinct().Order());
    }

    [Fact]
    public void No_two_box_presets_share_a_model_and_so_a_picture()
    {
        // A box's picture is rendered from its template's model: two presets on one template would look alike.
        var presets = Content.Value.ImpactBoxes!.Select(b => b.preset).Distinct().ToList();
        var shared = presets.GroupBy(p => Preset(p)!.impactBoxTemplate).Where(g => g.Count() > 1).Select(g => $"{g.Key}: {string.Join(", ", g)}");

        Assert.Empty(shared);
    }

    [Fact]
    public void The_shop_sells_a_box_and_a_kit_of_money_and_boosters()
    {
        var c = Content.Value;
        // Each shop item becomes a set of impact types, so repeated types collapse. The kit must
        // match its set exactly, while the box item may hold other impacts too.
        var types = c.ShopItems!.Where(s => !s.isExcludedFromShop)
            .Select(s => s.impacts!.Select(i => c.GetImpactById(i.impactId)!.ImpactType).ToHashSet()).ToList();

        Assert.Contains(types, t => t.Contains(ImpactType.OpenImpactBox));
        Assert.Contains(types, t => t.SetEquals([ImpactType.Money, ImpactType.Booster]));
    }
}
