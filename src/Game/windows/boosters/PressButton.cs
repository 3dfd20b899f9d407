using System.Numerics;
using Platform.Rendering;
using Platform.UI;
using R3;

namespace UI;

/// <summary>A button that also reports the press itself (mouse button down), for arrows that act before the release.</summary>
public sealed class PressButton(string name, Rgba? color = null) : UiButton(name, color)
{
    private readonly Subject<Unit> _pressed = new();

    /// <summary>One value per press, before any release.</summary>
    public Observable<Unit> OnPress => _pressed;

    /// <summary>Presses the button as the mouse would: nothing when it is inactive or not interactable.</summary>
    public bool Press()
    {
        if (!ActiveInHierarchy || !Interactable)
            return false;
        _pressed.OnNext(Unit.Default);
        return true;
    }

    protected override void OnPointerDown(Vector2 point)
    {
        base.OnPointerDown(point);
        Press();
    }

    protected override void OnDestroyed()
    {
        _pressed.Dispose();
        base.OnDestroyed();
    }
}
