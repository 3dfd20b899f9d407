/*
 * Builds tweens that read and write a transform's or renderer's properties through closures. Each
 * extension method picks a manager with Of, lets its To method create and register the tween, and
 * tags it through Target. That tag is what DOKill later searches for, so both must use the same
 * manager.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.Scenes;

namespace Platform.Tween;

/// <summary>Tweens of a transform's placement, targeted at the transform so they can be killed together.</summary>
public static class TransformTweens
{
    /// <summary>
    /// The closure reads the position when the tween begins, after any delay, not at this call; the
    /// end value is fixed now.
    /// </summary>
    public static Tweener<Vector3> DOMove(this Transform transform, Vector3 to, float duration, TweenManager? manager = null) =>
        Target(Of(manager).To(() => transform.Position, v => transform.Position = v, to, duration), transform);

    public static Tweener<Vector3> DOLocalMove(this Transform transform, Vector3 to, float duration, TweenManager? manager = null) =>
        Target(Of(manager).To(() => transform.LocalPosition, v => transform.LocalPosition = v, to, duration), transform);

    public static Tweener<Vector3> DOScale(this Transform transform, Vector3 to, float duration, TweenManager? manager = null) =>
        Target(Of(manager).To(() => transform.LocalScale, v => transform.LocalScale = v, to, duration), transform);

    /// <summary>
    /// Spreads one number over the three axes: 2 becomes (2, 2, 2).
    /// </summary>
    public static Tweener<Vector3> DOScale(this Transform transform, float to, float duration, TweenManager? manager = null) =>
        transform.DOScale(new Vector3(to), duration, manager);

    /// <summary>
    /// The manager interpolates quaternions with Slerp, so the turn keeps an even angular rate
    /// before easing.
    /// </summary>
    public static Tweener<Quaternion> DORotate(this Transform transform, Quaternion to, float duration, TweenManager? manager = null) =>
        Target(Of(manager).To(() => transform.Rotation, v => transform.Rotation = v, to, duration), transform);

    public static Tweener<Quaternion> DOLocalRotate(this Transform transform, Quaternion to, float duration, TweenManager? manager = null) =>
        Target(Of(manager).To(() => transform.LocalRotation, v => transform.LocalRotation = v, to, duration), transform);

    /// <summary>
    /// Ends the active tweens tagged with this transform and returns their count. With complete
    /// set, each jumps to its end value and runs its completion callback first. Colour tweens are
    /// tagged with their renderer, so this does not reach them.
    /// </summary>
    public static int DOKill(this Transform transform, bool complete = false, TweenManager? manager = null) =>
        Of(manager).Kill(transform, complete);

    /// <summary>A colour tween over a getter and setter pair, e.g. a primitive's or a widget's colour.</summary>
    public static Tweener<Rgba> DOColor(this PrimitiveRenderer renderer, Rgba to, float duration, TweenManager? manager = null) =>
        Target(Of(manager).To(() => renderer.Color, c => renderer.Color = c, to, duration), renderer);

    /// <summary>
    /// An explicit manager wins over the default; with neither, it throws before a tween is
    /// created.
    /// </summary>
    private static TweenManager Of(TweenManager? manager) =>
        manager ?? TweenManager.Default ?? throw new InvalidOperationException("No tween manager: the game loop sets TweenManager.Default at start-up.");

    private static Tweener<T> Target<T>(Tweener<T> tween, object target) => tween.SetTarget(target);
}
