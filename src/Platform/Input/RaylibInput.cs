using System.Text;
using Raylib_cs;

namespace Platform.Input;

/// <summary>The window's mouse (as one touch) and keyboard.</summary>
public sealed class RaylibInput : IInputSource
{
    private static readonly Key[] Keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    private readonly StringBuilder _text = new();

    public InputSnapshot Poll()
    {
        var down = new HashSet<Key>();
        var pressed = new HashSet<Key>();
        foreach (var key in Keys)
        {
            if (Raylib.IsKeyDown((KeyboardKey)key))
                down.Add(key);
            if (Raylib.IsKeyPressed((KeyboardKey)key))
                pressed.Add(key);
        }
        _text.Clear();
        for (var c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
            _text.Append(char.ConvertFromUtf32(c));
        return new InputSnapshot(Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left),
            Raylib.IsMouseButtonPressed(MouseButton.Left), Raylib.IsMouseButtonReleased(MouseButton.Left),
            Raylib.GetMouseWheelMove(), down, pressed, _text.ToString());
    }
}
