using System.Globalization;
using System.Numerics;
using Platform.Scenes;
using Platform.Tween;
using R3;

/// <summary>Animations and tweens as observables, number tweens into labels, random choice and hierarchy helpers.</summary>
public static partial class ExtensionMethods
{
    /// <summary>Plays the clip at once (stopping the others); emits one unit value the clip's length after subscription.</summary>
    /// <remarks>Without such a clip nothing plays and the signal comes one frame after subscription.</remarks>
    public static Observable<Unit> PlayAsObservable(this Animation animation, string clipName,
        TimeProvider? time = null, FrameProvider? frames = null)
    {
        var clip = animation.GetClip(clipName);
        if (clip == null)
            return Observable.TimerFrame(1, frames ?? ObservableSystem.DefaultFrameProvider).Take(1).Select(_ => Unit.Default);
        animation.Stop();
        animation.Play(clipName);
        return Observable.Timer(TimeSpan.FromSeconds(clip.Length), time ?? ObservableSystem.DefaultTimeProvider).Take(1);
    }

    /// <summary>Emits the tween when it completes; disposing the subscription kills it.</summary>
    /// <remarks>Sets the tween's completion callback, replacing any earlier one.</remarks>
    public static Observable<T> PlayAsObservable<T>(this T tween) where T : Platform.Tween.Tween =>
        Observable.Create<T, T>(tween, static (observer, t) =>
        {
            t.OnComplete(() =>
            {
                observer.OnNext(t);
                observer.OnCompleted();
            });
            t.Play();
            return Disposable.Create(t, static x => x.Kill());
        });

    /// <summary>Counts the label's number (or <paramref name="fromValue"/>) to <paramref name="toValue"/>, writing it on every update.</summary>
    /// <exception cref="FormatException">Without a start value, when the label does not show a decimal integer.</exception>
    public static Observable<Unit> DOIntValue(this ITextLabel label, int toValue, float duration, Ease ease, int? fromValue = null,
        TweenManager? tweens = null)
    {
        var start = fromValue ?? int.Parse(label.Text, NumberStyles.Integer, CultureInfo.InvariantCulture);
        return IntTween(label, start, toValue, duration, ease, tweens, v => v.ToString(CultureInfo.InvariantCulture));
    }

    public static Observable<Unit> DOIntValueFormated(this ITextLabel label, string format, int fromValue, int toValue, float duration,
        Ease ease, TweenManager? tweens = null) =>
        IntTween(label, fromValue, toValue, duration, ease, tweens, v => string.Format(CultureInfo.InvariantCulture, format, v));

    public static Observable<Unit> DOFloatValueFormated(this ITextLabel label, string format, float fromValue, float toValue,
        float duration, Ease ease, TweenManager? tweens = null)
    {
        var current = fromValue;
        var tween = Tweens(tweens).To(() => current, v => current = v, toValue, duration).SetFrom(fromValue)
            .SetEase(ease)
            .OnUpdate(() => label.Text = string.Format(CultureInfo.InvariantCulture, format, current));
        return tween.PlayAsObservable().Select(_ => Unit.Default);
    }

    /// <summary>Sets the layer of the node's object and of every descendant.</summary>
    public static void SetLayerRecursively(this Transform node, int layer)
    {
        node.SceneObject.Layer = layer;
        foreach (var child in node.Children)
            child.SetLayerRecursively(layer);
    }

    /// <summary>A direct child by name or path, else the first hit of the same search in each child's subtree.</summary>
    public static Transform? FindRecursively(this Transform node, string name)
    {
        var direct = node.Find(name);
        if (direct != null)
            return direct;
        foreach (var child in node.Children)
        {
            var found = child.FindRecursively(name);
            if (found != null)
                return found;
        }
        return null;
    }

    public static Vector3 Abs(this Vector3 value) => Vector3.Abs(value);

    /// <summary>The length of a path through its corner points; 0 for fewer than two.</summary>
    public static float PathLength(this IReadOnlyList<Vector3> corners)
    {
        var length = 0f;
        for (var i = 1; i < corners.Count; i++)
            length += Vector3.Distance(corners[i - 1], corners[i]);
        return length;
    }

    private static Observable<Unit> IntTween(ITextLabel label, int from, int to, float duration, Ease ease, TweenManager? tweens,
        Func<int, string> text)
    {
        var current = from;
        var tween = Tweens(tweens).To(() => current, v => current = v, to, duration).SetFrom(from)
            .SetEase(ease)
            .OnUpdate(() => label.Text = text(current));
        return tween.PlayAsObservable().Select(_ => Unit.Default);
    }

    private static TweenManager Tweens(TweenManager? tweens) =>
        tweens ?? TweenManager.Default ?? throw new InvalidOperationException("No tween manager: the game loop sets TweenManager.Default at start-up.");
}
