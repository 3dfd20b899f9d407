/*
 * Loads presets and their icons through the static PresetsService, backed by the real content
 * folder. The constructor wires that service to a LocalBundleSystem, a hand-pumped queue and a
 * fake frame source, and xUnit runs it anew for each test. Nothing is delivered until a test pumps
 * the queue, so LoadAsync pumps for a single preset, while StepUntilAsync also advances frames for
 * work that needs them. The remaining tests compare the ids named in the collections with what the
 * bundles hold.
 */
using Newtonsoft.Json.Linq;
using Platform.Bundles;
using Presets;
using R3;
using Tests.Data.Network;
using UserServices;

namespace Tests.Data.Bundles;

public class PresetsServiceTests
{
    private static readonly string ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");

    private readonly ManualMainThreadQueue _queue = new();
    private readonly FakeFrameProvider _frames = new();
    private readonly LocalBundleSystem _system;

    public PresetsServiceTests()
    {
        _system = new LocalBundleSystem(BundleCatalog.Load(Path.Combine(ContentRoot, "bundles")));
        // These are static properties, so each test replaces what the previous one left. Tests
        // that set them must not run in parallel with these.
        PresetsService.Bundles = new BundleService(_system, _queue, _frames);
        PresetsService.Frames = _frames;
    }

    /// <summary>
    /// The address is the id between "Assets/" and ".asset". A null id is treated like an empty
    /// one, so both give "Assets/.asset" without throwing.
    /// </summary>
    [Theory]
    [InlineData("Presets/Sounds/sound_presets", "Assets/Presets/Sounds/sound_presets.asset")]
    [InlineData("", "Assets/.asset")]
    [InlineData(null, "Assets/.asset")]
    public void A_preset_id_names_its_asset_address(string? id, string address) =>
        Assert.Equal(address, PresetsService.GetBundleIdFromPresetId(id));

    /// <summary>
    /// Loads one preset and returns the first value delivered, where null means missing or refused.
    /// The theory below also calls it by reflection, so its name and its single type parameter
    /// matter there.
    /// </summary>
    private async Task<T?> LoadAsync<T>(string? id)
        where T : class
    {
        using var preset = new Recorder<T?>(PresetsService.LoadPreset<T>(id));
        await _queue.PumpUntilAsync(() => preset.Values.Count == 1);
        // The preset stream stays open after delivering its value, so waiting for completion here
        // would run into the time limit.
        Assert.False(preset.IsCompleted);
        return preset.Values[0];
    }

    /// <summary>
    /// The first two ids form acceptable addresses that no bundle holds, and the empty id leaves
    /// the message starting with a space. The other three are refused as addresses, through a
    /// parent path, a backslash and a leading slash, and log a different text. In both cases the
    /// caller receives null and no error.
    /// </summary>
    [Theory]
    [InlineData("no_such_preset", "no_such_preset preset not found.")]
    [InlineData("", " preset not found.")]
    [InlineData("../../collections/Settings", "Unable to load preset ../../collections/Settings")]
    [InlineData("..\\secrets", "Unable to load preset ..\\secrets")]
    [InlineData("/etc/passwd", "Unable to load preset /etc/passwd")]
    public async Task A_missing_or_refused_preset_is_logged_and_delivered_as_null(string id, string line)
    {
        using var log = new LogLines();
        Assert.Null(await LoadAsync<IconItemPreset>(id));
        Assert.Contains(log.Lines, l => l.Contains(line, StringComparison.Ordinal));
    }

    /// <summary>Which preset class the records of each collection name.</summary>
    public static TheoryData<string, Type> PresetKinds => new()
    {
        { "Avatars", typeof(AvatarPreset) }, { "BoosterItems", typeof(BoosterPreset) },
        { "CustomizationColors", typeof(CustomizationColorPreset) }, { "Customizations", typeof(CustomizationPreset) },
        { "Difficulties", typeof(DifficultyPreset) }, { "Gestures", typeof(GesturePreset) }, { "Granules", typeof(GranulePreset) },
        { "HubCustomizationCategories", typeof(HubCustomizationCategoryPreset) }, { "HubCustomizationItems", typeof(HubCustomizationItemPreset) },
        { "ImpactBoxes", typeof(ImpactBoxPreset) }, { "Levels", typeof(LevelPreset) }, { "LootBoxes", typeof(LootBoxPreset) },
        { "Moneys", typeof(MoneyPreset) }, { "Pins", typeof(PinPreset) }, { "Rarities", typeof(RarityPreset) },
        { "ShopCategories", typeof(ShopCategoryPreset) }, { "ShopItems", typeof(ShopItemPreset) }, { "Skills", typeof(SkillPreset) },
        { "StaminaShopItems", typeof(StaminaShopItemPreset) }, { "Tracks", typeof(TrackPreset) },
    };

