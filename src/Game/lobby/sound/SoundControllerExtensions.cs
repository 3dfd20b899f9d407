/*
 * Maps quest indexes, tutorial levels, gestures, customization categories, skills, rarities and
 * lootbox animations to game events and raises them on a SoundsController. Most methods pass one
 * of the static tables and a key to Raise, which does the lookup and stays silent on a miss.
 * Quests and tutorial levels index into arrays instead, and lootboxes go through a switch on two
 * values. The class holds no state beyond these read-only tables, so the calls can come in any
 * order.
 */
using Platform.Logging;
using Presets;
using UserContent;

namespace Controllers.Sound;

/// <summary>Turns game data into the game event it sounds with; an argument without an entry raises nothing.</summary>
public static class SoundControllerExtensions
{
    /// <summary>
    /// The position in the array is the mapping: index 0 raises cleaning, 1 repair and 2 unpack.
    /// Reordering the entries changes which quest sounds how.
    /// </summary>
    private static readonly GameEventType[] QuestSounds = [GameEventType.Quest_Cleaning, GameEventType.Quest_Repair, GameEventType.Quest_Unpack];

    /// <summary>
    /// Matched by position to the levels in the tutorial settings, so the order here must follow
    /// the order there.
    /// </summary>
    private static readonly GameEventType[] TutorialTracks = [GameEventType.Tutorial_Track_1, GameEventType.Tutorial_Track_2, GameEventType.Tutorial_Track_3];

    /// <summary>
    /// A gesture type without an entry raises no event and logs nothing, so a new gesture stays
    /// silent until it is added here.
    /// </summary>
    private static readonly Dictionary<GestureType, GameEventType> TutorialSpawns = new()
    {
        [GestureType.Left] = GameEventType.Tutorial_GS_LeftGestureSpawned,
        [GestureType.Right] = GameEventType.Tutorial_GS_RightGestureSpawned,
        [GestureType.Forward] = GameEventType.Tutorial_GS_ForwardGestureSpawned,
        [GestureType.Backward] = GameEventType.Tutorial_GS_BackwardGestureSpawned,
        [GestureType.TurnLeft] = GameEventType.Tutorial_GS_TurnLeftGestureSpawned,
        [GestureType.TurnRight] = GameEventType.Tutorial_GS_TurnRightGestureSpawned,
        [GestureType.Jump] = GameEventType.Tutorial_GS_JumpGestureSpawned,
        [GestureType.Squat] = GameEventType.Tutorial_GS_SquatGestureSpawned,
        [GestureType.Shake] = GameEventType.Tutorial_GS_ShakeGestureSpawned,
    };

    /// <summary>
    /// Keys are compared ordinally, so a category id must match exactly, including its case.
    /// </summary>
    private static readonly Dictionary<string, GameEventType> CharacterCategories = new(StringComparer.Ordinal)
    {
        ["customization_category_eyes"] = GameEventType.CharacterCustomizationWindow_US_AcceptButtonEyes,
        ["customization_category_hair"] = GameEventType.CharacterCustomizationWindow_US_AcceptButtonHair,
        ["customization_category_body"] = GameEventType.CharacterCustomizationWindow_US_AcceptButtonBody,
        ["customization_category_legs"] = GameEventType.CharacterCustomizationWindow_US_AcceptButtonLegs,
        ["customization_category_shoes"] = GameEventType.CharacterCustomizationWindow_US_AcceptButtonShoes,
    };

    private static readonly Dictionary<HubCustomizationCategoryType, GameEventType> HubCategories = new()
    {
        [HubCustomizationCategoryType.Arch] = GameEventType.HubCustomizationWindow_US_AcceptButtonArch,
        [HubCustomizationCategoryType.Furniture] = GameEventType.HubCustomizationWindow_US_AcceptButtonFurniture,
        [HubCustomizationCategoryType.Gadgets] = GameEventType.HubCustomizationWindow_US_AcceptButtonGadgets,
    };

    /// <summary>
    /// The four skill tables share their keys through BySkill and differ only in the events, so a
    /// new skill needs a parameter there and an event in each table.
    /// </summary>
    private static readonly Dictionary<string, GameEventType> BoosterSelect = BySkill(
        GameEventType.EventWindow_RoadmapTab_US_EarnBoosterSelectButton,
        GameEventType.EventWindow_RoadmapTab_US_HealthBoosterSelectButton,
        GameEventType.EventWindow_RoadmapTab_US_EnergyBoosterSelectButton);

