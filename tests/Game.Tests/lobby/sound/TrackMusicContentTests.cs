/*
 * Cross-checks the real content copied next to the test assembly: the Tracks and Levels
 * collections, the track presets in the bundles and the music events of the sound catalogue. The
 * track id ties them together, as each test looks up its music in the map from MusicByTrack. A
 * failure here points to content that disagrees with itself.
 */
using Newtonsoft.Json.Linq;
using Platform.Audio;
using Platform.Bundles;
using Presets;
using UserServices;

namespace Tests.Lobby.Sound;

/// <summary>Every track of the content has real music, long enough for the levels played on it.</summary>
public class TrackMusicContentTests
{
    // The battle's time-up comes this long after the last gesture's beat, on the music's own timeline.
    private const double VictoryDelaySec = 2.0;

    private static readonly string ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");

    private static JArray Collection(string name) => JArray.Parse(File.ReadAllText(Path.Combine(ContentRoot, "collections", name + ".json")));

    private static Dictionary<string, SoundEventDescription> MusicByTrack()
    {
        var catalog = SoundCatalog.Load(ContentRoot);
        // The filter includes track_ but the cut does not, so event:/Music/track_x is stored under
        // track_x, the form the collections use. ToDictionary throws when two events share an id.
        return catalog.Banks.SelectMany(b => b.Events)
            .Where(e => e.Path.StartsWith("event:/Music/track_", StringComparison.Ordinal))
            .ToDictionary(e => e.Path["event:/Music/".Length..]);
    }

    [Fact]
    public void Every_track_has_a_synthesized_beat_as_long_as_the_track()
    {
        var music = MusicByTrack();
        foreach (var track in Collection("Tracks"))
        {
            var id = (string)track["id"]!;
            Assert.True(music.TryGetValue(id, out var e), $"The track '{id}' has no music event.");
            // Null when the event has no asset or when its asset is not a synthesized beat.
            Assert.NotNull(e.Asset?.Beat);
            Assert.False(e.Loop);
            Assert.Equal((double)track["durationSec"]!, e.Asset!.Beat!.DurationSec, 3);
        }
    }

    [Fact]
    public async Task Every_track_preset_plays_its_track_music_at_the_music_tempo()
    {
        var music = MusicByTrack();
        var bundles = new LocalBundleSystem(BundleCatalog.Load(Path.Combine(ContentRoot, "bundles")));
        foreach (var track in Collection("Tracks"))
        {
            var id = (string)track["id"]!;
            // The collection stores a preset id, which has to be turned into a bundle id before
            // loading.
            var preset = await bundles.LoadAssetAsync<TrackPreset>(PresetsService.GetBundleIdFromPresetId((string)track["preset"]!));
            Assert.Equal(music[id].Guid, preset.music);
            Assert.Equal(preset.bpm, music[id].Asset!.Beat!.Bpm);
            // Shift and length together give the end of the preview: 5000 plus 10000 needs at
            // least 15000 ms of music.
            Assert.InRange(preset.previewShiftMs + preset.previewDurationMs, 1, music[id].Asset!.LengthMs);
        }
    }

    [Fact]
    public void Every_level_ends_before_its_music_does()
    {
        var music = MusicByTrack();
        foreach (var level in Collection("Levels"))
        {
            var trackId = (string)level["trackId"]!;
            var beat = music[trackId].Asset!.Beat!;
            // Max throws on an empty sequence, so a level without gestures fails the test too.
            var lastBeat = level["gestures"]!.Max(g => (double)g["beatIndex"]!);
            // Beats become seconds through the tempo: beat 120 at 120 beats per minute falls at 60
            // s, and the delay makes it 62 s, which the music must reach.
            var finishSec = lastBeat * 60 / beat.Bpm + VictoryDelaySec;
            Assert.True(finishSec <= beat.DurationSec, $"The level '{level["id"]}' ends at {finishSec:F2} s, after its music ({beat.DurationSec} s).");
        }
    }
}
