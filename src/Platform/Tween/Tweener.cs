namespace Platform.Tween;

/// <summary>A tween of one value from a start to an end, written through a setter.</summary>
/// <remarks>Without an explicit start, the start is read from the getter when the tween begins (after its delay).</remarks>
public sealed class Tweener<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private T _from;
    private bool _hasFrom;

    internal Tweener(Func<T> getter, Action<T> setter, T to, float duration, Func<T, T, float, T> lerp)
    {
        _getter = getter;
        _setter = setter;
        _lerp = lerp;
        To = to;
        Duration = Math.Max(0, duration);
        _from = default!;
    }

    public T To { get; }

    public T From => _from;

    /// <summary>Starts from this value instead of the current one.</summary>
    public Tweener<T> SetFrom(T from)
    {
        _from = from;
        _hasFrom = true;
        return this;
    }

    protected override void Begin()
    {
        if (!_hasFrom)
        {
            _from = _getter();
            _hasFrom = true;
        }
    }

    protected override void Apply(float easedProgress, float loopTime) => _setter(_lerp(_from, To, easedProgress));
}
