using System.Numerics;

namespace Platform.Input;

/// <summary>Headless input: tests and the headless mode set the state, the next poll reports it with its edges.</summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly HashSet<Key> _down = [];
    private readonly HashSet<Key> _tapped = [];
    private HashSet<Key> _previous = [];
    private bool _pointerDown;
    private bool _previousPointerDown;
    private bool _tapPending;
    private Vector2 _pointer;
    private float _wheel;
    private string _text = "";
    private InputSnapshot? _steady;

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
        var down = new HashSet<Key>(_down);
        var pressed = new HashSet<Key>(down.Where(k => !_previous.Contains(k)));
        var snapshot = new InputSnapshot(_pointer, _pointerDown, _pointerDown && !_previousPointerDown,
            !_pointerDown && _previousPointerDown, _wheel, down, pressed, _text);
        _previous = down;
        _steady = pressed.Count == 0 && !snapshot.PointerPressed && !snapshot.PointerReleased && _wheel == 0 && _text.Length == 0 ? snapshot : null;
        return snapshot;
    }
}
