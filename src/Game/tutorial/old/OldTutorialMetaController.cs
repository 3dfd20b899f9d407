/*
 * Plays a guided hub tutorial as one chain of steps. OnInit prepares the wait for the
 * battle-tutorial flag and starts PlayTutorialIfNeeded, which builds the step list, leaves out as
 * many steps as the stored index says and plays the rest in order. A step has a start-up, a
 * condition to wait for and a tear-down; after it the count goes up, and a checkpoint stores that
 * count so that a later run resumes there. After the last step the tutorial is marked as completed
 * and the finish command fires. SetServices has to come before Init, because the user, the windows
 * and the content are reached through it.
 */
using Controllers.Hub;
using Core;
using Platform.Logging;
using Platform.Scenes;
using Platform.Sdk;
using R3;
using Support;
using UI.Rewards;
using UI.Windows;
using UI.Windows.FirstSession.AvatarSelectionWindow;
using UI.Windows.FirstSession.FinishTutorEventWindow;
using UI.Windows.FirstSession.GreetingsWindow;
using UI.Windows.FirstSession.NewbieEventWindow;
using UI.Windows.FirstSession.QuestCompleteWindow;
using UI.Windows.FirstSession.TutorialRoadmapWindow;
using UI.Windows.FirstSession.UserAgreementWindow;
using UserContent;
using UserModels;
using UserServices;

namespace Tutorial.NewMetaTutorial;

/// <summary>
/// An earlier guided hub tutorial of 30 steps: the dialogues and windows of the live one, with placeholders in place
/// of its battles that wait for the battle-tutorial flag, and one battle requested near the end.
/// </summary>
/// <remarks>Main thread only. Nothing in the game initialises it: a caller hands over the services and calls Init when the lobby loads.</remarks>
public sealed class OldTutorialMetaController : DisposableBehaviour<OldTutorialMetaController.Model>
{
    public const int StepCount = 30;

    public sealed record Model(TutorialService TutorialService, LobbyNavigationFactory LobbyNavigationFactory, LevelsService LevelsService,
        AnalyticsWrapper? AnalyticsWrapper, AnalyticsService? AnalyticsService);

    /// <summary>What the tutorial works with beyond its model.</summary>
    public sealed class Services
    {
        public required UserModel User { get; init; }

        public required ContentStorage Content { get; init; }

        public required WindowsService Windows { get; init; }

        public required WindowsResolver Resolver { get; init; }

        public required ITutorialDialogs Dialogs { get; init; }

        public required Platform.UI.UiTime Time { get; init; }

        public RewardModelFactory? RewardModels { get; init; }
    }

    private readonly ReactiveCommand<Unit> _localRoutineFinishObservable = new();
    /// <summary>
    /// Yields at once until OnInit adds the wait for the flag. The steps read this field inside
    /// Defer, so they get the extended wait and not the initial value.
    /// </summary>
    private Observable<Unit> _checkBattleTutorialCompletion = Observable.Return(Unit.Default);
    private Services? _services;

    // Set in the scene.
    public FadeController? FadeController { get; set; }

    public Transform? HubCutsceneAvatarAnchor { get; set; }

    public HubCameraFocus? CameraFocus { get; set; }

    public MascotShopController? MascotShopController { get; set; }

    public Transform? HubSignsAnchor { get; set; }

    /// <summary>Hands over the services; before Init.</summary>
    public void SetServices(Services services) => _services = services;

    /// <summary>
    /// Fires after the last step, once the tutorial has been marked as completed. For a user who
    /// had completed it before, it does not fire.
    /// </summary>
    public Observable<Unit> ObserveLocalRoutineFinish => _localRoutineFinishObservable;

    private Services S => _services ?? throw new InvalidOperationException("The older hub tutorial has no services: hand them over first.");

    private UserModel User => S.User;

    private WindowsService Windows => S.Windows;

