using Core.StateManagement;
using UI.Windows;

public sealed partial class GameRoot
{
    /// <summary>
    /// The desktop's back key. False when the game leaves it to the host, which quits: while the game starts (no
    /// state entered yet, its error window included) and in the hub with nothing above the hub main window.
    /// </summary>
    public bool PressBack()
    {
        var state = _gameMachine?.CurrentState;
        if (state == null)
            return false;
        // A context hint covers the windows until its button is pressed.
        if (!WindowsService.ErrorWindow.IsShown
            && _contextHintFactory?.Handlers.FirstOrDefault(h => h.Handler.View.ActiveInHierarchy) is { } hint)
        {
            hint.Handler.Button.Click();
            return true;
        }
        return BackKey.Press(WindowsService, top => state is LobbyState && top is (null or HubMainWindow)) == BackKey.Outcome.Handled;
    }
}
