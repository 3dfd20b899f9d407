using System.Globalization;
using System.Text;
using Battle.Recognition;
using Platform.Sensors;
using Presets;

namespace GestureMatrix;

/// <summary>A way a person may perform a clip differently from the nominal one.</summary>
public readonly record struct Variant(string Name, ClipParameters Parameters);

/// <summary>Which watcher recognises which performed clip.</summary>
public static class Matrix
{
    /// <summary>Seconds the watcher runs before the person starts moving.</summary>
    public const float LeadIn = 0.1f;

    public static readonly Variant[] Variants =
    [
        new("nominal", new ClipParameters(1f, 1f, LeadIn)),
        new("amp-30%", new ClipParameters(0.7f, 1f, LeadIn)),
        new("amp+30%", new ClipParameters(1.3f, 1f, LeadIn)),
        new("dur-30%", new ClipParameters(1f, 0.7f, LeadIn)),
        new("dur+30%", new ClipParameters(1f, 1.3f, LeadIn)),
    ];

    public static readonly GestureType[] Gestures = Enum.GetValues<GestureType>();

    /// <summary>
    /// Run one clip at one variant past the watcher of <paramref name="watched"/>, from the watcher's start
    /// to the end of the clip; the frames (counted from the clip's start) at which it recognised.
    /// </summary>
    public static IReadOnlyList<int> Run(
        GestureType clip, Variant variant, GestureType watched, int seed, Func<IMotionSensors, IGestureFilterChain>? chain = null)
    {
        var motion = new SynthesizedMotion(SensorNoise.Typical, seed);
        using var rig = new WatcherRig(watched, motion, chain);
        var kind = (MotionClipKind)(int)clip;
        motion.Play(kind, variant.Parameters);
        var length = MotionClips.Get(kind).Duration * variant.Parameters.DurationScale;
        var leadFrames = (int)MathF.Round(LeadIn / WatcherRig.FrameTime);
        rig.Step(leadFrames + (int)MathF.Ceiling(length / WatcherRig.FrameTime));
        return rig.RecognitionFrames.Select(f => f - leadFrames).ToList();
    }

    /// <summary>For every clip and watcher, how many of the variants it recognised.</summary>
    public static int[,] Compute(int seed = 7, Func<IMotionSensors, IGestureFilterChain>? chain = null)
    {
        var counts = new int[Gestures.Length, Gestures.Length];
        foreach (var clip in Gestures)
        {
            foreach (var watched in Gestures)
            {
                for (var v = 0; v < Variants.Length; v++)
                {
                    if (Run(clip, Variants[v], watched, seed + v, chain).Count > 0)
                        counts[(int)clip, (int)watched]++;
                }
            }
        }
        return counts;
    }

    public static string Format(int[,] counts)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"clip \\ watcher (of {Variants.Length} variants)");
        text.Append('\n');
        text.Append("            ");
        foreach (var watched in Gestures)
            text.Append(Short(watched).PadLeft(6));
        text.Append('\n');
        foreach (var clip in Gestures)
        {
            text.Append(clip.ToString().PadRight(12));
            foreach (var watched in Gestures)
                text.Append(counts[(int)clip, (int)watched].ToString(CultureInfo.InvariantCulture).PadLeft(6));
            text.Append('\n');
        }
        return text.ToString();
    }

    /// <summary>Seconds from the start of each clip to its first recognition by its own watcher, per variant.</summary>
    public static string FormatTimings(int seed = 7, Func<IMotionSensors, IGestureFilterChain>? chain = null)
    {
        var text = new StringBuilder("own watcher's first recognition, seconds after the clip starts (clip length)\n");
        text.Append("            ");
        foreach (var variant in Variants)
            text.Append(variant.Name.PadLeft(16));
        text.Append('\n');
        foreach (var clip in Gestures)
        {
            text.Append(clip.ToString().PadRight(12));
            for (var v = 0; v < Variants.Length; v++)
            {
                var frames = Run(clip, Variants[v], clip, seed + v, chain);
                var length = MotionClips.Get((MotionClipKind)(int)clip).Duration * Variants[v].Parameters.DurationScale;
                var cell = frames.Count == 0
                    ? "-"
                    : string.Create(CultureInfo.InvariantCulture, $"{frames[0] * WatcherRig.FrameTime:0.00} ({length:0.00})");
                text.Append(cell.PadLeft(16));
            }
            text.Append('\n');
        }
        return text.ToString();
    }

    public static string Short(GestureType type) => type switch
    {
        GestureType.Backward => "Back",
        GestureType.Forward => "Fwd",
        GestureType.TurnLeft => "TurnL",
        GestureType.TurnRight => "TurnR",
        _ => type.ToString(),
    };
}
