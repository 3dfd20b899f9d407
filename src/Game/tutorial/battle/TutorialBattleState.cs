using Battle;
using Battle.Recognition;
using Core;
using Core.StateManagement;
using Platform.Logging;
using Platform.Scenes;
using R3;
using UI.Windows;
using UI.Windows.FirstSession.HowToPlayWindow;
using UserContent;
using UserModels;

namespace Tutorial;

/// <summary>
/// The game state of a tutorial level: loads its scene and data, initialises the scene's tutorial battle controller
/// (which runs the tutorial flow), pauses for the how-to-play window, shows the victory window and returns to the lobby.
/// </summary>
/// <remarks>Main thread only. The root group lives for the visit; the battle group holds the running battle and is cleared at the finish.</remarks>
public sealed partial class TutorialBattleState : GameStateBase<TutorialBattleState.StateModel>
{
    public const int BattleInitialCounter = 3;
    public const double LoadingDropDelaySec = 0.5;
    public const string LoadingTextKey = "UI_loading";
    private const string Tag = "[TutorialBattleState]";

    private readonly TutorialBattleStateServices _services;
    private readonly CompositeDisposable _rootDisposable = new();
    private readonly CompositeDisposable _battleDisposable = new();
    private StateModel? _stateModel;
    private TutorialBattleController? _tutorialBattleController;
    private TutorialBattleModel? _battleModel;
    private BattleCountDown? _countDown;

    public TutorialBattleState(TutorialBattleStateServices services) => _services = services;

    /// <summary>The scene's controller once the battle is built; none while loading and after leaving.</summary>
    public TutorialBattleController? Controller => _tutorialBattleController;

    public TutorialBattleModel? BattleModel => _battleModel;

    public BattleCountDown? CountDown => _countDown;

    public StateModel? CurrentModel => _stateModel;

    /// <summary>The last way back to the lobby, for tests and the lobby's checks.</summary>
    public LobbyBattleSection? LastReturn { get; private set; }

    /// <summary>Replaces the live recogniser of the next battles, e.g. with recognitions a test scripts.</summary>
    public CreateBattleRecognizer? CreateRecognizer { get; set; }

    /// <summary>What entering the state carries.</summary>
    public sealed class StateModel
    {
        public required string LevelContentId { get; init; }

        public required TutorialBattleUser TutorialBattleUser { get; init; }
    }

    /// <summary>The player as the tutorial battle sees them, taken from the profile when the level starts.</summary>
    public sealed class TutorialBattleUser
    {
        public string? AvatarContentId { get; init; }

        public IReadOnlyList<UserCustomizationModel.Customization> CustomizationItems { get; init; } = [];

        public static TutorialBattleUser FromProfile(UserModel profile) => new()
        {
            AvatarContentId = profile.Avatars.ActiveAvatarId.CurrentValue,
            CustomizationItems = PlayerAvatar.DollSupport.WornItems(profile, Tag),
        };
    }

    public override void Init(StateModel? model)
    {
        // Help is never offered before the first set of this battle.
        HowToPlayWindow.IsValid = false;
        if (model == null)
        {
            Log.Error($"{Tag} Unable to start a tutorial battle without its state model.");
            ShowLoadError(null, "no state model");
            return;
        }
        _stateModel = model;
        var sceneLoaded = false;
        _rootDisposable.Add(LoadScene(model).Take(1).Subscribe(
            scene =>
            {
                sceneLoaded = true;
                var dataLoaded = false;
                _rootDisposable.Add(LoadData(model).Take(1).Subscribe(
                    data =>
                    {
                        dataLoaded = true;
                        OnDataLoaded(model.LevelContentId, data, scene);
                    },
                    error => OnLoadFailed(model, error),
                    completion => OnLoadEnded(model, completion, dataLoaded, "level data")));
            },
            error => OnLoadFailed(model, error),
            completion => OnLoadEnded(model, completion, sceneLoaded, "scene")));
    }

    public override void Deinit()
    {
        ClearBattle();
        _rootDisposable.Clear();
        _tutorialBattleController = null;
        _stateModel = null;
    }

    // A help window open at a force completion or a restart must not freeze the timers that come later.
    private void ClearBattle()
    {
        _battleDisposable.Clear();
        CustomTimer.SetPause(false);
        _battleModel?.Dispose();
        _battleModel = null;
        _countDown = null;
    }

    private void OnLoadEnded(StateModel model, Result completion, bool delivered, string what)
    {
        if (completion.IsFailure)
            OnLoadFailed(model, completion.Exception);
        else if (!delivered)
            OnLoadFailed(model, new BattleSetupException($"the {what} load completed without a value"));
    }

    /// <summary>The level's scene bundle, then its scene, replacing the current scene; fails when either is missing.</summary>
    public Observable<Scene> LoadScene(StateModel model)
    {
        var level = _services.Content.GetLevelContentById(model.LevelContentId);
        if (level == null || string.IsNullOrEmpty(level.sceneName))
            return Observable.Throw<Scene>(new BattleSetupException(level == null
                ? $"There is no level '{model.LevelContentId}' in the content."
                : $"The level '{model.LevelContentId}' names no scene."));
        var sceneName = level.sceneName;
        return _services.BundleLoader(sceneName).Take(1).Select(_ =>
        {
            var scenes = _services.Loop.Scenes;
            TutorialBattleScenes.RegisterTutorialScenes(scenes.Registry, _services.Content, _services.ScenePieces, _services.Translate);
            return scenes.Registry.Contains(sceneName)
                ? BattleScenes.LoadScene(scenes, sceneName)
                : Observable.Throw<Scene>(new BattleSetupException($"The scene '{sceneName}' is not a tutorial scene."));
        }).Merge();
    }

    /// <summary>The level's records and the two presets; fails when a record or the track preset is missing.</summary>
    public Observable<LevelData> LoadData(StateModel model) => LevelData.Load(_services.Content, _services.TrackPresetLoader, _services.AvatarPresets,
        model.LevelContentId, model.TutorialBattleUser.AvatarContentId,
        model.TutorialBattleUser.CustomizationItems.Select(c => c.Id).OfType<string>().ToList(), model.TutorialBattleUser.CustomizationItems);
}
