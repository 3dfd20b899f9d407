using UI.Windows;

namespace Tests.Integration;

/// <summary>The questions a fresh lobby entry asks once the tutorial is completed: the event invitation, then the running special offer.</summary>
public static class LobbyPrompts
{
    /// <summary>Says no to both, in order, and waits until the hub main window is on top again with no request in flight.</summary>
    /// <param name="runUntil">The game's frame stepper: a condition and what it waits for.</param>
    public static async Task DeclineAsync(WindowsService windows, Func<Func<bool>, string, Task> runUntil)
    {
        await runUntil(() => windows.CurrentWindow.CurrentValue is ToEventWindow, "the event invitation");
        ((ToEventWindow)windows.CurrentWindow.CurrentValue!).ExitButton.Click();
        await runUntil(() => windows.CurrentWindow.CurrentValue is GameSpecialOfferWindow or HubMainWindow, "the special offer or the hub");
        if (windows.CurrentWindow.CurrentValue is GameSpecialOfferWindow offer)
            offer.CloseButton.Click();
        // A reply still on its way keeps the busy overlay over the hub; wait it out too.
        await runUntil(
            () => windows.CurrentWindow.CurrentValue is HubMainWindow && windows.Stack.Count == 1
                && !windows.OperatingWindow.IsShown && !windows.LoadingWindow.View.Active,
            "the hub main window alone");
    }
}
