/*
 * Assembles a tutorial battle in one OnInit pass and turns its end into a BattleResult. Recognised
 * gestures travel from the recogniser's stream to the zone controller, which works on the shared
 * TutorialBattleModel; the same model's TrackTimeBeats links the clock, the hints and
 * SecondsPassedResolver. The flow controller is built after these parts and receives them, and its
 * completion or a call to ForceCompletion leads to Finish, which lets one result through. The
 * scene's view, panels and cameras must be assigned before OnInit, which reads them. Battle parts
 * are held in Group, the avatar in _avatarDisposable, and the tutor's picture until OnDestroy.
 */
using Battle;
using Battle.Recognition;
using Core;
using Platform.Audio;
using Platform.Loop;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Sensors;
using PlayerAvatar;
using R3;
using UserContent;

namespace Tutorial;

/// <summary>
/// The root of a tutorial level scene: builds the rhythm battle pieces the tutorial reuses, its panels and its flow,
/// and turns the flow's end into a victory result.
/// </summary>
/// <remarks>Main thread only. The avatar keeps its own group so it stays under the victory window until the state lets it go.</remarks>
public sealed partial class TutorialBattleController : DisposableBehaviour<TutorialBattleController.Model>
{
    /// <summary>
    /// A result arrives as a value and leaves the stream open, while a broken flow arrives as a
    /// failed completion, so a subscriber has to handle both paths. The avatar's model receives the
    /// same stream.
    /// </summary>
    private readonly Subject<BattleResult> _observeFinish = new();
    /// <summary>
    /// DisposeAvatar clears it, which leaves it able to take the avatar of another OnInit;
    /// OnDestroy disposes it for good, after which anything added would be disposed at once.
    /// </summary>
    private readonly CompositeDisposable _avatarDisposable = new();
    private NewTutorialBattleFlowController? _newTutorialBattleFlowController;
    private BattleTimeController? _battleTime;
    private CustomTimer? _customTimer;
    /// <summary>
    /// Stays null until OnInit has built the level, which SecondsPassedResolver uses to tell that
    /// there is no tempo yet.
    /// </summary>
    private BattleLevel? _level;
    private NewTutorialGestureController? _newTutorialGestureController;
    /// <summary>
    /// Reset by each OnInit and set before the finish stream is touched, so a subscriber that calls
    /// ForceCompletion while handling the result cannot produce a second one.
    /// </summary>
    private bool _finished;

    /// <summary>The scene's battle view: lanes, figures, effects, lane shadows, hint countdown, avatar and its camera.</summary>
    public BattleSceneView? BattleView { get; set; }

    public HintManager? HintManager { get; set; }

    /// <summary>
    /// Filled when the doll subscription in InitTutor delivers, so it can still be null after
    /// OnInit. It stays null without a tutor anchor or avatar presets, and becomes null again when
    /// Group is disposed.
    /// </summary>
    public PlayerAvatarDoll? TutorGirlDoll { get; private set; }

    public Camera? HelpAvatarDollCamera { get; set; }

    public TutorialCutsceneController? CutsceneController { get; set; }

    public TutorialGameFaderPanel? TutorialGameFaderPanel { get; set; }

    public TutorialGameMessagePanel? MessagePanelView { get; set; }

    public TutorialCountDownPanel? CountDownView { get; set; }

    public TutorialGestureResultPanel? GesturePanelView { get; set; }

    public TutorialHintController? TutorialHintController { get; set; }

    /// <summary>The tutor's picture for the how-to-play window; made by the first battle, freed with the scene.</summary>
    public RenderTarget? HintRenderTexture { get; private set; }

    /// <summary>Where the tutor doll stands, out of the battle camera's sight.</summary>
    public Transform? TutorAnchor { get; set; }

    /// <summary>
    /// Used for both width and height, so the tutor's picture is a square of 512 by 512 pixels.
    /// </summary>
    public const int HintTextureSizePx = 512;

    /// <summary>The victory window's picture of the player's avatar.</summary>
    public Texture? AvatarTexture => BattleView?.AvatarTexture;

    public BattleTimeController? BattleTime => _battleTime;

    public CustomTimer? CustomTimer => _customTimer;

    public NewTutorialBattleFlowController? Flow => _newTutorialBattleFlowController;

    public Observable<BattleResult> ObserveFinish() => _observeFinish;

