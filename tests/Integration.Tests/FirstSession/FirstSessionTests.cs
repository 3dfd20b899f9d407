/*
 * Plays the tutorial from first launch to the hub by pressing the windows' own buttons, with real
 * battles, and checks the client's state on the way and the server's profile at the end. The test
 * method only wraps PlayWholeSessionAsync, which holds the script, and adds recent log lines to a
 * failure that is not an assertion. FirstSessionPlayer does the waiting, the dialogues and the
 * battles. Choices made early, such as the nickname and the second avatar, are what the closing
 * server checks look for, so both ends must change together.
 */
using Core.StateManagement;
using Platform.Logging;
using UI.Windows;
using UI.Windows.FirstSession.AvatarSelectionWindow;
using UI.Windows.FirstSession.FinishTutorEventWindow;
using UI.Windows.FirstSession.GreetingsWindow;
using UI.Windows.FirstSession.NewbieEventWindow;
using UI.Windows.FirstSession.QuestCompleteWindow;
using UI.Windows.FirstSession.TutorialRoadmapWindow;
using UI.Windows.FirstSession.UserAgreementWindow;
using UserContent;

namespace Tests.Integration;

/// <summary>A new device's whole first session in the booted game against the local backend, through the real windows.</summary>
public class FirstSessionTests
{
    [Fact]
    public async Task A_new_player_is_led_from_the_agreement_to_the_hub_main_window_and_the_server_keeps_the_result()
    {
        // Opened before the game boots, so that the closing check for errors covers the start as
        // well.
        using var log = new LogCapture();
        try
        {
            await PlayWholeSessionAsync(log);
        }
        catch (Exception e) when (e is not Xunit.Sdk.XunitException)
        {
            // A timeout says little about its cause, so the last 25 relevant lines go with it:
            // warnings, errors, and the information lines about the tutorial and the lobby state.
            // Assertion failures pass the filter above unwrapped and keep their own message.
            throw new InvalidOperationException("The first session stopped; the last warnings and errors:\n" + string.Join("\n", log.Lines.Where(l => l.Level != LogLevel.Info || l.Line.Contains("::Tutor") || l.Line.Contains("[LobbyState]")).Select(l => l.Line).TakeLast(25)), e);
        }
    }

