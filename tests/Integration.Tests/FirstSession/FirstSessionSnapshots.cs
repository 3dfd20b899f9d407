/*
 * Drives a windowed game through the tutorial and saves a PNG at chosen moments. Snapshot is the
 * whole script: it answers each window in the order the tutorial shows them, and Top, which waits
 * for a window to stand still on top, keeps the script in step with the game. Battles are replaced
 * by a profile patch: FinishedLevel builds it, and ReloadWithAsync applies it and re-enters the
 * lobby, so that the tutorial resumes past the battle. The order of calls matters, because a patch
 * applied before the tutorial has reached the level's step would not stand for that battle.
 */
using UI.Windows.FirstSession.TutorialDialogWindow;
using Core.StateManagement;
using Tutorial;
using Tutorial.NewMetaTutorial;
using UI.Windows;
using UI.Windows.FirstSession.AvatarSelectionWindow;
using UI.Windows.FirstSession.FinishTutorEventWindow;
using UI.Windows.FirstSession.GreetingsWindow;
using UI.Windows.FirstSession.NewbieEventWindow;
using UI.Windows.FirstSession.QuestCompleteWindow;
using UI.Windows.FirstSession.TutorialRoadmapWindow;
using UI.Windows.FirstSession.UserAgreementWindow;
using UserModels;

namespace Tests.Integration;

/// <summary>
/// Pictures of the first session in a real window, from the agreement to the hub main window. The battles are
/// skipped by finishing their levels in the profile and reloading the lobby, where the tutorial resumes. Runs only
/// when SOLO_SNAPSHOTS names an output folder (under Xvfb).
/// </summary>
public class FirstSessionSnapshots
{
    [SnapshotFact]
    public void The_first_sessions_windows_are_saved_as_pictures()
    {
        WindowedGame.SaveSnapshots(Snapshot);
    }

    /// <summary>
    /// Returns the current window once it is a T in the lobby and its opening animation is over, so
    /// that clicks and pictures meet a settled window. The cast is covered by the wait that
    /// precedes it.
    /// </summary>
    private static async Task<T> Top<T>(WindowedGame game)
        where T : WindowBase
    {
        // The description is passed as a function, so it reports the window, error state and
        // levels at the moment it is called rather than when the wait began. In the level list "+"
        // marks a finished level and "-" an unfinished one.
        await game.RunUntilAsync(() => game.IsInLobby && game.Windows.CurrentWindow.CurrentValue is T { IsAnimationActive.CurrentValue: false },
            () => $"{typeof(T).Name} (on top: {game.Windows.CurrentWindow.CurrentValue?.GetType().Name ?? "none"}, error shown: {game.Windows.ErrorWindow.IsShown}, levels: {string.Join(", ", game.Root.User!.Levels.Levels.Select(l => l.Id + (l.IsFinished ? "+" : "-")))})");
        return (T)game.Windows.CurrentWindow.CurrentValue!;
    }

    /// <summary>
    /// Clicks through exactly count dialogues in a row. A count that is too high waits for a
    /// dialogue that does not come, and one that is too low leaves a dialogue covering the next
    /// window.
    /// </summary>
    private static async Task ReadDialoguesAsync(WindowedGame game, int count)
    {
        for (var i = 0; i < count; i++)
        {
            var dialogue = await Top<TutorialDialogWindow>(game);
            var model = dialogue.ActiveModel;
            // Consecutive dialogues can share one window, so the window's identity alone does not
            // show where one ends. A changed model ends this dialogue and lets the outer loop
            // count the next.
            while (ReferenceEquals(game.Windows.CurrentWindow.CurrentValue, dialogue) && ReferenceEquals(dialogue.ActiveModel, model))
            {
                dialogue.DropButton.Click();
                // Frames have to run between clicks, since the loop condition sees a new phrase,
                // model or window only after the game has processed the click.
                await game.RunSecondsAsync(0.05);
            }
        }
    }

