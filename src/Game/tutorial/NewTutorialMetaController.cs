using System.Numerics;
using Controllers.Hub;
using Controllers.Sound;
using Core;
using Core.StateManagement;
using PlayerAvatar;
using Platform.Logging;
using Platform.Sdk;
using Platform.Scenes;
using Platform.Tween;
using Platform.UI;
using R3;
using Support;
using UI.Rewards;
using UI.Windows;
using UserContent;
using UserModels;
using UserServices;

namespace Tutorial.NewMetaTutorial;

/// <summary>
/// The guided hub tutorial of the first session: on every lobby load of a profile still in the tutorial it builds the
/// whole step list, skips the steps already passed and plays the rest; at the end it marks the tutorial completed and
/// tells the lobby, which reloads itself with the hub's main window.
/// </summary>
/// <remarks>
/// Main thread only. Everything it starts joins its group, disposed with the lobby; a battle started by a step tears
/// the lobby down, and the next load resumes (in-memory step index within a boot, stored checkpoint after a restart).
/// </remarks>
public sealed partial class NewTutorialMetaController : DisposableBehaviour<NewTutorialMetaController.Model>, INewTutorialMetaController
{
    /// <summary>The local x offset of the play sign while it waits, hidden, beside its place.</summary>
    public const float PlaySignXOffset = -1.0f;
    public const float FadeSeconds = 1f;
    public const int FadeSkipFrames = 10;
    public const float CutsceneSeconds = 3f;
    public const float MascotAppearSeconds = 3f;
    public const float QuestEffectDelaySeconds = 2f;
    public const string FinishBoxMoneyImpactId = "event_money_impact_500";
    public const string ErrorText = "Unable to go on with the tutorial.";

    /// <summary>One lobby load's values, in the lobby's order.</summary>
    public sealed record Model(
        TutorialService TutorialService,
        LobbyNavigationFactory LobbyNavigationFactory,
        LevelsService LevelsService,
        QuestService QuestService,
        Action<string, UserModel>? OnStartLevelRequested,
        AnalyticsWrapper? AnalyticsWrapper,
        Func<string, Observable<Unit>>? BundleLoader,
        HubCameraFocus HubCameraFocus);

    /// <summary>What the tutorial works with beyond its model; the lobby hands it over on every load.</summary>
    public sealed class Services
    {
        public required TutorialService TutorialService { get; init; }

        public required LevelsService LevelsService { get; init; }

        public required QuestService QuestService { get; init; }

        public required UserModel User { get; init; }

        public required ContentStorage Content { get; init; }

        public required WindowsService Windows { get; init; }

        public required WindowsResolver Resolver { get; init; }

        public required ITutorialDialogs Dialogs { get; init; }

        public required Action<string, UserModel> OnStartLevelRequested { get; init; }

        /// <summary>Restarts the boot: the error window's button when the tutorial cannot go on.</summary>
        public required Action Restart { get; init; }

        public required UiTime Time { get; init; }

        public AnalyticsWrapper? Analytics { get; init; }

        public SoundsController? Sounds { get; init; }

        public RewardModelFactory? RewardModels { get; init; }

        public IDollPresets? DollPresets { get; init; }

        public Func<string, Observable<Unit>>? BundleLoader { get; init; }

        public TweenManager? Tweens { get; init; }
    }

    private readonly ReactiveCommand<Unit> _localRoutineFinishObservable = new();
    private Services? _services;

    // Set in the scene.
    public FadeController? FadeController { get; set; }

    public PlayArea? PlayArea { get; set; }

    public MascotShopController? MascotShopController { get; set; }

    public Transform? HubSignsAnchor { get; set; }

    public Transform? TutorPlaySign { get; set; }

    public Transform? TutorAvatarAnchor { get; set; }

    public QuestEffect? CleanUpVfx { get; set; }

    public QuestEffect? RepairVfx { get; set; }

    public QuestEffect? UnboxVfx { get; set; }

    /// <summary>The tutorial doll once created.</summary>
    public PlayerAvatarDoll? TutorDoll { get; private set; }

    /// <summary>How many steps the latest list build had left to play.</summary>
    public int IncompleteSteps { get; private set; }

    /// <summary>Hands over this lobby load's services; before <see cref="Init(LobbyNavigationFactory, HubCameraFocus)"/>.</summary>
    public void SetServices(Services services) => _services = services;

    public Observable<Unit> ObserveLocalRoutineFinish() => _localRoutineFinishObservable;

