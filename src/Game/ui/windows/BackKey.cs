using Platform.UI;

namespace UI.Windows;

/// <summary>The desktop's back key (Escape): the top layer that shows a back does it; the host quits only when told to.</summary>
public static class BackKey
{
    public enum Outcome
    {
        /// <summary>The game took the key (or had nothing to do with it).</summary>
        Handled,

        /// <summary>Nothing is above the place where the back key leaves the game: the host quits.</summary>
        Quit,
    }

    private static readonly string[] BackNames = ["BackButton", "CancelButton"];

    /// <summary>
    /// The error overlay answers first (its exit cross), then nothing while the loading or busy overlay covers the
    /// screen; then the top window, unless <paramref name="isQuitPlace"/> says the top of the stack is where the key
    /// quits (the hub's main window, or no window at all).
    /// </summary>
    public static Outcome Press(WindowsService windows, Func<WindowBase?, bool> isQuitPlace)
    {
        if (windows.ErrorWindow.IsShown)
        {
            windows.ErrorWindow.ExitButton.Click();
            return Outcome.Handled;
        }
        if (windows.LoadingWindow.View.Active || windows.OperatingWindow.IsShown)
            return Outcome.Handled;
        var top = windows.CurrentWindow.CurrentValue;
        if (isQuitPlace(top))
            return Outcome.Quit;
        top?.OnBackKey();
        return Outcome.Handled;
    }

    /// <summary>
    /// The button a window's back key presses: the last shown close cross in the tree (a popup inside a window is
    /// added after the window's own cross), else the last shown back or cancel button; null when there is none.
    /// </summary>
    public static UiButton? FindBackButton(Widget view)
    {
        UiButton? cross = null;
        UiButton? named = null;
        Walk(view);
        return cross ?? named;

        void Walk(Widget widget)
        {
            if (!widget.Active)
                return;
            if (widget is UiButton button && button.Interactable)
            {
                if (UiStyle.IsCloseButton(button))
                    cross = button;
                else if (BackNames.Contains(button.Name, StringComparer.Ordinal))
                    named = button;
            }
            foreach (var child in widget.Children)
                Walk(child);
        }
    }
}
