using Newtonsoft.Json.Linq;

namespace LocalBackend;

public sealed partial class BackendApi
{
    /// <summary>The clock results are timed on against their starts; the host sets it from its options.</summary>
    public TimeProvider PlayClock { get; init; } = TimeProvider.System;

    /// <summary>How much sooner a result may come than its battle could have reached it.</summary>
    public TimeSpan ResultClockTolerance { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>When each level's gestures come up; the host sets it over its content folder.</summary>
    public PlayTimes? PlayTimes { get; init; }

    private long PlayNow() => PlayClock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>What a battle started at <paramref name="openedAt"/> can have scored by now: the gestures come up on the track's beat.</summary>
    private (long Score, int Reached, bool Complete, TimeSpan Elapsed) PlayableScore(JObject level, long openedAt, JObject? runningEvent)
    {
        var elapsed = TimeSpan.FromMilliseconds(Math.Max(0, PlayNow() - openedAt));
        var gestures = (level["gestures"] as JArray)?.Count ?? 0;
        var (reached, complete) = PlayTimes?.Reached(level, elapsed + ResultClockTolerance) ?? (gestures, true);
        return (Scores.MaxScore(level, runningEvent, complete ? int.MaxValue : reached), complete ? gestures : reached, complete, elapsed);
    }

    /// <summary>The events a newbie battle's bonus may come from: none, or any of the content's.</summary>
    private IEnumerable<JObject?> NewbieEvents() =>
        new JObject?[] { null }.Concat(_content.TryGet("Events", out var events) && events is JArray list ? list.OfType<JObject>() : []);
}
