using Platform.UI;
using R3;
using UI.Windows;

namespace UI;

/// <summary>Shows the header, and separately its timer, only while the top window is of one of a fixed list of classes.</summary>
public sealed class MenuWatcherController : DisposableView<MenuWatcherController.Model>
{
    public sealed class Model;

    /// <summary>Window classes (by name) the header shows over.</summary>
    public static readonly IReadOnlySet<string> ShowHeaderInWindows = new HashSet<string>(StringComparer.Ordinal)
    {
        "AvatarSkillsWindow", "AvatarShopWindow", "GameSettingsWindow", nameof(HubMainWindow), "HubCustomizationWindow", "CharacterCustomizationWindow",
        "BoosterInventoryWindow", nameof(PreBattleWindow), "ShopWindow", "EventWindow", "DropInfoWindow", "ShopBoosterInfoWindow", "ShopBoostBoxInfoWindow",
        "ShopItemInfoWindow", "ShopKitInfoWindow", "PvPPreBattleWindow", "PvPSearchWindow", "BattlePassWindow",
    };

    /// <summary>Window classes the header's timer shows over: the header's list without the match and battle-pass windows.</summary>
    public static readonly IReadOnlySet<string> ShowTimerInWindows = new HashSet<string>(
        ShowHeaderInWindows.Except(["PvPPreBattleWindow", "PvPSearchWindow", "BattlePassWindow"]), StringComparer.Ordinal);

    private readonly WindowsService _windows;
    private readonly Widget _headerMenuView;
    private readonly Widget? _headerTimerView;

    public MenuWatcherController(WindowsService windows, Widget headerMenuView, Widget? headerTimerView)
    {
        _windows = windows;
        _headerMenuView = headerMenuView;
        _headerTimerView = headerTimerView;
    }

    protected override void OnInit() =>
        Disposables.Add(_windows.CurrentWindow.Subscribe(window =>
        {
            // Exact classes: a window derived from a listed one does not count.
            var name = window?.GetType().Name;
            _headerMenuView.Active = name != null && ShowHeaderInWindows.Contains(name);
            if (_headerTimerView != null)
                _headerTimerView.Active = name != null && ShowTimerInWindows.Contains(name);
        }));
}
