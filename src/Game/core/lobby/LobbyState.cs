using Controllers.Graphics;
using Controllers.Sound;
using Platform.Logging;
using Platform.Scenes;
using R3;
using Support;
using UI;
using UI.Windows;

namespace Core.StateManagement;

/// <summary>
/// The hub state: each entry loads the lobby scene, builds the lobby's controllers, handles what the previous battle
/// returned and, on a fresh entry, shows an ended event's results. Also where a solo level is started.
/// </summary>
/// <remarks>Main thread only. Everything one entry starts lives in the state's group, cleared on every Deinit.</remarks>
public sealed partial class LobbyState : GameStateBase<LobbyState.Model>
{
    public const string StateSceneName = "LobbyRoot";
    public const double LoadingDropDelaySec = 0.5;
    public const string LoadingTextKey = "UI_loading";
    public const string ComingSoonKey = "UI_soon_00";
    public const string SceneLoadFailedMessage = "Unable to load the lobby. Reason: the scene " + StateSceneName + " did not load.";

    private readonly Collaborators _c;
    private readonly CompositeDisposable _rootDisposable = new();

    public LobbyState(Collaborators collaborators)
    {
        ArgumentNullException.ThrowIfNull(collaborators);
        _c = collaborators;
    }

    /// <summary>The header over the lobby's windows; made at the first entry.</summary>
    public LobbyHeader? Header { get; private set; }

    /// <summary>True once this entry's scene is loaded and its controllers are built.</summary>
    public bool IsLobbyReady { get; private set; }

    public override void Init(Model? model)
    {
        IsLobbyReady = false;
        var load = _c.Scenes.LoadScene(StateSceneName, LoadSceneMode.Single);
        var handled = false;
        Action<SceneLoadOperation> onLoaded = op =>
        {
            if (handled)
                return;
            handled = true;
            if (!op.Succeeded && _c.Scenes.Registry.Contains(StateSceneName))
            {
                // A later scene load replaced this one in the same frame: that scene stays.
                Log.Warning($"[LobbyState] The scene {StateSceneName} was replaced by a later scene before it loaded.");
                return;
            }
            if (!op.Succeeded)
            {
                Log.Error($"[LobbyState] {SceneLoadFailedMessage}");
                _c.WindowsService.ToggleError(SceneLoadFailedMessage, _c.Restart);
                return;
            }
            OnSceneLoaded(model);
        };
        load.Completed += onLoaded;
        // Leaving the state before the load ends detaches it: a stale load never builds a lobby over a later scene.
        _rootDisposable.Add(Disposable.Create(() =>
        {
            handled = true;
            load.Completed -= onLoaded;
        }));
    }

    public override void Deinit()
    {
        IsLobbyReady = false;
        // The entry's factory and room state name objects of the scene that goes with it.
        NavigationFactory = null;
        HubCustomizationController = null;
        _rootDisposable.Clear();
    }

    /// <summary>Opens a level's pre-battle window through this entry's navigation factory; nothing before the lobby has loaded.</summary>
    public void OpenPreBattleWindow(string levelId)
    {
        if (NavigationFactory == null)
        {
            Log.Warning($"[LobbyState] Unable to offer {levelId}: the lobby is not loaded.");
            return;
        }
        NavigationFactory.OpenPreBattleWindow(levelId);
    }

    /// <summary>A level of this profile is a solo battle once the newbie event has started or the tutorial is completed.</summary>
    internal static bool IsSoloBattle(UserModels.UserModel profile) =>
        profile.Tutorial.IsNewbieEventStarted.CurrentValue || profile.Tutorial.IsTutorialCompleted.CurrentValue;

    /// <summary>Starts a level the player asked for, on the profile copy the pre-battle window made.</summary>
    public void OnStartLevelRequested(string levelId, UserModels.UserModel profile)
    {
        var level = UserContent.ContentStorageExtensions.GetLevelContentById(_c.Content, levelId);
        _c.Analytics.SendResourceEvent(UserServices.ResourceCurrencyType.Stamina, UserServices.ResourceFlowType.Sink, "play_level", levelId, level?.staminaRequiredAmount ?? 0);
        StartLevelInternal(levelId, profile);
    }

    /// <summary>A level named on the command line: the solo battle on the live profile, whatever the tutorial's progress.</summary>
    public void StartSoloLevel(string levelId) => StartSoloBattle(levelId, _c.User);

