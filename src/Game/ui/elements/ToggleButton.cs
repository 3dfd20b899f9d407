using Platform.Tween;
using System.Numerics;
using Platform.Rendering;
using Platform.UI;
using R3;

namespace UI.Elements;

/// <summary>An animated on/off switch: the knob slides left for on and right for off; a burst of clicks flips it once.</summary>
public sealed class ToggleButton(
    UiTime time,
    UiButton button,
    UiImage toggle,
    UiLabel onText,
    UiLabel offText,
    Rgba onStateTextColor,
    Rgba offStateTextColor,
    Rgba onStateSliderColor,
    Rgba offStateSliderColor,
    float anchoredXOffset) : DisposableView<Unit>
{
    public const float SwitchDuration = 0.1f;

    // A click takes effect this long after the last click of a burst.
    public const float ClickDebounce = 0.2f;

    private readonly ReactiveProperty<bool> _stateProperty = new(false);
    private readonly SerialDisposable _switchTween = new();
    private readonly SerialDisposable _pendingClick = new();

    public ReadOnlyReactiveProperty<bool> StateProperty => _stateProperty;

    protected override void OnInit()
    {
        InitVisualState();
        Disposables.Add(_stateProperty.Subscribe(ChangeState));
        Disposables.Add(button.OnClick.Subscribe(_ =>
            _pendingClick.Disposable = time.Delay(ClickDebounce).Subscribe(_ => _stateProperty.Value = !_stateProperty.Value)));
        Disposables.Add(Disposable.Create(() =>
        {
            _switchTween.Disposable = null;
            _pendingClick.Disposable = null;
        }));
    }

    public void InitVisualState()
    {
        var on = _stateProperty.Value;
        toggle.Position = new Vector2(on ? -anchoredXOffset : anchoredXOffset, toggle.Position.Y);
        toggle.Color = on ? onStateSliderColor : offStateSliderColor;
    }

    /// <summary>Shows a state: the knob and its colour tween over <see cref="SwitchDuration"/>, the labels recolour at once.</summary>
    public void ChangeState(bool state)
    {
        var fromX = toggle.Position.X;
        var toX = state ? -anchoredXOffset : anchoredXOffset;
        var fromColor = toggle.Color;
        var toColor = state ? onStateSliderColor : offStateSliderColor;
        _switchTween.Disposable = time.Tween(SwitchDuration, 0, Ease.InOutSine, t =>
        {
            toggle.Position = new Vector2(fromX + (toX - fromX) * t, toggle.Position.Y);
            toggle.Color = Rgba.Lerp(fromColor, toColor, t);
        }).Subscribe();
        onText.Color = state ? onStateTextColor : offStateTextColor;
        offText.Color = state ? offStateTextColor : onStateTextColor;
    }

    /// <summary>Sets the state without a click (the stored setting a window opens with).</summary>
    public void SetState(bool state) => _stateProperty.Value = state;

    /// <summary>Sets the state to on (it does not flip it).</summary>
    public void FakeClick() => _stateProperty.Value = true;
}
