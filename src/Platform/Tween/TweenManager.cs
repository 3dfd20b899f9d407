using System.Numerics;
using Platform.Rendering;

namespace Platform.Tween;

/// <summary>Creates tweens and moves every playing tween on, once per frame, from the loop.</summary>
/// <remarks>Main thread only. Tweens created during an update first move on the next frame.</remarks>
public sealed class TweenManager
{
    private readonly List<Tween> _tweens = [];
    private int _updating;

    /// <summary>The manager of the running game, set once at start-up by the loop.</summary>
    public static TweenManager? Default { get; set; }

    public int ActiveCount => _tweens.Count(t => t.IsActive);

    public Tweener<float> To(Func<float> getter, Action<float> setter, float to, float duration) =>
        Add(new Tweener<float>(getter, setter, to, duration, static (a, b, t) => a + (b - a) * t, static (a, b, k) => a + (b - a) * k));

    /// <summary>An integer tween: intermediate values are rounded to the nearest integer.</summary>
    public Tweener<int> To(Func<int> getter, Action<int> setter, int to, float duration) =>
        Add(new Tweener<int>(getter, setter, to, duration, static (a, b, t) => (int)Math.Round(a + ((double)b - a) * t)));

    public Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration) =>
        Add(new Tweener<Vector2>(getter, setter, to, duration, Vector2.Lerp, static (a, b, k) => a + (b - a) * k));

    public Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration) =>
        Add(new Tweener<Vector3>(getter, setter, to, duration, Vector3.Lerp, static (a, b, k) => a + (b - a) * k));

    public Tweener<Rgba> To(Func<Rgba> getter, Action<Rgba> setter, Rgba to, float duration) =>
        Add(new Tweener<Rgba>(getter, setter, to, duration, Rgba.Lerp));

    public Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion to, float duration) =>
        Add(new Tweener<Quaternion>(getter, setter, to, duration, Quaternion.Slerp));

    public Sequence Sequence() => Add(new Sequence(this));

    /// <summary>A shake of a vector around its value at the start; see <see cref="Shaker"/>.</summary>
    public Shaker Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90, ShakeAxes axes = ShakeAxes.All, bool fadeOut = true, Random? random = null) =>
        Add(new Shaker(getter, setter, duration, strength, vibrato, randomness, axes, fadeOut, random ?? Random.Shared));

    /// <summary>Kills every tween whose target is <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        var killed = 0;
        foreach (var tween in _tweens.ToArray())
        {
            if (tween.IsActive && Equals(tween.Target, target))
            {
                tween.Kill(complete);
                killed++;
            }
        }
        return killed;
    }

    public void KillAll()
    {
        foreach (var tween in _tweens.ToArray())
            tween.Kill();
        _tweens.Clear();
    }

    public void Update(float deltaTime)
    {
        _updating++;
        try
        {
            var count = _tweens.Count;
            for (var i = 0; i < count; i++)
            {
                var tween = _tweens[i];
                if (!tween.InSequence)
                    tween.Advance(deltaTime);
            }
        }
        finally
        {
            _updating--;
        }
        _tweens.RemoveAll(t => !t.IsActive || t.InSequence);
    }

    internal void Detach(Tween tween)
    {
        if (_updating == 0)
            _tweens.Remove(tween);
    }

    private T Add<T>(T tween) where T : Tween
    {
        _tweens.Add(tween);
        return tween;
    }
}