    // A tutorial level finished with its reward, as its battle leaves the profile; the next one unlocked.
    private static UserModelPatch FinishedLevel(UserModel user, UserContent.LevelTutorialLinkData level)
    {
        var levels = user.Levels.ToPatch();
        // The level may be missing from the profile, so an entry is added when none has its id.
        // Either way it ends up unlocked and finished.
        var entry = levels.levels!.FirstOrDefault(l => l.id == level.levelId);
        if (entry == null)
            levels.levels!.Add(entry = new UserLevelsPatch.Level { id = level.levelId });
        (entry.isUnlocked, entry.isFinished) = (true, true);
        var moneys = user.Moneys.ToPatch();
        // The reward is added to the current balance, not set: 100 tokens and a reward of 50 leave
        // 150. Single throws if the profile has no tokens entry or more than one.
        moneys.moneys!.Single(m => m.id == "tokens").amount += level.reward;
        return new UserModelPatch { levels = levels, moneys = moneys };
    }

    // Finishes levels in the profile as their battles would, then enters the lobby again.
    private static async Task ReloadWithAsync(WindowedGame game, UserModelPatch patch)
    {
        // The patch goes in before the state change, because the tutorial of the re-entered lobby
        // picks its step from the profile it finds there.
        game.Root.User!.ApplyPatch(patch);
        game.Root.GameMachine!.ChangeState<LobbyState>(null);
        // Lets the state change take effect first, so that the wait below is not met by the lobby
        // being left.
        await game.RunSecondsAsync(0.1);
        await game.RunUntilAsync(() => game.IsInLobby, "the lobby again");
    }

