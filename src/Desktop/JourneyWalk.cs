/*
 * Plays a new player's first session, and the start after it, by pressing the game's own windows
 * from code. WalkAsync runs the whole road on a fresh data folder, and ReopenedAsync expects a
 * second start on the folder that road left behind. Both are cut into milestones by Step, which
 * reports a success as JSON and turns a failure into a JourneyStepException naming the step. The
 * walk advances the game solely through the two wait functions it is given, so a press takes
 * effect across the frames run by the next wait. Helpers wait for a window to be on top and still
 * before it is pressed, and stop early when the error window appears.
 */
using Battle;
using Controllers.Hub;
using Core;
using Core.StateManagement;
using Newtonsoft.Json.Linq;
using Platform.Scenes;
using Tutorial;
using Tutorial.NewMetaTutorial;
using UI.Windows;
using UI.Windows.FirstSession.AvatarSelectionWindow;
using UI.Windows.FirstSession.FinishTutorEventWindow;
using UI.Windows.FirstSession.GreetingsWindow;
using UI.Windows.FirstSession.HowToPlayWindow;
using UI.Windows.FirstSession.NewbieEventWindow;
using UI.Windows.FirstSession.QuestCompleteWindow;
using UI.Windows.FirstSession.TutorialDialogWindow;
using UI.Windows.FirstSession.TutorialRoadmapWindow;
using UI.Windows.FirstSession.UserAgreementWindow;
using UserContent;

namespace Desktop;

/// <summary>A failed step of the scripted journey: which step, and what it waited for or found.</summary>
internal sealed class JourneyStepException(string step, string detail, Exception? inner = null)
    : Exception($"The journey stopped at '{step}': {detail}", inner)
{
    /// <summary>
    /// JourneyRun builds its last line from Step and Detail, not from Message, so the step's name
    /// is not printed twice.
    /// </summary>
    public string Step { get; } = step;

    /// <summary>What the step waited for or found, without the step's name.</summary>
    public string Detail { get; } = detail;
}

