using Platform.Sensors;

namespace Tests.legacy;

/// <summary>A player at the desktop's keys: presses the armed gesture's key once, when the scene clock reaches its beat.</summary>
internal sealed class PrototypeKeys : IMotionKeyboard
{
    private int _pressedFor;

    public PrototypeKeys() => Source = new KeyboardMotionSource(this, new SynthesizedMotion(SensorNoise.Typical));

    public KeyboardMotionSource Source { get; }

    /// <summary>Seconds after the beat the key goes down (negative: before it).</summary>
    public double Offset { get; set; }

    public MotionKey? Down { get; set; }

    public int Presses { get; private set; }

    public bool WasPressed(MotionKey key) => Down == key;

    /// <summary>Called before each frame with the clock as that frame will read it.</summary>
    public void Before(double now)
    {
        Down = null;
        if (Source.Armed is not { } armed || armed.Id == _pressedFor || now < armed.Beat + Offset)
            return;
        Down = KeyboardMotionSource.KeyOf(armed.Kind);
        _pressedFor = armed.Id;
        Presses++;
    }
}
