using R3;
using UI.Windows;
using UI.Windows.FirstSession.TutorialDialogWindow;
using UserContent;

namespace Tutorial;

/// <summary>The hub tutorial's dialogues in the tutor's dialogue window, each opened alone.</summary>
public sealed class TutorialDialogs(WindowsService windows, WindowsResolver resolver) : ITutorialDialogs
{
    public Observable<Unit> OpenDialog(DialogType type)
    {
        // Watched before opening, so a close in the same frame is not missed.
        var closed = new ReplaySubject<Unit>(1);
        var watch = windows.ObserveWindowFullClose<TutorialDialogWindow>().Subscribe(closed.AsObserver());
        windows.Open(resolver.GetTutorialDialogWindow(type), isDisplacing: true);
        return closed.Take(1).Do(onDispose: watch.Dispose);
    }
}
