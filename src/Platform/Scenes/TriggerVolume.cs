using System.Numerics;

namespace Platform.Scenes;

/// <summary>An axis-aligned trigger box: the object's world position plus <see cref="Center"/>, <see cref="Size"/> times its world scale.</summary>
/// <remarks>There is no physics engine: overlaps are compared once per frame after the scene's updates.</remarks>
public sealed class TriggerVolume : Component
{
    private static long _nextId;

    // Orders a pair the same way every frame.
    internal long Id { get; } = Interlocked.Increment(ref _nextId);

    public Vector3 Size { get; set; } = Vector3.One;

    public Vector3 Center { get; set; }

    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            var centre = Transform.Position + Center * Transform.LossyScale;
            var half = Vector3.Abs(Size * Transform.LossyScale) / 2;
            return (centre - half, centre + half);
        }
    }

    public bool Overlaps(TriggerVolume other)
    {
        var (aMin, aMax) = Bounds;
        var (bMin, bMax) = other.Bounds;
        return aMin.X <= bMax.X && bMin.X <= aMax.X
            && aMin.Y <= bMax.Y && bMin.Y <= aMax.Y
            && aMin.Z <= bMax.Z && bMin.Z <= aMax.Z;
    }
}

/// <summary>A component told when another trigger volume starts or stops overlapping a volume of its object.</summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(TriggerVolume other);

    void OnTriggerExit(TriggerVolume other);
}

/// <summary>Remembers which volumes overlapped last frame and raises enter and exit on the change.</summary>
internal sealed class TriggerWorld
{
    private readonly List<TriggerVolume> _volumes = [];
    private HashSet<(TriggerVolume, TriggerVolume)> _touching = [];
    private HashSet<(TriggerVolume, TriggerVolume)> _next = [];
    private readonly List<ITriggerHandler> _handlers = [];

    public void Step(List<Component> components)
    {
        _volumes.Clear();
        foreach (var component in components)
        {
            if (component is TriggerVolume volume && volume.IsActiveAndEnabled)
                _volumes.Add(volume);
        }
        _next.Clear();
        if (_volumes.Count > 1 || _touching.Count > 0)
        {
            for (var i = 0; i < _volumes.Count; i++)
            {
                for (var j = i + 1; j < _volumes.Count; j++)
                {
                    var a = _volumes[i];
                    var b = _volumes[j];
                    if (a.SceneObject == b.SceneObject || !a.Overlaps(b))
                        continue;
                    var pair = Key(a, b);
                    _next.Add(pair);
                    if (!_touching.Contains(pair) && Live(a) && Live(b))
                        Raise(pair, enter: true);
                }
            }
            // A volume switched off or destroyed while touching leaves without an exit, as on the engine.
            foreach (var pair in _touching)
            {
                if (!_next.Contains(pair) && Live(pair.Item1) && Live(pair.Item2))
                    Raise(pair, enter: false);
            }
        }
        (_touching, _next) = (_next, _touching);
        _touching.RemoveWhere(p => !Live(p.Item1) || !Live(p.Item2));
    }

    private static bool Live(TriggerVolume volume) => volume.IsActiveAndEnabled;

    private static (TriggerVolume, TriggerVolume) Key(TriggerVolume a, TriggerVolume b) =>
        a.Id < b.Id ? (a, b) : (b, a);

    private void Raise((TriggerVolume A, TriggerVolume B) pair, bool enter)
    {
        Notify(pair.A, pair.B, enter);
        if (Live(pair.A) && Live(pair.B))
            Notify(pair.B, pair.A, enter);
    }

    private void Notify(TriggerVolume own, TriggerVolume other, bool enter)
    {
        _handlers.Clear();
        foreach (var component in own.SceneObject.ComponentList)
        {
            if (component is ITriggerHandler handler && component.IsActiveAndEnabled)
                _handlers.Add(handler);
        }
        foreach (var handler in _handlers)
        {
            try
            {
                if (enter)
                    handler.OnTriggerEnter(other);
                else
                    handler.OnTriggerExit(other);
            }
            catch (Exception e)
            {
                Logging.Log.Exception(handler.GetType().Name, e);
            }
        }
    }
}