    public IDisposable Init(LobbyNavigationFactory navigationFactory, HubCameraFocus hubCameraFocus)
    {
        var s = S;
        return Init(new Model(s.TutorialService, navigationFactory, s.LevelsService, s.QuestService, s.OnStartLevelRequested, s.Analytics,
            s.BundleLoader, hubCameraFocus));
    }

    private Services S => _services ?? throw new InvalidOperationException("The tutorial has no services: the lobby hands them over first.");

    private UserModel User => S.User;

    private ContentStorage Content => S.Content;

    private WindowsService Windows => S.Windows;

    protected override void OnInit()
    {
        if (FadeController != null)
        {
            FadeController.Canvas ??= Windows.Canvas;
            FadeController.Time ??= S.Time;
            Group.Add(FadeController.Init(new FadeController.Model()));
        }
        Group.Add(PlayTutorialIfNeeded().Subscribe(_ => { }, completion =>
        {
            if (!completion.IsFailure)
                return;
            // Without its chain the hub would stay without signs or a way on: the boot starts again.
            Log.Error($"[NewTutorialMetaController] {ErrorText} Reason: {completion.Exception.Message}");
            Windows.ToggleError(ErrorText, S.Restart);
        }));
    }

    private Observable<Unit> PlayTutorialIfNeeded()
    {
        if (User.Tutorial.IsTutorialCompleted.CurrentValue)
        {
            // The play sign names the tutorial's pad, which a completed tutorial hides: a sign over nothing would take clicks for nothing.
            TutorPlaySign?.SceneObject.SetActive(false);
            return Observable.Return(Unit.Default);
        }
        // On the lobby's clocks: the focus's blend timers must fire on the main thread's loop.
        var focus = ActiveModel.HubCameraFocus;
        focus.Time ??= S.Time.Time;
        focus.Frames ??= S.Time.Frames;
        Group.Add(focus.Init(Unit.Default));
        HubSignsAnchor?.SceneObject.SetActive(false);
        PrepareTutorPlaySign();
        var steps = CreateMetaTutorial();
        var skip = Math.Max(S.TutorialService.NextTutorialStepIndex, StoredStepIndex);
        var left = steps.Skip(skip).ToList();
        IncompleteSteps = left.Count;
        Log.Info($"::Tutor incomplete steps {left.Count}");
        if (StoredStepIndex > 2)
            MascotShopController?.Appear(0);
        return LoadAvatarIfNeed()
            .Then("tutorial steps", _ => MetaTutorialRunner.Play(left, S.TutorialService, () => StoredStepIndex))
            .Then("tutorial completed", _ => S.TutorialService.MarkTutorialAsCompleted())
            .Do(_ =>
            {
                HubSignsAnchor?.SceneObject.SetActive(true);
                TutorPlaySign?.SceneObject.SetActive(false);
                _localRoutineFinishObservable.Execute(Unit.Default);
                S.Sounds?.HandleGameEvent(GameEventType.Tutorial_Finis);
            });
    }

    private int StoredStepIndex => User.Tutorial.NextTutorialStepIndex.CurrentValue;

    /// <summary>The whole list, from the first step; the index of a step is the stored value that skips up to it.</summary>
    private List<ITutorialMetaStep> CreateMetaTutorial()
    {
        var levels = Content.TutorialSettings?.levels ?? [];
        string Level(int i) => i < levels.Count ? levels[i]?.levelId ?? string.Empty : string.Empty;
        var dialog = HubCameraFocus.HubTargetCamType.Dialog;
        var standard = HubCameraFocus.HubTargetCamType.Default;
        return
        [
            CreateUserAgreementStep(),
            CreateGreetingsStep(),
            CreateAvatarSelectionStep(),
            CreateCutSceneStep(),
            CreateCamFocusStep(dialog),
            CreateDialogueStep(DialogType.CutScene),
            CreateDialogueStep(DialogType.FirstLevel),
            CreateCamFocusStep(standard),
            CreateRailLevelStep(Level(0)),
            CreateEndLevelCheckPointStep(Level(0)),
            WaitForUserToExecuteQuest(0),
            WaitForQuestToSync(0),
            CreateQuestVFXStep(0, QuestEffectDelaySeconds),
            CreateDelayStep(2),
            CreateCamFocusStep(dialog),
            CreateDialogueStep(DialogType.SecondLevel),
            CreateCamFocusStep(standard),
            CreateRailLevelStep(Level(1)),
            CreateEndLevelCheckPointStep(Level(1)),
            WaitForUserToExecuteQuest(1),
            WaitForQuestToSync(1),
            CreateQuestVFXStep(1, QuestEffectDelaySeconds),
            CreateDelayStep(2),
            CreateCamFocusStep(dialog),
            CreateDialogueStep(DialogType.ThirdLevel),
            CreateCamFocusStep(standard),
            CreateRailLevelStep(Level(2)),
            CreateEndLevelCheckPointStep(Level(2)),
            CreateNewbieLevels(),
            WaitForUserToExecuteQuest(2),
            WaitForQuestToSync(2),
            CreateQuestVFXStep(2, QuestEffectDelaySeconds),
            CreateDelayStep(3),
            CreateFinalQuestStep(),
            CreateCamFocusStep(dialog),
            CreateDialogueStep(DialogType.NewbieEvent),
            CreateCamFocusStep(standard),
            CreateNewbieEventStep(),
            CreateExtraStep(),
            CreateTutorialRoadmapStep(),
            CreateGetRewardStep(),
            CreateFinishTutorialStep(),
        ];
    }

