using Newtonsoft.Json.Linq;

namespace LocalBackend;

public sealed partial class ContentLibrary
{
    /// <summary>Lays the members of <paramref name="patch"/> over a singleton collection; nothing for a null patch.</summary>
    /// <exception cref="InvalidOperationException">The collection is missing or not a singleton.</exception>
    public void MergeIntoSingleton(string id, JObject? patch)
    {
        if (patch == null)
            return;
        if (!_collections.TryGetValue(id, out var data) || data is not JObject singleton)
            throw new InvalidOperationException($"Unable to override {id}: it is not a singleton collection of the content.");
        singleton.Merge(patch, new JsonMergeSettings { MergeArrayHandling = MergeArrayHandling.Replace });
    }
}
