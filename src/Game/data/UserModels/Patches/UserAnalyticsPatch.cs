/*
 * Carries the analytics flags; a flag left unset reads as false.
 */
namespace UserModels;

public sealed class UserAnalyticsPatch
{
    public bool isFirstBattleLevelStarted;
    public bool isFirstBattleLevelFinished;
    public bool isFirstFirstLaunch;
}
