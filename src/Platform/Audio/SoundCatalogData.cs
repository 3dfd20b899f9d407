/*
 * Holds the catalogue as Json.NET fills it in, before any checking. A property missing from the
 * JSON keeps its initializer, so the initial values here are the format's defaults. Some of them
 * are deliberately unusable, such as an empty name, and SoundCatalog.Build refuses them, which
 * makes those properties mandatory. Because the parser rejects unknown members, a new JSON
 * property needs a matching member here first.
 */
using Newtonsoft.Json;

namespace Platform.Audio;

// The JSON shape of content/sounds/sound_catalog.json; SoundCatalog turns it into checked descriptions.
internal sealed class SoundCatalogData
{
    /// <summary>
    /// Used for events that give no fadeOutMs; 400 applies when the catalogue sets none either.
    /// </summary>
    [JsonProperty("defaultFadeOutMs")] public int DefaultFadeOutMs { get; set; } = 400;
    [JsonProperty("parameters")] public List<GlobalParameterData> Parameters { get; set; } = [];
    [JsonProperty("banks")] public List<SoundBankData> Banks { get; set; } = [];
}

/// <summary>
/// Leaving out min and max gives the range 0 to 1.
/// </summary>
internal sealed class GlobalParameterData
{
    [JsonProperty("name")] public string Name { get; set; } = "";
    [JsonProperty("min")] public float Min { get; set; }
    [JsonProperty("max")] public float Max { get; set; } = 1;
    [JsonProperty("default")] public float Default { get; set; }
    [JsonProperty("seekSpeed")] public float SeekSpeed { get; set; }
}

/// <summary>
/// The name is mandatory, since the empty default is refused; a bank without events or audio table
/// is accepted.
/// </summary>
internal sealed class SoundBankData
{
    [JsonProperty("name")] public string Name { get; set; } = "";
    [JsonProperty("events")] public List<SoundEventData> Events { get; set; } = [];
    [JsonProperty("audioTable")] public Dictionary<string, SoundSourceData> AudioTable { get; set; } = [];
}

internal sealed class SoundEventData
{
    [JsonProperty("path")] public string Path { get; set; } = "";
    [JsonProperty("guid")] public string? Guid { get; set; }
    [JsonProperty("loop")] public bool Loop { get; set; }
    [JsonProperty("volume")] public float Volume { get; set; } = 1;
    /// <summary>
    /// Nullable so that an absent value, which takes the catalogue default, differs from an
    /// explicit 0.
    /// </summary>
    [JsonProperty("fadeOutMs")] public int? FadeOutMs { get; set; }
    [JsonProperty("volumeParameter")] public string? VolumeParameter { get; set; }
    /// <summary>
    /// Stays null when the JSON has no source, which Build reports as an error.
    /// </summary>
    [JsonProperty("source")] public SoundSourceData? Source { get; set; }
    [JsonProperty("loopRegions")] public List<LoopRegionData> LoopRegions { get; set; } = [];
}

/// <summary>
/// The default start and end are both 0, which fails the check that a region ends after it starts,
/// so endMs must be given.
/// </summary>
internal sealed class LoopRegionData
{
    [JsonProperty("startMs")] public int StartMs { get; set; }
    [JsonProperty("endMs")] public int EndMs { get; set; }
    [JsonProperty("parameter")] public string Parameter { get; set; } = "";
    [JsonProperty("threshold")] public float Threshold { get; set; }
}

/// <summary>
/// Either programmer is true, or exactly one of file, beat and tone is set.
/// </summary>
internal sealed class SoundSourceData
{
    [JsonProperty("file")] public string? File { get; set; }
    [JsonProperty("beat")] public BeatData? Beat { get; set; }
    [JsonProperty("tone")] public ToneData? Tone { get; set; }
    [JsonProperty("programmer")] public bool Programmer { get; set; }
}

/// <summary>
/// Bpm and DurationSec default to 0 and must be positive, so both have to be written out.
/// </summary>
internal sealed class BeatData
{
    [JsonProperty("bpm")] public double Bpm { get; set; }
    [JsonProperty("durationSec")] public double DurationSec { get; set; }
    [JsonProperty("rootNote")] public int RootNote { get; set; } = 45;
    [JsonProperty("seed")] public int Seed { get; set; } = 1;
}

internal sealed class ToneData
{
    /// <summary>
    /// At least one frequency is required, even for the noise wave, because the count sets the
    /// number of notes.
    /// </summary>
    [JsonProperty("frequencies")] public List<double> Frequencies { get; set; } = [];
    [JsonProperty("noteMs")] public int NoteMs { get; set; } = 100;
    [JsonProperty("wave")] public ToneWave Wave { get; set; }
    [JsonProperty("gain")] public float Gain { get; set; } = 0.5f;
}
