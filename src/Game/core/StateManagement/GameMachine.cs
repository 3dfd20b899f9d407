using Platform.Logging;
using R3;

namespace Core.StateManagement;

/// <summary>Holds one state per type and switches between them: the current state's Deinit, then the next one's Init.</summary>
/// <remarks>
/// Main thread only. The target is looked up before the current state is left, so an unknown type changes nothing.
/// A change asked for inside Init or Deinit is queued and runs right after the change in progress, so every state
/// that was initialised is de-initialised exactly once.
/// </remarks>
public sealed class GameMachine : DisposableClass
{
    private readonly Dictionary<Type, IGameState> _states = [];
    private readonly Queue<(Type Type, object? Data)> _queued = new();
    private IGameState? _currentState;
    private bool _changing;
    private bool _disposed;

    public IGameState? CurrentState => _currentState;

    /// <summary>The state registered under exactly T; null when there is none.</summary>
    public T? GetState<T>() where T : class, IGameState => _states.TryGetValue(typeof(T), out var state) ? state as T : null;

    public void AddState(IGameState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (!_states.TryAdd(state.GetType(), state))
            throw new InvalidOperationException($"A state of type {state.GetType().Name} is already registered.");
    }

    /// <summary>Leaves the current state and enters the state registered under exactly T with <paramref name="data"/>.</summary>
    /// <remarks>An error thrown by the state's Init reaches the caller; the state stays current and queued changes are dropped.</remarks>
    public void ChangeState<T>(object? data) where T : IGameState => ChangeState(typeof(T), data);

    public void ChangeState(Type type, object? data)
    {
        if (_disposed)
        {
            Log.Warning($"[GameMachine] Unable to change to {type.Name}: the machine was disposed.");
            return;
        }
        if (_changing)
        {
            _queued.Enqueue((type, data));
            return;
        }
        try
        {
            Change(type, data);
            while (_queued.Count > 0 && !_disposed)
            {
                var (next, nextData) = _queued.Dequeue();
                Change(next, nextData);
            }
        }
        finally
        {
            _queued.Clear();
        }
    }

    protected override void OnInit() => Group.Add(Disposable.Create(() =>
    {
        _disposed = true;
        _currentState?.Deinit();
    }));

    private void Change(Type type, object? data)
    {
        if (!_states.TryGetValue(type, out var target))
        {
            Log.Error($"[GameMachine] Unable to change to {type.Name}: no state of that type is registered.");
            return;
        }
        _changing = true;
        try
        {
            _currentState?.Deinit();
            _currentState = target;
            target.Init(data);
        }
        finally
        {
            _changing = false;
        }
    }
}
