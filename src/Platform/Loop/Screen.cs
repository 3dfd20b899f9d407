namespace Platform.Loop;

/// <summary>
/// What the game asks of the device's screen. A desktop keeps its own power settings, so the request is only
/// recorded: a handheld build would hand it to the system.
/// </summary>
/// <remarks>Main thread only. The value is process-wide; a test can isolate its own with <see cref="Isolate"/>.</remarks>
public static class Screen
{
    /// <summary>The screen never dims while the game runs.</summary>
    public const int NeverSleep = -1;

    /// <summary>The screen dims after the device's own time-out.</summary>
    public const int SystemSetting = -2;

    private static readonly AsyncLocal<Settings?> Isolated = new();
    private static readonly Settings Global = new();

    private static Settings Current => Isolated.Value ?? Global;

    /// <summary>Seconds of no input before the screen dims, or <see cref="NeverSleep"/> or <see cref="SystemSetting"/>.</summary>
    public static int SleepTimeout
    {
        get => Current.SleepTimeout;
        set => Current.SleepTimeout = value;
    }

    /// <summary>Gives the calling flow settings of its own until the handle is disposed (tests run in parallel).</summary>
    public static IDisposable Isolate()
    {
        var previous = Isolated.Value;
        Isolated.Value = new Settings();
        return new Restore(previous);
    }

    private sealed class Settings
    {
        public int SleepTimeout { get; set; } = SystemSetting;
    }

    private sealed class Restore(Settings? previous) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (_done)
                return;
            _done = true;
            Isolated.Value = previous;
        }
    }
}
