/*
 * Pins down which sound event is raised for a quest, skill, category, rarity, gesture, tutorial
 * level or box animation, and when a button raises its own. Both classes observe events through
 * the log: the controller writes a line for each event it handles, and the tests read the event
 * names out of the rig's recorded lines. No sound needs to play for this, so the first class gets
 * by with one preset that has no start events. Inputs without an event are expected to add no such
 * line, not to throw.
 */
using Controllers.Sound;
using Presets;
using UserContent;
using static Tests.Lobby.Sound.SoundTestRig;

namespace Tests.Lobby.Sound;

public sealed class SoundControllerExtensionsTests : IDisposable
{
    /// <summary>
    /// Must match the controller's log text to the letter. If that wording changes, Raised finds
    /// nothing, and the cases that expect no event would still pass.
    /// </summary>
    private const string Prefix = "[SoundsController] Handle sound event: <color=magenta>";
    private readonly SoundTestRig _rig = new();
    private readonly SoundsController _sounds;

    public SoundControllerExtensionsTests() => _sounds = _rig.Controller(PresetsOf(Preset(ClickGuid, [])));

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Runs the action and returns the names of the events it raised, in order. Lines logged
    /// earlier are skipped by count, other messages by the prefix, and the closing tag is cut off,
    /// so "...&lt;color=magenta&gt;Quest_Repair&lt;/color&gt;" yields "Quest_Repair".
    /// </summary>
    private string[] Raised(Action<SoundsController> raise)
    {
        var before = _rig.Lines.Count;
        raise(_sounds);
        return [.. _rig.Lines.Skip(before).Where(l => l.Line.StartsWith(Prefix)).Select(l => l.Line[Prefix.Length..^"</color>".Length])];
    }

    /// <summary>
    /// The quests have indexes 0 to 2; the rows with 3 and -1 cover both sides of that range and
    /// raise nothing.
    /// </summary>
    [Theory]
    [InlineData(0, "Quest_Cleaning")]
    [InlineData(1, "Quest_Repair")]
    [InlineData(2, "Quest_Unpack")]
    [InlineData(3, null)]
    [InlineData(-1, null)]
    public void A_quest_index_raises_its_quest_sound(int index, string? expected) =>
        Assert.Equal(expected is null ? [] : [expected], Raised(s => s.HandleQuestSoundByQuestIndex(index)));

    /// <summary>
    /// After the skill id come the events for the select button, the accept button, the stats tab
    /// and the buy button, one for each of the four extension methods called below.
    /// </summary>
    [Theory]
    [InlineData("skill_earn", "EventWindow_RoadmapTab_US_EarnBoosterSelectButton", "EventWindow_RoadmapTab_US_EarnBoosterAcceptButton", "StatsTab_US_EarnSkill", "EventWindow_StatsTab_US_EarnBoosterBuyButton")]
    [InlineData("skill_health", "EventWindow_RoadmapTab_US_HealthBoosterSelectButton", "EventWindow_RoadmapTab_US_HealthBoosterAcceptButton", "StatsTab_US_HealthSkill", "EventWindow_StatsTab_US_HealthBoosterBuyButton")]
    [InlineData("skill_energy", "EventWindow_RoadmapTab_US_EnergyBoosterSelectButton", "EventWindow_RoadmapTab_US_EnergyBoosterAcceptButton", "StatsTab_US_EnergySkill", "EventWindow_StatsTab_US_EnergyBoosterBuyButton")]
    public void A_skill_id_raises_its_booster_and_skill_sounds(string skill, string select, string accept, string tab, string buy)
    {
        Assert.Equal([select], Raised(s => s.HandleBoosterGameEventBySkillIdForSelectButton(skill)));
        Assert.Equal([accept], Raised(s => s.HandleBoosterGameEventBySkillIdAccept(skill)));
        Assert.Equal([tab], Raised(s => s.HandleTabGameEventBySkillIdAccept(skill)));
        Assert.Equal([buy], Raised(s => s.HandleGameEventBySkillIdBuy(skill)));
    }

