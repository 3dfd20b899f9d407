namespace UserModels;

/// <summary>The wire form of the whole profile and of every change to it.</summary>
/// <remarks>An absent (null) section leaves its sub-model untouched; a present one replaces its whole state.</remarks>
public sealed class UserModelPatch
{
    public string? _id;
    public string? version;
    public long creation;
    public List<string>? deviceIds;
    public string? name;
    public UserSocialPatch? social;
    public UserMoneyPatch? moneys;
    public UserCustomizationPatch? customization;
    public UserAvatarPatch? avatars;
    public UserLevelsPatch? levels;
    public UserTutorialPatch? tutorial;
    public UserSettingsPatch? settings;
    public UserSkillsPatch? skills;
    public UserStaminaPatch? stamina;
    public UserRatingPatch? rating;
    public UserHubCustomizationPatch? hubCustomization;
    public UserBoosterActivePatch? boosterActive;
    public UserBoosterInventoryPatch? boosterInventory;
    public UserShopPatch? shop;
    public UserEventPatch? events;
    public UserPinActivePatch? pinActive;
    public UserPinInventoryPatch? pinInventory;
    public UserGranuleInventoryPatch? granuleInventory;
    public UserDuelPatch? duels;
    public UserAnalyticsPatch? analytics;
    public UserReviewPatch? review;
    public UserBattlePassPatch? battlePass;
}