    private static readonly Dictionary<string, GameEventType> BoosterAccept = BySkill(
        GameEventType.EventWindow_RoadmapTab_US_EarnBoosterAcceptButton,
        GameEventType.EventWindow_RoadmapTab_US_HealthBoosterAcceptButton,
        GameEventType.EventWindow_RoadmapTab_US_EnergyBoosterAcceptButton);

    private static readonly Dictionary<string, GameEventType> SkillTab = BySkill(
        GameEventType.StatsTab_US_EarnSkill,
        GameEventType.StatsTab_US_HealthSkill,
        GameEventType.StatsTab_US_EnergySkill);

    private static readonly Dictionary<string, GameEventType> SkillBuy = BySkill(
        GameEventType.EventWindow_StatsTab_US_EarnBoosterBuyButton,
        GameEventType.EventWindow_StatsTab_US_HealthBoosterBuyButton,
        GameEventType.EventWindow_StatsTab_US_EnergyBoosterBuyButton);

    /// <summary>
    /// Read by both HandleGameEventByItemRarity and ItemRarityEvent, so a change here reaches the
    /// raised sound and the returned event alike.
    /// </summary>
    private static readonly Dictionary<RarityType, GameEventType> Rarities = new()
    {
        [RarityType.Common] = GameEventType.Item_Drop_Rarity_Common,
        [RarityType.Uncommon] = GameEventType.Item_Drop_Rarity_Uncommon,
        [RarityType.Rare] = GameEventType.Item_Drop_Rarity_Rare,
        [RarityType.Legendary] = GameEventType.Item_Drop_Rarity_Legendary,
        [RarityType.Epic] = GameEventType.Item_Drop_Rarity_Mythic,
    };

    public static void HandleQuestSoundByQuestIndex(this SoundsController sounds, int questIndex)
    {
        // An index outside 0 to 2, such as -1 or 3, is ignored without a log.
        if (questIndex >= 0 && questIndex < QuestSounds.Length)
            sounds.HandleGameEvent(QuestSounds[questIndex]);
    }

    /// <summary>Raises the track event of a tutorial level by its place in the tutorial settings.</summary>
    /// <remarks>A level that is not a tutorial level is logged and raises nothing.</remarks>
    public static void HandleTutorialLevelEventByLevelId(this SoundsController sounds, TutorialSettingsContent settings, string levelId)
    {
        // A null level list becomes -1 through the fallback, so it is treated and logged like a
        // level that was not found. With duplicate ids the first match decides the index.
        var index = settings.levels?.FindIndex(l => l.levelId == levelId) ?? -1;
        if (index < 0)
        {
            Log.Error($"[SoundControllerExtensions] Unable to find the tutorial level '{levelId}' for its track sound.");
            return;
        }
        // A level that is found but lies beyond the tracks is not an error: the fourth level has
        // index 3, which raises nothing and logs nothing.
        if (index < TutorialTracks.Length)
            sounds.HandleGameEvent(TutorialTracks[index]);
    }

    /// <summary>
    /// Both outcomes have an event, so this one raises a sound for either value.
    /// </summary>
    public static void HandleTutorialGameEventGestureState(this SoundsController sounds, bool recognised) =>
        sounds.HandleGameEvent(recognised ? GameEventType.Tutorial_GS_GestureRecognizeSuccess : GameEventType.Tutorial_GS_GestureRecognizeNotSuccess);

    public static void HandleTutorialGameEventByGestureType(this SoundsController sounds, GestureType type) => Raise(sounds, TutorialSpawns, type);

    public static void HandleGameEventByCharacterCustomizationCategoryType(this SoundsController sounds, string categoryId) =>
        Raise(sounds, CharacterCategories, categoryId);

    public static void HandleGameEventByHubCustomizationCategoryType(this SoundsController sounds, HubCustomizationCategoryType type) =>
        Raise(sounds, HubCategories, type);

