using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace LocalBackend;

/// <summary>The content server's data: one collection per content/collections/*.json file, read once at start.</summary>
/// <remarks>A file holds what the server returns as <c>data</c>: an array of items, or one object for a singleton.</remarks>
public sealed partial class ContentLibrary
{
    private readonly Dictionary<string, JToken> _collections = new(StringComparer.Ordinal);
    private readonly List<string> _order = [];

    public ContentLibrary(string contentFolder)
    {
        var folder = Path.Combine(contentFolder, "collections");
        if (!Directory.Exists(folder))
            return;
        foreach (var file in Directory.GetFiles(folder, "*.json").OrderBy(f => f, StringComparer.Ordinal))
        {
            var id = Path.GetFileNameWithoutExtension(file);
            try
            {
                using var reader = new JsonTextReader(File.OpenText(file)) { DateParseHandling = DateParseHandling.None };
                _collections[id] = JToken.ReadFrom(reader);
            }
            catch (JsonException e)
            {
                throw new ContentFileException($"The content file '{file}' is not valid JSON ({e.Message.TrimEnd('.')}).");
            }
            _order.Add(id);
        }
    }

    public IReadOnlyList<string> CollectionIds => _order;

    public bool TryGet(string id, out JToken data) => _collections.TryGetValue(id, out data!);

    public bool IsSingleton(string id) => _collections.TryGetValue(id, out var data) && data is JObject;

    /// <summary>The starting profile of a new player: the <c>raw</c> member of the DefaultUser item.</summary>
    public JObject StartingProfile() =>
        (TryGet("DefaultUser", out var data) ? data["raw"] as JObject : null)?.DeepClone() as JObject ?? new JObject();

    public JObject? FindItem(string collection, string id)
    {
        if (!TryGet(collection, out var data) || data is not JArray items)
            return null;
        return items.OfType<JObject>().FirstOrDefault(item => string.Equals((string?)item["id"], id, StringComparison.Ordinal));
    }
}
