using System.Globalization;
using Newtonsoft.Json.Linq;

namespace LocalBackend;

public sealed partial class ContentLibrary
{
    public const string EventsCollection = "Events";

    public const int PastRuns = 26;

    /// <summary>
    /// The events on the calendar at a moment: each shipped event gives its first run's dates and comes round again
    /// every run's length after, so an event is always running at the server's clock. The runs served are those of
    /// the last <see cref="PastRuns"/> (ended runs whose rewards may still wait for a player away that long), the one
    /// running and the next.
    /// </summary>
    public JArray EventsAt(long nowMs)
    {
        var runs = new JArray();
        if (!TryGet(EventsCollection, out var data) || data is not JArray shipped)
            return runs;
        foreach (var record in shipped.OfType<JObject>())
        {
            var start = Ms(record, "startTime");
            var length = Ms(record, "finishTime") - start;
            if (start == null || length is not > 0)
            {
                runs.Add(record.DeepClone());
                continue;
            }
            var current = nowMs < start.Value ? 0 : (nowMs - start.Value) / length.Value;
            for (var run = Math.Max(0, current - PastRuns); run <= current + 1; run++)
                runs.Add(Run(record, start.Value + run * length.Value, length.Value));
        }
        return runs;
    }

    /// <summary>The run of an event that holds the moment, or null when none does.</summary>
    public JObject? EventRunAt(long timeMs) =>
        EventsAt(timeMs).OfType<JObject>().FirstOrDefault(e => Ms(e, "startTime") <= timeMs && timeMs < Ms(e, "finishTime"));

    private static JObject Run(JObject record, long startMs, long lengthMs)
    {
        var run = (JObject)record.DeepClone();
        run["startTime"] = Text(startMs);
        run["finishTime"] = Text(startMs + lengthMs);
        return run;
    }

    private static string Text(long ms) =>
        DateTimeOffset.FromUnixTimeMilliseconds(ms).UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);

    private static long? Ms(JObject record, string field) =>
        (string?)record[field] is { } text && DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var time)
            ? time.ToUnixTimeMilliseconds()
            : null;
}
