using R3;

namespace Platform.Loop;

/// <summary>
/// Runs an action on every frame between <see cref="Start"/> and <see cref="Stop"/>, as a subscription to
/// <c>Observable.EveryUpdate</c> would: a start first runs on the provider's next frame, a stop takes effect at once.
/// </summary>
/// <remarks>
/// A watcher is armed and disarmed many times in a battle; its registrations are kept and used again once the
/// provider has let them go, so arming allocates nothing once warm. Main thread only.
/// </remarks>
public sealed class FrameUpdates
{
    private readonly Action _action;
    private readonly FrameProvider _provider;
    private readonly List<Registration> _registrations = [];
    private Registration? _current;

    public FrameUpdates(Action action, FrameProvider provider)
    {
        _action = action;
        _provider = provider;
    }

    public bool IsRunning => _current != null;

    /// <summary>Make registrations ahead: two serve a stop and a start in one frame.</summary>
    public void Prepare(int count)
    {
        while (_registrations.Count < count)
            _registrations.Add(new Registration(this));
    }

    public void Start()
    {
        if (_current != null)
            return;
        // A registration stopped this frame is still in the provider's list until its next turn: take another.
        Registration? free = null;
        foreach (var registration in _registrations)
        {
            if (!registration.Registered)
            {
                free = registration;
                break;
            }
        }
        if (free == null)
        {
            free = new Registration(this);
            _registrations.Add(free);
        }
        free.Live = true;
        free.Registered = true;
        _current = free;
        _provider.Register(free);
    }

    public void Stop()
    {
        if (_current == null)
            return;
        _current.Live = false;
        _current = null;
    }

    private sealed class Registration(FrameUpdates owner) : IFrameRunnerWorkItem
    {
        public bool Live;
        public bool Registered;

        public bool MoveNext(long frameCount)
        {
            if (Live)
            {
                try
                {
                    owner._action();
                }
                catch (Exception e)
                {
                    // As a safe subscription does: the frame goes on.
                    ObservableSystem.GetUnhandledExceptionHandler().Invoke(e);
                }
                if (Live)
                    return true;
            }
            Registered = false;
            return false;
        }
    }
}
