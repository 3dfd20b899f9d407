using System.Numerics;

namespace Platform.Input;

/// <summary>
/// What the window's event poll reports, as Raylib gives it: levels and edges since the previous poll, and the
/// queues of keys and characters pressed during it. <see cref="RaylibInput"/> reads it once per frame.
/// </summary>
public interface IInputEdge
{
    bool IsKeyDown(Key key);

    /// <summary>Up at the previous poll, down at this one.</summary>
    bool IsKeyPressed(Key key);

    /// <summary>The next key pressed during the last poll, in order, also when it was released again; <see cref="Key.None"/> when none is left.</summary>
    Key NextKeyPressed();

    /// <summary>The next character typed during the last poll; 0 when none is left.</summary>
    int NextCharPressed();

    Vector2 MousePosition { get; }

    bool IsMouseDown { get; }

    bool IsMousePressed { get; }

    bool IsMouseReleased { get; }

    float MouseWheel { get; }
}
