using Battle.Recognition;
using Core;
using Platform.Scenes;
using Platform.Sensors;
using PlayerAvatar;
using R3;
using UserContent;
using UserServices.Relay;

namespace Battle;

/// <summary>The root of the match scene: wires one match battle's controllers, reports when both avatars are dressed,
/// starts the track when the HUD's counter ends and signals the end of the battle.</summary>
/// <remarks>Main thread only. Every handle goes into the controller's group: disposing it ends the whole battle.</remarks>
public sealed class PvPBattleController : DisposableBehaviour<PvPBattleController.Model>
{
    public const double ShowGesturesDelaySec = 1;

    private readonly ReactiveProperty<bool> _loaded = new(false);
    private readonly Subject<Unit> _finish = new();
    private BattleTimeController? _clock;
    private PvPBattleGestureController? _gestureTrack;

    /// <summary>The scene's camera, handed to the root's camera stack.</summary>
    public Camera? BattleCamera { get; set; }

    public BattleCameraAnimation? CameraAnimation { get; set; }

    public PvPBattleAvatarController? SelfAvatarController { get; set; }

    public PvPBattleAvatarController? EnemyAvatarController { get; set; }

    /// <summary>The lanes of the scene, one preview slot and lane flash each.</summary>
    public IReadOnlyList<LevelGestureLineData> Lanes { get; set; } = BattleLanes.Create(3);

    /// <summary>Builds the figure of a gesture; the headless scene builds none.</summary>
    public Func<LevelGestureModel, LevelGestureView?>? CreateFigure { get; set; }

    public ReadOnlyReactiveProperty<bool> Loaded => _loaded;

    public BattleTimeController? Clock => _clock;

    public PvPBattleGestureController? GestureTrack => _gestureTrack;

    public PvPGestureShadowPanel? Previews { get; private set; }

    public PvPBattleEffectController? Effects { get; private set; }

    public BattleHintCountDown? Hints { get; private set; }

    public PvPBattleZoneController? ZoneController { get; private set; }

    public Observable<Unit> ObserveFinish() => _finish;

    protected override void OnInit()
    {
        var model = ActiveModel;
        var battle = model.BattleModel;
        var level = model.Level;
        var content = model.BattleContent;
        Group.Add(Disposable.Create(() => _clock = null));
        // First of the finish's listeners, so the relay already knows when a leaving opponent is no fault.
        Group.Add(_finish.Take(1).Subscribe(_ => battle.MarkFinished()));

        if (BattleCamera != null)
            model.CameraStack?.SetupBattleCamera(BattleCamera);
        _clock = new BattleTimeController(battle.TrackTimeBeats, level, model.Audio, model.Frames);
        Group.Add(_clock.Init());
        Group.Add(new PvPBattleSoundController(battle.SelfPlayer, model.Audio).Init());

        _gestureTrack = new PvPBattleGestureController(level, content, Lanes, battle, CreateFigure);
        Group.Add(_gestureTrack.Init());

        var recognition = (model.CreateRecognizer ?? LiveRecognizer(model))(battle, _clock);
        Group.Add(recognition.Handle);

        Previews = new PvPGestureShadowPanel(content, Lanes.Select(_ => new PvPGestureShadowView(model.Time, content)).ToList());
        Group.Add(Previews.Init(battle));
        Effects = new PvPBattleEffectController(battle.SelfPlayer, content, Lanes.Select(_ => new LevelGestureLineView()).ToList(), model.Translate);
        Group.Add(Effects.Init());
        Hints = new BattleHintCountDown(new BattleHintCountDown.Model(level, battle.TrackTimeBeats), content, Lanes.Count, model.Translate, tutorialCompleted: true);
        Group.Add(Hints.Init());

        Group.Add(new PvPBattleHealthController(battle.SelfPlayer, model.BattleTimeResolver, model.BoostersController, level.MissesPerOneHp).Init());
        Group.Add(new PvPBattleScoreController(battle.SelfPlayer, model.BoostersController, content).Init());
        ZoneController = new PvPBattleZoneController(battle, recognition.ObserveGesture, battle, battle.SelfPlayer, battle.LevelGestures,
            content.Settings, model.Frames, model.PerfectShotMode);
        Group.Add(ZoneController.Init());

        var self = InitAvatar(SelfAvatarController, model.LevelData.SelfAvatarPreset, battle.SelfPlayer);
        var enemy = InitAvatar(EnemyAvatarController, model.LevelData.EnemyAvatarPreset, battle.EnemyPlayer);

        Group.Add(_clock.ObserveTimeUp().Take(1).Subscribe(_ => _finish.OnNext(Unit.Default)));
        Group.Add(model.MatchCorrupted.Subscribe(_ => _finish.OnNext(Unit.Default)));
        Group.Add(ObserveBothPlayerDead().Subscribe(_ => OnDead()));
        Group.Add(self.Where(l => l).Take(1).Zip(enemy.Where(l => l).Take(1), (_, _) => true).Subscribe(_ => _loaded.Value = true));
        // A match that broke while its scene loaded sent its signal before anyone listened.
        if (model.IsMatchBroken())
            _finish.OnNext(Unit.Default);
    }

