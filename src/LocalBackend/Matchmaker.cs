using Newtonsoft.Json.Linq;

namespace LocalBackend;

/// <summary>The match-making queue: one entry per searching user, paired by difficulty, announced on each user's socket.</summary>
/// <remarks>
/// A request needs a live join code of the caller's own allocation, a known difficulty and a connected socket; it replaces
/// the caller's entry. Two entries of different users on one difficulty, both connected, make a match: the earlier request
/// hosts, the level is drawn from the difficulty's levels that are not tutorial levels, both users get one "match"
/// message in one step and both entries go. A dropped socket loses its entry.
/// </remarks>
public sealed class Matchmaker
{
    public const string MatchEvent = "match";

    private readonly SocketServer _sockets;
    private readonly RelayServer _relay;
    private readonly ContentLibrary _content;
    private readonly Random _random;
    private readonly object _gate = new();
    private readonly List<Entry> _entries = [];
    private long _order;

    public Matchmaker(SocketServer sockets, RelayServer relay, ContentLibrary content, Random random)
    {
        _sockets = sockets;
        _relay = relay;
        _content = content;
        _random = random;
        _sockets.Disconnected += OnSocketGone;
    }

    /// <summary>The users waiting, in request order.</summary>
    public IReadOnlyList<string> Waiting
    {
        get
        {
            lock (_gate)
                return _entries.Select(e => e.UserId).ToList();
        }
    }

    /// <summary>Queues the user (replacing an earlier entry) and pairs when it can; a refusal text, or null when queued.</summary>
    public string? Request(string userId, string code, string difficultyId)
    {
        if (_content.FindItem("Difficulties", difficultyId) == null)
            return $"Unknown difficulty '{difficultyId}'.";
        if (!_relay.IsLiveCodeOf(code, userId))
            return $"Code '{code}' is not a live join code of an allocation you host.";
        lock (_gate)
        {
            if (_sockets.ConnectionOf(userId) is not { } connection)
                return "Connect the match-making socket before asking for a match.";
            _entries.RemoveAll(e => e.UserId == userId);
            var entry = new Entry(userId, code, difficultyId, connection, ++_order);
            _entries.Add(entry);
            TryPair(entry);
            return null;
        }
    }

    /// <summary>Takes the user out of the queue; nothing when not queued.</summary>
    public void Cancel(string userId)
    {
        lock (_gate)
            _entries.RemoveAll(e => e.UserId == userId);
    }

    private void TryPair(Entry newest)
    {
        var host = _entries.FirstOrDefault(e => e.UserId != newest.UserId && e.DifficultyId == newest.DifficultyId
            && _sockets.ConnectionOf(e.UserId) == e.Connection);
        if (host == null)
            return;
        var levelId = DrawLevel(newest.DifficultyId);
        _relay.Pair(host.Code, newest.UserId);
        var message = new JObject { ["code"] = host.Code, ["level_id"] = levelId };
        _sockets.Emit(host.UserId, MatchEvent, message);
        _sockets.Emit(newest.UserId, MatchEvent, message.DeepClone());
        _entries.Remove(host);
        _entries.Remove(newest);
    }

    /// <summary>A level of the difficulty that is not a tutorial level, uniformly; the first level of the content when there is none.</summary>
    private string DrawLevel(string difficultyId)
    {
        var levels = _content.TryGet("Levels", out var data) && data is JArray items ? items.OfType<JObject>().ToList() : [];
        var tutorial = _content.TryGet("TutorialSettings", out var settings) && settings is JObject tutorialSettings ? tutorialSettings : new JObject();
        var tutorialIds = (tutorial["levels"] as JArray ?? []).OfType<JObject>().Select(l => (string?)l["levelId"]).ToHashSet(StringComparer.Ordinal);
        var oldTutorial = (string?)tutorial["oldTutorialLevelId"];
        var candidates = levels.Where(l => (string?)l["difficultyId"] == difficultyId
            && (string?)l["id"] is { } id && !tutorialIds.Contains(id) && id != oldTutorial).ToList();
        if (candidates.Count > 0)
            return (string)candidates[_random.Next(candidates.Count)]["id"]!;
        return levels.Count > 0 ? (string?)levels[0]["id"] ?? "" : "";
    }

    private void OnSocketGone(string userId, long connection)
    {
        lock (_gate)
            _entries.RemoveAll(e => e.UserId == userId && e.Connection == connection);
    }

    private sealed record Entry(string UserId, string Code, string DifficultyId, long Connection, long Order);
}