    /// <summary>
    /// The order follows the dependencies: the level comes before the clock, the clock before the
    /// recogniser, the recogniser's stream before the zones, and the flow takes nearly all of them.
    /// A missing BattleView throws before anything is built; the hint manager, panels, camera stack
    /// and avatar presets are optional and their steps are skipped when null.
    /// </summary>
    protected override void OnInit()
    {
        var model = ActiveModel;
        var battle = model.TutorialBattleModel;
        var data = model.LevelData;
        var view = BattleView ?? throw new BattleSetupException($"The tutorial scene '{SceneObject.Scene?.Name}' has no battle view.");
        _finished = false;
        var content = new ContentBattleContent(model.Content, t => BattleScenePalette.GestureColor(t));
        // The second argument ignores what it is asked for and returns the preset already held in
        // LevelData, so that preset decides the level's track.
        _level = content.GetLevel(data.levelContent.id!, _ => data.trackPreset);
        var level = _level;

        view.KeyNames = model.GestureKeyNames;
        Group.Add(view.ApplyShaderData());
        InitTutor(model);
        if (HintManager != null)
            Group.Add(HintManager.Init(new HintManager.Model { Time = model.Loop.Time }));
        Group.Add(view.InitHints(content, level, battle.TrackTimeBeats));
        model.CameraStack?.SetupBattleCamera(view.BattleCamera!);
        // The frame time is passed as a function, so the timer can read the current value on each
        // use instead of keeping the one from the moment of creation.
        _customTimer = new CustomTimer(() => model.Loop.Clock.DeltaTime, model.Loop.Frames);
        Group.Add(_customTimer.Init());
        // Works on the same TrackTimeBeats property that the hints received above. Replacing it
        // with a separate property here would leave the hints and SecondsPassedResolver without
        // the clock's progress.
        _battleTime = new BattleTimeController(battle.TrackTimeBeats, level, model.BattleAudio, model.Loop.Frames);
        Group.Add(_battleTime.Init());
        Group.Add(view.InitEffects(content, battle, null, null));
        Group.Add(new BattleSoundsController(battle, model.BattleAudio).Init());

        var lanes = view.PrepareLanes(content);
        // The one battle model is passed three times because it fills three parameters of this
        // constructor; they must remain the same object for the figures, zones and result to agree
        // on the gestures.
        _newTutorialGestureController = new NewTutorialGestureController(new BattleGestureController.Model(level, content, lanes, battle, battle, battle, view.CreateFigure));
        Group.Add(_newTutorialGestureController.Init());

        // Has to follow the creation of the clock, since CreateRecognition passes _battleTime on
        // without a null check. The handle is added to Group here, not inside that method.
        var recognition = CreateRecognition(model, level, content.Settings);
        Group.Add(recognition.Handle);
        Group.Add(view.InitPreviews(content, battle, null));
        Group.Add(new BattleZoneController(battle, battle, recognition.ObserveGesture, content.Settings, model.Loop.Frames, model.PerfectShotMode).Init());

        // Comes before the flow is built because the flow's parts read the doll from the view's
        // avatar controller once, at that moment. Without presets the battle runs with no avatar.
        if (model.AvatarPresets != null)
        {
            _avatarDisposable.Add(view.InitAvatar(new BattleAvatarController.Model(data, new Recognized(recognition.ObserveGesture), _observeFinish,
                model.Content, model.AvatarPresets, model.Loop.Time)));
        }
        view.AttachTrack(_newTutorialGestureController, model.Loop);
        if (GesturePanelView != null)
            Group.Add(GesturePanelView.Init(Unit.Default));
        if (CountDownView != null)
            Group.Add(CountDownView.Init(new TutorialCountDownPanel.Model(_customTimer) { Settings = model.Content.TutorialSettings, Translate = model.Translate }));

        // These parts are plain values copied from fields and locals now, so anything created
        // after this point would reach the flow as null. Optional panels may be null here too.
        _newTutorialBattleFlowController = new NewTutorialBattleFlowController(new NewTutorialBattleFlowController.Parts
        {
            TutorialService = model.TutorialService,
            TutorialBattleController = this,
            PlayerAvatarDoll = view.AvatarController?.PlayerAvatarDoll,
            AnalyticsWrapper = model.AnalyticsWrapper,
            TutorialCutsceneController = CutsceneController,
            LevelContent = data.levelContent,
            CustomTimer = _customTimer,
            BattleTimeController = _battleTime,
            NewTutorialGestureController = _newTutorialGestureController,
            TutorialBattleModel = battle,
            TutorialGameFaderPanel = TutorialGameFaderPanel,
            TutorialGameMessagePanel = MessagePanelView,
            TutorialCountDownPanel = CountDownView,
            TutorialGestureResultPanel = GesturePanelView,
            TutorialHintController = TutorialHintController,
            TutorialBattleCountDown = model.BattleCountDown,
            BattleGestureShadowPanel = view.Previews,
            Content = model.Content,
            Level = level,
            Audio = model.Audio,
            Sounds = model.Sounds,
            Windows = model.Windows,
            Resolver = model.Resolver,
            Frames = model.Loop.Frames,
            Time = model.Loop.Time,
            Scenes = model.Loop.Scenes,
            Translate = model.Translate,
        });
        Group.Add(_newTutorialBattleFlowController.Init());
        // A broken flow is no victory: its failure ends the finish stream for the state to handle.
        Group.Add(_newTutorialBattleFlowController.ObserveComplete().Subscribe(
            _ => Finish(CreateResult(BattleResult.BattleResultType.Victory)),
            completion =>
            {
                // A failure that comes after a result, for example after a forced completion, is
                // dropped because the battle has already ended. A successful completion needs no
                // action, as the victory was sent by the value before it.
                if (completion.IsFailure && !_finished)
                {
                    _finished = true;
                    _observeFinish.OnCompleted(completion);
                }
            }));
    }

