using Controllers.Sound;
using Core;
using Core.StateManagement;
using Platform.Logging;
using R3;
using UI.Windows;
using UserContent;
using UserModels;
using UserServices;

namespace Controllers.Hub;

/// <summary>Opens the lobby windows that need this lobby load's scene objects; built anew on every lobby load.</summary>
/// <remarks>
/// Main thread only. Windows whose subsystems are not built yet open the coming-soon message, each with a warning.
/// </remarks>
public sealed partial class LobbyNavigationFactory : ILobbyNavigationFactory
{
    public const string ComingSoonKey = "UI_soon_00";

    private readonly WindowsResolver _windowsResolver;
    private readonly WindowsService _windowsService;
    private readonly HubMainController _hubMainController;
    private readonly Action<string, UserModel> _onStartLevelRequested;
    private readonly bool _isBattleResultDefined;
    private readonly UserModel _userModel;
    private readonly HubCustomizationService _hubCustomizationService;
    private readonly Extras _extras;

    /// <summary>What the factory needs beyond the lobby's own values in this build.</summary>
    /// <param name="LobbyGroup">The lobby load's group: chains that outlive a window end with the lobby.</param>
    public sealed record Extras(BattleWindowsResolver BattleWindowsResolver, ContentStorage Content, SoundsController? SoundsController,
        CompositeDisposable LobbyGroup, FrameProvider Frames, TimeProvider Time);

    public LobbyNavigationFactory(WindowsResolver windowsResolver, WindowsService windowsService, HubMainController hubMainController,
        Action<string, UserModel> onStartLevelRequested, bool isBattleResultDefined, UserModel userModel, HubCustomizationService hubCustomizationService,
        Extras extras)
    {
        _windowsResolver = windowsResolver;
        _windowsService = windowsService;
        _hubMainController = hubMainController;
        _onStartLevelRequested = onStartLevelRequested;
        _isBattleResultDefined = isBattleResultDefined;
        _userModel = userModel;
        _hubCustomizationService = hubCustomizationService;
        _extras = extras;
    }

    /// <summary>Whether the lobby was entered back from a battle or a match.</summary>
    public bool IsBattleResultDefined => _isBattleResultDefined;

    /// <summary>Opens the event window on a tab, not displacing; emits once when it has fully closed.</summary>
    public Observable<Unit> OpenEventWindow(EventTabType tab)
    {
        _extras.SoundsController?.HandleGameEvent(GameEventType.EventWindow_US_OpenWindow);
        _windowsService.Open(_windowsResolver.GetEventWindowModel(tab));
        return FullClose<EventWindow>();
    }

    /// <summary>Opens the hub decoration window on a category, displacing, snapping to the item (empty for none).</summary>
    public void OpenHubCustomizationWindow(HubCustomizationCategoryType category, string itemId) => OpenHubDecoration(category, itemId);

    /// <summary>Opens the try-on window for a hub item, displacing; once it has fully closed an accepted item is equipped and the room re-dressed.</summary>
    public void OpenHubCustomizationTryWindow(string itemId)
    {
        var model = _windowsResolver.GetHubCustomizationTryWindow(itemId, this, _hubMainController);
        _windowsService.Open(model, isDisplacing: true);
        RedressAfterTryOn(FullClose<HubCustomizationTryWindow>(), () => model.IsItemAccepted, itemId);
    }

    /// <summary>
    /// The end of a try-on once its window has fully closed: an accepted item is equipped (a failed request ends the
    /// chain), then one frame and 0.5 seconds later the room is re-dressed from the saved decoration.
    /// </summary>
    /// <remarks>Held in the lobby's group, so leaving the lobby never dresses a destroyed room.</remarks>
    public void RedressAfterTryOn(Observable<Unit> fullClose, Func<bool> isItemAccepted, string itemId)
    {
        var chain = fullClose.Take(1)
            .Then("try-on equip", _ => isItemAccepted() ? _hubCustomizationService.EquipItem(itemId) : Observable.Return(Unit.Default))
            .Then("try-on frame", _ => Observable.Return(Unit.Default).DelayFrame(1, _extras.Frames))
            .Then("try-on pause", _ => Observable.Timer(TimeSpan.FromSeconds(0.5), _extras.Time).Select(_ => Unit.Default))
            .Take(1);
        _extras.LobbyGroup.Add(chain.Subscribe(
            _ => _hubMainController.Customize(_hubCustomizationService.GetCurrentCustomizationMap()),
            completion =>
            {
                if (completion.IsFailure)
                    Log.Error($"[LobbyNavigationFactory] Unable to finish the try-on of {itemId}. Reason: {completion.Exception.Message}");
            }));
    }

    /// <summary>Opens a level's pre-battle window, not displacing; its play button starts the level.</summary>
    public void OpenPreBattleWindow(string levelId) =>
        _windowsService.Open(_extras.BattleWindowsResolver.GetPreBattleWindowModel(levelId, _onStartLevelRequested));

    /// <summary>The event invitation, not displacing; whether it was confirmed once it has fully closed.</summary>
    public Observable<bool> OpenToEventWindow()
    {
        if (_windowsResolver.GetToEventWindowModel() is not { } model)
            return Observable.Throw<bool>(new InvalidOperationException("Unable to open the event invitation: the resolver has no event service."));
        _windowsService.Open(model);
        if (_windowsService.CurrentWindow.CurrentValue is not ToEventWindow)
            return Observable.Throw<bool>(new InvalidOperationException($"Unable to open {nameof(ToEventWindow)}."));
        return FullClose<ToEventWindow>().Select(model, static (_, m) => m.IsConfirmed);
    }

    /// <summary>Starts the older tutorial's level; only the older hub tutorial calls it.</summary>
    public void GoToBattle() => _onStartLevelRequested(_extras.Content.TutorialSettings?.oldTutorialLevelId ?? string.Empty, _userModel);

    /// <summary>The coming-soon message of a place whose window is not built yet, not displacing.</summary>
    public void ComingSoon(string what)
    {
        Log.Warning($"[LobbyNavigationFactory] {what} is not built yet: showing the coming-soon message.");
        _windowsService.Open(_windowsResolver.GetGenericMessageWindowModel().AddDescription(Translate(ComingSoonKey)).AddConfirmButton());
    }

    // Made right after the window opened, so a close in the same frame is not missed.
    private Observable<Unit> FullClose<TWindow>()
        where TWindow : WindowBase
    {
        var closed = new ReplaySubject<Unit>(1);
        _extras.LobbyGroup.Add(_windowsService.ObserveWindowFullClose<TWindow>().Subscribe(closed.AsObserver()));
        return closed;
    }

    private string Translate(string key) => _windowsService.LocalizationService?.Translate(key) ?? key;
}
