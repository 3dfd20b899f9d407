using R3;
using UI.Windows;

namespace UserServices.Navigation;

/// <summary>A later part of a command: handed to the top window when that window runs commands.</summary>
public sealed class WindowNavigationExecutor(WindowsService windows) : INavigationExecutor
{
    public Observable<INavigationExecutor> Execute(string command) =>
        Observable.Defer(() => windows.CurrentWindow.CurrentValue is INavigationExecutor window
            ? window.Execute(command)
            : Observable.Throw<INavigationExecutor>(new NavigationException("Unable to execute command " + command)));
}