    // The tutor doll and the camera that films it for the how-to-play window; both stay with the scene.
    private void InitTutor(Model model)
    {
        // An existing doll is kept, so a doll is requested just when none is held and there is
        // both a place to stand and a source of presets.
        if (TutorGirlDoll == null && TutorAnchor != null && model.AvatarPresets != null)
        {
            // Not taken once: ending the subscription destroys the doll, so it lives as long as the battle.
            Group.Add(DollSupport.CreateDoll(model.LevelData.avatarContent?.id, model.Content, model.AvatarPresets).Subscribe(doll =>
            {
                // The subscription stays open, so it could deliver again; later dolls are ignored
                // while one is held.
                if (TutorGirlDoll != null)
                    return;
                // The parent is set first because the zero position is local to the anchor. The
                // layer matters as well: the help camera draws HelpDollLayer alone, so a doll left
                // on another layer would be missing from the picture.
                doll.Transform.SetParent(TutorAnchor);
                doll.Transform.LocalPosition = System.Numerics.Vector3.Zero;
                Layers.SetLayerRecursively(doll.SceneObject, Layers.NameToLayer(TutorialBattleScenes.HelpDollLayer));
                TutorGirlDoll = doll;
            }));
            // Drops the reference when the subscription's group goes, so the help window is not
            // handed a destroyed doll and a later OnInit requests a new one.
            Group.Add(Disposable.Create(() => TutorGirlDoll = null));
        }
        if (HelpAvatarDollCamera is { IsDestroyed: false } camera)
        {
            // The picture outlives a single battle: a later OnInit reuses it and creates another
            // only if none exists or the old one was disposed.
            if (HintRenderTexture is not { IsDisposed: false })
            {
                HintRenderTexture = model.Loop.Pipeline.CreateRenderTarget(HintTextureSizePx, HintTextureSizePx, 16, RenderTextureFormat.Argb32);
                HintRenderTexture.Name = "HintRenderTexture";
            }
            camera.TargetTexture = HintRenderTexture;
        }
        if (SceneObject.GetComponent<TutorialPanelsView>() is { } panels)
        {
            // Registration with the loop is paired with a removal in Group, so the loop does not
            // keep drawing the panels of a battle that has ended.
            model.Loop.AddOverlay(panels, 1);
            Group.Add(Disposable.Create(() => model.Loop.RemoveOverlay(panels)));
        }
    }

    /// <summary>
    /// A supplied CreateRecognizer takes precedence, and then the watcher factory, arming and
    /// gesture analytics of the model go unused. Otherwise a TutorialGestureRecognizer is created
    /// and started here, and the caller becomes the owner of the returned handle.
    /// </summary>
    private CreateBattleRecognizerResult CreateRecognition(Model model, BattleLevel level, BattleSettings settings)
    {
        if (model.CreateRecognizer != null)
        {
            var made = model.CreateRecognizer(model.TutorialBattleModel, _battleTime!);
            return new CreateBattleRecognizerResult(made.Handle, made.ObserveGesture);
        }
        IAbstractGestureFactory factory = model.WatcherFactory;
        // With a motion source the factory is wrapped, so the source can learn which watcher is
        // armed. The track position goes in as a function because it keeps changing while the
        // wrapper lives.
        if (model.Arming != null)
            factory = new ArmingGestureFactory(factory, model.Arming, level.Bpm, settings, () => SecondsPassedResolver());
        var recognizer = new TutorialGestureRecognizer(factory, model.TutorialBattleModel, model.GestureAnalytics, level.Id, _battleTime!);
        return new CreateBattleRecognizerResult(recognizer.Init(), recognizer.ObserveGesture);
    }

