/*
 * Holds the values the prototype is built from, with defaults for those a layout leaves out.
 * Problems checks the rules that single values and references between them must meet, and should
 * come back empty before anything is built. ToRgba and LinesClip.ToClip turn plain numbers into
 * the platform's colours and audio clips; the other classes only carry data.
 */
using Platform.Audio;
using Platform.Rendering;
using Platform.Scenes;

/// <summary>The lines prototype's authored layout: texts, tutorial pages, lines, gestures, clips and the shake.</summary>
public sealed class LinesLayout
{
    public LinesTexts texts { get; set; } = new();

    public List<LinesPage> pages { get; set; } = [];

    public LinesMover mover { get; set; } = new();

    public LinesColours colours { get; set; } = new();

    public List<LinesLine> lines { get; set; } = [];

    public List<LinesGesture> gestures { get; set; } = [];

    /// <summary>How far along the track the level-end object sits.</summary>
    public float levelEnd { get; set; } = 20;

    public Dictionary<string, LinesClip> clips { get; set; } = [];

    public LinesShake shake { get; set; } = new();

    /// <summary>The layout's faults, one text each; none means it can be built.</summary>
    public IReadOnlyList<string> Problems()
    {
        // Faults are collected rather than thrown, so one call reports them together.
        var problems = new List<string>();
        if (lines.Count == 0)
            problems.Add("it has no lines");
        // Gestures name their line by number, so a shared number would make the reference
        // ambiguous.
        if (lines.Select(l => l.number).Distinct().Count() != lines.Count)
            problems.Add("two lines share a number");
        foreach (var gesture in gestures)
        {
            // An enum can hold a number that has no name, such as 12, so the range is tested and
            // the message prints the number.
            if (gesture.type is < CheckType.Backward or > CheckType.TurnRight)
                problems.Add($"a gesture asks for the move {(int)gesture.type}, not one of 1 to 9");
            // All is true for an empty list, so a layout without lines reports each of its
            // gestures here as well.
            if (lines.All(l => l.number != gesture.line))
                problems.Add($"a {gesture.type} gesture is on the line {gesture.line}, which the layout lacks");
        }
        // LineManager divides by the mover's speed to time the desktop's motion and arms nothing
        // when it is not positive.
        if (mover.speed <= 0)
            problems.Add("the mover does not move forward");
        // CameraShakeMaker divides the elapsed time by its shake time, so zero would give no
        // usable progress.
        if (shake.time <= 0)
            problems.Add("the shake lasts no time");
        // An empty curve passes, as both counts are zero; two keys at time 0.5 fail.
        if (shake.curve.Select(k => k.Time).Distinct().Count() != shake.curve.Count)
            problems.Add("two keys of the shake curve share a time");
        return problems;
    }
}

public sealed class LinesTexts
{
    public string title { get; set; } = "";
    public string loading { get; set; } = "";
    public string menuHint { get; set; } = "";
    public string start { get; set; } = "";
    public string reload { get; set; } = "";
    public string levelEnd { get; set; } = "";
    public string tokens { get; set; } = "";
    public string session { get; set; } = "";
    public string moves { get; set; } = "";
    public string swipe { get; set; } = "";

    /// <summary>The text each message trigger shows.</summary>
    public Dictionary<string, string> messages { get; set; } = [];
}

public sealed class LinesPage
{
    public string title { get; set; } = "";
    public string text { get; set; } = "";
}

public sealed class LinesMover
{
    public float speed { get; set; } = 3;
}

public sealed class LinesColours
{
    public float[] green { get; set; } = [0.2f, 0.85f, 0.3f];
    public float[] yellow { get; set; } = [0.95f, 0.8f, 0.2f];
    public float[] red { get; set; } = [0.9f, 0.2f, 0.2f];

    /// <summary>
    /// Three numbers give an opaque colour and a fourth sets the alpha. Fewer than three give white
    /// instead of failing, and numbers after the fourth are ignored.
    /// </summary>
    public static Rgba ToRgba(float[] c) => c.Length >= 3 ? new Rgba(c[0], c[1], c[2], c.Length > 3 ? c[3] : 1) : Rgba.White;
}

public sealed class LinesLine
{
    public int number { get; set; }
    public float x { get; set; }
    public float z { get; set; }
    public float zoneDepth { get; set; } = 2;
    public float perfectRadius { get; set; } = 0.5f;
}

public sealed class LinesGesture
{
    public CheckType type { get; set; }
    /// <summary>
    /// Must equal the number of one of the layout's lines; it is not a position in the list.
    /// </summary>
    public int line { get; set; }
    public float distance { get; set; }
}

/// <summary>A clip synthesized at load: notes of a tone, or a beat when it has a tempo.</summary>
public sealed class LinesClip
{
    public double[] notes { get; set; } = [];
    public int noteMs { get; set; } = 100;
    public ToneWave wave { get; set; } = ToneWave.Sine;
    public float gain { get; set; } = 0.5f;
    public double bpm { get; set; }
    public double seconds { get; set; }
    public int rootNote { get; set; } = 45;
    public int seed { get; set; } = 1;

    /// <summary>
    /// A tempo above zero selects the beat and leaves notes, noteMs, wave and gain unused. With the
    /// default of 0 the clip is a tone, and seconds, rootNote and seed are unused.
    /// </summary>
    public AudioClip ToClip(string name) => bpm > 0
        ? AudioClip.FromBeat(name, new BeatPattern(bpm, seconds, rootNote, seed))
        : AudioClip.FromTone(name, new TonePattern(notes, noteMs, wave, gain));
}

public sealed class LinesShake
{
    public float scale { get; set; } = 1;
    public float frequency { get; set; } = 5;
    public float time { get; set; } = 1;
    /// <summary>
    /// The order of the keys is not checked, only that no two share a time.
    /// </summary>
    public List<Keyframe> curve { get; set; } = [];
}
