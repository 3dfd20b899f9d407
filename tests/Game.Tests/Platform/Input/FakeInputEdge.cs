using System.Numerics;
using Platform.Input;

namespace Tests.Platform.Input;

/// <summary>One event poll of the window as a test sets it: levels, edges and the press queues Raylib keeps.</summary>
internal sealed class FakeInputEdge : IInputEdge
{
    public HashSet<Key> Down { get; } = [];

    public HashSet<Key> Pressed { get; } = [];

    public Queue<Key> KeyQueue { get; } = new();

    public Queue<int> CharQueue { get; } = new();

    public bool IsKeyDown(Key key) => Down.Contains(key);

    public bool IsKeyPressed(Key key) => Pressed.Contains(key);

    public Key NextKeyPressed() => KeyQueue.TryDequeue(out var key) ? key : Key.None;

    public int NextCharPressed() => CharQueue.TryDequeue(out var c) ? c : 0;

    public Vector2 MousePosition { get; set; }

    public bool IsMouseDown { get; set; }

    public bool IsMousePressed { get; set; }

    public bool IsMouseReleased { get; set; }

    public float MouseWheel { get; set; }

    /// <summary>A new poll with nothing happening: the levels stay, the edges and queues empty.</summary>
    public void NextPoll()
    {
        Pressed.Clear();
        KeyQueue.Clear();
        CharQueue.Clear();
        IsMousePressed = IsMouseReleased = false;
    }
}
