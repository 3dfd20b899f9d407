namespace Platform.Sensors;

/// <summary>A motion to perform so that it is recognised at <see cref="Time"/> seconds on the clock.</summary>
/// <param name="EarliestStart">The motion never starts before this time: before it nobody is watching.</param>
public readonly record struct MotionCue(MotionClipKind Kind, double Time, double EarliestStart = double.NegativeInfinity);

/// <summary>Performs each upcoming motion by itself so its recognition lands on its time, for headless runs.</summary>
/// <remarks>
/// A clip starts when the clock reaches the cue time minus the clip's lead, or the cue's earliest start if
/// that is later (its recognition then comes as soon as the clip allows). The clock is read every frame,
/// so a paused clock holds the next cue back. Until it is given cues the phone lies still.
/// </remarks>
public sealed class AutoMotionSource : IMotionSource
{
    private readonly SynthesizedMotion _motion;
    private MotionCue[] _cues = [];
    private Func<double> _clock = () => 0.0;
    private int _next;

    /// <param name="late">Whether whoever cues this source should aim after the beat rather than on it.</param>
    public AutoMotionSource(SynthesizedMotion motion, bool late = false)
    {
        _motion = motion;
        Late = late;
    }

    public AutoMotionSource(IEnumerable<MotionCue> cues, Func<double> clock, SynthesizedMotion motion)
        : this(motion) => Cue(cues, clock);

    public bool Late { get; }

    /// <summary>Seconds from a clip's start to its recognition at nominal speed.</summary>
    public static double LeadOf(MotionClipKind kind)
    {
        var clip = MotionClips.Get(kind);
        return clip.Duration * clip.Landing;
    }

    public static double StartOf(MotionCue cue) => Math.Max(cue.Time - LeadOf(cue.Kind), cue.EarliestStart);

    /// <summary>Perform these motions against this clock from now on, replacing any earlier cues.</summary>
    public void Cue(IEnumerable<MotionCue> cues, Func<double> clock)
    {
        _cues = cues.OrderBy(StartOf).ToArray();
        _clock = clock;
        _next = 0;
    }

    public void Clear() => Cue([], () => 0.0);

    public MotionSample Next(float deltaTime)
    {
        var now = _clock();
        while (_next < _cues.Length && now >= StartOf(_cues[_next]))
        {
            _motion.Play(_cues[_next].Kind, ClipParameters.Nominal);
            _next++;
        }
        return _motion.Next(deltaTime);
    }
}