    protected override void OnInit()
    {
        if (FadeController != null)
        {
            // A canvas set in the scene is kept; the windows' canvas only fills the gap.
            FadeController.Canvas ??= Windows.Canvas;
            Group.Add(FadeController.Init(new FadeController.Model()));
        }
        var previous = _checkBattleTutorialCompletion;
        // The flag gives its current value on subscription, so the wait ends at once for a user
        // who has finished the battle tutorial, and otherwise when the flag turns true.
        _checkBattleTutorialCompletion = previous.Then("battle tutorial", _ => User.Tutorial.IsBattleTutorialCompleted.Where(done => done).Take(1).Select(_ => Unit.Default));
        Group.Add(PlayTutorialIfNeeded().Subscribe(_ => { }, completion =>
        {
            if (completion.IsFailure)
                Log.Error($"[OldTutorialMetaController] The older hub tutorial stopped: {completion.Exception.Message}");
        }));
    }

    private Observable<Unit> PlayTutorialIfNeeded()
    {
        // A completed tutorial gives an empty sequence, so the signs are not hidden and the camera
        // focus is not initialised.
        if (User.Tutorial.IsTutorialCompleted.CurrentValue)
            return Observable.Empty<Unit>();
        // The signs stay hidden for the whole tutorial and come back only after the last step, in
        // the Do at the end of the chain.
        HubSignsAnchor?.SceneObject.SetActive(false);
        if (CameraFocus != null)
            Group.Add(CameraFocus.Init(Unit.Default));
        // The stored index is the number of steps to leave out: with 10, the entries 0 to 9 are
        // skipped and the run begins with the second level's dialogue. At 30 or more no step is
        // left, and the chain goes straight on to marking the completion.
        var skip = User.Tutorial.NextTutorialStepIndex.CurrentValue;
        var steps = CreateMetaTutorial().Skip(skip).ToList();
        // DefaultIfEmpty supplies a value when the service completes without one; without it the
        // signs would not return and the finish command would not fire.
        return PlayMetaTutorial(steps)
            .Then("tutorial completed", _ => ActiveModel.TutorialService.MarkTutorialAsCompleted().Take(1).DefaultIfEmpty(Unit.Default))
            .Do(_ =>
            {
                HubSignsAnchor?.SceneObject.SetActive(true);
                _localRoutineFinishObservable.Execute(Unit.Default);
            });
    }

    /// <summary>The whole list; a stored index of 1 or more starts the attribution SDK at once.</summary>
    public List<ITutorialMetaStep> CreateMetaTutorial()
    {
        if (User.Tutorial.NextTutorialStepIndex.CurrentValue >= 1)
            ActiveModel.AnalyticsService?.InitAttribution();
        // Stored indexes count into this list, so adding, removing or moving an entry changes
        // where a user resumes. Counted from 0, the checkpoints stand at 9, 15, 21 and 28, which
        // stores the counts 10, 16, 22 and 29. A user who stops between two of them repeats the
        // steps since the last one.
        return
        [
            CreateUserAgreementStep(),
            CreateGreetingsStep(),
            CreateAvatarSelectionStep(),
            CreateCutSceneStep(),
            CreateDialogueStep(DialogType.CutScene),
            CreateZoomHubStep(),
            CreateDialogueStep(DialogType.FirstLevel),
            CreatePlaySignStep(),
            CreateRailLevelStep(),
            CreateEndLevelCheckPointStep(),
            CreateDialogueStep(DialogType.SecondLevel),
            CreateQuestStep(),
            CreateAfterQuestVisualizationStep(),
            CreatePlaySignStep(),
            CreateRailLevelStep(),
            CreateEndLevelCheckPointStep(),
            CreateDialogueStep(DialogType.ThirdLevel),
            CreateQuestStep(),
            CreateAfterQuestVisualizationStep(),
            CreatePlaySignStep(),
            CreateRailLevelStep(),
            CreateEndLevelCheckPointStep(),
            CreateQuestStep(),
            CreateAfterQuestVisualizationStep(),
            CreateDialogueStep(DialogType.NewbieEvent),
            CreateNewbieEventStep(),
            CreateTutorialRoadmapStep(),
            CreateFinishMetaTutorialStep(),
            CreateGetRewardStep(),
            CreateFinishTutorialStep(),
        ];
    }

