using System.Numerics;

namespace Platform.Input;

/// <summary>Headless input: tests and the headless mode set the state, the next poll reports it with its edges.</summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly HashSet<Key> _down = [];
    private readonly HashSet<Key> _tapped = [];
    private IReadOnlySet<Key> _previous = NoKeys;
    private bool _pointerDown;
    private bool _previousPointerDown;
    private bool _tapPending;
    private Vector2 _pointer;
    private float _wheel;
    private string _text = "";
    private InputSnapshot? _steady;
    private readonly InputSnapshot?[] _recent = new InputSnapshot?[4];
    private int _nextRecent;

    private static readonly IReadOnlySet<Key> NoKeys = new HashSet<Key>();

    public void MovePointer(Vector2 position) => _pointer = position;

    public void PointerDown(Vector2 position)
    {
        _pointer = position;
        _pointerDown = true;
    }

    public void PointerUp() => _pointerDown = false;

    /// <summary>Down on the next poll, up on the one after.</summary>
    public void Tap(Vector2 position)
    {
        PointerDown(position);
        _tapPending = true;
    }

    public void Scroll(float wheel) => _wheel += wheel;

    public void KeyDown(Key key) => _down.Add(key);

    public void KeyUp(Key key) => _down.Remove(key);

    /// <summary>Down on the next poll, up on the one after.</summary>
    public void PressKey(Key key)
    {
        _down.Add(key);
        _tapped.Add(key);
    }

    public void Type(string text) => _text += text;

    public InputSnapshot Poll()
    {
        var snapshot = IsSteady() ? _steady! : NewSnapshot();
        _previousPointerDown = _pointerDown;
        _wheel = 0;
        _text = "";
        foreach (var key in _tapped)
            _down.Remove(key);
        _tapped.Clear();
        if (_tapPending)
        {
            _pointerDown = false;
            _tapPending = false;
        }
        return snapshot;
    }

    // Nothing changed since a poll without edges: that snapshot (immutable) says it all, and polling allocates nothing.
    private bool IsSteady() =>
        _steady != null && _wheel == 0 && _text.Length == 0 && _pointerDown == _previousPointerDown && _steady.Pointer == _pointer && _down.SetEquals(_previous);

    private InputSnapshot NewSnapshot()
    {
        // Sets are shared while they stay the same, and a pointer that only goes down and up again finds its earlier
        // snapshots: the snapshots are immutable, so a scripted press every frame allocates nothing.
        var down = _down.Count == 0 ? NoKeys : _down.SetEquals(_previous) ? _previous : new HashSet<Key>(_down);
        IReadOnlySet<Key> pressed = NoKeys;
        foreach (var key in _down)
        {
            if (_previous.Contains(key))
                continue;
            var edges = new HashSet<Key>();
            foreach (var k in _down)
            {
                if (!_previous.Contains(k))
                    edges.Add(k);
            }
            pressed = edges;
            break;
        }
        var pointerPressed = _pointerDown && !_previousPointerDown;
        var pointerReleased = !_pointerDown && _previousPointerDown;
        var snapshot = Recent(down, pressed, pointerPressed, pointerReleased) ?? Remember(new InputSnapshot(_pointer, _pointerDown, pointerPressed,
            pointerReleased, _wheel, down, pressed, _text));
        _previous = down;
        _steady = pressed.Count == 0 && !snapshot.PointerPressed && !snapshot.PointerReleased && _wheel == 0 && _text.Length == 0 ? snapshot : null;
        return snapshot;
    }

    private InputSnapshot? Recent(IReadOnlySet<Key> down, IReadOnlySet<Key> pressed, bool pointerPressed, bool pointerReleased)
    {
        if (_wheel != 0 || _text.Length != 0)
            return null;
        foreach (var recent in _recent)
        {
            if (recent != null && recent.Pointer == _pointer && recent.PointerDown == _pointerDown && recent.PointerPressed == pointerPressed
                && recent.PointerReleased == pointerReleased && ReferenceEquals(recent.KeysDown, down) && ReferenceEquals(recent.KeysPressed, pressed)
                && recent.Wheel == 0 && recent.Text.Length == 0)
                return recent;
        }
        return null;
    }

    private InputSnapshot Remember(InputSnapshot snapshot)
    {
        _recent[_nextRecent] = snapshot;
        _nextRecent = (_nextRecent + 1) % _recent.Length;
        return snapshot;
    }
}
