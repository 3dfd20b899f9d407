using Core;
using R3;
using UI.ContextTutorial;

public sealed partial class GameRoot
{
    // The overlays belong to the root's canvas, like objects of the start scene: built once, initialised per boot.
    private ContextTutorialHandlerFactory? _contextHintFactory;

    /// <summary>The one-time context hints of this boot; null until the services are built.</summary>
    public ContextTutorialController? ContextTutorialController => _services?.ContextTutorialController;

    private ContextTutorialController CreateContextTutorialController()
    {
        _contextHintFactory ??= ContextHintOverlays.Build(WindowsService.Canvas, WindowsService.Time,
            key => LocalizationService?.Translate(key) ?? key);
        return new ContextTutorialController(new LocalContextTutorialStorage(_setup.Preferences, WindowsService.Time), _contextHintFactory,
            WindowsService, WindowsService.Time);
    }

    private void InitContextHints(BootServices s)
    {
        _rootDisposable.Add(_contextHintFactory!.Init(Unit.Default));
        _rootDisposable.Add(s.ContextTutorialController!.Init());
    }
}
