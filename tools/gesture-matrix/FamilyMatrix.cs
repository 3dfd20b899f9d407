using System.Globalization;
using System.Text;
using Battle.Recognition;
using Platform.Logging;
using Platform.Sensors;
using Platform.Storage;
using Presets;

namespace GestureMatrix;

/// <summary>Which watcher of a family recognises which performed clip (for the editor family, which key).</summary>
public static class FamilyMatrix
{
    public static TextResources ShippedResources => TextResources.InContent(Path.Combine(AppContext.BaseDirectory, "content"));

    /// <summary>Frames, counted from the clip's start, at which the watcher of <paramref name="watched"/> recognised.</summary>
    /// <remarks>The editor family's clip is its gesture's key, pressed once at the middle of the clip.</remarks>
    public static IReadOnlyList<int> Run(GestureFamily family, GestureType clip, Variant variant, GestureType watched, int seed, TextResources resources)
    {
        var motion = new SynthesizedMotion(SensorNoise.Typical, seed);
        using var rig = new FamilyRig(family, watched, motion, resources);
        var kind = (MotionClipKind)(int)clip;
        var length = MotionClips.Get(kind).Duration * variant.Parameters.DurationScale;
        var leadFrames = (int)MathF.Round(Matrix.LeadIn / FamilyRig.FrameTime);
        var clipFrames = (int)MathF.Ceiling(length / FamilyRig.FrameTime);
        if (family == GestureFamily.Editor)
        {
            rig.Step(leadFrames + (clipFrames / 2) - 1);
            rig.PressNextFrame(EditorGestureFactory.KeysOf(clip)!);
            rig.Step(clipFrames - (clipFrames / 2) + 1);
        }
        else
        {
            motion.Play(kind, variant.Parameters);
            rig.Step(leadFrames + clipFrames);
        }
        return [.. rig.RecognitionFrames.Select(f => f - leadFrames)];
    }

    /// <summary>For every clip and watcher, how many of the variants it recognised.</summary>
    public static int[,] Compute(GestureFamily family, TextResources resources, int seed = 7)
    {
        var counts = new int[Matrix.Gestures.Length, Matrix.Gestures.Length];
        foreach (var clip in Matrix.Gestures)
        {
            foreach (var watched in Matrix.Gestures)
            {
                for (var v = 0; v < Matrix.Variants.Length; v++)
                {
                    if (Run(family, clip, Matrix.Variants[v], watched, seed + v, resources).Count > 0)
                        counts[(int)clip, (int)watched]++;
                }
            }
        }
        return counts;
    }

    /// <summary>The family's matrix; the neural-network family's also the model's own prediction for each whole clip.</summary>
    public static string Format(GestureFamily family, TextResources resources)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"family {GestureFamilies.NameOf(family)}\n");
        text.Append(Matrix.Format(Compute(family, resources)));
        if (family == GestureFamily.Nn)
        {
            text.Append("model's prediction for each recorded clip\n");
            text.Append(Matrix.Format(ModelTraining.ComputeModelMatrix(GestureFamilies.CreateClassifier(resources))).Replace("watcher", "prediction", StringComparison.Ordinal));
        }
        return text.ToString();
    }
}