    private void StartLevelInternal(string levelId, UserModels.UserModel profile)
    {
        if (!IsSoloBattle(profile))
        {
            TutorialBattle.StartTutorialLevel(levelId, profile);
            return;
        }
        StartSoloBattle(levelId, profile);
    }

    private void StartSoloBattle(string levelId, UserModels.UserModel profile)
    {
        var user = Battle.BattleState.BattleUser.FromProfile(profile, _c.Content);
        _c.WindowsService.ToggleLoading(true);
        _c.WindowsService.SetLoadingText(LoadingTextKey);
        _c.WindowsService.CloseAllWindows();
        var boosters = new Battle.BoostersController(profile.MakeACopy(), _c.Content, _c.BoosterService);
        _c.GameMachine.ChangeState<Battle.BattleState>(new Battle.BattleState.StateModel
        {
            LevelContentId = levelId,
            BattleUser = user,
            BoostersController = boosters,
            EventService = _c.EventService,
            LeaderboardSourceResolver = _c.LeaderboardSource,
        });
    }

    private void OnSceneLoaded(Model? model)
    {
        // Only a won level opens the next: a tutorial battle that could not load or broke comes back without a victory.
        if (model?.BattleToLobby is { IsVictory: true } battle)
            TryToUnlockNextTutorialLevel(battle);
        if (model?.PvPToLobby is { } match)
            _rootDisposable.Add(AddMatchPoints(match));
        _rootDisposable.Add(InitControllers(model, (_c.Analytics as UserServices.AnalyticsWrapper)?.ToShopFromSource));
        // After the controllers: opening the hub main window closed every stacked window, so this one stays on top.
        if (model?.BattleToLobby is { LobbyOpenTarget: LobbyOpenTarget.Retry, LevelContentId: { } retried })
            OpenPreBattleWindow(retried);

        var user = _c.User;
        var isContentComplete = user.Tutorial.IsTutorialCompleted.CurrentValue ||
            (user.Levels.Levels.Count > 0 && user.Levels.Levels.All(l => l.IsFinished));

        var chain = Observable.Timer(TimeSpan.FromSeconds(LoadingDropDelaySec), _c.Time)
            .Then("second pack", _ => isContentComplete ? _c.BundleLoader(GameRoot.PackComplete) : Observable.Return(Unit.Default))
            .Then("second sound banks", _ => isContentComplete ? _c.SoundBankLoader.Load(false) : Observable.Return(Unit.Default));

        if (model == null && user.Tutorial.IsTutorialCompleted.CurrentValue && _c.EventEndWindows != null)
        {
            _rootDisposable.Add(EventEndRoutine.Run(_c.EventService.EventResult, _c.EventService.DropEventResult, _c.Content, _c.EventEndWindows, _c.Frames).Subscribe(
                _ => { },
                completion =>
                {
                    if (completion.IsFailure)
                        Log.Error($"[LobbyState] Unable to show the ended event. Reason: {completion.Exception.Message}");
                }));
        }
        if (model == null && user.Tutorial.IsTutorialCompleted.CurrentValue && NavigationFactory is { } factory)
        {
            chain = chain
                .Do(_ => _c.WindowsService.ToggleLoading(false))
                .Then("event prompt", _ => EventPromptRoutine(factory))
                .Then("special offer", allowed => SpecialOfferRoutine(factory, allowed));
        }
        _rootDisposable.Add(_c.RelayService.OnMatchCorrupted().Subscribe(_ => OnMatchCorrupted()));

        _rootDisposable.Add(chain.Subscribe(
            _ => _c.WindowsService.ToggleLoading(false),
            completion =>
            {
                if (!completion.IsFailure)
                    return;
                Log.Error($"[LobbyState] Unable to finish loading the lobby. Reason: {completion.Exception.Message}");
                // The lobby works without the second pack: never leave the player behind the loading screen.
                _c.WindowsService.ToggleLoading(false);
            }));
        IsLobbyReady = true;
    }

    // A broken match ends the entry flow and puts the player back on the hub.
    private void OnMatchCorrupted()
    {
        _c.PvpRoutingController.StopPvPRoutine();
        _c.WindowsService.Open(_c.WindowsResolver.GetHubMainWindowModel(), true);
    }

