/*
 * Checks the shipped level content against the shipped sound catalogue, so an edit to either can
 * fail here. For each tutorial level it finds the music event by track id, converts gesture beats
 * to milliseconds with the music's tempo, and walks the gesture sets and loop regions side by
 * side.
 */
using Platform.Audio;
using UserContent;

namespace Tests.Tutorial.Battle;

/// <summary>Each tutorial level has music of its own whose loop regions repeat one gesture set each until it passes.</summary>
public class TutorialMusicContentTests
{
    private const string Parameter = "tutorial_progress";
    private static readonly string ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");

    [Fact]
    public void Every_tutorial_level_loops_each_set_from_before_its_lane_to_between_it_and_the_next_set()
    {
        var content = ShippedContent.Read();
        var catalog = SoundCatalog.Load(ContentRoot);
        Assert.Contains(catalog.Parameters, p => p.Name == Parameter);
        // ToDictionary throws on a repeated path, so two events may not share one.
        var events = catalog.Banks.SelectMany(b => b.Events).ToDictionary(e => e.Path);
        // Half the success window, in beats, is how far a gesture reaches on either side of its
        // own beat.
        var halfWindow = content.Settings!.beatSuccessWindow * 0.5;
        var levels = content.TutorialSettings!.levels!;
        var trackIds = new HashSet<string>();
        foreach (var entry in levels)
        {
            var level = content.GetLevelContentById(entry.levelId)!;
            Assert.True(trackIds.Add(level.trackId!), $"The tutorial level '{level.id}' shares its track '{level.trackId}'.");
            var music = events["event:/Music/" + level.trackId];
            var bpm = music.Asset!.Beat!.Bpm;
            // At 120 bpm a beat lasts 500 ms, so beat 8 falls at 4000.
            double Ms(double beat) => beat * 60000.0 / bpm;
            var sets = content.GetTutorialLevelGesturesSets(level.id)!;
            Assert.Equal(sets.Count, music.LoopRegions.Count);

            var beats = level.gestures!.Select(g => (double)g.beatIndex).ToList();
            // Gestures used up by the sets so far. Sets of 3 and 2 give thresholds 3 and 5, and
            // the second set starts at index 3.
            var taken = 0;
            for (var s = 0; s < sets.Count; s++)
            {
                var region = music.LoopRegions[s];
                var first = beats[taken];
                // Min keeps this index in range when the sets claim more gestures than the level
                // has; the final check on taken then reports the mismatch.
                var last = beats[Math.Min(taken + sets[s], beats.Count) - 1];
                taken += sets[s];
                var where = $"The region of set {s + 1} of '{level.id}' ({region.StartMs}-{region.EndMs} ms)";
                Assert.Equal(Parameter, region.Parameter);
                Assert.Equal(taken, region.Threshold);
                // With 120 bpm, a first beat of 8 and a lifetime of 4 beats, the region must start
                // by 2000 ms.
                Assert.True(region.StartMs <= Ms(first - level.beatsLifeTime), $"{where} starts after its first figure sets off.");
                Assert.True(region.EndMs > Ms(last + halfWindow), $"{where} ends before its last gesture leaves its window.");
                // With a last beat of 10, a next beat of 12 and a half window of 0.5 at 120 bpm,
                // the end must lie strictly between 5250 and 5750 ms.
                if (taken < beats.Count)
                    Assert.True(region.EndMs < Ms(beats[taken] - halfWindow), $"{where} ends after the next set's first gesture enters its window.");
                else
                    Assert.True(region.EndMs < music.Asset.LengthMs, $"{where} ends after the music.");
            }
            Assert.Equal(beats.Count, taken);
        }
    }
}
