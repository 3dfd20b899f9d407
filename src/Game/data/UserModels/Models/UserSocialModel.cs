/*
 * Keeps the Discord and Google accounts attached to the profile: an id, a name and a time for
 * each. Apply overwrites all six values from a patch and then fires AuthChanged, and ToPatch reads
 * them back. Link checks are worked out from the stored ids on demand, so no separate flag needs
 * keeping in step.
 */
using R3;
using UserServices;

namespace UserModels;

public sealed class UserSocialModel
{
    private readonly ReactiveProperty<string?> _discordName = new(null);
    private readonly ReactiveProperty<string?> _discordId = new(null);
    private readonly ReactiveProperty<long> _discordTime = new(0);
    private readonly ReactiveProperty<string?> _googleName = new(null);
    private readonly ReactiveProperty<string?> _googleId = new(null);
    private readonly ReactiveProperty<long> _googleTime = new(0);
    private readonly Subject<Unit> _authChanged = new();

    public ReadOnlyReactiveProperty<string?> DiscordName => _discordName;

    public ReadOnlyReactiveProperty<string?> DiscordId => _discordId;

    public ReadOnlyReactiveProperty<long> DiscordTime => _discordTime;

    public ReadOnlyReactiveProperty<string?> GoogleName => _googleName;

    public ReadOnlyReactiveProperty<string?> GoogleId => _googleId;

    public ReadOnlyReactiveProperty<long> GoogleTime => _googleTime;

    /// <summary>Fires after each application of a social section.</summary>
    public Observable<Unit> AuthChanged => _authChanged;

    /// <summary>
    /// Only the id decides: a name or time without an id counts as not linked, and so does any
    /// other AuthType.
    /// </summary>
    public bool IsLinked(AuthType kind) => kind switch
    {
        AuthType.Discord => !string.IsNullOrEmpty(_discordId.Value),
        AuthType.Google => !string.IsNullOrEmpty(_googleId.Value),
        _ => false,
    };

    /// <summary>
    /// Walks the enum's values, so a new AuthType also needs its own case in IsLinked to count
    /// here.
    /// </summary>
    public bool IsAnyLinked() => Enum.GetValues<AuthType>().Any(IsLinked);

    internal void Apply(UserSocialPatch patch)
    {
        // A null id in the patch unlinks that account. Handlers of a single property run midway,
        // when the new id may still stand beside the old name; use AuthChanged for a consistent
        // set.
        _discordId.Value = patch.discordId;
        _discordName.Value = patch.discordName;
        _discordTime.Value = patch.discordTime;
        _googleId.Value = patch.googleId;
        _googleName.Value = patch.googleName;
        _googleTime.Value = patch.googleTime;
        _authChanged.OnNext(Unit.Default);
    }

    internal UserSocialPatch ToPatch() => new()
    {
        discordId = _discordId.Value,
        discordName = _discordName.Value,
        discordTime = _discordTime.Value,
        googleId = _googleId.Value,
        googleName = _googleName.Value,
        googleTime = _googleTime.Value,
    };
}
