using UserModels;

namespace UserContent;

/// <summary>The game design of one boot: one field per content collection, named as the collection.</summary>
/// <remarks>Built once by the content load and never changed afterwards, apart from its two caches.</remarks>
public sealed class ContentStorage
{
    /// <summary>The new player's starting profile, sent with login.</summary>
    public UserModelPatch? DefaultUser;
    public SettingsContent? Settings;
    public TutorialSettingsContent? TutorialSettings;
    public ShopOfferSettingsContent? ShopOfferSettings;
    public List<LootBoxContent>? LootBoxes;
    public List<LevelContent>? Levels;
    public List<StaminaShopItemContent>? StaminaShopItems;
    public List<GestureContent>? Gestures;
    public List<TrackContent>? Tracks;
    public List<DifficultyContent>? Difficulties;
    public List<MoneyContent>? Moneys;
    public List<AvatarContent>? Avatars;
    public List<ComboContent>? Combos;
    public List<SkillContent>? Skills;
    public List<CustomizationContent>? Customizations;
    public List<CustomizationCategoryContent>? CustomizationCategories;
    public List<CustomizationColorContent>? CustomizationColors;
    public List<CustomizationColorsCustomizationCategoriesContent>? CustomizationColors_CustomizationCategories;
    public List<AuthorContent>? Authors;
    public List<LocalizationContent>? Localizations;
    public List<HubCustomizationCategory>? HubCustomizationCategories;
    public List<HubCustomizationItem>? HubCustomizationItems;
    public List<HubCustomizationTargetContent>? HubCustomizationTargets;
    public List<BoosterContent>? BoosterItems;
    public List<GameImpactContent>? GameImpacts;
    public List<ShopCategoryContent>? ShopCategories;
    public List<ShopOfferContent>? ShopOffers;
    public List<ShopItemContent>? ShopItems;
    public List<ImpactBoxContent>? ImpactBoxes;
    public List<RarityContent>? Rarities;
    public CustomizationSettingsContent? CustomizationSettings;
    public List<EventSettingsContent>? Events;
    public CraftSettingsContent? CraftSettings;
    public List<GranuleContent>? Granules;
    public List<PinContent>? Pins;
    public DuelSettingsContent? DuelSettings;
    public List<NotificationContent>? Notifications;
    public BattlePassSettingsContent? BattlePassSettings;
    public PvPBotSettingsContent? PvPBotSettings;

    private Dictionary<HubCustomizationCategoryType, List<string>>? _hubCustomizationMapCache;
    private Dictionary<ShopCategoryType, List<string>>? _shopMapCache;

    /// <summary>Whether this device is listed among the settings' test devices.</summary>
    /// <param name="readDeviceId">Reads the hardware id; called only when the list holds an entry.</param>
    public bool IsTestDeviceId(Func<string?> readDeviceId)
    {
        var devices = Settings?.testDeviceIds;
        if (devices == null || devices.Count == 0)
            return false;
        var deviceId = readDeviceId();
        return devices.Any(d => d != null && string.Equals(d.deviceId, deviceId, StringComparison.Ordinal));
    }

    /// <summary>Hub item ids per category, in content order; built on the first call and kept.</summary>
    public Dictionary<HubCustomizationCategoryType, List<string>> GetHubCustomizationMap() =>
        _hubCustomizationMapCache ??= Group(HubCustomizationItems, _ => true, i => i.categoryId, i => i.id);

    /// <summary>Ids of the shop items shown in the shop, per category, in content order; built on the first call and kept.</summary>
    public Dictionary<ShopCategoryType, List<string>> GetShopMap() =>
        _shopMapCache ??= Group(ShopItems, i => !i.isExcludedFromShop, i => i.categoryId, i => i.id);

    private static Dictionary<TKey, List<string>> Group<TItem, TKey>(List<TItem>? items, Func<TItem, bool> keep, Func<TItem, TKey> key, Func<TItem, string?> id)
        where TKey : notnull
        where TItem : class
    {
        // Insertion order of a dictionary that never loses a key is its enumeration order.
        var map = new Dictionary<TKey, List<string>>();
        foreach (var item in items ?? [])
        {
            if (item == null || !keep(item) || id(item) is not { } itemId)
                continue;
            if (!map.TryGetValue(key(item), out var list))
                map[key(item)] = list = [];
            list.Add(itemId);
        }

        return map;
    }
}
