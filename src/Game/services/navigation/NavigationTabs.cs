using R3;

namespace UserServices.Navigation;

/// <summary>How a window runs the part after its own: the part names one of its tabs or categories.</summary>
public static class NavigationTabs
{
    /// <summary>
    /// Opens the tab the command names (its name in any letter case; numbers are not names) and yields the chain's
    /// end a frame later; a command that names no tab fails.
    /// </summary>
    public static Observable<INavigationExecutor> Execute<TTab>(string command, Action<TTab> open, FrameProvider frames)
        where TTab : struct, Enum =>
        Observable.Defer(() =>
        {
            foreach (var name in Enum.GetNames<TTab>())
            {
                if (!string.Equals(name, command, StringComparison.OrdinalIgnoreCase))
                    continue;
                open(Enum.Parse<TTab>(name));
                return Observable.TimerFrame(RootNavigationExecutor.SafeFramesCount, frames)
                    .Select(_ => (INavigationExecutor)new DummyNavigationExecutor());
            }
            return Observable.Throw<INavigationExecutor>(new NavigationException("Unable to execute command " + command + "."));
        });
}
