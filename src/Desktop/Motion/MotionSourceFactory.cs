using Platform.Sensors;

namespace Desktop.Motion;

/// <summary>Turns the value of the <c>--motion</c> option into the desktop's motion source.</summary>
/// <remarks>
/// Values: <c>keyboard</c> (the default), <c>replay FILE</c>, <c>idle</c>, <c>auto</c> and <c>auto:late</c>.
/// The automatic sources start still; each battle gives them its cues (<see cref="AutoMotionSource.Cue"/>),
/// aimed after the beat when the source is late.
/// </remarks>
public static class MotionSourceFactory
{
    public const string Keyboard = "keyboard";
    public const string Replay = "replay";
    public const string Idle = "idle";
    public const string Auto = "auto";
    public const string AutoLate = "auto:late";

    public static IReadOnlyList<string> Values { get; } = [Keyboard, Replay, Idle, Auto, AutoLate];

    /// <param name="value">The option's value; null means the default.</param>
    /// <param name="file">The trace file that follows <c>replay</c>.</param>
    /// <param name="keyboard">The desktop's motion keys, read only by the keyboard source.</param>
    /// <exception cref="ArgumentException">An unknown value, or replay without a file.</exception>
    /// <exception cref="FormatException">A trace file that cannot be read as a motion trace.</exception>
    public static IMotionSource Create(string? value, string? file, IMotionKeyboard keyboard, int seed = 1)
    {
        var motion = new SynthesizedMotion(SensorNoise.Typical, seed);
        switch (value ?? Keyboard)
        {
            case Keyboard:
                return new KeyboardMotionSource(keyboard, motion);
            case Idle:
                return new IdleMotionSource(SensorNoise.Typical, seed);
            case Auto:
                return new AutoMotionSource(motion);
            case AutoLate:
                return new AutoMotionSource(motion, late: true);
            case Replay:
                if (string.IsNullOrEmpty(file))
                    throw new ArgumentException("--motion replay needs the path of a motion trace.");
                if (!File.Exists(file))
                    throw new ArgumentException($"--motion replay: no motion trace at '{file}'.");
                try
                {
                    return ReplayMotionSource.FromFile(file);
                }
                catch (FormatException e)
                {
                    throw new FormatException($"--motion replay: '{file}' is not a motion trace. {e.Message}", e);
                }
            default:
                throw new ArgumentException(
                    $"Unknown motion source '{value}'. Use one of: {string.Join(", ", Values)} (replay takes a FILE).");
        }
    }
}
