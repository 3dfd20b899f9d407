/*
 * Turns catalog.json into three in-memory maps, by label, by scene name and by asset address, and
 * answers lookups from them. Load adds the bundles first and the explicit assets after, because
 * each explicit asset must find its owner among the bundles. Folders and files named by the
 * catalog pass through InsideRoot before use. A missing label, folder or owner throws
 * BundleException, so no half-built catalog is returned. The maps are filled only during Load;
 * lookups just read them.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Platform.Bundles;

/// <summary>Which folder under content/bundles serves each label, scene and asset address.</summary>
/// <remarks>Addresses resolve only through this map: an address is never turned into a path of its own.
/// Every .json file of a bundle folder is the asset "Assets/" + its path inside the folder (no extension) + ".asset".</remarks>
public sealed class BundleCatalog
{
    public const string FileName = "catalog.json";
    public const string AssetPrefix = "Assets/";
    public const string AssetSuffix = ".asset";

    private readonly Dictionary<string, BundleEntry> _bundles = new(StringComparer.Ordinal);
    private readonly Dictionary<string, BundleEntry> _scenes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (BundleEntry Bundle, string File)> _assets = new(StringComparer.Ordinal);

    /// <summary>
    /// Folder and Files hold full paths. Files is the listing taken at load, so a file added to the
    /// folder later is not part of the bundle.
    /// </summary>
    public sealed record BundleEntry(string Label, string Folder, string? Scene, IReadOnlyList<string> Files)
    {
        /// <summary>
        /// Asks the disk on each call; a listed file that has since been deleted makes it throw
        /// FileNotFoundException.
        /// </summary>
        public long Size => Files.Sum(f => new FileInfo(f).Length);
    }

    private BundleCatalog(string root) => Root = root;

    public string Root { get; }

    public IEnumerable<BundleEntry> Bundles => _bundles.Values;

    /// <summary>Reads content/bundles/catalog.json and the folders it names.</summary>
    public static BundleCatalog Load(string bundlesFolder)
    {
        // InsideRoot compares path prefixes as text, which works only when the root is already a
        // full, normalised path.
        var root = Path.GetFullPath(bundlesFolder);
        var catalog = new BundleCatalog(root);
        var file = Path.Combine(root, FileName);
        if (!File.Exists(file))
            throw new BundleException($"The bundle catalog {file} is missing.");
        JObject json;
        try
        {
            json = JObject.Parse(File.ReadAllText(file));
        }
        catch (JsonException e)
        {
            throw new BundleException($"The bundle catalog {file} cannot be read: {e.Message}");
        }
        // A missing "bundles" list counts as empty, not as an error; the same holds for "assets"
        // below.
        foreach (var bundle in json["bundles"] as JArray ?? [])
            catalog.AddBundle((string?)bundle["label"], (string?)bundle["folder"], (string?)bundle["scene"]);
        foreach (var asset in json["assets"] as JObject ?? [])
            catalog.AddExplicitAsset(asset.Key, (string?)asset.Value);
        return catalog;
    }

    private void AddBundle(string? label, string? folder, string? scene)
    {
        if (string.IsNullOrEmpty(label) || string.IsNullOrEmpty(folder))
            throw new BundleException("A bundle of the catalog has no label or folder.");
        var full = InsideRoot(folder);
        if (!Directory.Exists(full))
            throw new BundleException($"The folder of bundle {label} is missing: {folder}");
        // GetFiles promises no order, so the ordinal sort makes the list the same on every
        // machine.
        var files = Directory.GetFiles(full, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToList();
        var entry = new BundleEntry(label, full, scene, files);
        if (!_bundles.TryAdd(label, entry))
            throw new BundleException($"The catalog names bundle {label} twice.");
        // When two bundles name the same scene, the later one in the catalog takes it.
        if (scene != null)
            _scenes[scene] = entry;
        foreach (var path in files.Where(f => f.EndsWith(".json", StringComparison.Ordinal)))
        {
            var relative = Path.GetRelativePath(full, path).Replace(Path.DirectorySeparatorChar, '/');
            // With the file ui/shop.json in the bundle folder, the address is
            // Assets/ui/shop.asset. If two bundles yield the same address, the first in the
            // catalog keeps it.
            _assets.TryAdd(AssetPrefix + relative[..^".json".Length] + AssetSuffix, (entry, path));
        }
    }

    private void AddExplicitAsset(string address, string? file)
    {
        if (string.IsNullOrEmpty(file))
            throw new BundleException($"Asset {address} of the catalog names no file.");
        var full = InsideRoot(file);
        // The added separator keeps a file in folder "ui2" from matching a bundle whose folder is
        // "ui".
        var owner = _bundles.Values.FirstOrDefault(b => full.StartsWith(b.Folder + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            ?? throw new BundleException($"Asset {address} lies in no bundle of the catalog.");
        // Assignment replaces an entry AddBundle derived for the same address, so the explicit one
        // wins.
        _assets[address] = (owner, full);
    }

    /// <summary>The bundle an address depends on: a label, a scene name or an asset address.</summary>
    public BundleEntry? BundleOf(string address)
    {
        // If one text is both a label and a scene name or asset address, the label wins, then the
        // scene.
        if (_bundles.TryGetValue(address, out var bundle))
            return bundle;
        if (_scenes.TryGetValue(address, out var scene))
            return scene;
        return _assets.TryGetValue(address, out var asset) ? asset.Bundle : null;
    }

    public string? AssetFile(string address) => _assets.TryGetValue(address, out var asset) ? asset.File : null;

    public bool IsScene(string address) => _scenes.ContainsKey(address);

    private string InsideRoot(string relative)
    {
        // Splitting on both separators finds ".." whichever slash the catalog uses, also where a
        // backslash is an ordinary character.
        if (Path.IsPathRooted(relative) || relative.Split('/', '\\').Contains(".."))
            throw new BundleException($"A catalog path must stay inside the bundle folder: {relative}");
        var full = Path.GetFullPath(Path.Combine(Root, relative));
        // Compared with a trailing separator, so a root "bundles" does not accept a sibling
        // "bundles2".
        if (!full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new BundleException($"A catalog path must stay inside the bundle folder: {relative}");
        return full;
    }
}
