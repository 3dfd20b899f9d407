/*
 * Loads the JSON collections from the content directory beside the test binaries into one
 * ContentStorage and cross-checks the ids, counts and amounts that the first session relies on.
 * The storage is built once, on first use, and shared by the tests, which only read it. A failure
 * here therefore usually points at the content data, or at a constant in the tutorial or window
 * code that no longer matches it.
 */
using UserContent;

namespace Tests.Tutorial;

/// <summary>The shipped first session: its levels, quests, avatars, impacts and texts fit together.</summary>
public class FirstSessionContentTests
{
    private static readonly string ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Each collection is keyed by its file name without the extension, so renaming a file changes
    /// the collection it supplies. Lazy also keeps an exception thrown by the reader, so one
    /// unreadable file fails each test that asks for the value.
    /// </summary>
    private static readonly Lazy<ContentStorage> Shipped = new(() => ContentStorageReader.ReadCollections(
        Directory.GetFiles(Path.Combine(ContentRoot, "collections"), "*.json").ToDictionary(f => Path.GetFileNameWithoutExtension(f), File.ReadAllText)));

    [Fact]
    public void There_are_as_many_newbie_levels_as_tutorial_levels_and_each_is_a_level()
    {
        var content = Shipped.Value;
        var settings = content.TutorialSettings!;
        // The two lists must have equal length; their level ids may differ, and each id is
        // resolved on its own below.
        Assert.Equal(settings.levels!.Count, settings.levelsForNewbieEvent!.Count);
        Assert.All(settings.levels.Select(l => l.levelId).Concat(settings.levelsForNewbieEvent.Select(l => l.levelId)),
            id => Assert.NotNull(content.GetLevelContentById(id)));
    }

    /// <summary>
    /// Walks the session as a running balance. For example, 10 starting tokens and a reward of 5
    /// pay for a quest of 12 and leave 3 for the next round, so a later quest can fail because an
    /// earlier one costs too much.
    /// </summary>
    [Fact]
    public void Each_quest_is_payable_in_turn_from_the_starting_tokens_plus_the_tutorial_levels_rewards()
    {
        var content = Shipped.Value;
        var settings = content.TutorialSettings!;
        var tokensId = content.Settings!.tokensMoneyId;
        // Single makes this fail when the default user has no entry for the tokens money, or more
        // than one.
        var tokens = content.DefaultUser!.moneys!.moneys!.Single(m => m.id == tokensId).amount;
        // Equal counts let one index pair a level's reward with the quest that follows it.
        Assert.Equal(settings.levels!.Count, settings.quests!.Count);
        for (var i = 0; i < settings.quests.Count; i++)
        {
            // Each quest follows its tutorial battle, whose reward comes first.
            tokens += settings.levels[i].reward;
            var quest = settings.quests[i];
            // The balance counts tokens only, so a quest priced in another money would make the
            // comparison below meaningless.
            Assert.Equal(tokensId, quest.moneyId);
            Assert.True(tokens >= quest.moneyAmount, $"quest {i} costs {quest.moneyAmount} with {tokens} in hand");
            tokens -= quest.moneyAmount;
        }
    }

    [Fact]
    public void Every_tutorial_avatar_has_one_hair_and_every_hair_is_an_item_with_the_chosen_colour_known()
    {
        var content = Shipped.Value;
        var hairs = content.TutorialSettings!.hairData!.Select(h => h.hairCustomizationId).ToList();
        // Equal counts together with distinct ids give one separate hair for each selectable
        // avatar; a repeated hair would pass the count alone.
        Assert.Equal(content.GetTutorialSelections().Count, hairs.Count);
        Assert.Equal(hairs.Count, hairs.Distinct().Count());
        Assert.All(hairs, h => Assert.Contains(content.Customizations!, c => c.id == h));
        // The chosen colour is a constant in the controller, so removing that colour from the
        // content breaks the code without touching the tutorial settings.
        Assert.Contains(content.CustomizationColors!, c => c.id == global::Tutorial.NewMetaTutorial.NewTutorialMetaController.ChosenHairColorId);
    }