    private sealed record CreateBattleRecognizerResult(IDisposable Handle, Observable<Presets.GestureType> ObserveGesture);

    /// <summary>
    /// Adapts a bare gesture stream to IGestureAnalyser, the form in which the avatar's model takes
    /// it, so live and supplied recognisers drive the avatar alike.
    /// </summary>
    private sealed class Recognized(Observable<Presets.GestureType> gestures) : IGestureAnalyser
    {
        public Observable<Presets.GestureType> ObserveGesture => gestures;
    }

    public void Play() => _battleTime?.Play();

    public void Pause() => _battleTime?.Pause();

    public void UnPause() => _battleTime?.UnPause();

    /// <summary>Ends the battle at once as a victory over every gesture of the level.</summary>
    public void ForceCompletion() => Finish(CreateForceResult());

    /// <summary>The track position in seconds at the track preset's tempo; 0 before the clock runs.</summary>
    public float SecondsPassedResolver() =>
        _level == null ? 0f : BattleTimeController.FromBeatsToSeconds(ActiveModel.TutorialBattleModel.TrackTimeBeats.Value, _level.Bpm);

    /// <summary>Every gesture figure plays its appear animation, then the lane shadows appear.</summary>
    public void ShowGestures()
    {
        _newTutorialGestureController?.ShowGestures();
        BattleView?.AppearPreviews();
    }

    /// <summary>
    /// Without a view it returns a stream that emits once and completes, so a caller waiting for
    /// the cutscene carries on instead of hanging.
    /// </summary>
    public Observable<Unit> PlayBattleCutscene() => BattleView?.PlayBattleCutscene() ?? Observable.Return(Unit.Default);

    public void SetActiveBattleCamera(bool state) => BattleView?.BattleCamera?.SceneObject.SetActive(state);

    public void SetActiveHelpAvatarCamera(bool state) => HelpAvatarDollCamera?.SceneObject.SetActive(state);

    public void ActivateAvatarWinLoseCamera() => BattleView?.AvatarCamera?.SceneObject.SetActive(true);

    public void DisposeAvatar() => _avatarDisposable.Clear();

    /// <summary>Marks the battle tutorial completed, then the result of the flow's end.</summary>
    public BattleResult CreateResult(BattleResult.BattleResultType type)
    {
        // Apart from this side effect, the method takes a snapshot: the counts are read now, so
        // the flow must have stored its passed moves before it completes.
        MarkBattleTutorialAsCompleted();
        var battle = ActiveModel.TutorialBattleModel;
        return new BattleResult(type, battle.PassedMovesCount, battle.PerfectMovesCount, 0, 0, 0);
    }

    /// <summary>
    /// Ignores what was really played and uses the number of gestures in the level content as both
    /// passed and perfect moves: 12 gestures give 12 and 12, and a missing list gives 0 and 0. It
    /// also requests the completion mark, so it is more than a query.
    /// </summary>
    public BattleResult CreateForceResult()
    {
        MarkBattleTutorialAsCompleted();
        var count = ActiveModel.LevelData.levelContent.gestures?.Count ?? 0;
        return new BattleResult(BattleResult.BattleResultType.Victory, count, count, 0, 0, 0);
    }

    /// <summary>
    /// Starts the request and does not wait for it. A failure is only logged, so the player still
    /// gets the result, and without a tutorial service nothing happens.
    /// </summary>
    private void MarkBattleTutorialAsCompleted()
    {
        if (ActiveModel.TutorialService is { } tutorial)
            Group.Add(tutorial.MarkBattleTutorialAsCompleted().Subscribe(_ => { }, r =>
            {
                if (r.IsFailure)
                    Platform.Logging.Log.Error($"[TutorialBattleController] Unable to mark the battle tutorial completed: {r.Exception.Message}");
            }));
    }

    // A battle ends once: a forced completion during the flow's end is dropped.
    private void Finish(BattleResult result)
    {
        if (_finished)
            return;
        _finished = true;
        _observeFinish.OnNext(result);
    }

    /// <summary>
    /// The camera lets go of the picture before it is disposed, so it is not left rendering into a
    /// dead target. The camera may already be destroyed when the scene is torn down, hence the
    /// check.
    /// </summary>
    protected override void OnDestroy()
    {
        if (HelpAvatarDollCamera is { IsDestroyed: false })
            HelpAvatarDollCamera.TargetTexture = null;
        HintRenderTexture?.Dispose();
        HintRenderTexture = null;
        _avatarDisposable.Dispose();
        _observeFinish.Dispose();
    }
}
