using Platform.Logging;
using R3;

namespace Platform.Sdk;

/// <summary>
/// The customer-support SDK as the game calls it: it initialises on its own (in progress for a few frames, then
/// initialised or failed), takes an anonymous identity, and offers its screens (help centre, the player's requests,
/// a new-request form: one overlay) and its support provider.
/// </summary>
/// <remarks>
/// A local layer: the identity stays in memory on this machine and nothing is sent anywhere. The SDK lives as long as
/// the program, across restarts of the boot. Main thread only.
/// </remarks>
public sealed class SupportDeskSdk
{
    private readonly SupportProvider _provider;
    private IDisposable? _starting;

    public SupportDeskSdk(string? dataFolder = null, TimeProvider? clock = null)
    {
        _provider = new SupportProvider(dataFolder, clock ?? TimeProvider.System);
        Overlay = new SupportDeskOverlay(this);
    }

    /// <summary>Frames between the start and the final status.</summary>
    public int InitializationFrames { get; init; } = 3;

    /// <summary>The initialisation ends as failed instead of initialised.</summary>
    public bool FailsInitialization { get; init; }

    /// <summary>Without a provider the SDK has no source of request updates.</summary>
    public bool HasSupportProvider { get; init; } = true;

    public SupportDeskStatus Status { get; private set; } = SupportDeskStatus.NotInitialized;

    /// <summary>The anonymous identity (e-mail, name); null until set.</summary>
    public (string Email, string Name)? Identity { get; private set; }

    public SupportProvider? SupportProvider => HasSupportProvider ? _provider : null;

    /// <summary>The SDK's screens, drawn above the game's windows once attached.</summary>
    public SupportDeskOverlay Overlay { get; }

    /// <summary>Starts the initialisation once; later calls change nothing.</summary>
    public void Start(FrameProvider frames)
    {
        if (Status != SupportDeskStatus.NotInitialized)
            return;
        Status = SupportDeskStatus.InProgress;
        _starting = Observable.TimerFrame(Math.Max(1, InitializationFrames), frames).Subscribe(_ =>
        {
            Status = FailsInitialization ? SupportDeskStatus.Failed : SupportDeskStatus.Initialized;
            Log.Info($"[SupportDeskSdk] Initialisation ended: {Status} (local, no network).");
            _starting?.Dispose();
        });
    }

    public void SetAnonymousIdentity(string email, string name)
    {
        Identity = (email, name);
        Log.Info("[SupportDeskSdk] Anonymous identity set; it stays on this machine.");
    }

    public void ShowHelpCenter() => Show(SupportDeskOverlay.Section.HelpCenter);

    public void ShowSupportScreen(IReadOnlyList<string> tags) => Show(SupportDeskOverlay.Section.Requests);

    public void ShowRequestForm(IReadOnlyList<string> tags) => Show(SupportDeskOverlay.Section.NewRequest);

    /// <summary>The player's stored requests, newest last; empty when they cannot be read.</summary>
    public IReadOnlyList<SupportRequest> ReadRequests()
    {
        IReadOnlyList<SupportRequest> requests = [];
        _provider.GetRequestUpdates(reply => requests = reply.Requests);
        return requests;
    }

    /// <summary>Stores the form's text as a new request; false (and a log line) when it is blank or cannot be stored.</summary>
    public bool SubmitRequest(string text)
    {
        try
        {
            _provider.AddRequest(text);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException or Newtonsoft.Json.JsonException)
        {
            Log.Warning($"[SupportDeskSdk] Unable to store the request: {e.Message}");
            return false;
        }
    }

    private void Show(SupportDeskOverlay.Section section)
    {
        if (Status != SupportDeskStatus.Initialized)
        {
            Log.Warning($"[SupportDeskSdk] Unable to open the {section} screen: the SDK is {Status}.");
            return;
        }
        if (section == SupportDeskOverlay.Section.Requests)
            _provider.MarkAllRead();
        Overlay.Show(section);
    }
}
