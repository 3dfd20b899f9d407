using Microsoft.Extensions.Time.Testing;
using Platform.UI;
using R3;

namespace Tests.Tutorial;

/// <summary>Hand-run frames of a fixed length on a fake clock, with the seconds run so far.</summary>
internal sealed class FakeUiClock
{
    public FakeUiClock(double frameSeconds = 0.005)
    {
        FrameSeconds = frameSeconds;
        Time = new UiTime(Frames, Clock);
    }

    public FakeFrameProvider Frames { get; } = new();

    public FakeTimeProvider Clock { get; } = new();

    public UiTime Time { get; }

    public double FrameSeconds { get; }

    public double Now { get; private set; }

    /// <summary>Runs frames until <paramref name="seconds"/> from the start, calling <paramref name="each"/> after every frame.</summary>
    public void RunTo(double seconds, Action? each = null)
    {
        while (Now < seconds - 1e-9)
        {
            Clock.Advance(TimeSpan.FromSeconds(FrameSeconds));
            Now += FrameSeconds;
            Frames.Advance();
            each?.Invoke();
        }
    }
}