    private Observable<Unit> LoadAvatarIfNeed()
    {
        if (StoredStepIndex > 1)
            return LoadAvatarDoll();
        Log.Info("::Tutor Doll not chosen yet");
        return Observable.Return(Unit.Default);
    }

    /// <summary>Creates the tutorial doll of the active avatar under its anchor, fires its first trigger and dresses it.</summary>
    private Observable<Unit> LoadAvatarDoll()
    {
        var loaded = new ReplaySubject<Unit>(1);
        // Not taken once: ending the subscription destroys the doll, so it lives as long as the group.
        Group.Add(DollSupport.CreateDoll(User.Avatars.ActiveAvatarId.CurrentValue, Content, S.DollPresets).Subscribe(doll =>
        {
            if (TutorDoll != null)
                return;
            if (TutorAvatarAnchor != null)
            {
                doll.Transform.SetParent(TutorAvatarAnchor);
                doll.Transform.LocalPosition = Vector3.Zero;
                doll.Transform.LocalRotation = Quaternion.Identity;
            }
            TutorDoll = doll;
            if (doll.AvatarFace != null)
            {
                doll.AvatarFace.Time = S.Time.Time;
                doll.AvatarFace.Enabled = false;
            }
            doll.SetAnimatorType(PlayerAvatar.AvatarAnimatorCtrlType.Tutorial);
            doll.PerformMove(StoredStepIndex > 2 ? IdleTrigger(User.Tutorial.NextQuestIndex.CurrentValue) : "Tutor_CutsceneInit");
            doll.SetViewConstraintActive(false);
            CustomizeDoll(doll);
            Group.Add(Disposable.Create(() =>
            {
                if (ReferenceEquals(TutorDoll, doll))
                    TutorDoll = null;
            }));
            Log.Info("::Tutor doll loaded");
            loaded.OnNext(Unit.Default);
            loaded.OnCompleted();
        }));
        return loaded;
    }

    // A stored quest index outside the three quests keeps the last idle.
    public static string IdleTrigger(int questIndex) => $"Tutor_StepIdle_{Math.Clamp(questIndex, 0, 3)}";

    // Joins the group, so nothing dresses a doll destroyed with the lobby.
    private void CustomizeDoll(PlayerAvatarDoll doll)
    {
        var smart = doll.SceneObject.GetComponent<PlayerAvatarSmartCustomizationDoll>();
        if (smart == null)
            return;
        var worn = DollSupport.WornItems(User, "[NewTutorialMetaController]").Select(i => (i.Id, i.ColorId));
        Group.Add(smart.Customize(worn).Subscribe(_ => SetLayer(doll.SceneObject, 0), completion =>
        {
            if (completion.IsFailure)
                Log.Error($"[NewTutorialMetaController] Unable to dress the tutorial doll. Reason: {completion.Exception.Message}");
            SetLayer(doll.SceneObject, 0);
        }));
    }

    private static void SetLayer(SceneObject obj, int layer)
    {
        obj.Layer = layer;
        foreach (var child in obj.Transform.Children)
            SetLayer(child.SceneObject, layer);
    }

    private void Progress(ProgressionStatus status, string area, string name) => S.Analytics?.SendTutorialProgressionEvent(status, area, name);

    private void Attribution(string name) => S.Analytics?.SendAttributionEvent(name, null);

    /// <summary>The first X reported by any window of class T the window service puts on top, the one on top now included.</summary>
    private Observable<Unit> TopWindowReports<T>(Func<T, Observable<Unit>> report)
        where T : WindowBase =>
        Observable.Defer(() => Windows.CurrentWindow.Select(w => w is T window ? report(window) : Observable.Empty<Unit>()).Merge().Take(1));
}