    // Each step, then the in-memory count; a checkpoint stores it before the next step starts.
    private Observable<Unit> PlayMetaTutorial(IReadOnlyList<ITutorialMetaStep> steps)
    {
        // An empty step list yields at once. The chain is put together up front, but a step is
        // played only after the one before it has been counted and, at a checkpoint, stored.
        var chain = Observable.Return(Unit.Default);
        foreach (var step in steps)
        {
            chain = chain.Then("tutorial step", _ => step.PlayStep().Take(1)).Then("tutorial step count", isCheckPoint =>
            {
                // Counted before the checkpoint is stored, so that the stored number includes this
                // step and the next run begins with the one after it.
                ActiveModel.TutorialService.IncrementStep();
                return isCheckPoint ? ActiveModel.TutorialService.SetCheckPoint().Take(1).DefaultIfEmpty(Unit.Default) : Observable.Return(Unit.Default);
            });
        }
        return chain;
    }

    /// <summary>
    /// Read afresh on each call, so a step's start-up and its tear-down can see different answers
    /// when the battle ends in between.
    /// </summary>
    private bool BattleDone => User.Tutorial.IsBattleTutorialCompleted.CurrentValue;

    private void Progress(ProgressionStatus status, string area, string name) => ActiveModel.AnalyticsWrapper?.SendTutorialProgressionEvent(status, area, name);

    private void Attribution(string name) => ActiveModel.AnalyticsWrapper?.SendAttributionEvent(name, null);

    /// <summary>
    /// A step without content of its own: it passes at once when the battle tutorial is done and
    /// otherwise holds the chain until the flag turns true.
    /// </summary>
    private TutorialMetaStep Placeholder(bool isCheckPoint = false) => new(Observable.Defer(() => _checkBattleTutorialCompletion).Take(1), isCheckPoint: isCheckPoint);

    /// <summary>The first report of any window of type T that is or becomes the top window.</summary>
    private Observable<Unit> TopWindowReports<T>(Func<T, Observable<Unit>> report)
        where T : WindowBase =>
        Observable.Defer(() => Windows.CurrentWindow.Select(w => w is T window ? report(window) : Observable.Empty<Unit>()).Merge().Take(1));

    private TutorialMetaStep CreateUserAgreementStep() => new(
        Windows.ObserveWindowFullClose<UserAgreementWindow>(),
        startUp: () =>
        {
            Attribution("tutorial_ConfirmationWindowShowed");
            Progress(ProgressionStatus.Start, "Preboarding", "ConfirmationWindow");
            Windows.Open(S.Resolver.GetUserAgreementWindow(), isDisplacing: true);
        },
        tearDown: () =>
        {
            // Attribution starts only after the agreement window has closed, and before the event
            // below is sent. A run that resumes past this step starts it in CreateMetaTutorial
            // instead.
            ActiveModel.AnalyticsService?.InitAttribution();
            Attribution("tutorial_ConfirmationWindow");
            Progress(ProgressionStatus.Complete, "Preboarding", "ConfirmationWindow");
            // With no tutorial level in the content, or a first one without an id, nothing is
            // unlocked and the step still passes.
            var first = S.Content.GetTutorialLevels().FirstOrDefault()?.id;
            if (first != null)
                Group.Add(ActiveModel.LevelsService.UnlockLevel(first).Subscribe());
        });

    private TutorialMetaStep CreateGreetingsStep() => new(
        Windows.ObserveWindowFullClose<GreetingsWindow>(),
        startUp: () =>
        {
            Progress(ProgressionStatus.Start, "Preboarding", "NicknameEnterWindow");
            Windows.Open(S.Resolver.GetGreetingsWindowModel(), isDisplacing: true);
        },
        tearDown: () =>
        {
            Attribution("tutorial_NicknameEnterWindow");
            Progress(ProgressionStatus.Complete, "Preboarding", "NicknameEnterWindow");
        });

