namespace Platform.Sensors;

/// <summary>A motion to perform so that it is recognised at <see cref="Time"/> seconds on the clock.</summary>
public readonly record struct MotionCue(MotionClipKind Kind, double Time);

/// <summary>Performs each upcoming motion by itself so its recognition lands on its time, for headless runs.</summary>
/// <remarks>
/// A clip starts when the clock reaches the cue time minus the clip's landing point, plus
/// <paramref name="lateBy"/>. The clock is read every frame, so a paused clock holds the next cue back.
/// </remarks>
public sealed class AutoMotionSource : IMotionSource
{
    private readonly MotionCue[] _cues;
    private readonly Func<double> _clock;
    private readonly SynthesizedMotion _motion;
    private readonly double _lateBy;
    private int _next;

    public AutoMotionSource(IEnumerable<MotionCue> cues, Func<double> clock, SynthesizedMotion motion, double lateBy = 0.0)
    {
        _cues = cues.OrderBy(c => c.Time).ToArray();
        _clock = clock;
        _motion = motion;
        _lateBy = lateBy;
    }

    /// <summary>Seconds from a clip's start to its landing point at nominal speed.</summary>
    public static double LeadOf(MotionClipKind kind)
    {
        var clip = MotionClips.Get(kind);
        return clip.Duration * clip.Landing;
    }

    public MotionSample Next(float deltaTime)
    {
        var now = _clock();
        while (_next < _cues.Length && now >= _cues[_next].Time - LeadOf(_cues[_next].Kind) + _lateBy)
        {
            _motion.Play(_cues[_next].Kind, ClipParameters.Nominal);
            _next++;
        }
        return _motion.Next(deltaTime);
    }
}
