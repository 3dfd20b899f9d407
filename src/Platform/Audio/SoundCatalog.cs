/*
 * Turns the JSON sound catalogue into immutable descriptions that later code can use without
 * checking them again. Load reads the text and hands it to Parse, which deserializes it into the
 * SoundCatalogData shape and passes that to Build. Build checks parameters first, then each bank
 * with its events and audio table, using BuildLoopRegions and BuildAsset for the nested parts. The
 * first broken rule throws SoundCatalogException, so a catalogue comes out whole or not at all.
 * File sounds are opened during this pass to measure their length, so the content folder must be
 * in place before parsing.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Converters;

namespace Platform.Audio;

/// <summary>Every bank, event, audio-table entry and global parameter the game can play, read from one JSON file.</summary>
public sealed class SoundCatalog
{
    public const string DefaultRelativePath = "sounds/sound_catalog.json";

    /// <summary>
    /// Keyed by bank name with ordinal comparison, so lookups are case-sensitive.
    /// </summary>
    private readonly Dictionary<string, SoundBankDescription> _banks;

    private SoundCatalog(string contentRoot, int defaultFadeOutMs, Dictionary<string, SoundBankDescription> banks, IReadOnlyList<GlobalParameterDescription> parameters)
    {
        ContentRoot = contentRoot;
        DefaultFadeOutMs = defaultFadeOutMs;
        _banks = banks;
        Parameters = parameters;
    }

    /// <summary>The read-only data folder the catalogue's files are relative to.</summary>
    public string ContentRoot { get; }

    /// <summary>
    /// Build has already copied this into each event that sets no fade of its own, so reading an
    /// event's FadeOutMs needs no fallback to it.
    /// </summary>
    public int DefaultFadeOutMs { get; }

    public IReadOnlyCollection<SoundBankDescription> Banks => _banks.Values;

    public IReadOnlyList<GlobalParameterDescription> Parameters { get; }

    /// <summary>
    /// When the name is unknown the result is false and bank is null despite its non-nullable type,
    /// so check the result first.
    /// </summary>
    public bool TryGetBank(string name, out SoundBankDescription bank) => _banks.TryGetValue(name, out bank!);

    /// <summary>
    /// An IOException, which includes a missing file or folder, is rethrown as
    /// SoundCatalogException with the path, keeping the cause as inner exception.
    /// </summary>
    public static SoundCatalog Load(string contentRoot, string relativePath = DefaultRelativePath)
    {
        var path = Path.Combine(contentRoot, relativePath);
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (IOException e)
        {
            throw new SoundCatalogException($"Unable to read the sound catalogue '{path}': {e.Message}", e);
        }
        return Parse(json, contentRoot);
    }

    /// <summary>
    /// Takes the text directly, so a catalogue can be built without a catalogue file; contentRoot
    /// still matters, because file sounds are resolved and opened under it.
    /// </summary>
    public static SoundCatalog Parse(string json, string contentRoot)
    {
        SoundCatalogData? data;
        try
        {
            // With MissingMemberHandling.Error a misspelt property such as "volumee" fails the
            // load instead of being dropped and leaving the default in force.
            var settings = new JsonSerializerSettings { MissingMemberHandling = MissingMemberHandling.Error };
            // Lets enum values such as a tone's wave be written by name.
            settings.Converters.Add(new StringEnumConverter());
            data = JsonConvert.DeserializeObject<SoundCatalogData>(json, settings);
        }
        catch (JsonException e)
        {
            throw new SoundCatalogException($"The sound catalogue is not valid: {e.Message}", e);
        }
        // Json.NET returns null for blank text or a bare null literal instead of throwing.
        if (data is null)
            throw new SoundCatalogException("The sound catalogue is empty.");
        return Build(data, Path.GetFullPath(contentRoot));
    }

    /// <summary>
    /// Parameters have to be built before banks, because events and loop regions are checked
    /// against their names.
    /// </summary>
    private static SoundCatalog Build(SoundCatalogData data, string contentRoot)
    {
        var parameters = new List<GlobalParameterDescription>();
        foreach (var p in data.Parameters)
        {
            // Max strictly above min also keeps the Math.Clamp below from throwing, which it does
            // when min exceeds max.
            if (string.IsNullOrEmpty(p.Name) || p.Max <= p.Min || parameters.Any(x => x.Name == p.Name))
                throw new SoundCatalogException($"The global parameter '{p.Name}' needs a unique name and max above min.");
            // An out-of-range default is pulled in rather than refused: with a range of 0 to 1, a
            // default of 3 becomes 1. A negative seek speed becomes 0.
            parameters.Add(new GlobalParameterDescription(p.Name, p.Min, p.Max, Math.Clamp(p.Default, p.Min, p.Max), Math.Max(p.SeekSpeed, 0)));
        }

        var banks = new Dictionary<string, SoundBankDescription>(StringComparer.Ordinal);
        // These two sets live outside the bank loop, so event paths and GUIDs must be unique
        // across the whole catalogue, not just within one bank.
        var paths = new HashSet<string>(StringComparer.Ordinal);
        var guids = new HashSet<Guid>();
        foreach (var bankData in data.Banks)
        {
            if (string.IsNullOrEmpty(bankData.Name) || banks.ContainsKey(bankData.Name))
                throw new SoundCatalogException($"The bank name '{bankData.Name}' is empty or used twice.");
            var events = new List<SoundEventDescription>();
            foreach (var e in bankData.Events)
            {
                // HashSet.Add returns false for a path already seen, so this condition both
                // records the path and detects the duplicate.
                if (!e.Path.StartsWith("event:/", StringComparison.Ordinal) || !paths.Add(e.Path))
                    throw new SoundCatalogException($"The event path '{e.Path}' must start with event:/ and be unique.");
                var guid = Guid.Empty;
                // An absent GUID leaves Guid.Empty and is not put in the set, so several events
                // may omit theirs. One that is given must parse and be new.
                if (e.Guid is not null && (!Guid.TryParse(e.Guid, out guid) || !guids.Add(guid)))
                    throw new SoundCatalogException($"The event '{e.Path}' has a GUID that is malformed or used twice: '{e.Guid}'.");
                if (e.VolumeParameter is not null && parameters.All(p => p.Name != e.VolumeParameter))
                    throw new SoundCatalogException($"The event '{e.Path}' names the unknown parameter '{e.VolumeParameter}'.");
                var source = e.Source ?? throw new SoundCatalogException($"The event '{e.Path}' has no source.");
                // A programmer event has no asset, and BuildAsset is skipped because it would
                // refuse a source without file, beat or tone.
                var asset = source.Programmer ? null : BuildAsset(e.Path, source, contentRoot);
                // Volume is clamped to 0..1. The fade falls back to the catalogue default only
                // when absent, so an explicit 0 stays 0.
                events.Add(new SoundEventDescription(
                    e.Path, guid, bankData.Name, asset, source.Programmer, e.Loop,
                    Math.Clamp(e.Volume, 0, 1), e.FadeOutMs ?? data.DefaultFadeOutMs, e.VolumeParameter)
                {
                    LoopRegions = BuildLoopRegions(e, parameters),
                });
            }
            var table = new Dictionary<string, AudioTableEntry>(StringComparer.Ordinal);
            // Restarts at 0 for each bank and goes up by one per entry, so three entries get
            // SubsoundIndex 0, 1 and 2.
            var index = 0;
            foreach (var (key, source) in bankData.AudioTable)
            {
                // A table entry is looked up by key and must hold a sound itself, since
                // AudioTableEntry carries a non-null asset.
                if (source.Programmer)
                    throw new SoundCatalogException($"The audio-table entry '{key}' cannot be a programmer sound.");
                table.Add(key, new AudioTableEntry(key, BuildAsset(key, source, contentRoot), index++));
            }
            banks.Add(bankData.Name, new SoundBankDescription(bankData.Name, events, table));
        }
        return new SoundCatalog(contentRoot, data.DefaultFadeOutMs, banks, parameters);
    }

    /// <summary>
    /// Checks an event's regions and returns them ordered by start, which is the order
    /// SoundEventDescription.LoopRegions promises. An event without regions gets an empty list.
    /// </summary>
    private static IReadOnlyList<LoopRegion> BuildLoopRegions(SoundEventData e, List<GlobalParameterDescription> parameters)
    {
        var regions = new List<LoopRegion>();
        foreach (var r in e.LoopRegions)
        {
            // A region needs a positive length: 0 to 500 passes, while 500 to 500 is refused
            // because seeking back would not move the timeline.
            if (r.StartMs < 0 || r.EndMs <= r.StartMs)
                throw new SoundCatalogException($"The event '{e.Path}' has a loop region from {r.StartMs} ms to {r.EndMs} ms: it must start at 0 or later and end after its start.");
            if (parameters.All(p => p.Name != r.Parameter))
                throw new SoundCatalogException($"A loop region of the event '{e.Path}' names the unknown parameter '{r.Parameter}'.");
            regions.Add(new LoopRegion(r.StartMs, r.EndMs, r.Parameter, r.Threshold));
        }
        regions.Sort((a, b) => a.StartMs.CompareTo(b.StartMs));
        return regions;
    }

    /// <summary>
    /// Shared by events and audio-table entries; name is the event path or table key, and it
    /// becomes the asset's name and appears in the error messages.
    /// </summary>
    private static SoundAsset BuildAsset(string name, SoundSourceData source, string contentRoot)
    {
        // Counts the kinds present: a source with both file and beat gives 2, an empty one gives
        // 0, and both are refused. Callers deal with the programmer flag before coming here.
        var kinds = (source.File is null ? 0 : 1) + (source.Beat is null ? 0 : 1) + (source.Tone is null ? 0 : 1);
        if (kinds != 1)
            throw new SoundCatalogException($"'{name}' must have exactly one of file, beat, tone or programmer.");
        if (source.Beat is { } beat)
        {
            if (beat.Bpm <= 0 || beat.DurationSec <= 0)
                throw new SoundCatalogException($"'{name}' needs a positive bpm and duration.");
            return SoundAsset.FromBeat(name, new BeatPattern(beat.Bpm, beat.DurationSec, beat.RootNote, beat.Seed));
        }
        if (source.Tone is { } tone)
        {
            if (tone.NoteMs <= 0 || tone.Frequencies.Count == 0)
                throw new SoundCatalogException($"'{name}' needs at least one frequency and a positive note length.");
            return SoundAsset.FromTone(name, new TonePattern(tone.Frequencies, tone.NoteMs, tone.Wave, tone.Gain));
        }
        // With exactly one kind present and beat and tone ruled out, File cannot be null here.
        var full = ResolveUnder(contentRoot, source.File!)
            ?? throw new SoundCatalogException($"'{name}' plays '{source.File}', which lies outside the content folder.");
        try
        {
            // FromFile reads the WAV header for the length, so a missing or malformed file stops
            // the load rather than surfacing at playback.
            return SoundAsset.FromFile(name, full);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            throw new SoundCatalogException($"'{name}' plays '{source.File}', which cannot be read: {e.Message}", e);
        }
    }

    /// <summary>The full path of a relative path when it stays inside the root, else null.</summary>
    internal static string? ResolveUnder(string root, string relative)
    {
        // Path.Combine drops the root when its second part is rooted, so such paths are turned
        // away first.
        if (Path.IsPathRooted(relative))
            return null;
        // The root must end in exactly one separator for the prefix test: with root /game/content,
        // "../content2/a.wav" resolves to /game/content2/a.wav, which would pass a test against
        // /game/content but fails against /game/content/.
        var fullRoot = Path.GetFullPath(root).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        // GetFullPath folds away ".." segments, so the comparison sees where the path really
        // leads.
        var full = Path.GetFullPath(Path.Combine(fullRoot, relative));
        return full.StartsWith(fullRoot, StringComparison.Ordinal) ? full : null;
    }
}

/// <summary>
/// As built by SoundCatalog, Max is above Min, Default lies between them and SeekSpeed is not
/// negative.
/// </summary>
public sealed record GlobalParameterDescription(string Name, float Min, float Max, float Default, float SeekSpeed);

/// <summary>
/// Events keep the order of the JSON list; AudioTable is keyed by ordinal, case-sensitive text.
/// </summary>
public sealed record SoundBankDescription(string Name, IReadOnlyList<SoundEventDescription> Events, IReadOnlyDictionary<string, AudioTableEntry> AudioTable);

/// <summary>One event: where it lives, what it plays and how.</summary>
/// <param name="Asset">Null for a programmer event, whose sound the game hands over when it starts.</param>
/// <param name="VolumeParameter">A global parameter that scales this event's volume from its min (silent) to its max (full).</param>
public sealed record SoundEventDescription(
    string Path, Guid Guid, string Bank, SoundAsset? Asset, bool IsProgrammer, bool Loop, float Volume, int FadeOutMs, string? VolumeParameter)
{
    /// <summary>Stretches of the timeline that repeat while their parameter is below its threshold; sorted by start.</summary>
    public IReadOnlyList<LoopRegion> LoopRegions { get; init; } = [];
}

/// <summary>
/// A stretch of an event's timeline: while the global <paramref name="Parameter"/> is below <paramref name="Threshold"/>,
/// reaching <paramref name="EndMs"/> seeks back to <paramref name="StartMs"/>; at or above it the timeline plays through.
/// </summary>
public sealed record LoopRegion(int StartMs, int EndMs, string Parameter, float Threshold);

/// <summary>An entry of a bank's audio table: a sound looked up by a text key.</summary>
public sealed record AudioTableEntry(string Key, SoundAsset Asset, int SubsoundIndex);
