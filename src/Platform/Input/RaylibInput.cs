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

    public InputSnapshot Poll()
    {
        var down = new HashSet<Key>();
        var pressed = new HashSet<Key>();
        foreach (var key in Keys)
        {
            if (_edge.IsKeyDown(key))
                down.Add(key);
            if (_edge.IsKeyPressed(key))
                pressed.Add(key);
        }
        for (var key = _edge.NextKeyPressed(); key != Key.None; key = _edge.NextKeyPressed())
        {
            if (KnownKeys.Contains(key))
                pressed.Add(key);
        }
        _text.Clear();
        for (var c = _edge.NextCharPressed(); c > 0; c = _edge.NextCharPressed())
        {
            if (c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF))
                _text.Append(char.ConvertFromUtf32(c));
        }
        var pointerDown = _edge.IsMouseDown;
        var pointerPressed = _edge.IsMousePressed;
        // A press whose button is already up again: the release belongs to the same frame.
        var pointerReleased = _edge.IsMouseReleased || (pointerPressed && !pointerDown);
        return new InputSnapshot(_edge.MousePosition, pointerDown, pointerPressed, pointerReleased, _edge.MouseWheel, down, pressed, _text.ToString());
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