    /// <summary>
    /// "skill_Earn" differs from a known id only by its capital letter, which is enough to make it
    /// unknown.
    /// </summary>
    [Theory]
    [InlineData("skill_Earn")]
    [InlineData("skill_speed")]
    [InlineData("")]
    public void Skill_ids_are_compared_exactly_and_unknown_ones_raise_nothing(string skill)
    {
        Assert.Empty(Raised(s => s.HandleBoosterGameEventBySkillIdForSelectButton(skill)));
        Assert.Empty(Raised(s => s.HandleGameEventBySkillIdBuy(skill)));
    }

    /// <summary>
    /// The head category has no accept sound, so its row expects silence although its id has the
    /// same form as the others.
    /// </summary>
    [Theory]
    [InlineData("customization_category_eyes", "CharacterCustomizationWindow_US_AcceptButtonEyes")]
    [InlineData("customization_category_hair", "CharacterCustomizationWindow_US_AcceptButtonHair")]
    [InlineData("customization_category_body", "CharacterCustomizationWindow_US_AcceptButtonBody")]
    [InlineData("customization_category_legs", "CharacterCustomizationWindow_US_AcceptButtonLegs")]
    [InlineData("customization_category_shoes", "CharacterCustomizationWindow_US_AcceptButtonShoes")]
    [InlineData("customization_category_head", null)]
    public void A_wardrobe_category_raises_its_accept_sound(string category, string? expected) =>
        Assert.Equal(expected is null ? [] : [expected], Raised(s => s.HandleGameEventByCharacterCustomizationCategoryType(category)));

    /// <summary>
    /// Event names do not simply repeat the enum names: Epic raises the event that ends in Mythic.
    /// </summary>
    [Theory]
    [InlineData(RarityType.Common, "Item_Drop_Rarity_Common")]
    [InlineData(RarityType.Uncommon, "Item_Drop_Rarity_Uncommon")]
    [InlineData(RarityType.Rare, "Item_Drop_Rarity_Rare")]
    [InlineData(RarityType.Legendary, "Item_Drop_Rarity_Legendary")]
    [InlineData(RarityType.Epic, "Item_Drop_Rarity_Mythic")]
    public void A_rarity_raises_its_drop_sound(RarityType rarity, string expected) =>
        Assert.Equal([expected], Raised(s => s.HandleGameEventByItemRarity(rarity)));

    [Theory]
    [InlineData(HubCustomizationCategoryType.Arch, "HubCustomizationWindow_US_AcceptButtonArch")]
    [InlineData(HubCustomizationCategoryType.Furniture, "HubCustomizationWindow_US_AcceptButtonFurniture")]
    [InlineData(HubCustomizationCategoryType.Gadgets, "HubCustomizationWindow_US_AcceptButtonGadgets")]
    public void A_hub_category_raises_its_accept_sound(HubCustomizationCategoryType type, string expected) =>
        Assert.Equal([expected], Raised(s => s.HandleGameEventByHubCustomizationCategoryType(type)));

    /// <summary>
    /// The gesture's name is embedded in the event name, so TurnRight becomes
    /// Tutorial_GS_TurnRightGestureSpawned.
    /// </summary>
    [Theory]
    [InlineData(GestureType.Left, "Tutorial_GS_LeftGestureSpawned")]
    [InlineData(GestureType.TurnRight, "Tutorial_GS_TurnRightGestureSpawned")]
    [InlineData(GestureType.Shake, "Tutorial_GS_ShakeGestureSpawned")]
    public void A_tutorial_gesture_raises_its_spawn_sound(GestureType type, string expected) =>
        Assert.Equal([expected], Raised(s => s.HandleTutorialGameEventByGestureType(type)));

    [Theory]
    [InlineData(true, "Tutorial_GS_GestureRecognizeSuccess")]
    [InlineData(false, "Tutorial_GS_GestureRecognizeNotSuccess")]
    public void A_tutorial_recognition_raises_success_or_not(bool recognised, string expected) =>
        Assert.Equal([expected], Raised(s => s.HandleTutorialGameEventGestureState(recognised)));

