using Platform.UI;
using R3;

namespace UI.Windows;

/// <summary>Plays one clip of an animation player and completes after the clip's length.</summary>
public sealed class UIAnimation(UiAnimationPlayer? animation, UiClip? clip, UiTime time)
{
    /// <summary>
    /// Stops the player and plays the clip from its start, then emits once after the clip's length (a timer, not an
    /// end event); when the player lacks the clip, plays nothing and emits one frame later.
    /// </summary>
    public Observable<Unit> Play() => Observable.Defer(() =>
    {
        if (animation == null || clip == null || animation.GetClip(clip.Name) == null)
            return time.NextFrame();
        animation.Stop();
        animation.Play(clip.Name);
        return time.Delay(clip.Length);
    });
}
