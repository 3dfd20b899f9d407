namespace LocalBackend;

public sealed partial record BackendOptions
{
    /// <summary>
    /// Stores profile uploads as sent, so the develop cheat panel's grants go through; the desktop sets it for its
    /// embedded backend in the develop environment only. Off, an upload keeps the server's sections and is checked.
    /// </summary>
    public bool TrustProfileUploads { get; init; }

    /// <summary>
    /// The clock a result is timed on against its level's start; null times it on <see cref="Time"/>. A host whose
    /// game plays on fake time passes the game's clock here, so its battles take as long as they play.
    /// </summary>
    public TimeProvider? PlayClock { get; init; }

    /// <summary>How much sooner than its battle could have reached it a result may come, for clock skew.</summary>
    public TimeSpan ResultClockTolerance { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>How much recorded gesture data one upload, one player and one page hold.</summary>
    public GestureLimits GestureLimits { get; init; } = new();

    /// <summary>The largest request body the backend reads; a larger one is refused with 413.</summary>
    public long MaxRequestBytes { get; init; } = 4 * 1024 * 1024;

    /// <summary>How long an access token of login lasts; the game signs in again when told it has expired.</summary>
    public TimeSpan AccessTokenLifetime { get; init; } = TimeSpan.FromDays(1);
}