    /// <summary>
    /// Runs once per collection and loads each distinct preset id under the class listed for that
    /// collection, so an id whose asset is absent fails by name.
    /// </summary>
    [Theory]
    [MemberData(nameof(PresetKinds))]
    public async Task Every_preset_the_content_names_is_in_a_bundle(string collection, Type kind)
    {
        // Records without a preset, or with a null one, yield null here, and OfType drops them.
        var ids = JArray.Parse(File.ReadAllText(Path.Combine(ContentRoot, "collections", collection + ".json")))
            .Select(item => (string?)item["preset"]).OfType<string>().Distinct().ToList();
        // Without this check, a renamed preset field would leave the loop empty and the test would
        // pass without loading anything.
        Assert.NotEmpty(ids);
        // The preset class is known only at run time, so the generic method is closed by
        // reflection. The task it returns is awaited through dynamic because its result type is
        // unknown to this code.
        var load = typeof(PresetsServiceTests).GetMethod(nameof(LoadAsync), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .MakeGenericMethod(kind);
        foreach (var id in ids)
        {
            var preset = await (dynamic)load.Invoke(this, [id])!;
            Assert.True(preset != null, $"{collection} names the preset {id}, which no bundle holds.");
        }
    }

    /// <summary>
    /// Each check would fail on a field left at zero or empty, so together they show that numbers,
    /// ids, colours and lists are really read from the assets.
    /// </summary>
    [Fact]
    public async Task Presets_carry_their_authored_values()
    {
        var track = await LoadAsync<TrackPreset>("track_preset_first_steps");
        Assert.Equal(90, track!.bpm);
        Assert.NotEqual(Guid.Empty, track.music);
        var gesture = await LoadAsync<GesturePreset>("gesture_preset_jump");
        Assert.True(gesture!.gestureColor.A > 0);
        var level = await LoadAsync<LevelPreset>("level_preset_easy_1");
        Assert.NotEmpty(level!.gestures);
    }

    /// <summary>Steps frames and pumps the queue until the condition holds; the bundle reads run on worker threads.</summary>
    private async Task StepUntilAsync(Func<bool> condition)
    {
        // The limit turns a condition that never holds into a failed test instead of a hang.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException("The condition did not hold before the limit.");
            _queue.Pump();
            // Checking again after the pump avoids advancing one frame more than the condition
            // needed.
            if (condition())
                break;
            _frames.Advance();
            await Task.Yield();
        }
    }

    /// <summary>
    /// Uses StepUntilAsync because pumping the queue alone does not advance frames. A missing
    /// preset, which LoadPreset delivers as null, ends the icon stream with an error instead.
    /// </summary>
    [Fact]
    public async Task An_icon_arrives_one_frame_after_its_preset_and_a_missing_preset_fails_the_icon()
    {
        using var icon = new Recorder<string?>(PresetsService.LoadPresetIcon("booster_preset_alacrity"));
        using var missing = new Recorder<string?>(PresetsService.LoadPresetIcon("no_such_preset"));
        await StepUntilAsync(() => icon.IsCompleted && missing.IsCompleted);

        Assert.Equal(["icons/booster_preset_alacrity"], icon.Values);
        Assert.Contains("no_such_preset preset not found.", missing.Error?.Message);
    }

    /// <summary>
    /// The size falls from above zero to 0 because the system remembers what it has loaded, which
    /// is why this test relies on a fresh LocalBundleSystem. The last progress value heard must be
    /// exactly 1, however many came before it.
    /// </summary>
    [Fact]
    public async Task A_preload_reports_the_download_size_and_afterwards_nothing_is_left()
    {
        var service = PresetsService.Bundles!;
        Assert.True(await _system.GetDownloadSizeAsync("pack_0") > 0);
        var heard = new List<float>();
        using var preload = new Recorder<Unit>(service.PreloadBundle("pack_0", heard.Add));
        await StepUntilAsync(() => preload.IsCompleted);

        Assert.Null(preload.Error);
        Assert.Equal(1f, heard[^1]);
        Assert.Equal(0, await _system.GetDownloadSizeAsync("pack_0"));
    }
}
