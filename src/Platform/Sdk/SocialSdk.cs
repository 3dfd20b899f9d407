using Platform.Logging;

namespace Platform.Sdk;

/// <summary>The social network's SDK as the game calls it: initialise, activate the app, log app events.</summary>
/// <remarks>A local layer: nothing leaves the machine, every call is a log line.</remarks>
public sealed class SocialSdk
{
    public bool IsInitialized { get; private set; }

    /// <summary>Initialises and then calls <paramref name="onInitialized"/> (on the caller's thread, at once).</summary>
    public void Init(Action onInitialized)
    {
        IsInitialized = true;
        Log.Info("[SocialSdk] Initialised (local, no network).");
        onInitialized();
    }

    public void ActivateApp() => Log.Info("[SocialSdk] App activated.");

    public void LogAppEvent(string name) => Log.Info($"[SocialSdk] App event {name}");
}