/// <summary>
/// A new player's road pressed as a player presses it: the first session's windows, the three tutorial battles and
/// their quests, the newbie event's levels and box, then two road-map levels (the first with a booster from the
/// inventory), a match and the battle pass window. Each milestone is reported as one JSON object.
/// </summary>
/// <param name="until">Runs frames on fake time until the condition holds; throws when the named wait takes too long.</param>
/// <param name="pacedUntil">The same at the wall clock's pace, for the match, whose relay runs on real time.</param>
/// <param name="milestone">Hears each milestone as it is passed.</param>
internal sealed class JourneyWalk(GameStart game, SceneManager scenes, Func<Func<bool>, string, Task> until,
    Func<Func<bool>, string, Task> pacedUntil, Action<JObject> milestone)
{
    /// <summary>
    /// Used twice: the box milestone reports how many are owned, and the first road-map level then
    /// spends one. The walk therefore relies on the player owning at least one after the box.
    /// </summary>
    public const string Booster = "booster_inspiration";
    /// <summary>
    /// Played in this order after the tutorial, the first with the booster and the second without.
    /// </summary>
    public static readonly string[] RoadMapLevels = ["level_easy_1", "level_easy_2"];

    private GameRoot Root => game.Root;

    private WindowsService Windows => game.Windows;

    private WindowBase? Top => Windows.CurrentWindow.CurrentValue;

    /// <summary>
    /// The state alone is not enough: the lobby must also report itself ready and the loading
    /// window must be gone, or presses would land on a hub still being built. False while the game
    /// machine does not exist yet.
    /// </summary>
    private bool InLobby => Root.GameMachine?.CurrentState is LobbyState { IsLobbyReady: true } && !Windows.LoadingWindow.View.Active;

    /// <summary>
    /// Gives -1 when the tutorial's controller or its model is absent, which matches none of the
    /// awaited steps. Step also puts this number in its failure text.
    /// </summary>
    private int TutorialStep => scenes.FindObjectOfType<NewTutorialMetaController>()?.ActiveModel?.TutorialService.NextTutorialStepIndex ?? -1;

    /// <summary>From the first launch's lobby to the battle pass window after the match, closed again.</summary>
    public async Task WalkAsync(string matchDifficulty)
    {
        // The order is the game's own: the hub prompts follow the finished tutorial, and the
        // road-map levels need the main window that declining those prompts leaves on top.
        await FirstSessionAsync();
        await Step("hub", async () =>
        {
            await DeclineLobbyPromptsAsync();
            return new JObject { ["tokens"] = Tokens };
        });
        await RoadMapLevelAsync(RoadMapLevels[0], Booster);
        await RoadMapLevelAsync(RoadMapLevels[1], null);
        await MatchAsync(matchDifficulty);
    }

    /// <summary>The program opened again on the same data: straight to the hub, past the tutorial, with what it had.</summary>
    public Task ReopenedAsync() => Step("reopened", async () =>
    {
        await UntilLobbyAsync();
        var user = Root.User!;
        // Read once the lobby is up, so it shows what was loaded from storage and not what the
        // first run held in memory. A false value means the finished tutorial did not survive the
        // restart.
        if (!user.Tutorial.IsTutorialCompleted.CurrentValue)
            throw new InvalidOperationException("The tutorial starts again.");
        await DeclineLobbyPromptsAsync();
        return new JObject
        {
            ["tutorialCompleted"] = true,
            ["tokens"] = Tokens,
            ["battlePassPoints"] = user.BattlePass.PointsAmount.CurrentValue,
            ["finishedLevels"] = user.Levels.Levels.Count(l => l.IsFinished),
        };
    });

    /// <summary>
    /// Adds up the amounts of all entries with this id, so entries of 2 and 1 give 3, and an id
    /// that is not in the inventory gives 0.
    /// </summary>
    private int Owned(string boosterId) => Root.User!.BoosterInventoryModel.Items.Where(i => i.Id == boosterId).Sum(i => i.Amount);

    /// <summary>
    /// The currency's id comes from the loaded content; "tokens" stands in when the content or its
    /// settings are absent.
    /// </summary>
    private int Tokens => Root.User!.Moneys.GetMoneyAmount(Root.Content?.Settings?.tokensMoneyId ?? "tokens");

    private async Task FirstSessionAsync()
    {
        await Step("agreement", async () =>
        {
            await UntilLobbyAsync();
            var agreement = await WaitForAsync<UserAgreementWindow>();
            // Both boxes ticked, neither text opened: no browser is needed.
            agreement.UserAgreementToggle.Set(true);
            agreement.PrivacyPolicyToggle.Set(true);
            Press(agreement.ConfirmButton, "confirm");
            return [];
        });
        await Step("nickname", async () =>
        {
            var greetings = await WaitForAsync<GreetingsWindow>();
            // The walk types nothing: this is the name the field already holds, read before the
            // press lets the window go.
            var name = greetings.InputField.Text.CurrentValue;
            Press(greetings.ConfirmButton, "confirm");
            return new JObject { ["name"] = name };
        });
        await Step("avatar", async () =>
        {
            var avatars = await WaitForAsync<AvatarSelectionWindow>();
            Press(avatars.AvatarSelections[0].Button, "the first avatar");
            Press(avatars.SelectionButton, "choose");
            // The press only starts the choice. The avatar id is read after the window has left
            // the top, so the milestone reports the outcome and not the earlier value.
            await until(() => Top is not AvatarSelectionWindow, "the avatar saved");
            return new JObject { ["avatarId"] = Root.User!.Avatars.ActiveAvatarId.CurrentValue };
        });
        await Step("hub_tour", async () =>
        {
            await ReadDialogueAsync(DialogType.CutScene);
            await ReadDialogueAsync(DialogType.FirstLevel);
            return [];
        });

        // The tutorial steps at which the hub waits for the rail level to be pressed, one for each
        // of the three battles. There are only two following dialogues because the third quest
        // leads to the quest-complete window instead. On the second pass the walk waits for step
        // 17, plays, pays card 1, waits for quest index 2 and reads the ThirdLevel dialogue.
        int[] railSteps = [8, 17, 26];
        DialogType[] nextDialogues = [DialogType.SecondLevel, DialogType.ThirdLevel];
        for (var level = 0; level < railSteps.Length; level++)
        {
            // The lambdas below capture this copy; a for loop has one variable for all its passes,
            // which they would otherwise share.
            var index = level;
            await Step($"tutorial_{index + 1}", async () =>
            {
                await until(() => InLobby && TutorialStep == railSteps[index], $"the rail-level step {railSteps[index]}");
                HubArea(HubClickType.RailLevel).OnPointerClick();
                return await PlayBattleAsync();
            });
            await Step($"quest_{index + 1}", async () =>
            {
                var quests = await WaitForAsync<QuestToDoWindow>();
                Press(quests.Cards[index].PriceButton, "the quest's price");
                // The index moves on when the payment has gone through, so the tokens reported
                // below are those left after the price. For the first quest it goes from 0 to 1.
                await until(() => Root.User!.Tutorial.NextQuestIndex.CurrentValue == index + 1, "the quest paid on the server");
                if (index < nextDialogues.Length)
                    await ReadDialogueAsync(nextDialogues[index]);
                return new JObject { ["tokens"] = Tokens };
            });
        }
        await Step("quests_complete", async () =>
        {
            Press((await WaitForAsync<QuestCompleteWindow>()).ContinueButton, "continue");
            await ReadDialogueAsync(DialogType.NewbieEvent);
            return [];
        });
        await Step("newbie_event", async () =>
        {
            Press((await WaitForAsync<NewbieEventWindow>()).ToEventButton, "to the event");
            return [];
        });
        // PlayBattleAsync returns in the lobby, where the next pass waits for the road-map window
        // to come up again.
        for (var level = 0; level < 3; level++)
        {
            await Step($"newbie_{level + 1}", async () =>
            {
                Press((await WaitForAsync<TutorialRoadmapWindow>()).PlayButton, "play");
                return await PlayBattleAsync();
            });
        }
        await Step("box", async () =>
        {
            var box = await WaitForAsync<ImpactBoxWindow>();
            // The condition does the pressing: each time it is evaluated it presses one button and
            // lets a frame run. Collect is preferred to open, and skip is the fallback that
            // hurries an animation along. The results of the clicks are ignored, since a button
            // that does not answer is tried again next time. The wait ends when the box is no
            // longer the top window.
            await until(() =>
            {
                if (Top is not ImpactBoxWindow)
                    return true;
                if (box.CollectButton.Active)
                    box.CollectButton.Click();
                else if (box.OpenButton.Active)
                    box.OpenButton.Click();
                else
                    box.SkipButton.Click();
                return false;
            }, "the box opened and collected");
            return new JObject { ["tokens"] = Tokens, ["boosters"] = Owned(Booster) };
        });
        await Step("tutorial_complete", async () =>
        {
            Press((await WaitForAsync<FinishTutorEventWindow>()).ConfirmButton, "confirm");
            await until(() => InLobby && Root.User!.Tutorial.IsTutorialCompleted.CurrentValue, "the lobby past the tutorial");
            return [];
        });
    }

    /// <summary>The music box, the level's card, the pre-battle window (a booster from the inventory when named), play,
    /// the result and back to the hub.</summary>
    private async Task RoadMapLevelAsync(string levelId, string? booster)
    {
        // Set by the first step and used by the later ones. A failed step throws out of the
        // method, so it is not null when they run.
        PreBattleWindow? preBattle = null;
        await Step($"pre_battle_{levelId}", async () =>
        {
            await until(() => InLobby && Top is HubMainWindow, "the hub main window");
            HubArea(HubClickType.MusicBox).OnPointerClick();
            var events = await WaitForAsync<EventWindow>();
            // Found by level id, not by position. A level without a card fails here with its name,
            // before anything is pressed.
            var card = events.RoadMapTab.Panel.Cards.FirstOrDefault(c => c.Level.ActiveModel?.LevelId == levelId)
                ?? throw new InvalidOperationException($"The road map has no card of {levelId}.");
            if (!card.Click())
                throw new InvalidOperationException($"The card of {levelId} did not answer.");
            preBattle = await WaitForAsync<PreBattleWindow>();
            return new JObject
            {
                ["level"] = levelId,
                ["cards"] = events.RoadMapTab.Panel.Cards.Count,
                ["stamina"] = Root.User!.Stamina.Amount.CurrentValue,
            };
        });
        if (booster != null)
        {
            await Step("booster", async () =>
            {
                // The panel's slots are keyed by skill, not by booster, so the booster's id is
                // first translated through the content's item list.
                var skillId = Root.Content!.BoosterItems!.First(b => b.id == booster).boosterSkillId;
                var slot = preBattle!.BoosterPanel.Slots.FirstOrDefault(s => s.SkillId == skillId)
                    ?? throw new InvalidOperationException($"The pre-battle window has no slot for {skillId}.");
                // Counted before the press, as the base for the check below: with 3 owned, the
                // step waits for 2 and reports 2 left.
                var owned = Owned(booster);
                Press(slot.Button, "the booster slot");
                var inventory = await WaitForAsync<BoosterInventoryWindow>();
                // The slot's skill has this one booster in a new player's inventory, so it is the one in sight.
                if (inventory.GetModels().Select(m => m.ItemModel.Id).FirstOrDefault() != booster)
                    throw new InvalidOperationException($"The inventory shows {string.Join(", ", inventory.GetModels().Select(m => m.ItemModel.Id))}, not {booster} first.");
                Press(inventory.AcceptButton, "apply");
                // Applying may ask for confirmation or go straight back, so either window ends
                // this wait. The next wait then requires both the pre-battle window and the
                // smaller count, so an unspent booster fails the step.
                await until(() => Top is PreBattleWindow || Top is GenericMessageWindow, "the pre-battle window again");
                if (Top is GenericMessageWindow confirm)
                    Press(confirm.ConfirmButton, "confirm");
                await until(() => Top is PreBattleWindow && Owned(booster) == owned - 1, "the booster applied");
                return new JObject { ["booster"] = booster, ["left"] = owned - 1 };
            });
        }
        await Step(levelId, async () =>
        {
            // Read before play is pressed. The difference is the net change up to the return to
            // the lobby: 5 before and 4 after gives 1.
            var stamina = Root.User!.Stamina.Amount.CurrentValue;
            Press(preBattle!.PlayButton, "play");
            var result = await PlayBattleAsync();
            result["staminaSpent"] = stamina - Root.User.Stamina.Amount.CurrentValue;
            return result;
        });
        await Step($"hub_after_{levelId}", async () =>
        {
            // The lobby comes back with the event window on top, and it must be left so that the
            // next level or the match starts from the hub main window.
            var events = await WaitForAsync<EventWindow>();
            Press(events.ExitButton, "the event window's exit");
            await until(() => Top is HubMainWindow, "the hub main window");
            return new JObject { ["tokens"] = Tokens };
        });
    }

    private async Task MatchAsync(string difficulty)
    {
        // Gets the paced wait, since the match's relay keeps real time and frames run as fast as
        // possible would outrun it.
        var walk = new MatchWalk(Root, scenes, Windows, Root.Services!.PvpRoutingController!, pacedUntil);
        PvPFinalWindow.Model? final = null;
        await Step("match", async () =>
        {
            final = await walk.PlayAsync(difficulty);
            var battle = final.BattleModel;
            // Filled while the final window is still open; closing it comes after the scores and
            // points have been read.
            var line = new JObject
            {
                ["result"] = battle.CalculateStatus().ToString(),
                ["score"] = battle.SelfPlayer.Score.CurrentValue,
                ["opponentScore"] = battle.EnemyPlayer.Score.CurrentValue,
                ["points"] = walk.ShownPoints(final),
            };
            await walk.CloseFinalAsync(final);
            return line;
        });
        await Step("battle_pass", async () =>
        {
            await pacedUntil(() => Top is BattlePassWindow { IsAnimationActive.CurrentValue: false }, "the battle pass window");
            // Taken before leaving the window, and reported together with the tokens seen once the
            // hub is back.
            var points = Root.User!.BattlePass.PointsAmount.CurrentValue;
            Press(((BattlePassWindow)Top!).BackButton, "back");
            // The pass opens the match entry again: its pre-battle window is under it, left by its own back button.
            await pacedUntil(() => Top is PvPPreBattleWindow { IsAnimationActive.CurrentValue: false } or HubMainWindow, "the match's pre-battle window");
            if (Top is PvPPreBattleWindow match)
                Press(match.BackButton, "the match's back");
            await pacedUntil(() => Top is HubMainWindow, "the hub main window");
            return new JObject { ["points"] = points, ["tokens"] = Tokens };
        });
    }

    /// <summary>Plays the battle just started with the phone's motion and returns to the lobby from its result.</summary>
    private async Task<JObject> PlayBattleAsync()
    {
        // Accepts a normal or a tutorial battle. The error window ends the wait as well, so a
        // battle that fails to start is reported with its text at once and not as a timeout.
        await until(() => Root.GameMachine!.CurrentState is BattleState or TutorialBattleState || Windows.ErrorWindow.IsShown, "the battle");
        if (Windows.ErrorWindow.IsShown)
            throw new InvalidOperationException($"The battle did not start: {Windows.ErrorWindow.ErrorText}");
        await until(() =>
        {
            // Tutorial battles pause for cutscenes and help pages, which are answered on each
            // evaluation because they can appear at any moment. Ordinary battles have no tutorial
            // controller, and the null is passed over. The gestures are not made here: they come
            // from the motion source given to the game.
            AnswerCutscene(Root.TutorialBattleState?.Controller?.CutsceneController);
            if (Top is HowToPlayWindow { IsAnimationActive.CurrentValue: false } help && help.Button.Active)
                help.Button.Click();
            return Top is GameVictoryWindow || Windows.ErrorWindow.IsShown;
        }, "the battle's result");
        if (Top is not GameVictoryWindow { ActiveModel: { } model } result)
            throw new InvalidOperationException($"The battle ended without its result: {Windows.ErrorWindow.ErrorText}");
        // The result counts as ready when one of its buttons is active and its animation has
        // ended; a press before that might go unanswered.
        await until(() => (result.SkipButton.Active || result.RoadMapButton.Active) && !result.IsAnimationActive.CurrentValue, "the result's buttons");
        var line = new JObject
        {
            ["result"] = model.BattleResultType.ToString(),
            ["perfectMoves"] = model.PerfectMovesAmount,
            ["moves"] = model.MovesAmount,
            ["score"] = model.ScoreAmount,
            ["income"] = model.Income,
        };
        Press(result.RoadMapButton, "the result's continue");
        await until(() => InLobby, "the lobby after the battle");
        return line;
    }

    /// <summary>A fresh lobby entry past the tutorial asks about the event and the special offer: no to both.</summary>
    private async Task DeclineLobbyPromptsAsync()
    {
        // The invitation is required, so its absence ends in a timeout, while the special offer is
        // optional and closed only if it comes up. The last wait asks for a stack of one window,
        // so nothing remains beneath the hub.
        await until(() => Top is ToEventWindow, "the event invitation");
        Press(((ToEventWindow)Top!).ExitButton, "no to the event");
        await until(() => Top is GameSpecialOfferWindow or HubMainWindow, "the special offer or the hub");
        if (Top is GameSpecialOfferWindow offer)
            Press(offer.CloseButton, "no to the offer");
        await until(() => Top is HubMainWindow && Windows.Stack.Count == 1, "the hub main window alone");
    }

    private async Task UntilLobbyAsync()
    {
        // Waiting for the error window too makes a failed boot show its own message instead of
        // running into the time limit.
        await until(() => InLobby || Windows.ErrorWindow.IsShown, "the lobby");
        if (!InLobby)
            throw new InvalidOperationException($"The boot ended in the error window: {Windows.ErrorWindow.ErrorText}");
    }

    private async Task ReadDialogueAsync(DialogType expected)
    {
        var dialogue = await WaitForAsync<TutorialDialogWindow>();
        // Kept so that the end of this dialogue can be told by reference. A missing model differs
        // from the expected type as well and fails the check below.
        var model = dialogue.ActiveModel;
        if (model?.DialogType != expected)
            throw new InvalidOperationException($"The dialogue is {model?.DialogType}, not {expected}.");
        // The next dialogue opens in the same window: this one ends when the window shows another model or none.
        await until(() =>
        {
            if (!ReferenceEquals(Top, dialogue) || !ReferenceEquals(dialogue.ActiveModel, model))
                return true;
            // Pressed again on each evaluation, so a dialogue of several pages is read to its end
            // without knowing their number.
            dialogue.DropButton.Click();
            return false;
        }, $"the {expected} dialogue read");
    }

    private async Task<T> WaitForAsync<T>()
        where T : WindowBase
    {
        // The && binds tighter than ||, so the error window ends the wait by itself. Otherwise the
        // window must be on top with its animation over, and if the game is in the lobby state,
        // that lobby must be ready. Battle and other states skip the lobby test, so their windows
        // can be awaited too.
        await until(() => (InLobby || Root.GameMachine?.CurrentState is not LobbyState) && Top is T { IsAnimationActive.CurrentValue: false } || Windows.ErrorWindow.IsShown,
            typeof(T).Name);
        if (Top is not T window)
            throw new InvalidOperationException($"An error window came up instead of {typeof(T).Name}: {Windows.ErrorWindow.ErrorText}");
        return window;
    }

    /// <summary>
    /// Both a missing lobby scene and a hub without this area come out as null and end in the same
    /// exception.
    /// </summary>
    private HubClickArea HubArea(HubClickType type) =>
        scenes.FindObjectOfType<LobbyStateDependencies>()?.HubClickController.ClickAreas.FirstOrDefault(a => a.Type == type)
        ?? throw new InvalidOperationException($"The hub has no {type} place.");

    /// <summary>
    /// For presses that must work the first time. Places that click without this helper do so
    /// inside a wait, where a refused click is repeated.
    /// </summary>
    private static void Press(Platform.UI.UiButton button, string what)
    {
        if (!button.Click())
            throw new InvalidOperationException($"The button '{what}' did not answer.");
    }

    /// <summary>
    /// Does nothing without a visible cutscene. A button is pressed when it is both shown and
    /// interactable, so calling this on every frame is harmless.
    /// </summary>
    private static void AnswerCutscene(TutorialCutsceneController? cutscene)
    {
        if (cutscene == null || !cutscene.SceneObject.ActiveInHierarchy)
            return;
        foreach (var button in new[] { cutscene.ImDoneButton, cutscene.ReadyButton })
        {
            if (button.ActiveInHierarchy && button.Interactable)
                button.Click();
        }
    }

    /// <summary>Runs one milestone: its failure names the step, its success is reported with the step's name first.</summary>
    private async Task Step(string step, Func<Task<JObject>> body)
    {
        JObject details;
        try
        {
            details = await body();
        }
        catch (Exception e) when (e is not JourneyStepException)
        {
            // The tutorial step and top window are read at the moment of failure, which shows
            // where the walk stood. Timeouts from the waits come through here as well and gain the
            // step's name; a JourneyStepException already has one and passes unchanged.
            throw new JourneyStepException(step, $"{e.Message} (the tutorial is at step {TutorialStep}, the top window is {Top?.GetType().Name ?? "none"})", e);
        }
        // Properties keep their insertion order, so adding the name first puts it at the head of
        // the line. JourneyRun reads it back to remember the last step passed.
        var line = new JObject { ["step"] = step };
        foreach (var property in details.Properties())
            line[property.Name] = property.Value;
        milestone(line);
    }
}