    /// <summary>
    /// The track number is the level's place in the list counted from one: level_c stands third and
    /// raises Tutorial_Track_3. level_d is in the list but fourth, and there is no track sound for
    /// that place.
    /// </summary>
    [Theory]
    [InlineData("level_a", "Tutorial_Track_1")]
    [InlineData("level_c", "Tutorial_Track_3")]
    [InlineData("level_d", null)]
    public void A_tutorial_level_raises_the_track_sound_of_its_place(string levelId, string? expected)
    {
        // level_a appears twice, first and last, and its row expects track 1, so the first match
        // decides.
        var settings = new TutorialSettingsContent
        {
            levels = [.. new[] { "level_a", "level_b", "level_c", "level_d", "level_a" }.Select(id => new LevelTutorialLinkData { levelId = id })],
        };
        Assert.Equal(expected is null ? [] : [expected], Raised(s => s.HandleTutorialLevelEventByLevelId(settings, levelId)));
    }

    [Fact]
    public void A_level_that_is_not_a_tutorial_level_is_logged_and_raises_nothing()
    {
        var settings = new TutorialSettingsContent { levels = [new LevelTutorialLinkData { levelId = "level_a" }] };
        // Here the id is not in the list at all, which is logged, unlike a known level whose place
        // merely has no track.
        Assert.Empty(Raised(s => s.HandleTutorialLevelEventByLevelId(settings, "level_z")));
        Assert.Contains(_rig.Lines, l => l.Line.Contains("Unable to find the tutorial level 'level_z'"));
    }

    /// <summary>
    /// Steps 0, 1 and 2 stand for Start, Idle and Open. Gembox and Boost events lack the Lootbox
    /// prefix, Boost has no Idle event, and an unknown box type such as Bronze raises nothing.
    /// </summary>
    [Theory]
    [InlineData("Default", 0, "Lootbox_Default_Anim_Start")]
    [InlineData("Silver", 1, "Lootbox_Silver_Anim_Idle")]
    [InlineData("Gold", 2, "Lootbox_Gold_Anim_Open")]
    [InlineData("Gembox", 1, "Gembox_Anim_Idle")]
    [InlineData("Boost", 0, "Boostbox_Anim_Start")]
    [InlineData("Boost", 1, null)]
    [InlineData("Boost", 2, "Boostbox_Anim_Open")]
    [InlineData("Bronze", 0, null)]
    public void A_box_animation_raises_the_sound_of_its_box_type(string box, int anim, string? expected) =>
        Assert.Equal(expected is null ? [] : [expected], Raised(s => s.HandleGameEventByLootboxAnimation(box, anim)));
}

/// <summary>
/// Checks the lifetime of a button's subscription: clicks count from Awake until OnDestroy and at
/// no other time.
/// </summary>
public sealed class ButtonSoundViewTests : IDisposable
{
    private readonly SoundTestRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Each_click_between_wake_and_destroy_raises_the_button_event()
    {
        var sounds = _rig.Controller(PresetsOf(Preset(ClickGuid, [GameEventType.US_ConfirmButtonClicked])));
        var clicks = new R3.Subject<R3.Unit>();
        // The controller is handed over as a delegate, so the view asks for it instead of holding
        // it from construction.
        var view = new ButtonSoundView(clicks, () => sounds, GameEventType.US_ConfirmButtonClicked);
        // Counts over the whole log, so the result is a running total and not the number since the
        // last check.
        var raised = () => _rig.Lines.Count(l => l.Line.EndsWith(">US_ConfirmButtonClicked</color>"));

        // A Subject does not replay, so this click before Awake is lost for good and must not show
        // up in the later count of two.
        clicks.OnNext(R3.Unit.Default);
        Assert.Equal(0, raised());
        view.Awake();
        clicks.OnNext(R3.Unit.Default);
        clicks.OnNext(R3.Unit.Default);
        Assert.Equal(2, raised());
        view.OnDestroy();
        // The total stays at two, which shows that OnDestroy ended the subscription while the
        // click stream itself lives on.
        clicks.OnNext(R3.Unit.Default);
        Assert.Equal(2, raised());
    }
}
