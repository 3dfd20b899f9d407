/*
 * Checks the review question as a stream that yields the player's answer, and the conflict summary
 * as plain functions from a user patch to text. The question tests subscribe to Ask, press a
 * button on the open window and run frames until the answer is due, or give the fixture no
 * matching template and expect a failure. The summary test needs no window: each data row pairs a
 * patch with the five texts expected from it.
 */
using Controllers.Sound;
using R3;
using Tests.ui;
using UI.Windows;
using UserContent;
using UserModels;

namespace Tests.Windows;

/// <summary>The review question and the conflict summary, headless: windows no road of the game reaches or shows untested.</summary>
public class OfferWindowsTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_review_question_sounds_once_and_answers_only_after_it_has_fully_closed(bool confirm)
    {
        using var ui = new UiFixture(templates: [WindowTemplate.For<GameReviewWindow>()]);
        var sounds = new List<GameEventType>();
        // Nullable, so that "not answered" stays distinct from the answer false.
        bool? answer = null;

        using var asking = GameReviewWindow.Ask(ui.Windows, new GameReviewWindow.Model(sounds.Add)).Subscribe(a => answer = a);
        var window = Assert.IsType<GameReviewWindow>(ui.Windows.CurrentWindow.CurrentValue);
        ui.Run(0.5);
        (confirm ? window.ConfirmButton : window.ExitButton).Click();
        // The window stops being current at the click itself, before any frame is run. The answer
        // is read only after another second.
        Assert.Null(ui.Windows.CurrentWindow.CurrentValue);
        ui.Run(1);

        Assert.Equal(confirm, answer);
        Assert.Equal([GameEventType.US_PopupWindow], sounds);
    }

    [Fact]
    public void A_review_question_that_cannot_open_fails_instead_of_waiting_forever()
    {
        // Only another window's template is registered, so the review window has nothing to open
        // from.
        using var ui = new UiFixture(templates: [WindowTemplate.For<GenericMessageWindow>()]);
        Exception? error = null;

        // R3 hands a failure to the completion callback as a result. On a normal completion its
        // exception is null, so the type check would fail then too.
        using var asking = GameReviewWindow.Ask(ui.Windows, new GameReviewWindow.Model()).Subscribe(_ => { }, r => error = r.Exception);

        Assert.IsType<InvalidOperationException>(error);
    }

    /// <summary>
    /// These ids must match those in the patches below, since the values are looked up by them.
    /// </summary>
    private static readonly SettingsContent Settings = new() { tokensMoneyId = "tokens", skillEnergyId = "skill_energy", skillEarnId = "skill_earn", skillHealthId = "skill_health" };

    public static TheoryData<UserModelPatch, string[]> Summaries => new()
    {
        {
            new UserModelPatch
            {
                // level_3 is not unlocked, so level_2 is the answer. The wanted money and skills
                // are deliberately not listed in the order they are expected, so a lookup by
                // position would give wrong numbers: "dust" comes first, and health comes before
                // energy and earn.
                levels = new UserLevelsPatch { levels = [new() { id = "level_1", isUnlocked = true }, new() { id = "level_2", isUnlocked = true }, new() { id = "level_3" }] },
                moneys = new UserMoneyPatch { moneys = [new() { id = "dust", amount = 9 }, new() { id = "tokens", amount = 250 }] },
                skills = new UserSkillsPatch { skills = [new() { id = "skill_health", level = 3 }, new() { id = "skill_energy", level = 1 }, new() { id = "skill_earn", level = 2 }] },
            },
            ["level_2", "250", "1", "2", "3"]
        },
        // Nothing unlocked is level "0"; entries the profile lacks show a dash, not a made-up 0.
        { new UserModelPatch { levels = new UserLevelsPatch { levels = [new() { id = "level_1" }] } }, ["0", "-", "-", "-", "-"] },
        { new UserModelPatch(), ["0", "-", "-", "-", "-"] },
    };

    [Theory]
    [MemberData(nameof(Summaries))]
    public void A_conflict_side_shows_its_last_unlocked_level_its_tokens_and_its_three_skills(UserModelPatch patch, string[] expected)
    {
        Assert.Equal(expected, new[]
        {
            SocialConflictResolutionView.GetLevelProgress(patch),
            SocialConflictResolutionView.GetMoney(patch, Settings.tokensMoneyId),
            SocialConflictResolutionView.GetSkillLevel(patch, Settings.skillEnergyId),
            SocialConflictResolutionView.GetSkillLevel(patch, Settings.skillEarnId),
            SocialConflictResolutionView.GetSkillLevel(patch, Settings.skillHealthId),
        });
    }
}
