using Core;
using Platform.Sdk;
using Platform.UI;
using R3;

namespace Support;

/// <summary>
/// A hidden tap area that opens the debug console on its options tab after a quick burst of taps, and a small
/// notification that flashes for 2 seconds whenever the console records an error.
/// </summary>
/// <remarks>Does nothing until its owner binds it and calls Init; it stops when the group Init returned is disposed.</remarks>
public sealed class DebugTriggerView : DisposableBehaviour<Unit>
{
    public const float ErrorNotificationSec = 2;

    /// <summary>Taps closer together than this belong to one burst.</summary>
    public static readonly TimeSpan BurstGap = TimeSpan.FromMilliseconds(250);

    /// <summary>A burst opens the console when it has more taps than this.</summary>
    public const int BurstTaps = 4;

    private readonly CompositeDisposable _errorGroup = new();
    private UiButton? _trigger;
    private Widget? _notification;
    private DebugConsole? _console;
    private TimeProvider _time = TimeProvider.System;
    private UserServices.Cheats.CheatService? _cheats;

    public UiButton? Trigger => _trigger;

    public Widget? Notification => _notification;

    /// <summary>Hands the view its tap area, its notification, the console it opens and the clock of its timers.</summary>
    /// <param name="cheats">The cheat service whose errors it follows; the root's current one when null.</param>
    public void Bind(UiButton trigger, Widget notification, DebugConsole? console, TimeProvider time, UserServices.Cheats.CheatService? cheats = null)
    {
        _cheats = cheats;
        _trigger = trigger ?? throw new ArgumentNullException(nameof(trigger));
        _notification = notification ?? throw new ArgumentNullException(nameof(notification));
        _console = console;
        _time = time ?? throw new ArgumentNullException(nameof(time));
        _notification.Active = false;
    }

    /// <summary>One value per burst of more than four taps, each tap within 250 ms of the one before.</summary>
    public Observable<Unit> ObserveClickManyTimes()
    {
        var clicks = _trigger?.OnClick ?? Observable.Never<Unit>();
        return clicks.Chunk(clicks.Debounce(BurstGap, _time))
            .Where(buffer => buffer.Length > BurstTaps)
            .Select(_ => Unit.Default);
    }

    /// <summary>Shows the notification for 2 seconds, unless the console's panel is up; a new error restarts the 2 seconds.</summary>
    public void PlayOnError()
    {
        _errorGroup.Clear();
        if (_console == null || _console.IsVisible || _notification == null)
            return;
        _notification.Active = true;
        _errorGroup.Add(Observable.Timer(TimeSpan.FromSeconds(ErrorNotificationSec), _time).Subscribe(_ => _notification.Active = false));
    }

    protected override void OnInit()
    {
        base.OnInit();
        Group.Add(ObserveClickManyTimes().SafeSubscribe(_ =>
        {
            if (_notification != null)
                _notification.Active = false;
            // No editor here, so the entry code is always asked for when one is set.
            _console?.ShowPanel(DebugConsoleTab.Options, requireEntryCode: true);
        }));
        var cheats = _cheats ?? Root?.CheatService;
        if (cheats != null)
            Group.Add(cheats.ObserveError().SafeSubscribe(_ => PlayOnError()));
        Group.Add(Disposable.Create(_errorGroup.Clear));
        if (cheats?.GetErrorCount() > 0)
            PlayOnError();
    }
}
