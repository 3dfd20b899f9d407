using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Platform.Logging;

namespace Platform.Sdk;

/// <summary>Where the local analytics stand-ins put their events: one JSON object per event.</summary>
public interface IAnalyticsSink
{
    void Write(JObject analyticsEvent);
}

/// <summary>Keeps the events in memory, in order (tests).</summary>
public sealed class MemoryAnalyticsSink : IAnalyticsSink
{
    private readonly List<JObject> _events = [];

    public IReadOnlyList<JObject> Events => _events;

    public void Write(JObject analyticsEvent) => _events.Add(analyticsEvent);
}

/// <summary>Appends each event as one JSON line to analytics.log in the data folder, readable by the owner only.</summary>
public sealed class AnalyticsLogFile(string dataFolder) : IAnalyticsSink
{
    public const string FileName = "analytics.log";

    private bool _failed;

    public string FilePath { get; } = Path.Combine(dataFolder, FileName);

    public void Write(JObject analyticsEvent)
    {
        try
        {
            SdkFiles.AppendLine(FilePath, analyticsEvent.ToString(Formatting.None));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // One line per run: a full disk must not flood the log.
            if (!_failed)
                Log.Error($"[AnalyticsLogFile] Unable to write '{FilePath}': {e.Message}");
            _failed = true;
        }
    }
}