    /// <summary>
    /// The table, not the id, decides the moment: "skill_health" raises the health select event
    /// here and the health accept event in HandleBoosterGameEventBySkillIdAccept.
    /// </summary>
    public static void HandleBoosterGameEventBySkillIdForSelectButton(this SoundsController sounds, string skillId) => Raise(sounds, BoosterSelect, skillId);

    public static void HandleBoosterGameEventBySkillIdAccept(this SoundsController sounds, string skillId) => Raise(sounds, BoosterAccept, skillId);

    /// <summary>
    /// Reads the stats tab table despite the Accept in its name: "skill_earn" raises
    /// StatsTab_US_EarnSkill, not a booster accept event.
    /// </summary>
    public static void HandleTabGameEventBySkillIdAccept(this SoundsController sounds, string skillId) => Raise(sounds, SkillTab, skillId);

    public static void HandleGameEventBySkillIdBuy(this SoundsController sounds, string skillId) => Raise(sounds, SkillBuy, skillId);

    public static void HandleGameEventByItemRarity(this SoundsController sounds, RarityType rarity) => Raise(sounds, Rarities, rarity);

    /// <summary>The item-drop event of a rarity; an Epic item drops with the mythic sound.</summary>
    public static GameEventType? ItemRarityEvent(RarityType rarity) => Rarities.TryGetValue(rarity, out var e) ? e : null;

    /// <summary>The event of a box type at a point of its animation; the "Boost" box has no idle sound.</summary>
    public static GameEventType? LootboxAnimationEvent(string boxType, int animEventType) => (boxType, animEventType) switch
    {
        ("Default", 0) => GameEventType.Lootbox_Default_Anim_Start,
        ("Default", 1) => GameEventType.Lootbox_Default_Anim_Idle,
        ("Default", 2) => GameEventType.Lootbox_Default_Anim_Open,
        ("Silver", 0) => GameEventType.Lootbox_Silver_Anim_Start,
        ("Silver", 1) => GameEventType.Lootbox_Silver_Anim_Idle,
        ("Silver", 2) => GameEventType.Lootbox_Silver_Anim_Open,
        ("Gold", 0) => GameEventType.Lootbox_Gold_Anim_Start,
        ("Gold", 1) => GameEventType.Lootbox_Gold_Anim_Idle,
        ("Gold", 2) => GameEventType.Lootbox_Gold_Anim_Open,
        ("Gembox", 0) => GameEventType.Gembox_Anim_Start,
        ("Gembox", 1) => GameEventType.Gembox_Anim_Idle,
        ("Gembox", 2) => GameEventType.Gembox_Anim_Open,
        ("Boost", 0) => GameEventType.Boostbox_Anim_Start,
        ("Boost", 2) => GameEventType.Boostbox_Anim_Open,
        _ => null,
    };

    /// <param name="animEventType">OnStart 0, OnIdle 1, OnOpen 2.</param>
    public static void HandleGameEventByLootboxAnimation(this SoundsController sounds, string boxType, int animEventType)
    {
        // The pattern unwraps the nullable event and skips null, so an unlisted pair raises
        // nothing: ("Gold", 2) raises the gold open event, while ("Gold", 3) and ("Boost", 1) stay
        // silent.
        if (LootboxAnimationEvent(boxType, animEventType) is { } e)
            sounds.HandleGameEvent(e);
    }

    private static void Raise<TKey>(SoundsController sounds, Dictionary<TKey, GameEventType> table, TKey key)
        where TKey : notnull
    {
        // The notnull constraint is checked only at compile time and only as a warning, so a null
        // string id can still arrive. TryGetValue throws on a null key; the test before it turns
        // that case into silence. For enum keys it always passes.
        if (key is not null && table.TryGetValue(key, out var e))
            sounds.HandleGameEvent(e);
    }

    /// <summary>
    /// The three parameters have the same type, so swapped arguments compile and simply play the
    /// wrong skill's sound; keep the order earn, health, energy. Each call builds its own
    /// dictionary, and ordinal comparison means "Skill_Earn" does not match "skill_earn".
    /// </summary>
    private static Dictionary<string, GameEventType> BySkill(GameEventType earn, GameEventType health, GameEventType energy) => new(StringComparer.Ordinal)
    {
        ["skill_earn"] = earn,
        ["skill_health"] = health,
        ["skill_energy"] = energy,
    };
}