    private static async Task Snapshot(string folder)
    {
        await using var game = await WindowedGame.StartAsync("First session snapshots");
        await game.RunUntilAsync(() => game.IsInLobby, "the lobby");
        var user = game.Root.User!;
        var settings = game.Root.Content!.TutorialSettings!;

        var agreement = await Top<UserAgreementWindow>(game);
        agreement.UserAgreementToggle.Set(true);
        await game.RunSecondsAsync(0.3);
        SoloBattleSnapshots.Save(game.Host, folder, "first-agreement.png");
        agreement.PrivacyPolicyToggle.Set(true);
        agreement.ConfirmButton.Click();

        var greetings = await Top<GreetingsWindow>(game);
        greetings.InputField.SetText("Dancer");
        await game.RunSecondsAsync(0.3);
        SoloBattleSnapshots.Save(game.Host, folder, "first-greetings.png");
        greetings.ConfirmButton.Click();

        var avatars = await Top<AvatarSelectionWindow>(game);
        avatars.AvatarSelections[0].Button.Click();
        await game.RunSecondsAsync(0.3);
        SoloBattleSnapshots.Save(game.Host, folder, "first-avatar.png");
        avatars.SelectionButton.Click();

        // Under the clearing screen the doll walks in and the mascot glides down.
        var tutorial = game.Host.Loop.Scenes.FindObjectOfType<NewTutorialMetaController>()!;
        // The doll appears some time after the avatar is confirmed, so the delay for the cutscene
        // picture is counted from its appearance, not from the click.
        await game.RunUntilAsync(() => tutorial.TutorDoll != null, "the tutorial doll");
        await game.RunSecondsAsync(1.8);
        SoloBattleSnapshots.Save(game.Host, folder, "first-cutscene.png");

        await Top<TutorialDialogWindow>(game);
        await game.RunSecondsAsync(0.9);
        SoloBattleSnapshots.Save(game.Host, folder, "first-dialogue.png");
        // These are the cutscene's own dialogue and the one that leads into the first level.
        await ReadDialoguesAsync(game, 2);

        // The first tutorial battle, as its end leaves the profile.
        await ReloadWithAsync(game, FinishedLevel(user, settings.levels![0]));
        var quests = await Top<QuestToDoWindow>(game);
        await game.RunSecondsAsync(0.8);
        SoloBattleSnapshots.Save(game.Host, folder, "first-quests.png");
        quests.Cards[0].PriceButton.Click();
        await Top<QuestWaitWindow>(game);
        await game.RunSecondsAsync(0.5);
        SoloBattleSnapshots.Save(game.Host, folder, "first-quest-wait.png");

        // The second battle and quest, then the third battle.
        await ReadDialoguesAsync(game, 1);
        // The last click on the dialogue does not yet mean that the tutorial has moved on. Waiting
        // for step 17, where the second level is started by hand, keeps the patch from overtaking
        // it.
        await game.RunUntilAsync(() => tutorial.ActiveModel.TutorialService.NextTutorialStepIndex == 17, "the second level's step");
        await ReloadWithAsync(game, FinishedLevel(user, settings.levels[1]));
        tutorial = game.Host.Loop.Scenes.FindObjectOfType<NewTutorialMetaController>()!;
        (await Top<QuestToDoWindow>(game)).Cards[1].PriceButton.Click();
        await ReadDialoguesAsync(game, 1);
        await game.RunUntilAsync(() => tutorial.ActiveModel.TutorialService.NextTutorialStepIndex == 26, "the third level's step");
        await ReloadWithAsync(game, FinishedLevel(user, settings.levels[2]));
        (await Top<QuestToDoWindow>(game)).Cards[2].PriceButton.Click();
        await Top<QuestCompleteWindow>(game);
        SoloBattleSnapshots.Save(game.Host, folder, "first-quests-complete.png");
        ((QuestCompleteWindow)game.Windows.CurrentWindow.CurrentValue!).ContinueButton.Click();
        await ReadDialoguesAsync(game, 1);
        var announcement = await Top<NewbieEventWindow>(game);
        SoloBattleSnapshots.Save(game.Host, folder, "first-newbie-event.png");
        announcement.ToEventButton.Click();
        await Top<TutorialRoadmapWindow>(game);
        await game.RunSecondsAsync(0.5);
        SoloBattleSnapshots.Save(game.Host, folder, "first-roadmap.png");

        // The newbie levels, as their battles leave the profile.
        var newbie = user.Levels.ToPatch();
        // By now the profile holds the newbie event's levels. Finishing them together needs a
        // single reload and leads straight to the reward box.
        foreach (var level in newbie.levels!)
            (level.isUnlocked, level.isFinished) = (true, true);
        await ReloadWithAsync(game, new UserModelPatch { levels = newbie });
        var box = await Top<ImpactBoxWindow>(game);
        await game.RunUntilAsync(() => box.OpenButton.Active, "the box's open button");
        box.OpenButton.Click();
        await game.RunSecondsAsync(1.2);
        SoloBattleSnapshots.Save(game.Host, folder, "first-reward.png");
        // The condition also does the clicking: each check presses Collect if it is active and
        // Skip otherwise, until another window, or none, is on top.
        await game.RunUntilAsync(() =>
        {
            if (game.Windows.CurrentWindow.CurrentValue is not ImpactBoxWindow)
                return true;
            if (box.CollectButton.Active)
                box.CollectButton.Click();
            else
                box.SkipButton.Click();
            return false;
        }, "the box collected");
        var finish = await Top<FinishTutorEventWindow>(game);
        SoloBattleSnapshots.Save(game.Host, folder, "first-finish.png");
        finish.ConfirmButton.Click();

        await game.RunUntilAsync(() => game.IsInLobby && game.Root.User!.Tutorial.IsTutorialCompleted.CurrentValue, "the lobby past the tutorial");
        // Past the tutorial, the reloaded lobby asks its first-entry questions.
        await LobbyPrompts.DeclineAsync(game.Windows, game.RunUntilAsync);
        await game.RunSecondsAsync(3.5);
        SoloBattleSnapshots.Save(game.Host, folder, "first-hub.png");
    }
}
