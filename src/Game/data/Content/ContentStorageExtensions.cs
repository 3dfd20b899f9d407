using Platform.Logging;
using Presets;
using UserServices.Content;

namespace UserContent;

/// <summary>Finds game-design records in the store. An absent id gives null; ids compare ordinally.</summary>
/// <remarks>Each lookup scans its list: the lists are small and nothing here builds an index.</remarks>
public static class ContentStorageExtensions
{
    private const string Tag = "[ContentStorageExtensions]";

    public static LootBoxContent? GetLootBoxContentById(this ContentStorage content, string? lootBoxId) => ById(content.LootBoxes, lootBoxId, r => r.id);

    public static LevelContent? GetLevelContentById(this ContentStorage content, string? levelId) => ById(content.Levels, levelId, r => r.id);

    public static TrackContent? GetTrackContentById(this ContentStorage content, string? trackId) => ById(content.Tracks, trackId, r => r.id);

    public static DifficultyContent? GetDifficultyContentById(this ContentStorage content, string? difficultyId) => ById(content.Difficulties, difficultyId, r => r.id);

    public static MoneyContent? GetMoneyContentById(this ContentStorage content, string? moneyId) => ById(content.Moneys, moneyId, r => r.id);

    // No closure over the type: a judged gesture looks its reward up in the battle.
    public static GestureContent? GetGestureContentByType(this ContentStorage content, GestureType gestureType) =>
        First(content.Gestures, gestureType, static (r, type) => r.id == type);

    public static AvatarContent? GetAvatarContentById(this ContentStorage content, string? avatarId) => ById(content.Avatars, avatarId, r => r.id);

    public static SkillContent? GetSkillContentById(this ContentStorage content, string? skillId) => ById(content.Skills, skillId, r => r.id);

    public static CustomizationContent? GetCustomizationContentById(this ContentStorage content, string? itemId) => ById(content.Customizations, itemId, r => r.id);

    public static CustomizationCategoryContent? GetCustomizationCategoryContentById(this ContentStorage content, string? categoryId) => ById(content.CustomizationCategories, categoryId, r => r.id);

    public static CustomizationColorContent? GetCustomizationColorContentById(this ContentStorage content, string? colorId) => ById(content.CustomizationColors, colorId, r => r.id);

    public static StaminaShopItemContent? GetStaminaShopItemById(this ContentStorage content, string? itemId) => ById(content.StaminaShopItems, itemId, r => r.id);

    public static ShopItemContent? GetShopItemById(this ContentStorage content, string? shopItemId) => ById(content.ShopItems, shopItemId, r => r.id);

    public static GameImpactContent? GetImpactById(this ContentStorage content, string? impactId) => ById(content.GameImpacts, impactId, r => r.id);

    public static ShopOfferContent? GetOfferById(this ContentStorage content, string? shopOfferId) => ById(content.ShopOffers, shopOfferId, r => r.id);

    public static AuthorContent? GetAuthorContentById(this ContentStorage content, string? authorId) => ById(content.Authors, authorId, r => r.id);

    public static HubCustomizationCategory? GetHubCustomizationCategoryByType(this ContentStorage content, HubCustomizationCategoryType categoryType) => First(content.HubCustomizationCategories, r => r.id == categoryType);

    public static ShopCategoryContent? GetShopCategoryByType(this ContentStorage content, ShopCategoryType categoryType) => First(content.ShopCategories, r => r.id == categoryType);

    public static HubCustomizationItem? GetHubCustomizationItemById(this ContentStorage content, string? itemId) => ById(content.HubCustomizationItems, itemId, r => r.id);

    public static BoosterContent? GetBoosterContentById(this ContentStorage content, string? boosterId) => ById(content.BoosterItems, boosterId, r => r.id);

    public static BoosterContent? GetBoosterContentByType(this ContentStorage content, BoosterType boosterType) => First(content.BoosterItems, r => r.boosterType == boosterType);

    public static PinContent? GetPinContentById(this ContentStorage content, string? pinId) => ById(content.Pins, pinId, r => r.id);

    public static PinContent? GetPinContentByRarityAndSkillId(this ContentStorage content, string? rarityId, string? skillId) =>
        First(content.Pins, r => Same(r.rarityId, rarityId) && Same(r.skillId, skillId));

    public static RarityContent? GetRarityContentByType(this ContentStorage content, RarityType rarityType) => First(content.Rarities, r => r.id == rarityType);

    public static GranuleContent? GetGranuleContentById(this ContentStorage content, string? id) => ById(content.Granules, id, r => r.id);

    public static GranuleContent? GetGranuleContentByRarityId(this ContentStorage content, string? rarityId) => ById(content.Granules, rarityId, r => r.rarityId);

    public static ImpactBoxContent? GetImpactBoxById(this ContentStorage content, string? impactBoxId) => ById(content.ImpactBoxes, impactBoxId, r => r.id);

