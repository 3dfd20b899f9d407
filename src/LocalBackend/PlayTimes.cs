using Newtonsoft.Json.Linq;

namespace LocalBackend;

/// <summary>When each gesture of a level comes up in its battle, from its track's tempo, so a result can be timed against its start.</summary>
/// <remarks>
/// A battle ends on time-up, the last gesture's beat and two seconds more, or earlier on a defeat. Without the
/// track's tempo only the track's duration is known, and nothing comes up before it.
/// </remarks>
public sealed class PlayTimes
{
    /// <summary>Seconds from the last gesture's beat to time-up.</summary>
    public const double VictoryDelaySeconds = 2.0;

    private readonly ContentLibrary _content;
    private readonly string _bundleFolder;
    private readonly Dictionary<string, int?> _tempos = new(StringComparer.Ordinal);
    private readonly object _gate = new();

    public PlayTimes(ContentLibrary content, string contentFolder)
    {
        _content = content;
        _bundleFolder = Path.Combine(contentFolder, "bundles");
    }

    /// <summary>How many of the level's gestures have come up after <paramref name="elapsed"/>, and whether the battle can have reached time-up.</summary>
    public (int Reached, bool Complete) Reached(JObject level, TimeSpan elapsed)
    {
        var gestures = (level["gestures"] as JArray ?? []).OfType<JObject>().ToList();
        var track = _content.FindItem("Tracks", (string?)level["trackId"] ?? "");
        var seconds = elapsed.TotalSeconds;
        if (Tempo((string?)track?["preset"]) is not { } bpm)
        {
            var complete = seconds >= ((double?)track?["durationSec"] ?? 0);
            return (complete ? gestures.Count : 0, complete);
        }
        var beat = 60.0 / bpm;
        var reached = gestures.Count(g => ((double?)g["beatIndex"] ?? 0) * beat <= seconds);
        var end = gestures.Count == 0 ? 0 : ((double?)gestures[^1]["beatIndex"] ?? 0) * beat + VictoryDelaySeconds;
        return (reached, seconds >= end);
    }

    private int? Tempo(string? preset)
    {
        if (string.IsNullOrEmpty(preset) || preset != Path.GetFileName(preset))
            return null;
        lock (_gate)
        {
            if (_tempos.TryGetValue(preset, out var known))
                return known;
            int? bpm = null;
            if (Directory.Exists(_bundleFolder))
            {
                foreach (var pack in Directory.GetDirectories(_bundleFolder).OrderBy(d => d, StringComparer.Ordinal))
                {
                    var file = Path.Combine(pack, preset + ".json");
                    if (!File.Exists(file))
                        continue;
                    try
                    {
                        bpm = Wire.Parse(File.ReadAllText(file))["bpm"] is JValue { Type: JTokenType.Integer or JTokenType.Float } value && (double)value > 0
                            ? (int)(double)value
                            : null;
                    }
                    catch (Exception e) when (e is IOException or Newtonsoft.Json.JsonException or InvalidOperationException)
                    {
                        bpm = null;
                    }
                    break;
                }
            }
            _tempos[preset] = bpm;
            return bpm;
        }
    }
}
