/*
 * Builds the tutorial steps from the rail battles to the finish window: levels, quests, newbie
 * event, roadmap and reward box. CreateMetaTutorial calls these factories for the whole list
 * before a step plays, so what a factory body reads directly is a snapshot of the profile at that
 * lobby load. Deferred conditions and the startUp and tearDown callbacks read it when the step
 * runs instead. A battle's result therefore reaches the snapshot steps only through the list built
 * on the next load. Steps hand state on through the user profile, the window service and the play
 * sign.
 */
using Controllers.Sound;
using Platform.Logging;
using Platform.Sdk;
using Platform.Tween;
using R3;
using Support;
using UI.Rewards;
using UI.Windows;
using UI.Windows.FirstSession.FinishTutorEventWindow;
using UI.Windows.FirstSession.NewbieEventWindow;
using UI.Windows.FirstSession.QuestCompleteWindow;
using UserContent;
using UserModels;

namespace Tutorial.NewMetaTutorial;

public sealed partial class NewTutorialMetaController
{
    public const float PlaySignSlideSeconds = 1.5f;

    /// <summary>
    /// Indexed by the quest index from zero, so quest 1 fires Tutor_Step_2; CreateQuestVFXStep
    /// checks the range before it reads.
    /// </summary>
    private static readonly string[] QuestTriggers = ["Tutor_Step_1", "Tutor_Step_2", "Tutor_Step_3"];

    /// <summary>The first profile level with the id is finished; false when the profile has none.</summary>
    public bool IsLevelComplete(string levelId) =>
        User.Levels.Levels.FirstOrDefault(l => string.Equals(l.Id, levelId, StringComparison.Ordinal))?.IsFinished == true;

    /// <summary>
    /// Looks at the profile once, on subscription. For an unfinished level it never emits, so the
    /// chain stays here until a later lobby load builds it again.
    /// </summary>
    private Observable<Unit> CheckLevelCompletion(string levelId) =>
        Observable.Defer(() => IsLevelComplete(levelId) ? Observable.Return(Unit.Default) : Observable.Never<Unit>());

    /// <summary>Puts the play sign aside, hidden one unit to the left; a level step slides it in.</summary>
    private void PrepareTutorPlaySign()
    {
        if (TutorPlaySign == null)
            return;
        TutorPlaySign.SceneObject.SetActive(true);
        // The offset is -1 and is added to the current x, so a sign placed at 2 waits at 1.
        TutorPlaySign.LocalPosition += new System.Numerics.Vector3(PlaySignXOffset, 0, 0);
    }

    private void AppearPlaySign(bool immediately)
    {
        if (TutorPlaySign is not { } sign)
            return;
        // Takes the offset back from wherever the sign stands: from 1 the target is 1 - (-1) = 2.
        // That holds only if PrepareTutorPlaySign has run once before each slide.
        var target = sign.LocalPosition + new System.Numerics.Vector3(-PlaySignXOffset, 0, 0);
        var tweens = S.Tweens ?? Scenes?.Tweens ?? TweenManager.Default;
        if (immediately || tweens == null)
        {
            sign.LocalPosition = target;
            return;
        }
        // Tweens x alone and keeps the current y and z; OutBack runs a little past the target
        // before it settles.
        var move = tweens.To(() => sign.LocalPosition.X, x => sign.LocalPosition = sign.LocalPosition with { X = x }, target.X, PlaySignSlideSeconds).SetEase(Ease.OutBack);
        // Ends the slide with the lobby, so the tween does not go on moving a sign whose scene is
        // gone.
        Group.Add(Disposable.Create(() => move.Kill()));
    }

    private TutorialMetaStep CreateRailLevelStep(string levelId)
    {
        // Read once at list build and shared by the condition and both callbacks. After a won
        // battle the rebuilt step passes at once, with no sign and no second battle; without a
        // play area an unfinished level gets no clicks and waits.
        var isLevelCompleted = IsLevelComplete(levelId);
        var clicks = PlayArea?.OnClick ?? Observable.Never<Unit>();
        return new TutorialMetaStep(
            isLevelCompleted ? Observable.Return(Unit.Default) : clicks,
            startUp: () =>
            {
                if (!isLevelCompleted)
                    AppearPlaySign(false);
            },
            tearDown: () =>
            {
                if (isLevelCompleted)
                    return;
                S.Sounds?.HandleGameEvent(GameEventType.StartTutorialLevel_TS_StartButton);
                // Starting the battle tears the lobby and this chain down inside this call; the step still counts.
                ActiveModel.OnStartLevelRequested?.Invoke(levelId, User);
            });
    }

    /// <summary>
    /// Holds the chain after the battle request until the level is finished in the profile; as a
    /// checkpoint it lets a restart resume behind the battle.
    /// </summary>
    private TutorialMetaStep CreateEndLevelCheckPointStep(string levelId) => new(CheckLevelCompletion(levelId), isCheckPoint: true);