    /// <summary>Starts the track; the figures appear a second later.</summary>
    public void Play()
    {
        if (_clock == null)
            return;
        if (CameraAnimation != null)
            Group.Add(CameraAnimation.Play().Subscribe());
        _clock.Play();
        Group.Add(Observable.Timer(TimeSpan.FromSeconds(ShowGesturesDelaySec), ActiveModel.Time).Subscribe(_ => ShowGestures()));
    }

    public void ShowGestures() => _gestureTrack?.ShowGestures();

    public void OnDead() => _finish.OnNext(Unit.Default);

    /// <summary>One signal once each player has died, whichever died first.</summary>
    public Observable<Unit> ObserveBothPlayerDead()
    {
        var battle = ActiveModel.BattleModel;
        return ((IPvPBattlePlayerModel)battle.SelfPlayer).ObserveDead.Take(1)
            .Zip(((IPvPBattlePlayerModel)battle.EnemyPlayer).ObserveDead.Take(1), (_, _) => Unit.Default);
    }

    protected override void OnDestroy() => _loaded.Dispose();

    // An avatar that cannot be built counts as dressed, so the match never waits for it.
    private Observable<bool> InitAvatar(PvPBattleAvatarController? controller, Presets.AvatarPreset? preset, IPvPBattlePlayerModel player)
    {
        if (controller == null)
            return Observable.Return(true);
        var model = ActiveModel;
        Group.Add(controller.Init(new PvPBattleAvatarController.Model(preset, player.Items, player.OnGesture.Select(g => (g.Type, g.State)),
            player.ObserveDead, model.Content, model.AvatarPresets, model.Time)));
        return controller.Loaded;
    }

    private static CreateBattleRecognizer LiveRecognizer(Model model)
    {
        var factory = model.WatcherFactory ?? throw new InvalidOperationException("The match battle needs a gesture-watcher factory or a recogniser of its own.");
        if (model.Arming != null)
            factory = new ArmingGestureFactory(factory, model.Arming, model.Level.Bpm, model.BattleContent.Settings, () => model.BattleTimeResolver());
        return BattleRecognizers.Live(factory, model.Analytics ?? BattleRecognizers.NoAnalytics, model.Level.Id);
    }

    public sealed class Model
    {
        /// <summary>The relay's broken-match signals; each one ends the battle.</summary>
        public required Observable<Unit> MatchCorrupted { get; init; }

        /// <summary>Whether the match broke before the controller listened.</summary>
        public required Func<bool> IsMatchBroken { get; init; }

        /// <summary>The track position in seconds.</summary>
        public required Func<float> BattleTimeResolver { get; init; }

        public required IBattleBoosterRules BoostersController { get; init; }

        public IAbstractGestureFactory? WatcherFactory { get; init; }

        public required PvPBattleModel BattleModel { get; init; }

        public required PvPBattleInitialData LevelData { get; init; }

        public RootCameraStack? CameraStack { get; init; }

        public IGestureAnalytics? Analytics { get; init; }

        public required ContentStorage Content { get; init; }

        public required IBattleContent BattleContent { get; init; }

        public required BattleLevel Level { get; init; }

        public required IBattleAudio Audio { get; init; }

        public required FrameProvider Frames { get; init; }

        public required TimeProvider Time { get; init; }

        /// <summary>The motion source told which watcher is armed.</summary>
        public IMotionArming? Arming { get; init; }

        /// <summary>Replaces the live recogniser, e.g. with recognitions a test publishes itself.</summary>
        public CreateBattleRecognizer? CreateRecognizer { get; init; }

        /// <summary>The cheat that judges a gesture as soon as it stands in its perfect zone; off by default.</summary>
        public Func<bool>? PerfectShotMode { get; init; }

        public Func<string, string> Translate { get; init; } = key => key;

        public IDollPresets? AvatarPresets { get; init; }
    }
}
