using R3;

namespace Controllers.Sound;

/// <summary>Raises one game event on every click of a button, from wake until destroy.</summary>
public sealed class ButtonSoundView : IDisposable
{
    public const GameEventType DefaultGameEventType = GameEventType.FirstLaunch_US_ConfirmButton;

    private readonly Observable<Unit> _clicks;
    private readonly Func<SoundsController> _sounds;
    private readonly GameEventType _gameEventType;
    private readonly CompositeDisposable _disposable = [];

    /// <param name="clicks">The button's clicks.</param>
    /// <param name="sounds">The boot's sound controller, read at each click so a restarted boot's controller is used.</param>
    public ButtonSoundView(Observable<Unit> clicks, Func<SoundsController> sounds, GameEventType gameEventType = DefaultGameEventType)
    {
        _clicks = clicks;
        _sounds = sounds;
        _gameEventType = gameEventType;
    }

    public void Awake() => _clicks.Subscribe(_ => _sounds().HandleGameEvent(_gameEventType)).AddTo(_disposable);

    public void OnDestroy() => _disposable.Dispose();

    public void Dispose() => OnDestroy();
}
