using Platform.Sdk;
using UserContent;
using UserModels;

namespace UserServices;

/// <summary>
/// What the analytics service keeps for the whole run of the application: whether the back ends are initialised and
/// what the last construction gave it. It outlives restarts of the boot.
/// </summary>
/// <remarks>The program uses <see cref="Application"/>; a test makes its own or resets it. Main thread only.</remarks>
public sealed class AnalyticsRun
{
    /// <summary>The one run of this program.</summary>
    public static AnalyticsRun Application { get; } = new();

    internal ContentStorage? Content { get; set; }

    internal AttributionSdk? Attribution { get; set; }

    internal UserModel? User { get; set; }

    internal bool IsInitialized { get; set; }

    internal bool IsAttributionInitialized { get; set; }

    /// <summary>Forgets everything: the next construction initialises as at the start of a run.</summary>
    public void Reset()
    {
        Content = null;
        Attribution = null;
        User = null;
        IsInitialized = false;
        IsAttributionInitialized = false;
    }
}
