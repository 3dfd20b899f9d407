namespace Platform.Timeline;

/// <summary>Plays one scripted clip of a scene: a fixed length, played and stopped by hand on a clock.</summary>
/// <remarks>Main thread only. Time comes from the clock given, so a stopped player stands at 0.</remarks>
public sealed class TimelinePlayer
{
    private readonly TimeProvider _time;
    private long _startTimestamp;

    /// <param name="durationSec">The clip's length in seconds; must be positive.</param>
    public TimelinePlayer(double durationSec, TimeProvider time)
    {
        if (durationSec <= 0 || double.IsNaN(durationSec))
            throw new ArgumentOutOfRangeException(nameof(durationSec), durationSec, "A timeline clip needs a positive length.");
        Duration = durationSec;
        _time = time;
    }

    public double Duration { get; }

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds into the clip, looping over its length while it plays; 0 when stopped.</summary>
    public double Time => IsPlaying ? _time.GetElapsedTime(_startTimestamp).TotalSeconds % Duration : 0;

    /// <summary>Starts the clip from its beginning.</summary>
    public void Play()
    {
        _startTimestamp = _time.GetTimestamp();
        IsPlaying = true;
    }

    public void Stop() => IsPlaying = false;
}