    public static LocalizationContent? GetLocalizationById(this ContentStorage content, string? localizationId) => ById(content.Localizations, localizationId, r => r.id);

    public static CraftPricesContent? GetCraftPriceBySkillAndRarityId(this ContentStorage content, string? skillId, string? rarityId) =>
        First(content.CraftSettings?.craftPrices, r => Same(r.skillId, skillId) && Same(r.rarityId, rarityId));

    /// <summary>The event running at that time (Unix milliseconds): start inclusive, finish exclusive.</summary>
    public static EventSettingsContent? GetEventByTime(this ContentStorage content, long time) =>
        First(content.Events, r => ToUnixMs(r.startTime) <= time && time < ToUnixMs(r.finishTime));

    /// <summary>The rarity named by a text: its name in any letter case, or its number.</summary>
    public static RarityContent? GetRarityContentById(this ContentStorage content, string? rarityType) =>
        Enum.TryParse<RarityType>(rarityType, ignoreCase: true, out var rarity) ? content.GetRarityContentByType(rarity) : null;

    /// <summary>The tutorial's texts for a gesture type, the first entry naming it; null when none does.</summary>
    public static TutorialGestureMessage? GetGestureMessage(this TutorialSettingsContent? settings, GestureType gestureType) =>
        First(settings?.tutorialGestureMessages, gestureType, static (m, type) => m.gestureId == type);

    /// <summary>The tutorial lane of a gesture; 0 when the settings name none.</summary>
    public static int GetGestureLineByType(this ContentStorage content, GestureType gestureType) =>
        First(content.TutorialSettings?.tutorialGestureLines, gestureType, static (r, type) => r.gestureId == type)?.lineIndex ?? 0;

    /// <summary>The combo at that index of the combos sorted by order; the index is clamped to the list.</summary>
    public static ComboContent? GetComboByIndex(this ContentStorage content, int index)
    {
        // Read in place (a combo change is a battle frame): the one whose place in the stable order by `order` is the index.
        var combos = content.Combos;
        var count = 0;
        foreach (var c in combos ?? [])
            count += c != null ? 1 : 0;
        if (count == 0)
        {
            Log.Warning($"{Tag} Unable to get combo {index}. Reason: the content has no combos.");
            return null;
        }

        var wanted = Math.Clamp(index, 0, count - 1);
        for (var i = 0; i < combos!.Count; i++)
        {
            var c = combos[i];
            if (c == null)
                continue;
            var place = 0;
            for (var j = 0; j < combos.Count; j++)
            {
                var other = combos[j];
                if (other != null && (other.order < c.order || (other.order == c.order && j < i)))
                    place++;
            }
            if (place == wanted)
                return c;
        }

        return null;
    }

    /// <summary>The levels of the tutorial road map in list order; null where no level has the id.</summary>
    public static List<LevelContent?> GetTutorialLevels(this ContentStorage content) =>
        (content.TutorialSettings?.levels ?? []).Select(l => content.GetLevelContentById(l?.levelId)).ToList();

    /// <summary>The same list as <see cref="GetTutorialLevels"/>.</summary>
    public static List<LevelContent?> GetEasyLevels(this ContentStorage content) => content.GetTutorialLevels();

    public static List<LevelContent?> GetTutorialLevelsForNewbieEvent(this ContentStorage content) =>
        (content.TutorialSettings?.levelsForNewbieEvent ?? []).Select(l => content.GetLevelContentById(l?.levelId)).ToList();

    public static LevelContent? GetFirstTutorialLevelContent(this ContentStorage content) =>
        content.GetTutorialLevels().FirstOrDefault();

    /// <summary>The gesture counters of a tutorial level; null when the level is not on the tutorial road map.</summary>
    public static List<int>? GetTutorialLevelGesturesSets(this ContentStorage content, string? id) =>
        ById(content.TutorialSettings?.levels, id, l => l.levelId)?.gesturesGroups?.Where(g => g != null).Select(g => g.counter).ToList();

    public static MoneyPair? GetMoneyContentBySkillAndRarityId(this ContentStorage content, string? skillId, string? rarityId) =>
        content.GetCraftPriceBySkillAndRarityId(skillId, rarityId)?.moneys?.FirstOrDefault();

    public static MoneyPair? GetMoneyContentBySkillRarityMoneyId(this ContentStorage content, string? skillId, string? rarityId, string? moneyId) =>
        ById(content.GetCraftPriceBySkillAndRarityId(skillId, rarityId)?.moneys, moneyId, m => m.moneyId);

    public static MoneyPair? GetDissolveMoneyContentBySkillRarityMoneyId(this ContentStorage content, string? skillId, string? rarityId, string? moneyId)
    {
        var price = First(content.CraftSettings?.dissolvePrices, r => Same(r.skillId, skillId) && Same(r.rarityId, rarityId));
        return ById(price?.moneys, moneyId, m => m.moneyId);
    }