    private TutorialMetaStep WaitForUserToExecuteQuest(int questIndex)
    {
        var model = S.Resolver.GetQuestToDoWindow();
        // With NextQuestIndex at 1, quest 0 is paid and quest 1 is not. A paid quest still opens
        // its window and reports its start, but passes on the next frame instead of waiting for
        // IsExecuted.
        var paid = questIndex < User.Tutorial.NextQuestIndex.CurrentValue;
        var condition = paid ? Observable.Defer(() => S.Time.NextFrame()) : model.IsExecuted.Where(executed => executed).Select(_ => Unit.Default);
        return new TutorialMetaStep(
            condition,
            startUp: () =>
            {
                Windows.Open(model);
                S.Analytics?.SendTutorialQuestProgress(ProgressionStatus.Start, questIndex);
            },
            tearDown: () => Windows.Close());
    }

    // A quest already paid is not paid again: its sync step only passes, so the next quest is never paid silently.
    private TutorialMetaStep WaitForQuestToSync(int questIndex)
    {
        var model = S.Resolver.GetQuestWaitWindow(questIndex);
        var paid = questIndex < User.Tutorial.NextQuestIndex.CurrentValue;
        // An unpaid quest is awaited through the profile, not through the result of CompleteQuest:
        // quest 1 passes one frame after NextQuestIndex reaches 2.
        var condition = paid
            ? Observable.Defer(() => S.Time.NextFrame())
            : User.Tutorial.NextQuestIndex.Where(next => next > questIndex).Take(1).Select(_ => S.Time.NextFrame()).Merge().Take(1);
        return new TutorialMetaStep(
            condition,
            startUp: () =>
            {
                Windows.Open(model);
                if (!paid)
                    Group.Add(S.QuestService.CompleteQuest(questIndex).EmptySubscribe());
            },
            tearDown: () =>
            {
                S.Sounds?.HandleQuestSoundByQuestIndex(questIndex);
                S.Analytics?.SendTutorialQuestProgress(ProgressionStatus.Complete, questIndex);
            },
            isCheckPoint: true);
    }

    /// <summary>
    /// The condition and the effect use separate timers of equal delay. The effect's timer belongs
    /// to Group, so the end of the step does not cancel it. It also closes the top window, because
    /// WaitForQuestToSync leaves its own open.
    /// </summary>
    private TutorialMetaStep CreateQuestVFXStep(int questIndex, float delay) => new(
        Observable.Defer(() => Observable.Timer(TimeSpan.FromSeconds(delay), S.Time.Time).Select(_ => Unit.Default)),
        startUp: () => Group.Add(Observable.Timer(TimeSpan.FromSeconds(delay), S.Time.Time).Subscribe(_ =>
        {
            // An index outside the triggers skips only the move and the effect; the window is
            // closed all the same.
            if (questIndex >= 0 && questIndex < QuestTriggers.Length)
            {
                TutorDoll?.PerformMove(QuestTriggers[questIndex]);
                QuestEffectOf(questIndex)?.PlayWithChildren();
            }
            Windows.Close();
        })));

    private QuestEffect? QuestEffectOf(int questIndex) => questIndex switch
    {
        0 => CleanUpVfx,
        1 => RepairVfx,
        2 => UnboxVfx,
        _ => null,
    };

    private TutorialMetaStep CreateNewbieLevels() => new(
        Observable.Return(Unit.Default),
        startUp: () =>
        {
            // Writes the configured newbie levels as locked and unfinished, under the ids
            // CreateTutorialRoadmapStep later checks. Another run would send them as unfinished
            // again, so the step is a checkpoint that a restart can resume behind.
            var levels = new UserLevelsPatch
            {
                levels = (Content.TutorialSettings?.levelsForNewbieEvent ?? [])
                    .Select(l => new UserLevelsPatch.Level { id = l?.levelId, isUnlocked = false, isFinished = false, isRewarded = false })
                    .ToList(),
            };
            _ = User.ApplyPatch(new UserModelPatch { levels = levels });
        },
        isCheckPoint: true);

    private TutorialMetaStep CreateFinalQuestStep() => new(
        TopWindowReports<QuestCompleteWindow>(w => w.OnButtonClicked),
        startUp: () => Windows.Open(S.Resolver.GetQuestCompleteWindow(), isDisplacing: true));

    private TutorialMetaStep CreateNewbieEventStep() => new(
        TopWindowReports<NewbieEventWindow>(w => w.ButtonClicked),
        startUp: () =>
        {
            Progress(ProgressionStatus.Start, "Preboarding", "EventAnnouncementWindow");
            Windows.Open(S.Resolver.GetNewbieEventWindow(), isDisplacing: true);
        },
        tearDown: () =>
        {
            Attribution("tutorial_EventAnnouncementWindow");
            Progress(ProgressionStatus.Complete, "Preboarding", "EventAnnouncementWindow");
        });

