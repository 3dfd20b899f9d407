/*
 * Plays each clip in turn on one synthesized motion source, collecting a row per frame, and writes
 * such rows out as a trace.
 */
using Platform.Sensors;

namespace GestureMatrix;

/// <summary>A short synthesized session: each of the nine motions once, with still gaps between them.</summary>
public static class Session
{
    public const double Gap = 0.6;

    public static IReadOnlyList<TraceRow> Record(int seed = 11, float frameTime = 1f / 60f)
    {
        var motion = new SynthesizedMotion(SensorNoise.Typical, seed);
        var rows = new List<TraceRow>();
        foreach (var clip in MotionClips.Every)
        {
            // The gap is the clip's lead-in, so stillness comes before each motion; the loop at
            // the end adds the closing gap.
            motion.Play(clip, new ClipParameters(1f, 1f, (float)Gap));
            while (motion.IsPlaying)
            {
                var sample = motion.Next(frameTime);
                rows.Add(new TraceRow(motion.Time, sample));
            }
        }
        // The cast truncates: the default float step is slightly over 1/60, so 0.6 s gives 35
        // frames.
        for (var i = 0; i < (int)(Gap / frameTime); i++)
        {
            var sample = motion.Next(frameTime);
            rows.Add(new TraceRow(motion.Time, sample));
        }
        return rows;
    }

    public static void Write(string path, IReadOnlyList<TraceRow> rows)
    {
        using var writer = new StreamWriter(path);
        MotionTrace.Write(writer, rows);
    }
}
