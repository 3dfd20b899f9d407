/*
 * Simulates key presses through KeyRig and lays the results out as fixed-width text tables.
 * Compute fills a count matrix that Format then prints, and both index it by the gesture's numeric
 * enum value. FormatDelays does its own runs, stores the outcomes by gesture and tempo, and passes
 * them twice to AppendTable with a different cell function.
 */
using System.Globalization;
using System.Text;
using Platform.Sensors;
using Presets;

namespace GestureMatrix;

/// <summary>The keys against the armed gestures, and how soon an on-beat press is recognised.</summary>
public static class KeyTable
{
    /// <summary>For each key and armed gesture, at how many of the shipped tempos an on-beat press was recognised.</summary>
    public static int[,] Compute(int seed = 7)
    {
        var gestures = Matrix.Gestures;
        // Sized by the number of gestures but indexed by enum value, so the values must run from 0
        // without gaps or an index falls out of range.
        var counts = new int[gestures.Length, gestures.Length];
        foreach (var keyed in gestures)
        {
            // The cast is unchecked: both enums must number the same motions alike, or a gesture
            // silently gets another one's key.
            var key = KeyboardMotionSource.KeyOf((MotionClipKind)(int)keyed);
            foreach (var armed in gestures)
            {
                foreach (var bpm in KeyRig.Tempos)
                {
                    // The seed is the same for each run, so cells differ only by key, armed
                    // gesture and tempo; a cell can reach at most Tempos.Length.
                    if (KeyRig.Run(armed, key, 0.0, bpm, seed).Recognised != null)
                        counts[(int)keyed, (int)armed]++;
                }
            }
        }
        return counts;
    }

    public static string Format(int[,] counts)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"key \\ armed gesture (recognised at how many of {KeyRig.Tempos.Length} tempos)\n");
        text.Append("            ");
        foreach (var armed in Matrix.Gestures)
            text.Append(Matrix.Short(armed).PadLeft(6));
        text.Append('\n');
        foreach (var keyed in Matrix.Gestures)
        {
            text.Append(keyed.ToString().PadRight(12));
            foreach (var armed in Matrix.Gestures)
                text.Append(counts[(int)keyed, (int)armed].ToString(CultureInfo.InvariantCulture).PadLeft(6));
            text.Append('\n');
        }
        return text.ToString();
    }

    /// <summary>Frames from an on-beat press of the right key to the recognition, per gesture and tempo, seconds after the
    /// beat beside it; then how many frames before the beat each wind-up is done.</summary>
    public static string FormatDelays(int seed = 7)
    {
        var outcomes = new Dictionary<(GestureType, int), KeyRig.Outcome>();
        foreach (var gesture in Matrix.Gestures)
        {
            var key = KeyboardMotionSource.KeyOf((MotionClipKind)(int)gesture);
            foreach (var bpm in KeyRig.Tempos)
                outcomes[(gesture, bpm)] = KeyRig.Run(gesture, key, 0.0, bpm, seed);
        }

        var late = false;
        var text = new StringBuilder("frames from an on-beat press to the recognition (seconds after the beat)\n");
        AppendTable(text, outcomes, outcome =>
        {
            if (outcome.Recognised is not { } at)
                return "-";
            // Set as a side effect while the first table is built, so the footnote test has to
            // come after that AppendTable call.
            late |= !outcome.ReadyAtPress;
            // With 5 frames and 0.083 s this gives "5 (+0.083)", or "5*(+0.083)" if the wind-up
            // was not ready at the press.
            return string.Create(CultureInfo.InvariantCulture, $"{outcome.FramesAfterPress}{(outcome.ReadyAtPress ? " " : "*")}({at:+0.000;-0.000})");
        });
        if (late)
            text.Append("* armed too late at this tempo for the watcher's hold: finished as soon as the hold is reached\n");
        text.Append("frames between the wind-up being done and the beat\n");
        AppendTable(text, outcomes, outcome => outcome.ReadyFramesBeforeBeat?.ToString(CultureInfo.InvariantCulture) ?? "-");
        return text.ToString();
    }

    /// <summary>
    /// Needs an outcome for every gesture and tempo pair, since a missing key throws. Padding never
    /// cuts, so a cell over 16 characters shifts its row.
    /// </summary>
    private static void AppendTable(StringBuilder text, Dictionary<(GestureType, int), KeyRig.Outcome> outcomes, Func<KeyRig.Outcome, string> cell)
    {
        text.Append("            ");
        foreach (var bpm in KeyRig.Tempos)
            text.Append(string.Create(CultureInfo.InvariantCulture, $"{bpm} bpm").PadLeft(16));
        text.Append('\n');
        foreach (var gesture in Matrix.Gestures)
        {
            text.Append(gesture.ToString().PadRight(12));
            foreach (var bpm in KeyRig.Tempos)
                text.Append(cell(outcomes[(gesture, bpm)]).PadLeft(16));
            text.Append('\n');
        }
    }
}
