using Platform.UI;
using R3;
using UI.Windows;

namespace Support.GraphicsSwitch;

/// <summary>Plays the animation's default clip; optionally deactivates its own object once the clip's length has passed.</summary>
public sealed class GraphicsSwitchAnimated(Widget owner, UiAnimationPlayer animation, bool disableAfterPlay, UiTime time)
    : GraphicsSwitchElement(owner), IDisposable
{
    private readonly SerialDisposable _disable = new();

    public override void Execute()
    {
        if (animation.DefaultClip is not { } clip)
            return;
        animation.Play(clip.Name);
        if (disableAfterPlay)
            _disable.Disposable = time.Delay(clip.Length).Subscribe(_ => Owner.Active = false);
    }

    public void Dispose() => _disable.Dispose();
}
