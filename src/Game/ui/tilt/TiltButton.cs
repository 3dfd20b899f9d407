/*
 * Joins a clickable button to the widgets that mark it and stores no flags itself: selection and
 * badge state are read back from the widgets' Active. A click changes no highlight here;
 * TiltButtonPanel reacts to ObserveClick by calling SetState on its buttons.
 */
using Platform.UI;
using R3;

namespace UI;

/// <summary>One button of a tab bar: its highlight shows while it is the selected one, its badge on demand.</summary>
public sealed class TiltButton : DisposableView<TiltButton.Model>
{
    public sealed class Model;

    private readonly UiButton _button;
    private readonly Widget _activeObject;
    private readonly Widget? _notification;

    public TiltButton(UiButton button, Widget activeObject, Widget? notification = null)
    {
        _button = button;
        _activeObject = activeObject;
        _notification = notification;
    }

    public UiButton Button => _button;

    public bool IsSelected => _activeObject.Active;

    /// <summary>
    /// False for a hidden badge and also when there is none, since null == true is false.
    /// </summary>
    public bool IsNotificationShown => _notification?.Active == true;

    public Observable<Unit> ObserveClick() => _button.OnClick;

    public void SetState(bool active) => _activeObject.Active = active;

    public void SetNotificationState(bool active)
    {
        if (_notification != null)
            _notification.Active = active;
    }

    protected override void OnInit()
    {
    }
}