    private static async Task PlayWholeSessionAsync(LogCapture log)
    {
        await using var game = await BootHarness.StartAsync();
        var player = new FirstSessionPlayer(game);
        await game.RunUntilAsync(() => game.IsInLobby, "the lobby");
        var user = game.Root.User!;
        var content = game.Root.Content!;
        var settings = content.TutorialSettings!;
        var startTokens = user.Moneys.GetMoneyAmount("tokens");

        var agreement = await player.WaitForAsync<UserAgreementWindow>();
        Assert.False(agreement.ConfirmButton.Active);
        Assert.True(agreement.PrivacyPolicyButton.Click());
        // Opening the policy is not enough to confirm. Once the user agreement toggle is set too,
        // Confirm answers, although the policy's own toggle is never set here.
        Assert.False(agreement.ConfirmButton.Active);
        agreement.UserAgreementToggle.Set(true);
        Assert.Single(game.Browser.Opened);
        Assert.True(agreement.ConfirmButton.Click());

        var greetings = await player.WaitForAsync<GreetingsWindow>();
        // The suggested name is "user" and six digits, such as user012345. It is replaced, so the
        // name found on the server later must have come from this window.
        Assert.Matches("^user[0-9]{6}$", greetings.InputField.Text.CurrentValue);
        greetings.InputField.SetText("First Dancer");
        Assert.True(greetings.ConfirmButton.Click());

        var avatars = await player.WaitForAsync<AvatarSelectionWindow>();
        Assert.False(avatars.SelectionButton.Active);
        // The second avatar is picked rather than the first, so a default choice could not satisfy
        // the server checks on index 1 below.
        Assert.True(avatars.AvatarSelections[1].Button.Click());
        Assert.True(avatars.SelectionButton.Click());

        // The screen goes black, the doll walks in, the mascot appears, then two dialogues.
        Assert.Equal(DialogType.CutScene, await player.ReadDialogueAsync());
        var doll = player.Tutorial.TutorDoll!;
        Assert.Same(player.Tutorial.TutorAvatarAnchor, doll.Transform.Parent);
        Assert.True(doll.SceneObject.ActiveInHierarchy, $"layer {doll.SceneObject.Layer}, renderers {doll.SceneObject.GetComponentsInChildren<Platform.Scenes.Component>().Count()}, scale {doll.Transform.LossyScale}");
        Assert.Equal(DialogType.FirstLevel, await player.ReadDialogueAsync());
        // The stored checkpoint is 7, while the first tap below waits for step 8 of the running
        // tutorial: the stored index can trail the one in memory.
        Assert.Equal(7, user.Tutorial.NextTutorialStepIndex.CurrentValue);

        // The running tutorial's step at which each level is started by tapping the play area.
        // TapPlayAreaAsync waits for exact equality, so inserting or removing a tutorial step
        // shifts these numbers.
        int[] railSteps = [8, 17, 26];
        for (var level = 0; level < 3; level++)
        {
            await player.TapPlayAreaAsync(railSteps[level]);
            await player.PlayBattleAsync($"tutorial level {level + 1}");
            // After the third the profile's levels are already the newbie event's.
            if (level < 2)
                Assert.Contains(user.Levels.Levels, l => l.Id == settings.levels![level].levelId && l.IsFinished);

            var quests = await player.WaitForAsync<QuestToDoWindow>($"the quest list after level {level + 1}");
            Assert.True(quests.Cards[level].PriceButton.Click());
            await player.WaitForAsync<QuestWaitWindow>($"quest {level} synchronising");
            // The quest index counts paid quests: after the first level, where level is 0, it must
            // become 1. Waiting for it proves the payment went through and not just that the
            // button was clicked.
            await game.RunUntilAsync(() => user.Tutorial.NextQuestIndex.CurrentValue == level + 1, $"quest {level} paid");
            if (level < 2)
                Assert.Equal(level == 0 ? DialogType.SecondLevel : DialogType.ThirdLevel, await player.ReadDialogueAsync());
        }
        // Paying the third quest has swapped the profile's levels for the newbie event's, in the
        // same order as the settings list them.
        Assert.Equal(settings.levelsForNewbieEvent!.Select(l => l.levelId), user.Levels.Levels.Select(l => l.Id));
        var complete = await player.WaitForAsync<QuestCompleteWindow>();
        Assert.Equal(1, player.Tutorial.UnboxVfx!.PlayCount);
        Assert.True(complete.ContinueButton.Click());
        Assert.Equal(DialogType.NewbieEvent, await player.ReadDialogueAsync());
        var announcement = await player.WaitForAsync<NewbieEventWindow>();
        Assert.True(announcement.ToEventButton.Click());

        for (var level = 0; level < 3; level++)
        {
            var roadmap = await player.WaitForAsync<TutorialRoadmapWindow>($"the road map before newbie level {level + 1}");
            // Active progress elements match the newbie levels already finished: 0, 1 and 2 on the
            // three passes.
            Assert.Equal(level, roadmap.Progress.Elements.Count(e => e.IsActive));
            Assert.True(roadmap.PlayButton.Click());
            await player.PlayBattleAsync($"newbie level {level + 1}");
        }

        var box = await player.WaitForAsync<ImpactBoxWindow>("the reward box", 60);
        // The box goes through several stages with different buttons, so each check presses
        // whichever applies: Collect first, then Open, and Skip only when neither is active. The
        // wait ends when the box is no longer on top.
        await game.RunUntilAsync(() =>
        {
            if (game.Windows.CurrentWindow.CurrentValue is not ImpactBoxWindow)
                return true;
            if (box.CollectButton.Active)
                box.CollectButton.Click();
            else if (box.OpenButton.Active)
                box.OpenButton.Click();
            else
                box.SkipButton.Click();
            return false;
        }, "the box opened and collected", TimeSpan.FromSeconds(60));
        var finish = await player.WaitForAsync<FinishTutorEventWindow>();
        Assert.True(finish.ConfirmButton.Click());

        await game.RunUntilAsync(() => game.IsInLobby && user.Tutorial.IsTutorialCompleted.CurrentValue, "the lobby past the tutorial");
        // Past the tutorial, the reloaded lobby asks its first-entry questions.
        await LobbyPrompts.DeclineAsync(game.Windows, (condition, what) => game.RunUntilAsync(condition, what));
        Assert.True(user.Tutorial.IsTutorialCompleted.CurrentValue);
        // Fetched from the server, so the checks below show what was stored there and not just
        // what the client holds.
        var server = (await game.ServerProfileAsync())!;
        Assert.Equal("First Dancer", server.name);
        Assert.Equal(content.GetTutorialSelections()[1].AvatarId, server.avatars!.activeAvatarId);
        Assert.Equal(3, server.avatars.availableAvatarIds!.Count);
        var hair = settings.hairData![1].hairCustomizationId;
        // Of the hair items the tutorial offers, just one may be owned, and the next check
        // requires the one at the chosen avatar's index to be equipped.
        Assert.Single(server.customization!.available!, i => settings.hairData.Any(h => h.hairCustomizationId == i!.id));
        Assert.Contains(hair, server.customization.equippedItemIds!);
        Assert.Equal((true, 3, false), (server.tutorial!.isTutorialCompleted, server.tutorial.nextQuestIndex, server.tutorial.isNewbieEventsStarted));
        Assert.All(server.levels!.levels!, l => Assert.True(l.isFinished));
        Assert.Contains(server.customization.available!, i => i!.id == "body_hoodie");
        // Client and server must agree on the balance after the rewards and payments of the
        // session.
        Assert.Equal(user.Moneys.GetMoneyAmount("tokens"), server.moneys!.moneys!.Single(m => m.id == "tokens").amount);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }
}
