using UI.Windows.FirstSession.TutorialDialogWindow;
using UserContent;

namespace UI.Windows;

public sealed partial class WindowsResolver
{
    /// <summary>The tutor's dialogue of a type, read from the first session's content; its sounds go to the root's sound controller.</summary>
    public TutorialDialogWindow.Model GetTutorialDialogWindow(DialogType dialogType) => new(dialogType)
    {
        Content = FirstSession?.Content,
        Sounds = static e => global::GameRoot.Instance?.SoundsController?.HandleGameEvent(e),
    };
}