    private TutorialMetaStep CreateAvatarSelectionStep()
    {
        // Filled by the start-up and read by the condition after the window has closed, when it
        // holds the player's choice. Without a choice the profile stays as it is and the step
        // passes.
        AvatarSelectionWindow.Model? model = null;
        return new TutorialMetaStep(
            Observable.Defer(() => Windows.ObserveWindowFullClose<AvatarSelectionWindow>().Take(1)
                .Then("avatar", _ => model?.AvatarId is { } id ? SelectAvatar(id) : Observable.Return(Unit.Default))),
            startUp: () =>
            {
                Progress(ProgressionStatus.Start, "Preboarding", "AvatarChooseWindow");
                // Missing settings, null entries and entries without an id drop out, so the window
                // gets a list of ids without nulls, possibly an empty one.
                var hairs = (S.Content.TutorialSettings?.hairData ?? []).Select(h => h?.hairCustomizationId).OfType<string>().ToList();
                model = S.Resolver.GetAvatarSelectionWindow(S.Content.GetTutorialSelections().Select(s => s.AvatarId).OfType<string>().ToList(), hairs);
                Windows.Open(model, isDisplacing: true);
            },
            tearDown: () =>
            {
                Attribution("tutorial_AvatarChooseWindow");
                Progress(ProgressionStatus.Complete, "Preboarding", "AvatarChooseWindow");
            });
    }

    /// <summary>The chosen avatar becomes the active one; the whole profile goes back.</summary>
    public Observable<Unit> SelectAvatar(string avatarId)
    {
        // The patch names the new active avatar and repeats the available ones and the unlocked
        // flag from the current profile, so those two keep their values.
        var done = User.ApplyPatch(new UserModelPatch { avatars = new UserAvatarPatch
        {
            activeAvatarId = avatarId,
            availableAvatarIds = [.. User.Avatars.AvailableAvatarIds],
            isAvatarUnlocked = User.Avatars.IsAvatarUnlocked.CurrentValue,
        } });
        // Gives the avatar step a value even when the patch completes without one; the step's
        // condition needs it to pass.
        return done.Take(1).DefaultIfEmpty(Unit.Default);
    }

    private TutorialMetaStep CreateCutSceneStep() => Placeholder();

    private TutorialMetaStep CreateZoomHubStep() => Placeholder();

    private TutorialMetaStep CreatePlaySignStep() => Placeholder();

    private TutorialMetaStep CreateRailLevelStep() => Placeholder();

    private TutorialMetaStep CreateEndLevelCheckPointStep() => Placeholder(isCheckPoint: true);

    private TutorialMetaStep CreateAfterQuestVisualizationStep() => Placeholder();

    internal TutorialMetaStep CreateExtraStep() => Placeholder();

    private TutorialMetaStep CreateDialogueStep(DialogType type)
    {
        Observable<Unit> closed = Observable.Never<Unit>();
        return new TutorialMetaStep(Observable.Defer(() => closed), startUp: () => closed = S.Dialogs.OpenDialog(type));
    }

    private TutorialMetaStep CreateQuestStep() => new(
        Windows.ObserveWindowFullClose<QuestToDoWindow>(),
        startUp: () => Windows.Open(S.Resolver.GetQuestToDoWindow()));

    /// <summary>
    /// The tutor's walk-in at the bed, then the mascot; the list does not use it. A checkpoint whose condition the step
    /// fires itself, 6.5 seconds after the walk-in starts.
    /// </summary>
    internal TutorialMetaStep CreateEventCutsceneStep()
    {
        // The step's condition: the last timer below fires it, after the doll has come, the
        // one-second pause has passed and the walk-in has run.
        var finished = new Subject<Unit>();
        return new TutorialMetaStep(finished, startUp: () =>
        {
            Windows.Close();
            if (CameraFocus != null)
                Group.Add(CameraFocus.Focus(HubCameraFocus.HubTargetCamType.Bed).Subscribe());
            // Not taken once: ending the subscription destroys the doll, so it lives as long as the group.
            Group.Add(PlayerAvatar.DollSupport.CreateDoll(User.Avatars.ActiveAvatarId.CurrentValue, S.Content).Subscribe(doll =>
            {
                // Only a doll that has the customization component is dressed in the worn items;
                // another kind goes through the scene as it was created.
                if (doll.SceneObject.GetComponent<PlayerAvatar.PlayerAvatarSmartCustomizationDoll>() is { } smart)
                {
                    var worn = PlayerAvatar.DollSupport.WornItems(User, "[OldTutorialMetaController]").Select(i => (i.Id, i.ColorId));
                    Group.Add(smart.Customize(worn).Subscribe(_ => Controllers.Preview.PreviewAdvancedStudio.AdjustLayer(doll.Transform, "Default")));
                }
                if (HubCutsceneAvatarAnchor != null)
                    doll.Transform.SetParent(HubCutsceneAvatarAnchor, false);
                doll.PerformMove(PlayerAvatar.AvatarAnimatorProperties.Tutorial.CutsceneInitState.Name);
                // The doll holds its first pose for one second before the mascot, the camera and
                // the walk-in start together. With the 6.5 seconds that follow, the step ends 7.5
                // seconds after the doll has come.
                Group.Add(Observable.Timer(TimeSpan.FromSeconds(1), S.Time.Time).Subscribe(_ =>
                {
                    MascotShopController?.Appear(EventCutsceneMascotSeconds);
                    if (CameraFocus != null)
                        Group.Add(CameraFocus.Focus(HubCameraFocus.HubTargetCamType.Default).Subscribe());
                    doll.PerformMove(PlayerAvatar.AvatarAnimatorProperties.Tutorial.WalkIn.Name);
                    Group.Add(Observable.Timer(TimeSpan.FromSeconds(EventCutsceneSeconds), S.Time.Time).Subscribe(__ => finished.OnNext(Unit.Default)));
                }));
            }));
        }, isCheckPoint: true);
    }