    private TutorialMetaStep CreateTutorialRoadmapStep()
    {
        // Decided at list build: with one of two levels unfinished the step opens the roadmap and
        // never passes in this load, and the load after the last win lets it through. An empty
        // list counts as complete.
        var allLevelsComplete = (Content.TutorialSettings?.levelsForNewbieEvent ?? []).All(l => IsLevelComplete(l?.levelId ?? string.Empty));
        return new TutorialMetaStep(
            allLevelsComplete ? Observable.Return(Unit.Default) : Observable.Never<Unit>(),
            startUp: () =>
            {
                if (allLevelsComplete)
                    return;
                // Marks the event as started only once, though the roadmap may open on several
                // loads. The patch repeats the other tutorial values as they stand, so that
                // raising the flag does not change them.
                if (!User.Tutorial.IsNewbieEventStarted.CurrentValue)
                {
                    var tutorial = User.Tutorial;
                    _ = User.ApplyPatch(new UserModelPatch
                    {
                        tutorial = new UserTutorialPatch
                        {
                            isNewbieEventsStarted = true,
                            isTutorialCompleted = tutorial.IsTutorialCompleted.CurrentValue,
                            nextQuestIndex = tutorial.NextQuestIndex.CurrentValue,
                            nextTutorialStepIndex = tutorial.NextTutorialStepIndex.CurrentValue,
                        },
                    });
                }
                ActiveModel.LobbyNavigationFactory.OpenTutorialRoadmapWindow();
            });
    }

    // Without the reward due the step logs and passes, so the tutorial still ends.
    private TutorialMetaStep CreateGetRewardStep()
    {
        // Set by startUp and read by the deferred condition, which must therefore be subscribed
        // after startUp; otherwise the step would pass without waiting for the box to close.
        var opened = false;
        return new TutorialMetaStep(
            Observable.Defer(() => opened ? Windows.ObserveWindowFullClose<ImpactBoxWindow>() : Observable.Return(Unit.Default)),
            startUp: () =>
            {
                if (!S.TutorialService.IsRewardActive)
                {
                    Log.Warning("[NewTutorialMetaController] The tutorial's reward is not due: the profile does not hold exactly the finished tutorial levels. The box is skipped.");
                    return;
                }
                opened = true;
                var factory = S.RewardModels;
                // Created before the completion event is sent and read in OpenRewardBox after the
                // answer, so the difference covers what the event changed in the profile. Moving
                // it into the callback would lose that.
                var diff = factory == null ? null : new DiffBuffer<IRewardModel>(User, factory);
                var impactId = Content.TutorialSettings?.onFinishImpactId_v2 ?? string.Empty;
                Group.Add(S.TutorialService.SendCompleteTutorialEvent(impactId).SafeSubscribe(_ => OpenRewardBox(impactId, diff, factory)));
            },
            tearDown: () =>
            {
                Attribution("tutorial_LootboxClaimWindow");
                Progress(ProgressionStatus.Complete, "Battle", "LootBoxClaimWindow");
            });
    }

    private void OpenRewardBox(string impactId, DiffBuffer<IRewardModel>? diff, RewardModelFactory? factory)
    {
        Progress(ProgressionStatus.Start, "Battle", "LootBoxClaimWindow");
        var impact = Content.GetImpactById(impactId);
        var boxId = impact?.ImpactType == ImpactType.OpenImpactBox ? impact.openImpactBox_impactBoxId : null;
        var rewards = diff?.GetDiff() ?? [];
        // Adds the money reward behind the profile's differences, whatever those hold. Without a
        // factory there is no diff either, so the box opens with an empty reward list.
        if (factory != null)
            rewards.Add(factory.CreateRewardFromImpact(FinishBoxMoneyImpactId, RewardBackplateType.Static, 1));
        Windows.Open(S.Resolver.GetImpactBoxWindowModel(boxId ?? string.Empty, rewards));
    }

    /// <summary>
    /// Last step of the list. The completion event goes out on the window's button, before
    /// PlayTutorialIfNeeded marks the tutorial as completed.
    /// </summary>
    private TutorialMetaStep CreateFinishTutorialStep() => new(
        TopWindowReports<FinishTutorEventWindow>(w => w.ButtonClicked),
        startUp: () =>
        {
            Progress(ProgressionStatus.Start, "Battle", "TutorialCompleted");
            Windows.Open(S.Resolver.GetFinishTutorEventWindow(), isDisplacing: true);
        },
        tearDown: () =>
        {
            Progress(ProgressionStatus.Complete, "Battle", "TutorialCompleted");
            S.Analytics?.SendTutorialCompleteEvent();
        });
}
