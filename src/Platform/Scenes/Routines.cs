using System.Collections;
using Platform.Logging;

namespace Platform.Scenes;

/// <summary>A routine waits this many seconds of the play clock before it goes on.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>A routine goes on after the frame's updates, in the same frame.</summary>
public sealed class WaitForEndOfFrame
{
    public static WaitForEndOfFrame Instance { get; } = new();
}

/// <summary>A running routine, to stop it or ask whether it still runs.</summary>
public sealed class RoutineHandle
{
    internal RoutineHandle()
    {
    }

    public bool IsRunning { get; internal set; } = true;

    public void Stop() => IsRunning = false;
}

/// <summary>
/// Routines on the loop's clock: an enumerator that yields null (one frame), <see cref="WaitForSeconds"/>,
/// <see cref="WaitForEndOfFrame"/> or another enumerator (run to its end first).
/// </summary>
/// <remarks>Main thread only. A routine runs at once up to its first wait; it ends when its owner's object is destroyed or inactive.</remarks>
public sealed class RoutineRunner(Loop.LoopClock clock)
{
    private readonly List<Routine> _routines = [];

    public int Count => _routines.Count;

    public RoutineHandle Start(IEnumerator routine, Component? owner = null)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var running = new Routine(routine, owner);
        _routines.Add(running);
        Advance(running);
        return running.Handle;
    }

    /// <summary>Resumes the routines whose one-frame or timed wait is over: once per frame, after the updates.</summary>
    public void Step()
    {
        foreach (var routine in _routines.ToArray())
        {
            if (Alive(routine) && routine.Wait switch
            {
                Waiting.NextFrame => clock.FrameCount > routine.WaitFrame,
                Waiting.Until => clock.Time >= routine.Until,
                _ => false,
            })
                Advance(routine);
        }
        _routines.RemoveAll(r => !Alive(r));
    }

    /// <summary>Resumes the routines waiting for the end of this frame, then those they start waiting in turn.</summary>
    public void EndOfFrame()
    {
        foreach (var routine in _routines.ToArray())
        {
            if (Alive(routine) && routine.Wait == Waiting.EndOfFrame && routine.WaitFrame <= clock.FrameCount)
                Advance(routine);
        }
        _routines.RemoveAll(r => !Alive(r));
    }

    public void StopAll(Component owner)
    {
        foreach (var routine in _routines)
        {
            if (routine.Owner == owner)
                routine.Handle.Stop();
        }
    }

    private static bool Alive(Routine routine)
    {
        if (!routine.Handle.IsRunning)
            return false;
        if (routine.Owner is { } owner && (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy))
        {
            routine.Handle.Stop();
            return false;
        }
        return true;
    }

    private void Advance(Routine routine)
    {
        while (routine.Handle.IsRunning)
        {
            var top = routine.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(routine.Owner?.GetType().Name ?? nameof(RoutineRunner), e);
                routine.Handle.Stop();
                return;
            }
            if (!moved)
            {
                routine.Stack.Pop();
                if (routine.Stack.Count == 0)
                    routine.Handle.IsRunning = false;
                continue;
            }
            switch (top.Current)
            {
                case IEnumerator nested:
                    routine.Stack.Push(nested);
                    continue;
                case WaitForSeconds wait:
                    routine.Wait = Waiting.Until;
                    routine.Until = clock.Time + wait.Seconds;
                    return;
                case WaitForEndOfFrame:
                    routine.Wait = Waiting.EndOfFrame;
                    routine.WaitFrame = clock.FrameCount;
                    return;
                default:
                    routine.Wait = Waiting.NextFrame;
                    routine.WaitFrame = clock.FrameCount;
                    return;
            }
        }
    }

    private enum Waiting
    {
        NextFrame,
        Until,
        EndOfFrame,
    }

    private sealed class Routine(IEnumerator body, Component? owner)
    {
        public Stack<IEnumerator> Stack { get; } = new([body]);

        public Component? Owner { get; } = owner;

        public RoutineHandle Handle { get; } = new();

        public Waiting Wait { get; set; }

        public long WaitFrame { get; set; }

        public double Until { get; set; }
    }
}
