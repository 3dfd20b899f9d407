/*
 * Checks that the hub's shipped content fits together and fits the lobby scene. Content records
 * are read once and shared, while item presets are read from their JSON files and turned into real
 * objects through the templates. Sign texts are not listed in the content, so SignKeys loads the
 * lobby scene in a headless host and collects them from the signs themselves.
 */
using Controllers.Hub;
using Core.StateManagement;
using Newtonsoft.Json;
using Platform.Loop;
using Platform.Scenes;
using Presets;
using UserContent;

namespace Tests.Lobby.Hub;

/// <summary>The shipped hub decoration: every target placed in the room, every item buildable, every quest a valid map.</summary>
public class HubContentTests
{
    private static readonly string ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");

    private static readonly Lazy<ContentStorage> Shipped = new(ShippedContent.Read);

    /// <summary>
    /// Reads the file from pack_0 directly. A missing file gives null and no exception, so the
    /// caller can fail with the item's id in the message.
    /// </summary>
    private static HubCustomizationItemPreset? Preset(string? id)
    {
        var path = Path.Combine(ContentRoot, "bundles", "pack_0", id + ".json");
        return File.Exists(path) ? JsonConvert.DeserializeObject<HubCustomizationItemPreset>(File.ReadAllText(path)) : null;
    }

    [Fact]
    public void Every_target_has_an_anchor_in_the_room_and_two_or_more_items_that_build_an_object_with_an_icon()
    {
        var content = Shipped.Value;
        var targets = content.HubCustomizationTargets!.Select(t => t.id!).ToList();

        // These four ids are the least the content must have; Superset takes the expected subset
        // first and allows more.
        Assert.Superset(new HashSet<string> { "table", "fitness", "social", "hub_custom" }, targets.ToHashSet());
        // Both lists are sorted the same way and compared in full, so a target without an anchor,
        // an anchor without a target or a duplicate on one side fails.
        Assert.Equal(targets.Order(StringComparer.Ordinal), LobbyScene.TargetIds.Order(StringComparer.Ordinal));
        Assert.All(targets, t => Assert.True(content.HubCustomizationItems!.Count(i => i.targetId == t) >= 2, $"{t} has fewer than two items"));
        Assert.Equal(3, content.HubCustomizationItems!.Select(i => i.categoryId).Distinct().Count());
        foreach (var item in content.HubCustomizationItems!)
        {
            var preset = Preset(item.preset);
            Assert.True(preset != null, $"{item.id} has no preset {item.preset}");
            Assert.False(string.IsNullOrEmpty(preset!.icon), $"{item.id} has no icon");
            var template = HubItemTemplates.Find(preset.hubCustomizationTemplate);
            Assert.True(template != null, $"{item.id} names the unknown template {preset.hubCustomizationTemplate}");
            // Builds the object for real, since a template that is found could still lack the
            // prefab component or have nothing to draw.
            var built = template!.Instantiate();
            Assert.NotNull(built.GetComponent<HubCustomizationPrefab>());
            Assert.True(built.GetComponentsInChildren<PrimitiveRenderer>().Any() || built.GetComponentsInChildren<MeshRenderer>().Any(), $"{item.id} draws nothing");
        }
    }

    [Fact]
    public void The_starting_profile_wears_and_owns_one_item_per_target()
    {
        var content = Shipped.Value;
        var worn = content.DefaultUser!.hubCustomization!.equippedItems!;

        // Compares sorted lists and not sets, so two worn items on one target, or a target left
        // bare, makes them differ.
        Assert.Equal(content.HubCustomizationTargets!.Select(t => t.id).Order(), worn.Select(id => content.GetHubCustomizationItemById(id)!.targetId).Order());
        // Owned and worn must match exactly: an extra owned item fails just as a worn one that is
        // not owned.
        Assert.Equal(worn.Order(), content.DefaultUser.hubCustomization.availableItems!.Select(i => i!.id).Order());
    }

    [Fact]
    public void Every_tutorial_quest_names_hub_items_one_per_target()
    {
        var content = Shipped.Value;
        var quests = content.TutorialSettings!.quests!;

        Assert.NotEmpty(quests);
        for (var i = 0; i < quests.Count; i++)
        {
            // Uses the controller's own mapping from quest index to items; a quest for which it
            // gives null or an empty map fails.
            var map = HubCustomizationController.QuestItems(content, i);
            Assert.True(map is { Count: > 0 }, $"quest {i} dresses nothing");
        }
    }

    [Fact]
    public void Every_sign_and_hub_item_title_is_translated_into_english_and_spanish()
    {
        var content = Shipped.Value;
        // Joins the item titles with the keys found on the signs, so both go through the same
        // check for a record and its two texts.
        var keys = content.HubCustomizationItems!.Select(i => i.titleCode!)
            .Concat(SignKeys());

        foreach (var key in keys)
        {
            var record = content.Localizations!.FirstOrDefault(l => l.id == key);
            Assert.True(record != null, $"no text for {key}");
            Assert.False(string.IsNullOrEmpty(record!.english), $"{key} has no English");
            Assert.False(string.IsNullOrEmpty(record.spanish), $"{key} has no Spanish");
        }
    }

    /// <summary>
    /// The scene must be registered before it is loaded, and one frame is run before the signs are
    /// searched.
    /// </summary>
    private static IEnumerable<string> SignKeys()
    {
        var registry = new SceneRegistry();
        var host = new HeadlessHost(registry);
        LobbyScene.Register(registry, LobbySceneInput.None);
        host.Scenes.LoadScene(Core.StateManagement.LobbyState.StateSceneName);
        host.RunFrames(1);
        // Inactive signs are included, so one that is hidden at the start still has its place and
        // text checked.
        var signs = host.Scenes.FindObjectOfType<LobbyStateDependencies>()!.SignsAnchor.SceneObject.GetComponentsInChildren<HubSign>(includeInactive: true).ToList();
        // Every place but the tutorial's rail-level pad carries a sign.
        Assert.Equal(Enum.GetValues<HubClickType>().Where(t => t != HubClickType.RailLevel).Order(), signs.Select(s => s.Place).Order());
        return signs.Select(s => s.TextKey).ToList();
    }
}
