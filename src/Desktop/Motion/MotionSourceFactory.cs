using Platform.Sensors;

namespace Desktop.Motion;

/// <summary>Turns the <c>--motion</c> option into the desktop's motion source.</summary>
/// <remarks>
/// The keyboard and automatic sources start still; a battle tells them which gesture's watcher is armed
/// (<see cref="IMotionArming"/>), the keyboard's keys or the automatic presses then finish it.
/// </remarks>
public static class MotionSourceFactory
{
    /// <param name="kind">The option's value.</param>
    /// <param name="replayFile">The trace file that follows <c>replay</c>.</param>
    /// <param name="keyboard">The desktop's motion keys, read only by the keyboard source.</param>
    /// <exception cref="ArgumentException">Replay without a readable file.</exception>
    /// <exception cref="FormatException">A trace file that cannot be read as a motion trace.</exception>
    public static IMotionSource Create(MotionKind kind, string? replayFile, IMotionKeyboard keyboard, int seed = 1)
    {
        var motion = new SynthesizedMotion(SensorNoise.Typical, seed);
        switch (kind)
        {
            case MotionKind.Keyboard:
                return new KeyboardMotionSource(keyboard, motion);
            case MotionKind.Idle:
                return new IdleMotionSource(SensorNoise.Typical, seed);
            case MotionKind.Auto:
                return new AutoMotionSource(motion);
            case MotionKind.AutoLate:
                return new AutoMotionSource(motion, late: true);
            case MotionKind.Replay:
                if (string.IsNullOrEmpty(replayFile))
                    throw new ArgumentException("--motion replay needs the path of a motion trace.");
                if (!File.Exists(replayFile))
                    throw new ArgumentException($"--motion replay: no motion trace at '{replayFile}'.");
                try
                {
                    return ReplayMotionSource.FromFile(replayFile);
                }
                catch (FormatException e)
                {
                    throw new FormatException($"--motion replay: '{replayFile}' is not a motion trace. {e.Message}", e);
                }
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, "Unknown motion source.");
        }
    }
}

/// <summary>A keyboard with no key ever pressed, for sources that read none.</summary>
internal sealed class NoKeys : IMotionKeyboard
{
    public static readonly NoKeys Instance = new();

    public bool WasPressed(MotionKey key) => false;
}
