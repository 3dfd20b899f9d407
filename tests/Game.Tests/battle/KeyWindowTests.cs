using Battle;
using Battle.Recognition;
using Platform.Audio;
using Platform.Loop;
using Platform.Sensors;
using Presets;
using R3;
using UserContent;

namespace Tests.Battle;

/// <summary>
/// Keys pressed across the window of every gesture of the shipped levels, in whole battles on uneven frames (16 to 40 ms,
/// as on a busy machine), with the key seen at the first poll after it went down, as real key events are.
/// </summary>
public class KeyWindowTests
{
    private const double ShortestFrame = 0.016;

    private const double LongestFrame = 0.040;

    private static readonly Lazy<ContentStorage> Content = new(() =>
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "content", "collections");
        var files = Directory.GetFiles(folder, "*.json").ToDictionary(f => Path.GetFileNameWithoutExtension(f), File.ReadAllText);
        return ContentStorageReader.ReadCollections(files);
    });

    private static readonly Lazy<SoundCatalog> Catalog = new(() => SoundCatalog.Load(Path.Combine(AppContext.BaseDirectory, "content")));

    private static int TempoOf(LevelContent level) =>
        BattleTrackPresets.FromSoundCatalog(Catalog.Value)(Content.Value.Tracks!.Single(t => t.id == level.trackId)).Bpm;

    // For each shipped tempo, levels at it that between them hold every gesture kind played at that tempo.
    private static IReadOnlyList<string> LevelsAt(int bpm)
    {
        var levels = Content.Value.Levels!.Where(l => TempoOf(l) == bpm).ToList();
        var missing = levels.SelectMany(l => l.gestures!.Select(g => g.type)).ToHashSet();
        var chosen = new List<string>();
        while (missing.Count > 0)
        {
            var best = levels.OrderByDescending(l => l.gestures!.Count(g => missing.Contains(g.type))).First();
            chosen.Add(best.id!);
            missing.ExceptWith(best.gestures!.Select(g => g.type));
        }
        return chosen;
    }

    public static TheoryData<int, int> TempoOffsets()
    {
        var data = new TheoryData<int, int>();
        foreach (var bpm in Content.Value.Levels!.Select(TempoOf).Distinct().Order())
        {
            for (var offset = -150; offset <= 150; offset += 25)
                data.Add(bpm, offset);
        }
        return data;
    }

    private sealed class ScheduledKeys : IMotionKeyboard
    {
        public MotionKey? Down { get; set; }

        public bool WasPressed(MotionKey key) => Down == key;
    }

    /// <summary>The judgement of each gesture of the level, its key pressed at its beat plus <paramref name="offset"/> seconds.</summary>
    private static List<(GestureType Type, GestureState State)> Press(string levelId, double offset, int seed)
    {
        var host = new HeadlessHost();
        using var audio = AudioSystem.CreateSilent(Catalog.Value, host.Loop.Time);
        HeadlessBattle.LoadAllBanks(audio);
        var keys = new ScheduledKeys();
        using var runner = new BattleRunner(new BattleRunner.Options
        {
            Content = Content.Value,
            LevelId = levelId,
            Loop = host.Loop,
            Audio = audio,
            MotionSource = new KeyboardMotionSource(keys, new SynthesizedMotion(SensorNoise.Typical, seed)),
            PlayerHealth = 1000,
        });
        var judged = new List<(GestureType, GestureState)>();
        runner.Session.Model.ObserveGestureHandled().Subscribe(g => judged.Add((g.GestureLink.type, g.State.CurrentValue)));
        var secondsPerBeat = 60.0 / runner.Level.Bpm;
        var presses = new Queue<(double At, MotionKey Key)>(runner.Level.Gestures
            .Select(g => (g.beatIndex * secondsPerBeat + offset, KeyboardMotionSource.KeyOf(ArmingGestureFactory.ClipOf(g.type)))));
        var random = new Random(seed);
        runner.Init();
        runner.Start();
        for (var i = 0; i < 40_000 && runner.Result == null; i++)
        {
            var dt = (float)(ShortestFrame + random.NextDouble() * (LongestFrame - ShortestFrame));
            keys.Down = null;
            // A key that went down since the last poll is seen in this frame, whose clock moves past it.
            if (presses.Count > 0 && runner.TrackSeconds() + dt >= presses.Peek().At)
                keys.Down = presses.Dequeue().Key;
            host.Loop.RunFrame(dt);
        }

        Assert.NotNull(runner.Result);
        return judged;
    }

    // Perfect inside the perfect half-window on both sides of the beat, good between it and the success half-window. A
    // press is seen at the poll after it and judged by the clock of that frame: within a frame inside the late edge, or
    // outside the early one, either may come.
    [Theory]
    [MemberData(nameof(TempoOffsets))]
    public void A_press_is_judged_by_its_offset_from_the_beat_the_same_on_both_sides(int bpm, int offsetMs)
    {
        var settings = Content.Value.Settings!;
        var secondsPerBeat = 60.0 / bpm;
        var perfectHalf = settings.beatPerfectWindow * 0.5 * secondsPerBeat;
        var successHalf = settings.beatSuccessWindow * 0.5 * secondsPerBeat;
        var offset = offsetMs / 1000.0;
        GestureState? expected =
            offset >= -perfectHalf && offset <= perfectHalf - LongestFrame ? GestureState.InPerfectZone
            : (offset < -perfectHalf - LongestFrame || offset > perfectHalf) && Math.Abs(offset) <= successHalf - LongestFrame ? GestureState.InCommonZone
            : null;
        var failures = new List<string>();
        foreach (var levelId in LevelsAt(bpm))
        {
            for (var seed = 1; seed <= 2; seed++)
            {
                var judged = Press(levelId, offset, seed + offsetMs + bpm);
                foreach (var (type, state) in judged)
                {
                    var wrong = expected is { } e ? state != e : state is not (GestureState.InPerfectZone or GestureState.InCommonZone);
                    if (wrong)
                        failures.Add($"{levelId} {type}: {state}");
                }
            }
        }

        Assert.True(failures.Count == 0, $"{offsetMs} ms at {bpm} bpm, perfect within ±{perfectHalf * 1000:0} ms, expected {expected?.ToString() ?? "perfect or good"}: " + string.Join(", ", failures));
    }
}
