namespace Platform.Sensors;

/// <summary>A motion to perform so that it is recognised at <see cref="Time"/> seconds on the clock.</summary>
public readonly record struct MotionCue(MotionClipKind Kind, double Time);

/// <summary>Performs each upcoming motion by itself so its recognition lands on its time, for headless runs.</summary>
/// <remarks>
/// A clip starts when the clock reaches the cue time minus the clip's lead, plus the lateness the source
/// was made with. The clock is read every frame, so a paused clock holds the next cue back. Until it is
/// given cues the phone lies still.
/// </remarks>
public sealed class AutoMotionSource : IMotionSource
{
    private readonly SynthesizedMotion _motion;
    private MotionCue[] _cues = [];
    private Func<double> _clock = () => 0.0;
    private int _next;

    /// <param name="lateBy">Seconds after the cue time at which recognitions should land.</param>
    public AutoMotionSource(SynthesizedMotion motion, double lateBy = 0.0)
    {
        _motion = motion;
        LateBy = lateBy;
    }

    public AutoMotionSource(IEnumerable<MotionCue> cues, Func<double> clock, SynthesizedMotion motion, double lateBy = 0.0)
        : this(motion, lateBy) => Cue(cues, clock);

    public double LateBy { get; }

    /// <summary>Seconds from a clip's start to its recognition at nominal speed.</summary>
    public static double LeadOf(MotionClipKind kind)
    {
        var clip = MotionClips.Get(kind);
        return clip.Duration * clip.Landing;
    }

    /// <summary>Perform these motions against this clock from now on, replacing any earlier cues.</summary>
    public void Cue(IEnumerable<MotionCue> cues, Func<double> clock)
    {
        _cues = cues.OrderBy(c => c.Time).ToArray();
        _clock = clock;
        _next = 0;
    }

    public void Clear() => Cue([], () => 0.0);

    public MotionSample Next(float deltaTime)
    {
        var now = _clock();
        while (_next < _cues.Length && now >= _cues[_next].Time - LeadOf(_cues[_next].Kind) + LateBy)
        {
            _motion.Play(_cues[_next].Kind, ClipParameters.Nominal);
            _next++;
        }
        return _motion.Next(deltaTime);
    }
}
