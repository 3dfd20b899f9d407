namespace Platform.Loop;

/// <summary>The loop's clocks for the current frame.</summary>
public sealed class LoopClock
{
    /// <summary>Seconds this frame covers, capped after a stall.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Seconds of play since start-up: the sum of the capped frame durations.</summary>
    public double Time { get; internal set; }

    /// <summary>Seconds since start-up as reported by the host, uncapped.</summary>
    public double RealTime { get; internal set; }

    public long FrameCount { get; internal set; }
}
