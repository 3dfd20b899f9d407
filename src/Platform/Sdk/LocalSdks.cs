using R3;

namespace Platform.Sdk;

/// <summary>The vendor SDKs of one program run, as local stand-ins: notifications, analytics, review and support.</summary>
/// <remarks>They live as long as the program; restarts of the boot reuse them.</remarks>
public sealed class LocalSdks
{
    public required LocalNotificationCenter Notifications { get; init; }

    public required GameAnalyticsSdk GameAnalytics { get; init; }

    public required AttributionSdk Attribution { get; init; }

    public required StoreReviewSdk StoreReview { get; init; }

    public required SupportDeskSdk SupportDesk { get; init; }

    /// <summary>Everything in memory: the analytics events land in <paramref name="analytics"/> (tests and headless runs).</summary>
    public static LocalSdks InMemory(FrameProvider frames, TimeProvider clock, MemoryAnalyticsSink? analytics = null)
    {
        var sink = analytics ?? new MemoryAnalyticsSink();
        return new LocalSdks
        {
            Notifications = LocalNotificationCenter.InMemory(clock),
            GameAnalytics = new GameAnalyticsSdk(sink, clock),
            Attribution = new AttributionSdk(sink, clock),
            StoreReview = new StoreReviewSdk(frames, clock),
            SupportDesk = new SupportDeskSdk(null, clock),
        };
    }

    /// <summary>The desktop's set: every file in the data folder (analytics.log, notifications.json, support-requests.json).</summary>
    public static LocalSdks ForDataFolder(string dataFolder, FrameProvider frames, TimeProvider clock)
    {
        var sink = new AnalyticsLogFile(dataFolder);
        return new LocalSdks
        {
            Notifications = LocalNotificationCenter.Open(dataFolder, clock),
            GameAnalytics = new GameAnalyticsSdk(sink, clock),
            Attribution = new AttributionSdk(sink, clock),
            StoreReview = new StoreReviewSdk(frames, clock),
            SupportDesk = new SupportDeskSdk(dataFolder, clock),
        };
    }
}
