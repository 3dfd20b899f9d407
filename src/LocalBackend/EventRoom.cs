using Newtonsoft.Json.Linq;

namespace LocalBackend;

/// <summary>
/// The rivals that fill a player's room in an event up to its room size: named from a short list, scored within the
/// event's score goals (at least one point, so a player who has not played yet is last), the same on every call for
/// one event and one player.
/// </summary>
internal static class EventRoom
{
    private static readonly string[] Names =
    [
        "Nova", "Pixel", "Blaze", "Echo", "Luna", "Rex", "Milo", "Skye", "Zed", "Kira",
        "Juno", "Orion", "Tali", "Bolt", "Vega", "Rio", "Nyx", "Ziggy", "Aria", "Kai",
    ];

    /// <summary>The first <paramref name="count"/> rivals of the player's room in the event.</summary>
    public static IEnumerable<JObject> Rivals(JObject running, long eventTime, string profileId, int count)
    {
        if (count <= 0)
            yield break;
        var random = new Random(Seed(eventTime, profileId));
        var goals = (running["scoreRewards"] as JArray ?? []).OfType<JObject>().Select(g => (int?)g["threshold"] ?? 0).ToList();
        var top = Math.Max(goals.Count == 0 ? 0 : goals.Max(), 0);
        // No two rivals of a room share a name: a board row is told apart by it.
        var taken = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            string name;
            do
                name = Names[random.Next(Names.Length)] + random.Next(10, 100);
            while (!taken.Add(name) && taken.Count < Names.Length * 90);
            yield return new JObject { ["name"] = name, ["self"] = false, ["score"] = top > 0 ? random.Next(1, top + 1) : 0 };
        }
    }

    // A hash of our own: string hashes change from one process to the next.
    private static int Seed(long eventTime, string profileId)
    {
        unchecked
        {
            var hash = 2166136261u;
            foreach (var c in eventTime.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" + profileId)
                hash = (hash ^ c) * 16777619u;
            return (int)hash;
        }
    }
}
