using Platform.UI;
using R3;

namespace UI;

/// <summary>Plays a row of sprite frames on an image, with an optional fade-in before and fade-out after.</summary>
public sealed class UISpriteAnimation(UiTime time, UiImage target, IReadOnlyList<UiSprite> frames, int fps = 30, float unfadeBeforeDuration = -1, float fadeAfterDuration = -1)
{
    /// <summary>One value when fade-in, frames and fade-out have run, in that order; a negative fade duration skips that fade.</summary>
    public Observable<Unit> Play()
    {
        var fadeIn = unfadeBeforeDuration < 0
            ? Observable.Return(Unit.Default)
            : Observable.Defer(() => time.Tween(unfadeBeforeDuration, 0, UiEase.Linear, t => target.Color = target.Color.WithAlpha(t)));
        var last = Math.Max(0, frames.Count - 1);
        var frameDuration = frames.Count * (1.0 / Math.Max(1, fps));
        var play = Observable.Defer(() => time.Tween(frameDuration, 0, UiEase.Linear, t =>
        {
            if (frames.Count > 0)
                target.Sprite = frames[(int)MathF.Round(t * last)];
        }));
        var fadeOut = fadeAfterDuration < 0
            ? Observable.Return(Unit.Default)
            : Observable.Defer(() =>
            {
                var from = target.Color.A;
                return time.Tween(fadeAfterDuration, 0, UiEase.Linear, t => target.Color = target.Color.WithAlpha(from * (1 - t)));
            });
        return fadeIn.Take(1).SelectMany(_ => play.Take(1)).SelectMany(_ => fadeOut.Take(1));
    }
}