    // The points go to the backend; delivered or failed, the battle pass shows where they put the player.
    private IDisposable AddMatchPoints(Model.PvPToLobbyModel match)
    {
        var battlePass = _c.BattlePassService;
        battlePass.SetContext(new UserServices.BattlePassService.Context { PreviousPointsAmount = _c.User.BattlePass.PointsAmount.CurrentValue });
        return battlePass.AddPoints(match.RewardAmount, (UserContent.BattlePassSettingsContent.BattleResult)match.BattleResult)
            .Subscribe(_ => { }, completion =>
            {
                if (completion.IsFailure)
                    Log.Error($"[LobbyState] Unable to add the match's battle-pass points. Reason: {completion.Exception.Message}");
                OnMatchPointsAdded();
            });
    }

    private void OnMatchPointsAdded()
    {
        var pass = _c.User.BattlePass;
        Log.Info($"[LobbyState] The match's battle-pass points are in: {pass.PointsAmount.CurrentValue}.");
        (_c.Analytics as UserServices.AnalyticsWrapper)?.SendBattlePassCompletedEvent(pass.IsPremiumTierAvailable.CurrentValue,
            _c.BattlePassService.GetCurrentLevelIndex() - 1, pass.PointsAmount.CurrentValue);
        // The pass starts the match entry flow, which the lobby hands the resolver once that flow exists.
        if (_c.WindowsResolver.PvpRoutingController == null)
        {
            Log.Info("[LobbyState] The battle pass window waits for the match entry flow.");
            return;
        }
        _c.WindowsService.Open(_c.WindowsResolver.GetBattlePassWindowModel(), isDisplacing: true);
    }

    // A declined invitation lets the special offer follow; an accepted one ends the entry's prompts with the event window.
    private static Observable<bool> EventPromptRoutine(Controllers.Hub.LobbyNavigationFactory factory) =>
        factory.OpenToEventWindow().Take(1).Then("event window", confirmed => confirmed
            ? factory.OpenEventWindow(UI.Windows.EventTabType.RoadmapTab).Take(1).Select(_ => false)
            : Observable.Return(true));

    private Observable<Unit> SpecialOfferRoutine(Controllers.Hub.LobbyNavigationFactory factory, bool offerAllowed)
    {
        if (!offerAllowed || !_c.SpecialOfferService.IsOfferRequired())
            return Observable.Return(Unit.Default);
        return factory.OpenSpecialOfferWindow().Take(1).Then("special offer window", confirmed =>
        {
            if (!confirmed || _c.Content.ShopOfferSettings is not { } offer)
                return Observable.Return(Unit.Default);
            (_c.Analytics as UserServices.AnalyticsWrapper)?.SendNavigationEvent(offer.categoryId.ToString());
            return factory.OpenShopForOffer(offer.categoryId).Take(1);
        });
    }

    /// <summary>
    /// Unlocks the tutorial level after the one just played. Does nothing once the tutorial is done, when every
    /// tutorial level is already in the profile, when the played level is not the profile's or not in the tutorial
    /// list, or when it is the list's last.
    /// </summary>
    public void TryToUnlockNextTutorialLevel(Model.BattleToLobbyModel battle)
    {
        var next = NextTutorialLevelToUnlock(_c.User, _c.Content, battle.LevelContentId);
        if (next != null)
            _rootDisposable.Add(_c.LevelsService.UnlockLevel(next).SafeSubscribe(_ => { }));
    }

    /// <summary>The tutorial level to unlock after <paramref name="playedLevelId"/>, or null when there is none to unlock.</summary>
    public static string? NextTutorialLevelToUnlock(UserModels.UserModel user, UserContent.ContentStorage content, string? playedLevelId)
    {
        var levels = content.TutorialSettings?.levels ?? [];
        if (user.Levels.Levels.Count == levels.Count || user.Tutorial.IsTutorialCompleted.CurrentValue)
            return null;
        if (!user.Levels.Levels.Any(l => string.Equals(l.Id, playedLevelId, StringComparison.Ordinal)))
            return null;
        var index = levels.FindIndex(l => string.Equals(l?.levelId, playedLevelId, StringComparison.Ordinal));
        if (index < 0 || index + 1 >= levels.Count)
            return null;
        var next = levels[index + 1]?.levelId;
        return string.IsNullOrEmpty(next) ? null : next;
    }
}
