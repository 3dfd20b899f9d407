/*
 * Keeps three first-time flags of the profile as reactive properties. Apply overwrites them from a
 * patch and ToPatch writes them into a new one, so a flag must appear in both to survive the round
 * trip.
 */
using R3;

namespace UserModels;

public sealed class UserAnalyticsModel
{
    private readonly ReactiveProperty<bool> _isFirstBattleLevelStarted = new(false);
    private readonly ReactiveProperty<bool> _isFirstBattleLevelFinished = new(false);
    private readonly ReactiveProperty<bool> _isFirstLaunched = new(false);

    public ReadOnlyReactiveProperty<bool> IsFirstBattleLevelStarted => _isFirstBattleLevelStarted;

    public ReadOnlyReactiveProperty<bool> IsFirstFirstBattleLevelFinished => _isFirstBattleLevelFinished;

    public ReadOnlyReactiveProperty<bool> IsFirstLaunched => _isFirstLaunched;

    /// <summary>
    /// The flags change one after another, so a subscriber to the first can still read old values
    /// of the others. Setting an equal value notifies nobody.
    /// </summary>
    internal void Apply(UserAnalyticsPatch patch)
    {
        _isFirstBattleLevelStarted.Value = patch.isFirstBattleLevelStarted;
        _isFirstBattleLevelFinished.Value = patch.isFirstBattleLevelFinished;
        _isFirstLaunched.Value = patch.isFirstFirstLaunch;
    }

    internal UserAnalyticsPatch ToPatch() => new()
    {
        isFirstBattleLevelStarted = _isFirstBattleLevelStarted.Value,
        isFirstBattleLevelFinished = _isFirstBattleLevelFinished.Value,
        isFirstFirstLaunch = _isFirstLaunched.Value,
    };
}
