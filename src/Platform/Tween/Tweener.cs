namespace Platform.Tween;

/// <summary>A tween of one value from a start to an end, written through a setter.</summary>
/// <remarks>
/// Without an explicit start, the start is read from the getter when the tween begins (after its delay). Incremental
/// loops need a type that adds (numbers and vectors); for other types they play as restarts.
/// </remarks>
public sealed class Tweener<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private readonly Func<T, T, int, T>? _shift;
    private T _from;
    private bool _hasFrom;

    /// <param name="shift">For incremental loops: the start moved on by a number of whole changes; null where the type cannot add.</param>
    internal Tweener(Func<T> getter, Action<T> setter, T to, float duration, Func<T, T, float, T> lerp, Func<T, T, int, T>? shift = null)
    {
        _getter = getter;
        _setter = setter;
        _lerp = lerp;
        _shift = shift;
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

    protected override void Apply(float easedProgress, float loopTime)
    {
        if (LoopType == LoopType.Incremental && _shift != null && CurrentLoop > 0)
        {
            _setter(_lerp(_shift(_from, To, CurrentLoop), _shift(_from, To, CurrentLoop + 1), easedProgress));
            return;
        }
        _setter(_lerp(_from, To, easedProgress));
    }
}
