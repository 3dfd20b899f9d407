/*
 * Checks the bundle catalog and the local bundle system against the content folder copied next to
 * the test binaries. BundleCatalog.Load comes first in each test, since it validates the catalog
 * that LocalBundleSystem then works from. One test writes its own catalogs to a temporary folder,
 * and the scene test puts a BundleService on top, with a hand-pumped queue and recorded callbacks.
 */
using Platform.Bundles;
using R3;
using Tests.Data.Network;
using UserServices;

namespace Tests.Data.Bundles;

public class LocalBundleSystemTests
{
    private static readonly string Bundles = Path.Combine(AppContext.BaseDirectory, "content", "bundles");

    /// <summary>
    /// The first two catalogs escape through a bundle folder, one relative and one rooted. The
    /// third has a valid folder and escapes through an asset path, so both kinds of path must be
    /// checked.
    /// </summary>
    [Theory]
    [InlineData("""{ "bundles": [ { "label": "x", "folder": "../collections" } ] }""")]
    [InlineData("""{ "bundles": [ { "label": "x", "folder": "/etc" } ] }""")]
    [InlineData("""{ "bundles": [ { "label": "pack_0", "folder": "pack_0" } ], "assets": { "Secrets": "../../etc/passwd" } }""")]
    public void A_catalog_that_points_outside_the_bundle_folder_is_refused(string catalog)
    {
        // The random name keeps runs from sharing a folder, and pack_0 exists so that the third
        // catalog cannot fail for a missing folder.
        var root = Path.Combine(Path.GetTempPath(), "bundles-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "pack_0"));
        try
        {
            File.WriteAllText(Path.Combine(root, BundleCatalog.FileName), catalog);
            var error = Assert.Throws<BundleException>(() => BundleCatalog.Load(root));
            Assert.Contains("inside the bundle folder", error.Message);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Each refused address must fail on both paths: loading throws with the reason, while the
    /// download call returns a handle whose status is Failed.
    /// </summary>
    [Theory]
    [InlineData("Assets/../collections/Settings.asset", "'..'")]
    [InlineData("Assets\\x.asset", "backslash")]
    [InlineData("/Assets/x.asset", "rooted")]
    [InlineData("C:/x", "rooted")]
    public async Task A_refused_address_fails_with_the_reason(string address, string reason)
    {
        var system = new LocalBundleSystem(BundleCatalog.Load(Bundles));
        var error = await Assert.ThrowsAsync<BundleException>(() => system.LoadAssetAsync<object>(address));
        Assert.Contains(reason, error.Message);
        Assert.Equal(DownloadStatus.Failed, system.DownloadDependencies(address).Status);
    }

    [Fact]
    public async Task A_scene_loads_from_its_bundle_unloads_on_dispose_and_an_unknown_scene_is_logged()
    {
        var shown = new List<string>();
        var unloaded = new List<string>();
        // The first callback shows a scene and returns true for success; the second is told the
        // name of a scene being unloaded.
        var system = new LocalBundleSystem(BundleCatalog.Load(Bundles), name => { shown.Add(name); return true; }, unloaded.Add);
        var queue = new ManualMainThreadQueue();
        var service = new BundleService(system, queue, new FakeFrameProvider());
        using var log = new LogLines();

        // Not a using declaration, because disposing this subscription is the step under test: it
        // must trigger the unload below.
        var scene = new Recorder<bool>(service.LoadScene("Street_Night"));
        using var missing = new Recorder<bool>(service.LoadScene("Nowhere"));
        await queue.PumpUntilAsync(() => scene.Values.Count == 1 && missing.Values.Count == 1);

        Assert.Equal([true], scene.Values);
        Assert.Equal([false], missing.Values);
        Assert.Contains("Scene for Nowhere failed to load.", log.Lines);
        Assert.Equal(["Street_Night"], shown);
        scene.Dispose();
        Assert.Equal(["Street_Night"], unloaded);
    }

    [Fact]
    public async Task Every_level_scene_of_the_content_has_a_bundle()
    {
        var catalog = BundleCatalog.Load(Bundles);
        var levels = Newtonsoft.Json.Linq.JArray.Parse(await File.ReadAllTextAsync(Path.Combine(AppContext.BaseDirectory, "content", "collections", "Levels.json")));
        // PvP_Scene is added by hand so that it is checked whether or not a level names it.
        foreach (var scene in levels.Select(l => (string)l["sceneName"]!).Append("PvP_Scene").Distinct())
            Assert.True(catalog.IsScene(scene), $"No bundle holds the scene {scene}.");
    }
}