    private const float EventCutsceneMascotSeconds = 2.5f;
    private const float EventCutsceneSeconds = 6.5f;

    internal TutorialMetaStep CreateFinalQuestStep() => new(
        Windows.ObserveWindowFullClose<QuestCompleteWindow>(),
        startUp: () => Windows.Open(S.Resolver.GetQuestCompleteWindow()));

    /// <summary>Waits for the road map's play button, or passes at once while the tutorial's reward is due; the list does not use it.</summary>
    internal TutorialMetaStep CreateStartFirstLevelHintStep()
    {
        // Taken once when the step is created, so the start and the completion are either both
        // reported or both left out, even if the level is finished in between.
        var first = User.Levels.Levels.FirstOrDefault();
        var firstFinished = first?.IsFinished ?? false;
        return new TutorialMetaStep(
            Observable.Defer(() => ActiveModel.TutorialService.IsRewardActive
                ? Observable.Return(Unit.Default)
                : TopWindowReports<TutorialRoadmapWindow>(w => w.PlayButtonClicked)),
            startUp: () =>
            {
                if (!firstFinished)
                    Progress(ProgressionStatus.Start, "Onboarding", "TutorialRoadMapWindow");
            },
            tearDown: () =>
            {
                if (firstFinished)
                    return;
                Attribution("tutorial_RoadMapWidnow");
                Progress(ProgressionStatus.Complete, "Onboarding", "TutorialRoadMapWindow");
            });
    }

    private TutorialMetaStep CreateNewbieEventStep()
    {
        // Set only when the start-up has really shown the window, so that the tear-down does not
        // report the end of something that was not started.
        var opened = false;
        // The window's button or the battle flag ends the step, whichever comes first. The flag is
        // needed for a user who is already done, for whom the window is not opened.
        return new TutorialMetaStep(
            Observable.Defer(() => TopWindowReports<NewbieEventWindow>(w => w.ButtonClicked).Merge(_checkBattleTutorialCompletion).Take(1)),
            startUp: () =>
            {
                if (BattleDone)
                    return;
                opened = true;
                Progress(ProgressionStatus.Start, "Preboarding", "EventAnnouncementWindow");
                Windows.Open(S.Resolver.GetNewbieEventWindow(), isDisplacing: true);
            },
            tearDown: () =>
            {
                // No completion is reported for a window that was not opened, nor when the battle
                // flag has been set by the time the step ends.
                if (!opened || BattleDone)
                    return;
                Attribution("tutorial_EventAnnouncementWindow");
                Progress(ProgressionStatus.Complete, "Preboarding", "EventAnnouncementWindow");
            });
    }

    /// <summary>
    /// The step opens the road map and does not wait for it to close: it passes on the next frame,
    /// and the chain goes on with the next step.
    /// </summary>
    private TutorialMetaStep CreateTutorialRoadmapStep() => new(
        Observable.Defer(() => S.Time.NextFrame()),
        startUp: () => ActiveModel.LobbyNavigationFactory.OpenTutorialRoadmapWindow());

