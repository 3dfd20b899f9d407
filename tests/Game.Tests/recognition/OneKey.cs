using Platform.Sensors;

namespace Tests.Recognition;

/// <summary>A keyboard with at most one key down, set by the test.</summary>
internal sealed class OneKey : IMotionKeyboard
{
    public MotionKey? Down { get; set; }

    public bool WasPressed(MotionKey key) => Down == key;
}
