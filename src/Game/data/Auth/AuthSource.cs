namespace UserServices;

/// <summary>Where a sign-in was offered; passed through to the analytics event.</summary>
public enum AuthSource
{
    GameCompleted = 0,
    OnBattleComplete = 1,
    OnLobbyLoaded = 2,
    OnLevelUnlocked = 3,
    OnLootBoxOpened = 4,
    OnSkillUpdated = 5,
    Manually = 6,
}
