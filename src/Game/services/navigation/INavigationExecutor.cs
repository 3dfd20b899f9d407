using R3;

namespace UserServices.Navigation;

/// <summary>Runs one part of a navigation command and yields the executor of the next part.</summary>
public interface INavigationExecutor
{
    /// <summary>Nothing happens until subscribed; a part it cannot run ends the stream with a <see cref="NavigationException"/>.</summary>
    Observable<INavigationExecutor> Execute(string command);
}
