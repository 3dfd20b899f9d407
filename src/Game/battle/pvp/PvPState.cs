using Core;
using Core.StateManagement;
using Platform.Logging;
using Platform.Scenes;
using Presets;
using R3;
using UI.Windows;
using UserContent;

namespace Battle;

/// <summary>
/// The game state of one match, from the found opponent to the lobby: loads the match scene and data, builds the
/// battle, opens the HUD, signals readiness, waits for the end, shows the final window and returns to the lobby.
/// </summary>
/// <remarks>Main thread only. Leaving the state always stops the relay match; a load that completes after it was left builds nothing.</remarks>
public sealed partial class PvPState : GameStateBase<PvPState.StateModel>
{
    public const double FlowFinishedDelaySec = 3;
    public const string LoadingTextKey = "UI_loading";
    private const string Tag = "[PvPState]";

    private readonly ReactiveProperty<PvPBattleModel?> _battleModel = new(null);
    private readonly CompositeDisposable _rootDisposable = new();
    private readonly CompositeDisposable _battleDisposable = new();
    private readonly PvPStateServices _services;
    private BoostersController? _boostersController;
    private StateModel? _stateModel;

    public PvPState(PvPStateServices services) => _services = services;

    /// <summary>The running match's battle model; empty until the battle is built and after the state ends.</summary>
    public ReadOnlyReactiveProperty<PvPBattleModel?> BattleModel => _battleModel;

    public PvPBattleController? BattleController { get; private set; }

    public StateModel? CurrentModel => _stateModel;

    public override void Init(StateModel? model)
    {
        if (model == null)
        {
            Log.Error($"{Tag} Unable to start a match without its state model.");
            _services.RelayService.StopMatch();
            ToLobby(null);
            return;
        }

        _stateModel = model;
        _boostersController = new BoostersController(model.UserCopy, _services.Content, _services.BoosterService);
        var sceneLoaded = false;
        _rootDisposable.Add(LoadScene().Subscribe(
            scene =>
            {
                sceneLoaded = true;
                var dataLoaded = false;
                _rootDisposable.Add(LoadData(model).Subscribe(
                    data =>
                    {
                        dataLoaded = true;
                        OnDataLoaded(model, scene, data);
                    },
                    completion => OnLoadEnded(model, completion, dataLoaded, "match data")));
            },
            completion => OnLoadEnded(model, completion, sceneLoaded, "scene")));
    }

    public override void Deinit()
    {
        _services.RelayService.StopMatch();
        _battleModel.Value = null;
        _battleDisposable.Clear();
        _rootDisposable.Clear();
        BattleController = null;
        _stateModel = null;
    }

    /// <summary>The scene's bundle, then the scene itself, replacing the current scene; fails when either is missing.</summary>
    public Observable<Scene> LoadScene() =>
        _services.BundleLoader(PvPScenes.SceneName).Take(1).Select(_ =>
        {
            var scenes = _services.Loop.Scenes;
            PvPScenes.Register(scenes.Registry);
            return BattleScenes.LoadScene(scenes, PvPScenes.SceneName);
        }).Merge().Take(1);

    /// <summary>The level's records, the track preset and both avatars' presets, loaded at once.</summary>
    public Observable<LoadedMatch> LoadData(StateModel model)
    {
        try
        {
            var content = _services.Content;
            var level = content.GetLevelContentById(model.LevelId) ?? throw new BattleSetupException($"There is no level '{model.LevelId}' in the content.");
            var track = content.GetTrackContentById(level.trackId) ?? throw new BattleSetupException($"The level '{model.LevelId}' names an unknown track '{level.trackId}'.");
            var selfAvatar = content.GetAvatarContentById(model.RelayData.AvatarId);
            var enemyAvatar = content.GetAvatarContentById(model.RelayModel.Opponent?.AvatarId);
            var battleContent = new ContentBattleContent(content, t => BattleScenePalette.GestureColor(t));
            return _services.TrackPresetLoader(track).Take(1)
                .CombineLatest(LoadAvatar(selfAvatar), LoadAvatar(enemyAvatar), (preset, self, enemy) => new LoadedMatch(
                    new PvPBattleInitialData
                    {
                        LevelContent = level,
                        TrackContent = track,
                        TrackPreset = new TrackPreset { bpm = preset.Bpm },
                        SelfAvatarContent = selfAvatar,
                        SelfAvatarPreset = self,
                        EnemyAvatarContent = enemyAvatar,
                        EnemyAvatarPreset = enemy,
                    },
                    battleContent,
                    battleContent.GetLevel(model.LevelId, _ => preset)))
                .Take(1);
        }
        catch (BattleSetupException e)
        {
            return Observable.Throw<LoadedMatch>(e);
        }
    }

