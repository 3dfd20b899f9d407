using R3;
using UserServices;

namespace UI.Windows;

/// <summary>
/// Opens the stamina-refilled dialog for the stamina service. While a battle runs it waits, and opens once the game is
/// back in the lobby, so it never closes or covers a battle's windows.
/// </summary>
/// <remarks>Main thread only. A second refill while one is waiting opens the dialog once.</remarks>
public sealed class StaminaRecoveredWindowOpener : IStaminaRecoveredWindow, IDisposable
{
    private readonly Func<WindowsService> _windows;
    private readonly Func<StaminaRecoveredWindow.Model> _model;
    private readonly Func<bool> _isBattleRunning;
    private readonly FrameProvider _frames;
    private readonly SerialDisposable _waiting = new();

    /// <param name="isBattleRunning">True while a battle state is current (also while its result window shows).</param>
    public StaminaRecoveredWindowOpener(Func<WindowsService> windows, Func<StaminaRecoveredWindow.Model> model, Func<bool> isBattleRunning, FrameProvider frames)
    {
        _windows = windows;
        _model = model;
        _isBattleRunning = isBattleRunning;
        _frames = frames;
    }

    public bool IsWaiting => _waiting.Disposable != null;

    public void Open()
    {
        if (!_isBattleRunning())
        {
            _waiting.Disposable = null;
            Show();
            return;
        }
        if (IsWaiting)
            return;
        _waiting.Disposable = Observable.EveryUpdate(_frames).Where(_ => !_isBattleRunning()).Take(1).Subscribe(_ =>
        {
            _waiting.Disposable = null;
            Show();
        });
    }

    public void Dispose() => _waiting.Dispose();

    private void Show() => _windows().Open(_model());
}
