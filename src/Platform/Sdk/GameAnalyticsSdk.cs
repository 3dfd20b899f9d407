using Newtonsoft.Json.Linq;
using Platform.Logging;

namespace Platform.Sdk;

/// <summary>The game-analytics SDK's progression statuses, with its own values.</summary>
public enum ProgressionStatus
{
    Start = 1,
    Complete = 2,
    Fail = 3,
}

/// <summary>The game-analytics SDK's resource flows, with its own values.</summary>
public enum ResourceFlow
{
    Source = 1,
    Sink = 2,
}

/// <summary>
/// The game-analytics SDK as the game calls it: build version, custom user id and dimension, then design, progression
/// and resource events. A local layer: every event is one entry in the sink, nothing leaves the machine.
/// </summary>
/// <remarks>Events sent before <see cref="Initialize"/> are dropped, as the vendor's SDK does. Main thread only.</remarks>
public sealed class GameAnalyticsSdk(IAnalyticsSink sink, TimeProvider clock)
{
    private const string Sdk = "game-analytics";
    private readonly List<string> _dimensions01 = [];

    public bool IsInitialized { get; private set; }

    public string? BuildVersion { get; private set; }

    public string? CustomUserId { get; private set; }

    public string? CustomDimension01 { get; private set; }

    public IReadOnlyList<string> AvailableCustomDimensions01 => _dimensions01;

    public void SetBuildAllPlatforms(string version) => BuildVersion = version;

    public void SetCustomId(string userId) => CustomUserId = userId;

    public void ConfigureAvailableCustomDimensions01(params string[] values)
    {
        _dimensions01.Clear();
        _dimensions01.AddRange(values);
    }

    /// <summary>Selects custom dimension 01; a value not configured is refused with a log line, as the vendor does.</summary>
    public void SetCustomDimension01(string value)
    {
        if (!_dimensions01.Contains(value))
        {
            Log.Warning($"[GameAnalyticsSdk] Unable to set custom dimension 01 to '{value}': it is not configured.");
            return;
        }
        CustomDimension01 = value;
    }

    public void Initialize()
    {
        if (IsInitialized)
            return;
        IsInitialized = true;
        Write(new JObject { ["kind"] = "initialize", ["build"] = BuildVersion, ["userId"] = CustomUserId, ["dimension01"] = CustomDimension01 });
    }

    public void NewDesignEvent(string eventId) => Send(new JObject { ["kind"] = "design", ["eventId"] = eventId });

    public void NewDesignEvent(string eventId, float value) => Send(new JObject { ["kind"] = "design", ["eventId"] = eventId, ["value"] = value });

    public void NewProgressionEvent(ProgressionStatus status, string part1, string part2, string part3, int score) => Send(new JObject
    {
        ["kind"] = "progression",
        ["status"] = status.ToString(),
        ["progression01"] = part1,
        ["progression02"] = part2,
        ["progression03"] = part3,
        ["score"] = score,
    });

    public void NewResourceEvent(ResourceFlow flow, string currency, float amount, string itemType, string itemId) => Send(new JObject
    {
        ["kind"] = "resource",
        ["flow"] = flow.ToString(),
        ["currency"] = currency,
        ["amount"] = amount,
        ["itemType"] = itemType,
        ["itemId"] = itemId,
    });

    private void Send(JObject analyticsEvent)
    {
        if (!IsInitialized)
        {
            Log.Warning($"[GameAnalyticsSdk] Dropped a {analyticsEvent.Value<string>("kind")} event: the SDK is not initialised.");
            return;
        }
        Write(analyticsEvent);
    }

    private void Write(JObject analyticsEvent)
    {
        analyticsEvent.AddFirst(new JProperty("time", clock.GetUtcNow().ToUnixTimeMilliseconds()));
        analyticsEvent.AddFirst(new JProperty("sdk", Sdk));
        sink.Write(analyticsEvent);
    }
}