    /// <summary>The sum over the level's gestures of each one's reward times the multiplier of combo step min(i, 5), rounded half to even.</summary>
    public static int CalculateMaxScore(LevelContent level, ContentStorage content)
    {
        var sum = 0;
        var gestures = level.gestures ?? [];
        for (var i = 0; i < gestures.Count; i++)
        {
            if (gestures[i] == null)
                continue;
            var reward = content.GetGestureContentByType(gestures[i].type)?.reward ?? 0;
            var multiplier = content.GetComboByIndex(Math.Min(i, 5))?.multiplier ?? 1f;
            float points = reward * multiplier;
            sum += (int)Math.Round((double)points, MidpointRounding.ToEven);
        }
        return sum;
    }

    /// <summary>The battle-pass points the result is worth at the difficulty; 0 for any other value.</summary>
    public int CalculateReward(PvPBattleModel.BattleResult result, string difficultyId) => result switch
    {
        PvPBattleModel.BattleResult.Victory => _services.BattlePassService.GetDifficultyReward(difficultyId, BattlePassSettingsContent.BattleResult.Victory),
        PvPBattleModel.BattleResult.Defeat => _services.BattlePassService.GetDifficultyReward(difficultyId, BattlePassSettingsContent.BattleResult.Defeat),
        PvPBattleModel.BattleResult.Draw => _services.BattlePassService.GetDifficultyReward(difficultyId, BattlePassSettingsContent.BattleResult.Draw),
        _ => 0,
    };

    private Observable<AvatarPreset?> LoadAvatar(AvatarContent? avatar) =>
        _services.AvatarPresets == null || avatar == null
            ? Observable.Return<AvatarPreset?>(null)
            : _services.AvatarPresets.LoadAvatar(avatar.preset).Take(1);

    private void OnDataLoaded(StateModel model, Scene scene, LoadedMatch data)
    {
        if (_stateModel != model)
            return;
        var level = data.InitialData.LevelContent!;
        PvPBattleController controller;
        PvPBattleModel battle;
        try
        {
            battle = CreateBattleModel(model, CalculateMaxScore(level, _services.Content));
            _services.GameEvents("PrebattleWindow_GS_PlayButton");
            _services.GameEvents("GS_LevelStarted");
            controller = PvPScenes.FindController(scene);
            BattleController = controller;
            var bpm = data.Level.Bpm;
            float TimeResolver() => BattleTimeController.FromBeatsToSeconds(battle.TrackTimeBeats.Value, bpm);
            var relay = _services.RelayService;
            _battleDisposable.Add(controller.Init(new PvPBattleController.Model
            {
                MatchCorrupted = relay.OnMatchCorrupted(),
                IsMatchBroken = () => relay.IsMatchBroken,
                BattleTimeResolver = TimeResolver,
                BoostersController = _boostersController!,
                WatcherFactory = _services.WatcherFactory,
                Arming = _services.MotionArming,
                BattleModel = battle,
                LevelData = data.InitialData,
                CameraStack = _services.CameraStack,
                Analytics = _services.Analytics,
                Content = _services.Content,
                BattleContent = data.Content,
                Level = data.Level,
                Audio = new AudioSystemBattleAudio(_services.Audio, null, _services.GameEvents),
                Frames = _services.Loop.Frames,
                Time = _services.Loop.Time,
                CreateRecognizer = _services.CreateRecognizer,
                PerfectShotMode = _services.PerfectShotMode,
                Translate = _services.Translate,
                AvatarPresets = _services.AvatarPresets,
            }));
            scene.FindComponent<PvPSceneView>()?.BindOverlay(_services.Loop);
            var hud = _services.Resolver.GetPvPBattleHudWindowModel(_boostersController!, TimeResolver, controller, battle, level);
            _services.Windows.Open(hud, isDisplacing: true);
        }
        catch (Exception e) when (e is BattleSetupException or InvalidOperationException)
        {
            OnLoadFailed(model, e);
            return;
        }

        // The first delayed finish clears the battle group, which drops any later one.
        _battleDisposable.Add(controller.ObserveFinish().Delay(TimeSpan.FromSeconds(FlowFinishedDelaySec), _services.Loop.Time)
            .Subscribe(_ => OnFlowFinished(model, battle)));
        _battleModel.Value = battle;
        _rootDisposable.Add(controller.Loaded.Where(loaded => loaded).Take(1).Subscribe(_ =>
        {
            battle.SelfPlayer.SetAsReady();
            _services.Windows.ToggleLoading(false);
        }));
    }

