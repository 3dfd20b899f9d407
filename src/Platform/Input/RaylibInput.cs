using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Platform.Input;

/// <summary>The window's mouse (as one touch) and keyboard.</summary>
/// <remarks>
/// A key pressed and released between two frames leaves no level and no edge, only its place in the poll's press
/// queue: the queue is drained into the frame's presses, so a quick tap still counts. A press reported while the
/// button is already up again is also reported released, so the canvas takes it as a whole click.
/// </remarks>
public sealed class RaylibInput(IInputEdge? edge = null) : IInputSource
{
    private static readonly Key[] Keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    private static readonly HashSet<Key> KnownKeys = [.. Keys];
    private readonly IInputEdge _edge = edge ?? new RaylibEdge();
    private readonly StringBuilder _text = new();

    // Read into these each poll; a snapshot gets its own sets only when they differ from the last one's.
    private readonly HashSet<Key> _down = [];
    private readonly HashSet<Key> _pressed = [];
    private static readonly IReadOnlySet<Key> NoKeys = new HashSet<Key>();
    private InputSnapshot? _last;

    public InputSnapshot Poll()
    {
        _down.Clear();
        _pressed.Clear();
        foreach (var key in Keys)
        {
            if (_edge.IsKeyDown(key))
                _down.Add(key);
            if (_edge.IsKeyPressed(key))
                _pressed.Add(key);
        }
        for (var key = _edge.NextKeyPressed(); key != Key.None; key = _edge.NextKeyPressed())
        {
            if (KnownKeys.Contains(key))
                _pressed.Add(key);
        }
        _text.Clear();
        Span<char> utf16 = stackalloc char[2];
        for (var c = _edge.NextCharPressed(); c > 0; c = _edge.NextCharPressed())
        {
            if (c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF))
                _text.Append(utf16[..new Rune(c).EncodeToUtf16(utf16)]);
        }
        var text = _text.Length == 0 ? string.Empty : _text.ToString();
        var position = _edge.MousePosition;
        var wheel = _edge.MouseWheel;
        var pointerDown = _edge.IsMouseDown;
        var pointerPressed = _edge.IsMousePressed;
        // A press whose button is already up again: the release belongs to the same frame.
        var pointerReleased = _edge.IsMouseReleased || (pointerPressed && !pointerDown);

        // Snapshots are immutable: a frame like the last one is the last one, and a frame whose keys are the same shares its sets.
        var last = _last;
        var sameKeys = last != null && _down.SetEquals(last.KeysDown);
        var quiet = _pressed.Count == 0 && text.Length == 0 && !pointerPressed && !pointerReleased && wheel == 0;
        if (quiet && sameKeys && last!.PointerDown == pointerDown && last.Pointer == position && last.KeysPressed.Count == 0 && last.Wheel == 0
            && last.Text.Length == 0 && !last.PointerPressed && !last.PointerReleased)
            return last;
        var down = sameKeys ? last!.KeysDown : _down.Count == 0 ? NoKeys : new HashSet<Key>(_down);
        var pressed = _pressed.Count == 0 ? NoKeys : new HashSet<Key>(_pressed);
        return _last = new InputSnapshot(position, pointerDown, pointerPressed, pointerReleased, wheel, down, pressed, text);
    }

    private sealed class RaylibEdge : IInputEdge
    {
        public bool IsKeyDown(Key key) => Raylib.IsKeyDown((KeyboardKey)key);

        public bool IsKeyPressed(Key key) => Raylib.IsKeyPressed((KeyboardKey)key);

        public Key NextKeyPressed() => (Key)Raylib.GetKeyPressed();

        public int NextCharPressed() => Raylib.GetCharPressed();

        public Vector2 MousePosition => Raylib.GetMousePosition();

        public bool IsMouseDown => Raylib.IsMouseButtonDown(MouseButton.Left);

        public bool IsMousePressed => Raylib.IsMouseButtonPressed(MouseButton.Left);

        public bool IsMouseReleased => Raylib.IsMouseButtonReleased(MouseButton.Left);

        public float MouseWheel => Raylib.GetMouseWheelMove();
    }
}
