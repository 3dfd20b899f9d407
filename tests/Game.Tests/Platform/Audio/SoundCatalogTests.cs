/*
 * Checks how SoundCatalog.Parse accepts or refuses JSON, how Load reports a missing file, and how
 * EventReference reads text. Each test instance gets its own temp content folder, made in the
 * constructor and deleted in Dispose. Malformed events are written as fragments that Bank wraps in
 * a one-bank catalogue, so each case shows only what is wrong with it. Refusals are matched on a
 * part of the message, which leaves the rest of the wording free.
 */
using Platform.Audio;

namespace Tests.Platform.Audio;

public sealed class SoundCatalogTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "mb-catalog-" + Guid.NewGuid().ToString("N"));

    public SoundCatalogTests() => Directory.CreateDirectory(_root);

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// With two dollar signs single braces are literal JSON and only the doubled ones insert text.
    /// The argument lands inside the events array, so it may hold several events separated by
    /// commas.
    /// </summary>
    private static string Bank(string events) => $$"""{ "banks": [ { "name": "B", "events": [ {{events}} ] } ] }""";

    /// <summary>
    /// A property without enclosing braces, to be placed among the other properties of an event so
    /// that its source is valid and the fault under test is the one reported.
    /// </summary>
    private const string Tone = """ "source": { "tone": { "frequencies": [440], "noteMs": 100 } } """;

    /// <summary>
    /// The misspelt "bankz" must be refused rather than ignored, and a parameter whose min equals
    /// its max counts as malformed.
    /// </summary>
    [Theory]
    [InlineData("{ \"banks\": [ ", "not valid")]
    [InlineData("{ \"bankz\": [] }", "not valid")]
    [InlineData("{ \"banks\": [ { \"name\": \"B\" }, { \"name\": \"B\" } ] }", "used twice")]
    [InlineData("{ \"parameters\": [ { \"name\": \"P\", \"min\": 1, \"max\": 1 } ] }", "max above min")]
    public void A_malformed_catalogue_is_refused_with_its_reason(string json, string reason)
    {
        var error = Assert.Throws<SoundCatalogException>(() => SoundCatalog.Parse(json, _root));
        Assert.Contains(reason, error.Message);
    }

    /// <summary>
    /// Pairs of event JSON and a part of the expected message. The first two loopRegions rows also
    /// name an unknown parameter but expect the message about the range, so that reason must appear
    /// even when both are wrong; the last row has a valid range and reaches the parameter check.
    /// </summary>
    public static TheoryData<string, string> BadEvents => new()
    {
        { $$"""{ "path": "music/x", {{Tone}} }""", "must start with event:/" },
        { $$"""{ "path": "event:/a", {{Tone}} }, { "path": "event:/a", {{Tone}} }""", "be unique" },
        { $$"""{ "path": "event:/a", "guid": "not-a-guid", {{Tone}} }""", "GUID" },
        { """{ "path": "event:/a" }""", "has no source" },
        { """{ "path": "event:/a", "source": { } }""", "exactly one of" },
        { """{ "path": "event:/a", "source": { "beat": { "bpm": 0, "durationSec": 10 } } }""", "positive bpm" },
        { """{ "path": "event:/a", "source": { "tone": { "frequencies": [], "noteMs": 100 } } }""", "at least one frequency" },
        { """{ "path": "event:/a", "source": { "file": "../outside.wav" } }""", "outside the content folder" },
        { """{ "path": "event:/a", "source": { "file": "missing.wav" } }""", "cannot be read" },
        { $$"""{ "path": "event:/a", "volumeParameter": "Nope", {{Tone}} }""", "unknown parameter 'Nope'" },
        { $$"""{ "path": "event:/a", "loopRegions": [ { "startMs": 500, "endMs": 500, "parameter": "Nope" } ], {{Tone}} }""", "end after its start" },
        { $$"""{ "path": "event:/a", "loopRegions": [ { "startMs": -1, "endMs": 500, "parameter": "Nope" } ], {{Tone}} }""", "start at 0 or later" },
        { $$"""{ "path": "event:/a", "loopRegions": [ { "startMs": 0, "endMs": 500, "parameter": "Nope" } ], {{Tone}} }""", "unknown parameter 'Nope'" },
    };

    [Theory]
    [MemberData(nameof(BadEvents))]
    public void A_malformed_event_is_refused_with_its_reason(string events, string reason)
    {
        var error = Assert.Throws<SoundCatalogException>(() => SoundCatalog.Parse(Bank(events), _root));
        Assert.Contains(reason, error.Message);
    }

    [Fact]
    public void A_file_event_takes_its_length_from_the_file()
    {
        // Nothing here creates the "sounds" folder, so the test also relies on Write doing it. The
        // file has to exist before Parse, which refuses a file it cannot read.
        WavFile.Write(Path.Combine(_root, "sounds", "hit.wav"), new PcmBuffer(new float[11025], 44100));
        var catalog = SoundCatalog.Parse(Bank("""{ "path": "event:/a", "source": { "file": "sounds/hit.wav" } }"""), _root);
        Assert.True(catalog.TryGetBank("B", out var bank));
        // 11025 samples at 44100 Hz last 250 ms.
        Assert.Equal(250, bank.Events[0].Asset!.LengthMs);
    }

    [Fact]
    public void A_missing_catalogue_file_names_its_path()
    {
        // The folder exists but is empty, so the error is about the catalogue file itself.
        var error = Assert.Throws<SoundCatalogException>(() => SoundCatalog.Load(_root));
        Assert.Contains("sound_catalog.json", error.Message);
    }

    /// <summary>
    /// A GUID may be given with or without braces and is shown with them.
    /// </summary>
    [Theory]
    [InlineData("event:/Music/track_a", "event:/Music/track_a")]
    [InlineData("{28273f3a-5de9-54f6-a523-a65bfaa5c29f}", "{28273f3a-5de9-54f6-a523-a65bfaa5c29f}")]
    [InlineData("28273f3a-5de9-54f6-a523-a65bfaa5c29f", "{28273f3a-5de9-54f6-a523-a65bfaa5c29f}")]
    public void Event_references_read_paths_and_guids(string text, string shown)
    {
        Assert.Equal(shown, EventReference.Parse(text).ToString());
    }

    [Fact]
    public void An_event_reference_that_is_neither_is_refused()
    {
        // Without the event:/ prefix the text is not a path, and it is no GUID either.
        Assert.Throws<FormatException>(() => EventReference.Parse("Music/track_a"));
    }
}
