using Newtonsoft.Json.Linq;
using Platform.Logging;

namespace Platform.Sdk;

/// <summary>
/// The install-attribution SDK as the game calls it: start it once, then send named events with text parameters.
/// A local layer: every event is one entry in the sink, nothing leaves the machine.
/// </summary>
/// <remarks>Events sent before <see cref="Start"/> are dropped. Main thread only.</remarks>
public sealed class AttributionSdk(IAnalyticsSink sink, TimeProvider clock)
{
    /// <summary>The service's own names of its standard events.</summary>
    public static class Events
    {
        public const string LevelAchieved = "af_level_achieved";
        public const string TutorialCompletion = "af_tutorial_completion";
        public const string CompleteRegistration = "af_complete_registration";
    }

    /// <summary>The service's own names of its standard parameters.</summary>
    public static class Parameters
    {
        public const string Level = "af_level";
        public const string Score = "af_score";
        public const string Success = "af_success";
        public const string RegistrationMethod = "af_registration_method";
    }

    private const string Sdk = "attribution";

    public bool IsStarted { get; private set; }

    public void Start()
    {
        if (IsStarted)
            return;
        IsStarted = true;
        sink.Write(new JObject { ["sdk"] = Sdk, ["time"] = Now(), ["kind"] = "start" });
    }

    /// <summary>Sends one named event; the parameters are copied as they are now.</summary>
    public void SendEvent(string name, IReadOnlyDictionary<string, string>? parameters)
    {
        if (!IsStarted)
        {
            Log.Warning($"[AttributionSdk] Dropped the event {name}: the SDK is not started.");
            return;
        }
        var values = new JObject();
        foreach (var (key, value) in parameters ?? new Dictionary<string, string>())
            values[key] = value;
        sink.Write(new JObject { ["sdk"] = Sdk, ["time"] = Now(), ["kind"] = "event", ["name"] = name, ["parameters"] = values });
    }

    private long Now() => clock.GetUtcNow().ToUnixTimeMilliseconds();
}
