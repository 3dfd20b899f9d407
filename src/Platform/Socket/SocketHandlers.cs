namespace Platform.Socket;

/// <summary>The named handlers of one client and the generation of its connection, shared by the real client and the fake.</summary>
/// <remarks>Main thread only. An event queued for an older connection is dropped when it reaches the main thread.</remarks>
internal sealed class SocketHandlers
{
    private readonly Dictionary<string, List<Action<SocketEvent>>> _handlers = new(StringComparer.Ordinal);

    public int Generation { get; private set; }

    public bool IsConnected { get; private set; }

    public void On(string eventName, Action<SocketEvent> handler)
    {
        ArgumentException.ThrowIfNullOrEmpty(eventName);
        ArgumentNullException.ThrowIfNull(handler);
        if (!_handlers.TryGetValue(eventName, out var list))
            _handlers[eventName] = list = [];
        list.Add(handler);
    }

    public void Off(string eventName) => _handlers.Remove(eventName);

    public int Count(string eventName) => _handlers.TryGetValue(eventName, out var list) ? list.Count : 0;

    /// <summary>Starts a new connection: events of the previous one are dropped from now on.</summary>
    public int NextGeneration()
    {
        IsConnected = false;
        return ++Generation;
    }

    /// <summary>Runs the handlers of one event of connection <paramref name="generation"/>, on the main thread.</summary>
    public void Dispatch(int generation, SocketEvent received)
    {
        if (generation != Generation)
            return;
        switch (received.Name)
        {
            case SocketEvents.Connect:
                if (IsConnected)
                    return;
                IsConnected = true;
                break;
            case SocketEvents.Disconnect:
                if (!IsConnected)
                    return;
                IsConnected = false;
                break;
        }
        Run(received);
    }

    private void Run(SocketEvent received)
    {
        if (!_handlers.TryGetValue(received.Name, out var list))
            return;
        // A handler may add or remove handlers; the ones present when the event arrived run.
        foreach (var handler in list.ToArray())
        {
            try
            {
                handler(received);
            }
            catch (Exception e)
            {
                Logging.Log.Exception(nameof(ISocketClient), e);
            }
        }
    }

    /// <summary>Our own close: the connection's later events are dropped and "disconnect" runs once, when it was connected.</summary>
    public void CloseByClient(Loop.IMainThreadQueue queue)
    {
        var wasConnected = IsConnected;
        NextGeneration();
        if (wasConnected)
            queue.Post(() => Run(new SocketEvent(SocketEvents.Disconnect, SocketEvents.ClientDisconnectReason)));
    }
}
