using R3;
using UI.Windows;
using UserContent;

namespace UserServices.Navigation;

/// <summary>The first part of a command: closes every window, then opens the named one.</summary>
public sealed class RootNavigationExecutor(WindowsService windows, INavigationWindows? resolver, FrameProvider frames) : INavigationExecutor
{
    /// <summary>Frames waited between steps, so a window opened or closed has settled before the next part runs.</summary>
    public const int SafeFramesCount = 1;

    public const string ShopSource = "direct_shop";

    public Observable<INavigationExecutor> Execute(string command) =>
        Observable.Defer(() =>
        {
            windows.CloseAllWindows();
            return Observable.TimerFrame(SafeFramesCount, frames).Select(_ => Open(command)).Merge();
        });

    /// <summary>Opens the window on top of the stack and yields its executor a frame later.</summary>
    public Observable<INavigationExecutor> TransferToWindow(object model)
    {
        windows.Open(model);
        return Observable.TimerFrame(SafeFramesCount, frames).Select(_ => (INavigationExecutor)new WindowNavigationExecutor(windows));
    }

    private Observable<INavigationExecutor> Open(string command)
    {
        var model = command switch
        {
            NavigationController.NavigationShop => resolver?.GetShopWindowModel(ShopCategoryType.Bank, ShopSource),
            NavigationController.NavigationCharacterCustomization => resolver?.GetCharacterCustomizationWindowModel(),
            NavigationController.NavigationRoadmap => resolver?.GetEventWindowModel(),
            NavigationController.NavigationEventDescription => resolver?.GetToEventWindow(),
            _ => null,
        };
        // A command whose window the game does not have yet fails like an unknown one.
        return model == null
            ? Observable.Throw<INavigationExecutor>(new NavigationException("Unable to execute command " + command))
            : TransferToWindow(model);
    }
}
