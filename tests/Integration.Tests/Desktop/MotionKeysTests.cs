/*
 * Follows a key from the window's input edge to the motion it plays, and checks the key names
 * given to gestures. TappedKeys takes the window's place, RaylibInput.Poll makes a snapshot of it
 * for each frame, and InputMotionKeyboard answers from the current snapshot.
 */
using System.Numerics;
using Desktop.Motion;
using Platform.Input;
using Platform.Sensors;

namespace Tests.Integration.Desktop;

public class MotionKeysTests
{
    /// <summary>A window poll in which keys went down and up again: only the press queue names them.</summary>
    private sealed class TappedKeys : IInputEdge
    {
        public Queue<Key> Taps { get; } = new();

        /// <summary>
        /// The key is up again by the time of the poll, so a press can reach the snapshot only
        /// through NextKeyPressed.
        /// </summary>
        public bool IsKeyDown(Key key) => false;

        public bool IsKeyPressed(Key key) => false;

        /// <summary>
        /// Hands out one waiting key per call, then Key.None once the queue is empty.
        /// </summary>
        public Key NextKeyPressed() => Taps.TryDequeue(out var key) ? key : Key.None;

        public int NextCharPressed() => 0;

        public Vector2 MousePosition => Vector2.Zero;

        public bool IsMouseDown => false;

        public bool IsMousePressed => false;

        public bool IsMouseReleased => false;

        public float MouseWheel => 0;
    }

    [Theory]
    [InlineData(Key.Space, MotionKey.Jump)]
    [InlineData(Key.Up, MotionKey.Up)]
    [InlineData(Key.E, MotionKey.TurnRight)]
    public void A_key_tapped_between_two_frames_presses_its_motion_on_the_next_frame_only(Key key, MotionKey motion)
    {
        var edge = new TappedKeys();
        var input = new RaylibInput(edge);
        var snapshot = InputSnapshot.Empty;
        // The lambda captures the variable, not its value, so assigning a new snapshot is enough
        // to move the keyboard to the next frame.
        var keyboard = new InputMotionKeyboard(() => snapshot);

        edge.Taps.Enqueue(key);
        snapshot = input.Poll();
        // ToList runs the query now; left lazy, it would run after the second poll and see the
        // wrong frame.
        var pressed = Enum.GetValues<MotionKey>().Where(keyboard.WasPressed).ToList();
        snapshot = input.Poll();

        Assert.Equal([motion], pressed);
        Assert.False(keyboard.WasPressed(motion));
    }

    // The README's table: arrows step, Space jumps, C squats, X shakes, Q and E turn.
    [Theory]
    [InlineData(Presets.GestureType.Forward, "Up")]
    [InlineData(Presets.GestureType.Backward, "Down")]
    [InlineData(Presets.GestureType.Left, "Left")]
    [InlineData(Presets.GestureType.Right, "Right")]
    [InlineData(Presets.GestureType.Jump, "Space")]
    [InlineData(Presets.GestureType.Squat, "C")]
    [InlineData(Presets.GestureType.Shake, "X")]
    [InlineData(Presets.GestureType.TurnLeft, "Q")]
    [InlineData(Presets.GestureType.TurnRight, "E")]
    public void Each_gesture_is_named_by_the_key_that_plays_it_only_when_the_keys_play(Presets.GestureType gesture, string key)
    {
        // Inside this namespace a plain Desktop means Tests.Integration.Desktop, hence the
        // global:: prefix.
        Assert.Equal(key, GestureKeyNames.For(global::Desktop.MotionKind.Keyboard)![gesture]);
        // A gesture added to the enum without a key name fails here.
        Assert.Equal(Enum.GetValues<Presets.GestureType>().Length, GestureKeyNames.All.Count);
        Assert.Null(GestureKeyNames.For(global::Desktop.MotionKind.Auto));
    }
}