    /// <summary>Shop items of the category with exactly one impact that no offer uses.</summary>
    public static List<string> GetShopItemsFromCategory(this ContentStorage content, ShopCategoryType category) =>
        content.ShopList(category, impacts => impacts == 1);

    /// <summary>Shop items of the category with more than one impact that no offer uses.</summary>
    public static List<string> GetShopPacksFromCategory(this ContentStorage content, ShopCategoryType category) =>
        content.ShopList(category, impacts => impacts > 1);

    /// <summary>The avatar with the starting profile's equipped items and their colours; walked anew each time.</summary>
    public static (string? AvatarId, IEnumerable<(string ItemId, string? ColorId)> Items) GetDefaultSelection(string? avatarId, ContentStorage content) =>
        (avatarId, DefaultItems(content));

    /// <summary>The default selection of every avatar, in content order.</summary>
    public static List<(string? AvatarId, IEnumerable<(string ItemId, string? ColorId)> Items)> GetTutorialSelections(this ContentStorage content) =>
        (content.Avatars ?? []).Where(a => a != null).Select(a => GetDefaultSelection(a.id, content)).ToList();

    /// <summary>For each base item, the first override of the same category, else the base item; lazily.</summary>
    public static IEnumerable<string> OverrideCustomization(this ContentStorage content, IEnumerable<string> overrideItemIds, IEnumerable<string> baseItemIds)
    {
        foreach (var baseId in baseItemIds)
        {
            var baseItem = content.GetCustomizationContentById(baseId);
            if (baseItem == null)
            {
                Log.Warning($"{Tag} Unable to override customization {baseId}. Reason: no such customization.");
                continue;
            }

            var chosen = baseId;
            foreach (var overrideId in overrideItemIds)
            {
                var overrideItem = content.GetCustomizationContentById(overrideId);
                if (overrideItem == null)
                {
                    Log.Warning($"{Tag} Unable to override with customization {overrideId}. Reason: no such customization.");
                    continue;
                }

                if (Same(overrideItem.categoryId, baseItem.categoryId))
                {
                    chosen = overrideId;
                    break;
                }
            }

            yield return chosen;
        }
    }

    /// <summary>A content date-time as Unix milliseconds; a time without a zone counts as UTC.</summary>
    public static long ToUnixMs(DateTime time) =>
        new DateTimeOffset(time.Kind == DateTimeKind.Unspecified ? DateTime.SpecifyKind(time, DateTimeKind.Utc) : time.ToUniversalTime()).ToUnixTimeMilliseconds();

    private static IEnumerable<(string ItemId, string? ColorId)> DefaultItems(ContentStorage content)
    {
        var customization = content.DefaultUser?.customization;
        foreach (var itemId in customization?.equippedItemIds ?? [])
        {
            if (itemId == null)
                continue;
            var available = customization!.available?.FirstOrDefault(a => a != null && Same(a.id, itemId));
            if (available == null)
            {
                Log.Warning($"{Tag} Unable to select default item {itemId}. Reason: the starting profile does not own it.");
                continue;
            }

            yield return (itemId, available.colorId);
        }
    }

    private static List<string> ShopList(this ContentStorage content, ShopCategoryType category, Func<int, bool> impactCount)
    {
        if (!content.GetShopMap().TryGetValue(category, out var ids))
            return [];
        var offers = (content.ShopOffers ?? []).Where(o => o != null).ToList();
        return ids
            .Where(id => impactCount(content.GetShopItemById(id)?.impacts?.Count ?? 0))
            .Where(id => !offers.Any(o => Same(o.reRollShopItemId, id) || (o.shopItems ?? []).Any(s => s != null && Same(s.shopItemId, id))))
            .ToList();
    }

    // A loop rather than a matching closure: lookups run on battle frames, which allocate nothing.
    private static T? ById<T>(List<T>? records, string? id, Func<T, string?> key)
        where T : class
    {
        if (records == null)
            return null;
        foreach (var record in records)
        {
            if (record != null && Same(key(record), id))
                return record;
        }

        return null;
    }

    // With the value to match passed in, so a static lambda serves and nothing is allocated per look-up.
    private static T? First<T, TValue>(List<T>? records, TValue value, Func<T, TValue, bool> match)
        where T : class
    {
        if (records == null)
            return null;
        foreach (var record in records)
        {
            if (record != null && match(record, value))
                return record;
        }

        return null;
    }

    private static T? First<T>(List<T>? records, Func<T, bool> match)
        where T : class
    {
        if (records == null)
            return null;
        foreach (var record in records)
        {
            if (record != null && match(record))
                return record;
        }

        return null;
    }

    private static bool Same(string? a, string? b) => string.Equals(a, b, StringComparison.Ordinal);
}
