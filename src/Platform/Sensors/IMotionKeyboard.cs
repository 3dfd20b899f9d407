namespace Platform.Sensors;

/// <summary>The keys that play motion clips on a desktop.</summary>
public enum MotionKey
{
    Up,
    Down,
    Left,
    Right,
    Jump,
    Squat,
    Shake,
    TurnLeft,
    TurnRight,
}

/// <summary>Which motion keys went down this frame; the desktop maps its keyboard onto it.</summary>
public interface IMotionKeyboard
{
    bool WasPressed(MotionKey key);
}
