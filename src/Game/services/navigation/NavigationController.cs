using Core;
using R3;
using UI.Windows;

namespace UserServices.Navigation;

/// <summary>
/// Follows a navigation command ("roadmap", "shop:boosters"): its parts, split on every ":", run one after another,
/// the first by the root executor, each next one by the window the previous part opened.
/// </summary>
/// <remarks>Main thread only; each step waits one frame before the next part runs.</remarks>
/// <param name="resolver">The window resolver of the moment; null before the boot has built one.</param>
public sealed class NavigationController(WindowsService windows, Func<INavigationWindows?> resolver, FrameProvider frames) : DisposableClass
{
    public const string NavigationShop = "shop";
    public const string NavigationRoadmap = "roadmap";
    public const string NavigationCharacterCustomization = "character_customization";
    public const string NavigationEventDescription = "event_description";

    /// <summary>Nothing happens until subscribed; completes after the last part, or fails with the first part that cannot run.</summary>
    public Observable<Unit> Navigate(string payload) =>
        Observable.Defer(() =>
        {
            var chain = Observable.Return<INavigationExecutor>(new RootNavigationExecutor(windows, resolver(), frames));
            // Select and Merge, not SelectMany: R3's SelectMany drops a failure that comes after its source completed.
            foreach (var part in payload.Split(':'))
                chain = chain.Select(executor => executor.Execute(part)).Merge();
            return chain.Select(_ => Unit.Default);
        }).OnErrorResumeAsFailure();
}
