/*
 * NavigationTabs yields this executor after opening a tab, so one more part after the tab's name
 * fails the command.
 */
using R3;

namespace UserServices.Navigation;

/// <summary>Ends a chain: any further part fails.</summary>
public sealed class DummyNavigationExecutor : INavigationExecutor
{
    public Observable<INavigationExecutor> Execute(string command) =>
        Observable.Throw<INavigationExecutor>(new NavigationException("Dummy executor is not allowed to be used with command (" + command + ")."));
}
