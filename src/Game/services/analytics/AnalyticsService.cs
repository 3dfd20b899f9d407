using System.Globalization;
using Platform.Logging;
using Platform.Sdk;
using UserContent;
using UserModels;

namespace UserServices;

/// <summary>Owns the two analytics back ends and sends raw events to them; the game calls the wrapper, not this.</summary>
/// <remarks>Its state is the run's (<see cref="AnalyticsRun"/>), so a restart of the boot initialises nothing twice.</remarks>
public sealed class AnalyticsService
{
    private const string Tag = "AnalyticsService";

    private readonly AnalyticsRun _run;
    private readonly GameAnalyticsSdk _gameAnalytics;

    /// <param name="deviceId">Reads this device's hardware id, for the test-device check.</param>
    public AnalyticsService(AnalyticsRun run, string userId, ContentStorage content, AttributionSdk attribution, GameAnalyticsSdk gameAnalytics,
        UserModel userModel, string version, Func<string?> deviceId)
    {
        _run = run;
        _gameAnalytics = gameAnalytics;
        run.Content = content;
        run.Attribution = attribution;
        run.User = userModel;
        TryInitialize(run, gameAnalytics, version, deviceId, userId);
    }

    public bool IsAttributionStarted => _run.IsAttributionInitialized;

    /// <summary>Initialises the back ends once per run; before the first construction only the game-analytics one.</summary>
    public static void TryInitialize(AnalyticsRun run, GameAnalyticsSdk gameAnalytics, string version, Func<string?>? deviceId, string userId)
    {
        if (run.IsInitialized)
            return;
        InitializeEventAnalytics(run, gameAnalytics, version, deviceId, userId);
        // No profile yet (a network error early in the boot): the first construction does the rest.
        if (run.User == null || run.Content == null)
            return;
        if (run.User.Tutorial.IsTutorialCompleted.CurrentValue)
            InitializeAttribution(run);
        run.IsInitialized = true;
    }

    private static void InitializeEventAnalytics(AnalyticsRun run, GameAnalyticsSdk gameAnalytics, string version, Func<string?>? deviceId, string userId)
    {
        gameAnalytics.SetBuildAllPlatforms(version);
        gameAnalytics.SetCustomId(userId);
        if (run.Content != null && deviceId != null && run.Content.IsTestDeviceId(deviceId))
        {
            gameAnalytics.ConfigureAvailableCustomDimensions01("Testers");
            gameAnalytics.SetCustomDimension01("Testers");
        }
        gameAnalytics.Initialize();
    }

    private static void InitializeAttribution(AnalyticsRun run)
    {
        if (run.IsAttributionInitialized || run.Attribution == null)
            return;
        run.Attribution.Start();
        run.IsAttributionInitialized = true;
    }

    /// <summary>Starts attribution for the run (the legacy first-session flow asks for it).</summary>
    public void InitAttribution() => InitializeAttribution(_run);

    /// <summary>The design event of a failed backend request; the text must already be masked.</summary>
    public static void SendNetworkError(AnalyticsRun run, GameAnalyticsSdk gameAnalytics, string version, string error, string userId)
    {
        TryInitialize(run, gameAnalytics, version, null, userId);
        Log.Info($"{Tag} SendNetworkError {error}");
        gameAnalytics.NewDesignEvent("network_error:" + error);
    }

    public void SendProgressionEvent(ProgressionStatus status, string part1, string part2, string part3, int score)
    {
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"{Tag} progression {status}, {part1}, {part2}, {part3}, {score}"));
        _gameAnalytics.NewProgressionEvent(status, part1, part2, part3, score);
    }

    public void SendDesignEvent(string eventId, int value)
    {
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"{Tag} design {eventId}, {value}"));
        _gameAnalytics.NewDesignEvent(eventId, value);
    }

    public void SendDesignEvent(string eventId)
    {
        Log.Info($"{Tag} design {eventId}");
        _gameAnalytics.NewDesignEvent(eventId);
    }

    public void SendResourceFlowEvent(ResourceFlow flow, string currency, int amount, string itemType, string itemId)
    {
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"{Tag} resource {flow}, {currency}, {amount}, {itemType}, {itemId}"));
        _gameAnalytics.NewResourceEvent(flow, currency, amount, itemType, itemId);
    }

    /// <summary>Nothing while attribution is not started; otherwise the event with a copy of the parameters.</summary>
    public void SendAttributionEvent(string eventName, IReadOnlyDictionary<string, string>? values)
    {
        if (!_run.IsAttributionInitialized || _run.Attribution == null)
            return;
        var copy = values == null ? null : new Dictionary<string, string>(values, StringComparer.Ordinal);
        var lines = copy == null ? "" : string.Concat(copy.Select(p => $"\n{p.Key} - {p.Value}"));
        Log.Info($"{Tag} {eventName}{lines}");
        _run.Attribution.SendEvent(eventName, copy);
    }

    public void SendAuthEvent(string socialType, string socialResult, string socialTrigger, string levelId) =>
        SendDesignEvent("Authorization:" + socialType + ":" + socialResult + ":" + socialTrigger + ":" + levelId);
}