    [Fact]
    public void The_finishing_reward_is_one_box_impact_and_the_money_the_reward_step_adds_is_worth_the_boxs_money()
    {
        var content = Shipped.Value;
        var settings = content.TutorialSettings!;
        // Both settings must name the same impact, so checking the box through one of them covers
        // the other.
        Assert.Equal(settings.onFinishImpactId, settings.onFinishImpactId_v2);
        var box = content.GetImpactById(settings.onFinishImpactId_v2)!;
        Assert.Equal(ImpactType.OpenImpactBox, box.ImpactType);
        // The reward step adds money through its own impact, separate from the box, so the two
        // amounts can drift apart when only one is edited.
        var money = content.GetImpactById(global::Tutorial.NewMetaTutorial.NewTutorialMetaController.FinishBoxMoneyImpactId)!;
        Assert.Equal(ImpactType.Money, money.ImpactType);
        // Follows the box id to its impacts, resolves each one and adds up the money amounts.
        // Other impact types and ids that resolve to nothing add zero to the sum.
        var boxMoney = content.ImpactBoxes!.Single(b => b.id == box.openImpactBox_impactBoxId).impacts!
            .Select(i => content.GetImpactById(i.impactId)).Where(i => i?.ImpactType == ImpactType.Money).Sum(i => i!.money_moneyAmount);
        Assert.Equal(boxMoney, money.money_moneyAmount);
    }

    [Fact]
    public void Every_text_the_first_session_names_has_english_and_spanish()
    {
        var content = Shipped.Value;
        var settings = content.TutorialSettings!;
        // Starts from the keys fixed in window code; the quest titles and dialog phrases that come
        // from the content are appended afterwards. A window that gains a new text key needs it
        // added here to be covered.
        var keys = new List<string?>
        {
            UI.Windows.FirstSession.UserAgreementWindow.UserAgreementWindow.TitleKey, UI.Windows.FirstSession.UserAgreementWindow.UserAgreementWindow.DescriptionKey,
            UI.Windows.FirstSession.UserAgreementWindow.UserAgreementWindow.UserAgreementKey, UI.Windows.FirstSession.UserAgreementWindow.UserAgreementWindow.PrivacyPolicyKey,
            UI.Windows.FirstSession.UserAgreementWindow.UserAgreementWindow.ConfirmKey,
            UI.Windows.FirstSession.GreetingsWindow.GreetingsWindow.TitleKey, UI.Windows.FirstSession.GreetingsWindow.GreetingsWindow.ValidKey,
            UI.Windows.FirstSession.GreetingsWindow.GreetingsWindow.InvalidKey, UI.Windows.FirstSession.GreetingsWindow.GreetingsWindow.ConfirmKey,
            UI.Windows.FirstSession.AvatarSelectionWindow.AvatarSelectionWindow.TitleKey, UI.Windows.FirstSession.AvatarSelectionWindow.AvatarSelectionWindow.OptionKey,
            UI.Windows.FirstSession.AvatarSelectionWindow.AvatarSelectionWindow.ConfirmKey,
            UI.Windows.FirstSession.QuestCompleteWindow.QuestToDoWindow.TitleKey, UI.Windows.FirstSession.QuestCompleteWindow.QuestCompleteWindow.TitleKey,
            UI.Windows.FirstSession.QuestCompleteWindow.QuestCompleteWindow.DescriptionKey, UI.Windows.FirstSession.QuestCompleteWindow.QuestCompleteWindow.ContinueKey,
            UI.Windows.FirstSession.NewbieEventWindow.NewbieEventWindow.TitleKey, UI.Windows.FirstSession.NewbieEventWindow.NewbieEventWindow.DescriptionKey,
            UI.Windows.FirstSession.NewbieEventWindow.NewbieEventWindow.ToEventKey,
            UI.Windows.FirstSession.FinishTutorEventWindow.FinishTutorEventWindow.TitleKey, UI.Windows.FirstSession.FinishTutorEventWindow.FinishTutorEventWindow.DescriptionKey,
            UI.Windows.FirstSession.TutorialRoadmapWindow.TutorialRoadmapWindow.TitleKey, UI.Windows.FirstSession.TutorialRoadmapWindow.TutorialRoadmapWindow.PlayKey,
            UI.Windows.FirstSession.TutorialRoadmapWindow.TutorialRoadmapWindow.HintKey, UI.Windows.FirstSession.TutorialRoadmapWindow.TutorialRoadmapWindow.RewardKey,
            "hub_sign_play",
        };
        keys.AddRange(UI.Windows.FirstSession.QuestCompleteWindow.QuestWaitWindow.QuestTextKeys);
        keys.AddRange(settings.quests!.Select(q => q.titleCode));
        keys.AddRange(settings.dialogs!.SelectMany(d => d.phrases!).Select(p => p.phraseCode));
        foreach (var key in keys)
        {
            // Looks at the first entry with this id only, so a duplicate further down is not
            // examined. The messages carry the key because one loop covers the whole list.
            var text = content.Localizations!.FirstOrDefault(l => l.id == key);
            Assert.True(text != null, $"no text {key}");
            Assert.False(string.IsNullOrEmpty(text!.english) || string.IsNullOrEmpty(text.spanish), $"{key} lacks English or Spanish");
        }
    }
}
