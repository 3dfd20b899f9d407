using Platform.Logging;

namespace Platform.Sdk;

/// <summary>The customer-support SDK as the game calls it: start it for one player.</summary>
/// <remarks>A local layer: nothing leaves the machine; the start always succeeds.</remarks>
public sealed class SupportDeskSdk
{
    /// <summary>Starts the desk for the player; <paramref name="onResult"/> gets null on success or the failed status's name.</summary>
    public void Initialize(string userId, Action<string?> onResult)
    {
        Log.Info("[SupportDeskSdk] Started (local, no network).");
        onResult(null);
    }
}
