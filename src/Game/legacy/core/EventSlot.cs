/// <summary>One of the hub's process-wide events: an ordered list of handlers, raised synchronously.</summary>
/// <remarks>
/// A raise walks the list as it was when the raise began, so a handler added during a raise first runs on the next one
/// and a handler removed during a raise still runs if it had not been reached. A failing handler ends the raise.
/// </remarks>
public abstract class EventSlotBase<THandler> where THandler : Delegate
{
    private THandler[] _handlers = [];

    public int HandlerCount => _handlers.Length;

    public void Add(THandler handler) => _handlers = [.. _handlers, handler];

    /// <summary>Removes the last registration of <paramref name="handler"/>; one that is not there is ignored.</summary>
    public void Remove(THandler handler)
    {
        var index = Array.LastIndexOf(_handlers, handler);
        if (index < 0)
            return;
        var left = new THandler[_handlers.Length - 1];
        Array.Copy(_handlers, left, index);
        Array.Copy(_handlers, index + 1, left, index, left.Length - index);
        _handlers = left;
    }

    public bool Contains(THandler handler) => Array.IndexOf(_handlers, handler) >= 0;

    protected THandler[] Snapshot => _handlers;
}

public sealed class EventSlot : EventSlotBase<Action>
{
    public void Raise()
    {
        foreach (var handler in Snapshot)
            handler();
    }
}

public sealed class EventSlot<T> : EventSlotBase<Action<T>>
{
    public void Raise(T arg)
    {
        foreach (var handler in Snapshot)
            handler(arg);
    }
}

public sealed class EventSlot<T1, T2> : EventSlotBase<Action<T1, T2>>
{
    public void Raise(T1 arg1, T2 arg2)
    {
        foreach (var handler in Snapshot)
            handler(arg1, arg2);
    }
}

public sealed class EventSlot<T1, T2, T3> : EventSlotBase<Action<T1, T2, T3>>
{
    public void Raise(T1 arg1, T2 arg2, T3 arg3)
    {
        foreach (var handler in Snapshot)
            handler(arg1, arg2, arg3);
    }
}

public sealed class EventSlot<T1, T2, T3, T4, T5> : EventSlotBase<Action<T1, T2, T3, T4, T5>>
{
    public void Raise(T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5)
    {
        foreach (var handler in Snapshot)
            handler(arg1, arg2, arg3, arg4, arg5);
    }
}