    private PvPBattleModel CreateBattleModel(StateModel model, int maxScore)
    {
        var self = new PvPBattleSelfModel(_services.RelayService, model.RelayData);
        var enemy = new PvPBattleEnemyModel(model.RelayModel);
        _battleDisposable.Add(self);
        _battleDisposable.Add(enemy);
        return new PvPBattleModel(self, enemy, maxScore, _services.Loop.Frames);
    }

    private void OnFlowFinished(StateModel model, PvPBattleModel battle)
    {
        _battleDisposable.Clear();
        BattleController = null;
        var result = battle.CalculateStatus();
        var points = CalculateReward(result, model.DifficultyId);
        _services.HistoryBuffer.AddResult(result);
        _services.Analytics?.SendPvPResultEvent(result, model.DifficultyId, _services.BattlePassService.GetCurrentLevelIndex(), points);
        Log.Info($"{Tag} The match ended: {result}, {battle.SelfPlayer.Score.CurrentValue} against {battle.EnemyPlayer.Score.CurrentValue}, {points} points.");
        var windows = _services.Windows;
        _rootDisposable.Add(windows.ObserveWindowFullClose<PvPFinalWindow>().Take(1).Subscribe(_ =>
        {
            windows.ToggleLoading(true);
            windows.SetLoadingText(LoadingTextKey);
            ToLobby(new LobbyState.Model.PvPToLobbyModel { RewardAmount = points, BattleResult = (int)result });
        }));
        windows.Open(_services.Resolver.GetPvPFinalWindowModel(battle, points), isDisplacing: true);
    }

    // A load that ends without its value is as broken as one that fails: the overlay must not stay up.
    private void OnLoadEnded(StateModel model, Result completion, bool delivered, string what)
    {
        if (completion.IsFailure)
            OnLoadFailed(model, completion.Exception);
        else if (!delivered)
            OnLoadFailed(model, new BattleSetupException($"the {what} load completed without a value"));
    }

    // A match that cannot be set up stops at once; the error window leads back to the hub, as a broken solo level does.
    private void OnLoadFailed(StateModel model, Exception error)
    {
        if (_stateModel != model)
            return;
        Log.Error($"{Tag} Unable to load the match of level '{model.LevelId}': {error.Message}");
        _services.RelayService.StopMatch();
        _battleDisposable.Clear();
        BattleController = null;
        _services.Windows.ToggleLoading(false);
        _services.Windows.ToggleError(_services.Translate(BattleState.BattleLoadErrorKey), () =>
        {
            if (_stateModel == model)
                ToLobby(null);
        });
    }

    // A match's return, or an empty model for the hub: never the first-entry prompts of a fresh boot.
    private void ToLobby(LobbyState.Model.PvPToLobbyModel? match) =>
        _services.Machine.ChangeState<LobbyState>(new LobbyState.Model { PvPToLobby = match });

    /// <summary>What the data load delivers: the loaded data, the battle's content view and the level with its track.</summary>
    public sealed record LoadedMatch(PvPBattleInitialData InitialData, IBattleContent Content, BattleLevel Level);
}
