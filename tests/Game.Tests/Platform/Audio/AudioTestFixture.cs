/*
 * Sets up what audio tests share: a catalogue parsed from inline JSON against a fresh temp folder,
 * a clock that moves only when told to, and the log lines written on the test's thread. The
 * constructor makes the folder, parses the catalogue and then subscribes to the static log event;
 * Dispose undoes the subscription and removes the folder. A test builds its own AudioSystem,
 * passes it to LoadNow, and moves time with Advance.
 */
using Microsoft.Extensions.Time.Testing;
using Platform.Audio;
using Platform.Logging;

namespace Tests.Platform.Audio;

/// <summary>A small catalogue in a temp content folder, a fake clock and a log recorder.</summary>
public sealed class AudioTestFixture : IDisposable
{
    public const string ShortPath = "event:/Test/Short"; // 200 ms, no loop
    public const string LoopPath = "event:/Test/Loop"; // 300 ms, loops
    public const string FadePath = "event:/Test/Fade"; // 1000 ms, 300 ms fade-out
    public const string VoicePath = "event:/Test/Voice"; // programmer sound
    public const string ElsewherePath = "event:/Test/Elsewhere"; // in the bank "Other"
    /// <summary>
    /// Must equal the guid of the Short event in CatalogJson, or lookups by GUID miss it.
    /// </summary>
    public static readonly Guid ShortGuid = Guid.Parse("0f7c8a52-2b7e-4d58-9a0c-5a1d2e3f4b61");
    public const string RegionPath = "event:/Test/Region"; // 1000 ms, loops 200-600 ms while "Gate" is below 2
    public const string TableKey = "Key_A"; // 300 ms

    /// <summary>
    /// Paths, lengths and the table key here must agree with the constants above. A tone lasts its
    /// number of frequencies times noteMs, so Loop is 3 x 100 = 300 ms and Key_A is 2 x 150 = 300
    /// ms.
    /// </summary>
    public const string CatalogJson = """
    {
      "defaultFadeOutMs": 0,
      "parameters": [
        { "name": "Vol", "min": 0, "max": 10, "default": 10 },
        { "name": "Slow", "min": 0, "max": 10, "default": 0, "seekSpeed": 5 },
        { "name": "Gate", "min": 0, "max": 10, "default": 0 }
      ],
      "banks": [
        { "name": "Sfx", "events": [
            { "path": "event:/Test/Short", "guid": "{0f7c8a52-2b7e-4d58-9a0c-5a1d2e3f4b61}", "volumeParameter": "Vol",
              "source": { "tone": { "frequencies": [440], "noteMs": 200 } } },
            { "path": "event:/Test/Loop", "loop": true, "source": { "tone": { "frequencies": [440, 660, 880], "noteMs": 100 } } },
            { "path": "event:/Test/Fade", "fadeOutMs": 300, "source": { "tone": { "frequencies": [440], "noteMs": 1000 } } },
            { "path": "event:/Test/Voice", "source": { "programmer": true } },
            { "path": "event:/Test/Region", "loopRegions": [ { "startMs": 200, "endMs": 600, "parameter": "Gate", "threshold": 2 } ],
              "source": { "tone": { "frequencies": [440], "noteMs": 1000 } } }
          ],
          "audioTable": { "Key_A": { "tone": { "frequencies": [300, 400], "noteMs": 150 } } } },
        { "name": "Other", "events": [
            { "path": "event:/Test/Elsewhere", "source": { "tone": { "frequencies": [220], "noteMs": 50 } } } ] }
      ]
    }
    """;

    /// <summary>
    /// Guarded by locking the list itself, in both Record and Lines.
    /// </summary>
    private readonly List<(LogLevel Level, string Line)> _lines = [];

    // Test classes run in parallel: keep only the lines of the test's own thread.
    private readonly int _thread = Environment.CurrentManagedThreadId;

    public AudioTestFixture()
    {
        Directory.CreateDirectory(ContentRoot);
        Catalog = SoundCatalog.Parse(CatalogJson, ContentRoot);
        Log.LineWritten += Record;
    }

    /// <summary>
    /// Set by an initializer, so the path is ready when the constructor body creates the folder;
    /// the GUID keeps fixtures that run in parallel apart.
    /// </summary>
    public string ContentRoot { get; } = Path.Combine(Path.GetTempPath(), "mb-audio-" + Guid.NewGuid().ToString("N"));

    public SoundCatalog Catalog { get; }

    public FakeTimeProvider Time { get; } = new();

    /// <summary>
    /// Returns a copy taken under the lock, so a result read earlier does not grow as more is
    /// logged.
    /// </summary>
    public IReadOnlyList<(LogLevel Level, string Line)> Lines
    {
        get
        {
            lock (_lines)
                return [.. _lines];
        }
    }

    /// <summary>
    /// Rounds to whole ticks, 10,000 to the millisecond, so fractions survive: 0.5 ms becomes 5,000
    /// ticks.
    /// </summary>
    public void Advance(double ms) => Time.Advance(TimeSpan.FromTicks((long)Math.Round(ms * TimeSpan.TicksPerMillisecond)));

    /// <summary>Loads banks as the frame loop would: one update to load, one for the sample data.</summary>
    public static void LoadNow(AudioSystem audio, params string[] banks)
    {
        foreach (var bank in banks)
            audio.LoadBank(bank);
        audio.Update();
        audio.Update();
    }

    public void Dispose()
    {
        // The event is static: without this it would keep the fixture alive and go on recording
        // for later tests.
        Log.LineWritten -= Record;
        try
        {
            Directory.Delete(ContentRoot, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private void Record(LogLevel level, string line)
    {
        // Lines count only when logged on the thread that built the fixture, so a test that reads
        // Lines must do its logging there.
        if (Environment.CurrentManagedThreadId != _thread)
            return;
        lock (_lines)
            _lines.Add((level, line));
    }
}
