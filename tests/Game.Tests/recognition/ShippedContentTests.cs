using Battle;
using GestureMatrix;
using Platform.Audio;
using Platform.Sensors;
using Presets;
using UserContent;

namespace Tests.Recognition;

/// <summary>The shipped levels against what the watchers need: every gesture can be judged perfect at its tempo.</summary>
public class ShippedContentTests
{
    private static readonly Lazy<ContentStorage> Content = new(() =>
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "content", "collections");
        var files = Directory.GetFiles(folder, "*.json").ToDictionary(f => Path.GetFileNameWithoutExtension(f), File.ReadAllText);
        return ContentStorageReader.ReadCollections(files);
    });

    /// <summary>Each gesture kind with each tempo a shipped level plays it at.</summary>
    public static IReadOnlyList<(GestureType Gesture, int Bpm)> GestureTempos()
    {
        var content = Content.Value;
        var presets = BattleTrackPresets.FromSoundCatalog(SoundCatalog.Load(Path.Combine(AppContext.BaseDirectory, "content")));
        return content.Levels!
            .SelectMany(level =>
            {
                var bpm = presets(content.Tracks!.Single(t => t.id == level.trackId)).Bpm;
                return level.gestures!.Select(g => (g.type, bpm));
            })
            .Distinct()
            .OrderBy(p => p.bpm).ThenBy(p => p.type)
            .ToList();
    }

    [Fact]
    public void The_content_uses_the_windows_the_key_timings_are_measured_with()
    {
        var settings = Content.Value.Settings!;

        Assert.Equal((KeyRig.SuccessWindow, KeyRig.PerfectWindow), (settings.beatSuccessWindow, settings.beatPerfectWindow));
        Assert.Subset(KeyRig.Tempos.ToHashSet(), GestureTempos().Select(p => p.Bpm).ToHashSet());
    }

    // A watcher needs its hold time after it is armed: a gesture at a tempo whose window is shorter than that is
    // never perfect, whoever performs it. The perfect-as-soon-as-possible press is the right key on the beat: its
    // wind-up is done at least a frame before the beat, so it is recognised within two frames of the press.
    [Fact]
    public void Every_shipped_gesture_is_wound_up_before_its_beat_and_recognised_within_two_frames_of_an_on_beat_press()
    {
        var failures = new List<string>();
        foreach (var (gesture, bpm) in GestureTempos())
        {
            var perfectHalf = KeyRig.PerfectWindow * 0.5 * 60.0 / bpm;
            var key = KeyboardMotionSource.KeyOf((MotionClipKind)(int)gesture);
            for (var seed = 1; seed <= 12; seed++)
            {
                var outcome = KeyRig.Run(gesture, key, 0.0, bpm, seed, phase: seed / 12.0 / 60.0);
                var at = outcome.Recognised;
                if (at is not { } t || Math.Abs(t) > perfectHalf)
                    failures.Add($"{gesture} at {bpm} bpm (seed {seed}): recognised at {at?.ToString("0.000") ?? "never"}, perfect until {perfectHalf:0.000}");
                if (outcome.ReadyFramesBeforeBeat is not >= 1)
                    failures.Add($"{gesture} at {bpm} bpm (seed {seed}): wind-up done {outcome.ReadyFramesBeforeBeat?.ToString() ?? "no"} frames before the beat");
                if (outcome.FramesAfterPress is not { } frames || frames > KeyRig.MaxFramesAfterPress)
                    failures.Add($"{gesture} at {bpm} bpm (seed {seed}): recognised {outcome.FramesAfterPress?.ToString() ?? "never"} frames after the press");
            }
        }

        Assert.Empty(failures);
    }
}