    private TutorialMetaStep CreateFinishMetaTutorialStep() => new(
        Observable.Defer(() => _checkBattleTutorialCompletion).Take(1),
        startUp: () =>
        {
            // With the flag already set no battle is requested and the condition passes at once.
            // Otherwise the step asks for the battle here and stays open until the flag turns
            // true.
            if (BattleDone)
                return;
            Progress(ProgressionStatus.Start, "Onboarding", "TutorialLevel");
            ActiveModel.LobbyNavigationFactory.GoToBattle();
        },
        tearDown: () =>
        {
            Attribution("tutorial_RoadMapWidnow");
            Progress(ProgressionStatus.Complete, "Onboarding", "TutorialLevel");
        });

    // Without a box to show (no finishing impact, not a box opener, or a box the content lacks) the step passes.
    private TutorialMetaStep CreateGetRewardStep()
    {
        // The same id is used twice: the start-up looks up the box to show by it, and the
        // tear-down sends it with the completion event.
        var impactId = S.Content.TutorialSettings?.onFinishImpactId_v2 ?? string.Empty;
        // Chooses the condition, which is read only on subscription: true waits for the box window
        // to close, false passes at once. Each early return in the start-up leaves it false.
        var opened = false;
        return new TutorialMetaStep(
            Observable.Defer(() => opened ? Windows.ObserveWindowFullClose<ImpactBoxWindow>() : Observable.Return(Unit.Default)),
            startUp: () =>
            {
                if (!BattleDone)
                    return;
                Progress(ProgressionStatus.Start, "Battle", "LootBoxClaimWindow");
                var impact = S.Content.GetImpactById(impactId);
                // Only an impact of the box-opening kind names a box. An unknown or different
                // impact gives null and ends in the warning below.
                var boxId = impact?.ImpactType == ImpactType.OpenImpactBox ? impact.openImpactBox_impactBoxId : null;
                var box = S.Content.GetImpactBoxById(boxId);
                if (box == null)
                {
                    Log.Warning($"[OldTutorialMetaController] The finishing impact '{impactId}' opens no box of the content; no reward is shown.");
                    return;
                }
                // Null impacts are left out. Without a reward factory each result is null and
                // dropped by OfType, so the window still opens, with an empty list.
                var rewards = (box.impacts ?? []).Where(i => i != null)
                    .Select(i => S.RewardModels?.CreateRewardFromImpact(i.impactId, RewardBackplateType.None, 1))
                    .OfType<IRewardModel>()
                    .ToList();
                // Set just before the window opens, so that the condition waits for its closing.
                opened = true;
                Windows.Open(S.Resolver.GetImpactBoxWindowModel(box.id ?? string.Empty, rewards));
            },
            tearDown: () =>
            {
                if (!BattleDone)
                    return;
                Attribution("tutorial_LootboxClaimWindow");
                Progress(ProgressionStatus.Complete, "Battle", "LootBoxClaimWindow");
                // Sent whether or not a box was shown; what matters is that the battle tutorial is
                // done.
                Group.Add(ActiveModel.TutorialService.SendCompleteTutorialEvent(impactId).Subscribe());
            },
            isCheckPoint: true);
    }

    /// <summary>
    /// Waits for the window's button and then one more frame before the tear-down reports the
    /// completion. This last step is no checkpoint: a run that stops here comes back to it, because
    /// the reward step before it has stored 29.
    /// </summary>
    private TutorialMetaStep CreateFinishTutorialStep() => new(
        Observable.Defer(() => TopWindowReports<FinishTutorEventWindow>(w => w.ButtonClicked).Take(1).Then("finish frame", _ => S.Time.NextFrame())),
        startUp: () =>
        {
            Progress(ProgressionStatus.Start, "Battle", "TutorialCompleted");
            Windows.Open(S.Resolver.GetFinishTutorEventWindow(), isDisplacing: true);
        },
        tearDown: () =>
        {
            Progress(ProgressionStatus.Complete, "Battle", "TutorialCompleted");
            ActiveModel.AnalyticsWrapper?.SendTutorialCompleteEvent();
        });
}
