using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Platform.Logging;

namespace Platform.Sdk;

/// <summary>
/// The support SDK's source of request updates. Locally the player's requests and support's replies live in
/// support-requests.json in the data folder (or in memory): the desk's form adds requests there, and whatever edits
/// the file plays support, marking a request with updates and its count of new comments.
/// </summary>
/// <remarks>A file that cannot be read answers with an error and is left as it is. Main thread only.</remarks>
public sealed class SupportProvider
{
    public const string FileName = "support-requests.json";

    private readonly List<SupportRequest> _memory = [];
    private readonly TimeProvider _clock;

    public SupportProvider(string? dataFolder, TimeProvider clock)
    {
        FilePath = dataFolder == null ? null : Path.Combine(dataFolder, FileName);
        _clock = clock;
    }

    /// <summary>The file behind the provider; null in memory.</summary>
    public string? FilePath { get; }

    /// <summary>Reads the player's requests; the callback runs at once with them or with an error text.</summary>
    public void GetRequestUpdates(Action<SupportRequestUpdates> onReply)
    {
        try
        {
            onReply(new SupportRequestUpdates(Read(), null));
        }
        catch (Exception e) when (e is JsonException or InvalidCastException or FormatException or IOException or UnauthorizedAccessException)
        {
            onReply(new SupportRequestUpdates([], $"Unable to read the support requests: {e.Message}"));
        }
    }

    /// <summary>Stores a new request with the player's text; blank texts are refused.</summary>
    /// <exception cref="IOException">The file could not be read or written; nothing was added.</exception>
    public SupportRequest AddRequest(string text)
    {
        if (string.IsNullOrWhiteSpace(text))
            throw new ArgumentException("A support request needs a text.", nameof(text));
        var now = _clock.GetUtcNow().ToUnixTimeMilliseconds();
        var requests = Read().ToList();
        var request = new SupportRequest($"request-{now}-{requests.Count + 1}", text.Trim(), now, false, 0);
        requests.Add(request);
        Write(requests);
        return request;
    }

    /// <summary>Marks every request read (the player opened the support screen).</summary>
    public void MarkAllRead()
    {
        try
        {
            var requests = Read();
            if (requests.Any(r => r.HasUpdates))
                Write(requests.Select(r => r with { HasUpdates = false, NewComments = 0 }).ToList());
        }
        catch (Exception e) when (e is JsonException or InvalidCastException or FormatException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[SupportProvider] Unable to mark the requests read: {e.Message}");
        }
    }

    private IReadOnlyList<SupportRequest> Read()
    {
        if (FilePath == null)
            return _memory.ToList();
        if (!File.Exists(FilePath))
            return [];
        using var reader = new JsonTextReader(new StringReader(File.ReadAllText(FilePath))) { DateParseHandling = DateParseHandling.None };
        if (JToken.ReadFrom(reader) is not JObject root)
            throw new JsonReaderException("the file does not hold a JSON object");
        return (root["requests"] as JArray ?? []).Select(item => new SupportRequest(
            item.Value<string>("id") ?? "",
            item.Value<string>("text") ?? "",
            item.Value<long?>("createdMs") ?? 0,
            item.Value<bool?>("hasUpdates") ?? false,
            item.Value<int?>("newComments") ?? 0)).ToList();
    }

    /// <summary>Support's side: replaces the stored requests, replies and their counts included.</summary>
    public void Store(IReadOnlyList<SupportRequest> requests) => Write(requests.ToList());

    private void Write(List<SupportRequest> requests)
    {
        if (FilePath == null)
        {
            _memory.Clear();
            _memory.AddRange(requests);
            return;
        }
        var root = new JObject
        {
            ["requests"] = new JArray(requests.Select(r => new JObject
            {
                ["id"] = r.Id,
                ["text"] = r.Text,
                ["createdMs"] = r.CreatedMs,
                ["hasUpdates"] = r.HasUpdates,
                ["newComments"] = r.NewComments,
            })),
        };
        SdkFiles.WriteAtomically(FilePath, root.ToString(Formatting.Indented));
    }
}
