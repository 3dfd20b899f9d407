using Platform.Tween;
using Platform.UI;
using R3;

namespace UI;

/// <summary>Plays a row of sprite frames on an image, with an optional fade-in before and fade-out after.</summary>
public sealed class UISpriteAnimation(UiTime time, UiImage target, IReadOnlyList<UiSprite> frames, int fps = 30, float unfadeBeforeDuration = -1, float fadeAfterDuration = -1)
{
    /// <summary>One value when fade-in, frames and fade-out have run, in that order; a negative fade duration skips that fade.</summary>
    public Observable<Unit> Play()
    {
        var last = Math.Max(0, frames.Count - 1);
        var frameDuration = frames.Count * (1.0 / Math.Max(1, fps));
        return UiTime.Sequence(
        [
            () => unfadeBeforeDuration < 0
                ? Observable.Return(Unit.Default)
                : time.Tween(unfadeBeforeDuration, 0, Ease.Linear, t => target.Color = target.Color.WithAlpha(t)),
            () => time.Tween(frameDuration, 0, Ease.Linear, t =>
            {
                if (frames.Count > 0)
                    target.Sprite = frames[(int)MathF.Round(t * last)];
            }),
            () =>
            {
                if (fadeAfterDuration < 0)
                    return Observable.Return(Unit.Default);
                var from = target.Color.A;
                return time.Tween(fadeAfterDuration, 0, Ease.Linear, t => target.Color = target.Color.WithAlpha(from * (1 - t)));
            },
        ]);
    }
}
