/*
 * Times the battle in two ways. BattleBench starts a whole battle without a window before each
 * iteration, runs it forward until gestures are in play, and then measures sixty frames.
 * BattleJudgeLookupBench leaves out scene and sound and compares the judge's own lookup with a
 * linear search over the same half-judged gesture list.
 */
using Battle;
using BenchmarkDotNet.Attributes;
using Platform.Audio;
using Platform.Loop;
using Platform.Scenes;
using Presets;
using UserContent;

namespace Bench;

/// <summary>One headless battle frame: clock, judge, recognisers, gesture track and scene views, in the densest level and in long synthetic ones.</summary>
[MemoryDiagnoser]
public class BattleBench
{
    /// <summary>
    /// Serves as both the loop count and OperationsPerInvoke, so the reported time is per frame;
    /// the two must stay equal.
    /// </summary>
    private const int FramesPerInvoke = 60;
    private const string SyntheticLevel = "bench_synthetic";

    private ContentStorage _content = null!;
    private SoundCatalog _catalog = null!;
    private HeadlessHost _host = null!;
    private AudioSystem _audio = null!;
    private BattleRunner _runner = null!;
    private string _densest = "";

    /// <summary>0 plays the densest shipped level; otherwise a synthetic level of that many gestures.</summary>
    [Params(0, 200, 2000)]
    public int Gestures { get; set; }

    [GlobalSetup]
    public void GlobalSetup()
    {
        var root = ShippedContent.Root;
        _content = ShippedContent.Read();
        // The density is judged with the shipped sounds, but the battle itself plays the one-event
        // catalog parsed next.
        _densest = ShippedContent.DensestLevel(_content, SoundCatalog.Load(root)).id!;
        // The beat track must outlast the longest level. With 2,000 gestures the last is at beat 8
        // + 1999 * 0.5 = 1007.5, about 488 seconds at 124 bpm, well inside 2,000 seconds.
        _catalog = SoundCatalog.Parse("""
            { "banks": [ { "name": "Music", "events": [
                { "path": "event:/Music/bench", "source": { "beat": { "bpm": 124, "durationSec": 2000 } } } ] } ] }
            """, root);
        if (Gestures > 0)
        {
            var types = Enum.GetValues<GestureType>();
            // Gestures start at beat 8 and follow every half beat, cycling through all the gesture
            // types so that each recogniser has work.
            _content.Levels!.Add(new LevelContent
            {
                id = SyntheticLevel,
                trackId = "track_neon_run",
                sceneName = "Street_Night",
                beatsLifeTime = 3,
                missesPerOneHp = 1,
                gestures = Enumerable.Range(0, Gestures).Select(i => new LevelContent.LevelPresetDTO.LevelGestureDTO { type = types[i % types.Length], beatIndex = 8 + i * 0.5f }).ToList(),
            });
        }
    }

    private string LevelId => Gestures > 0 ? SyntheticLevel : _densest;

    /// <summary>
    /// A battle moves on as it is measured, so each iteration gets a new one and starts from the
    /// same point of the level.
    /// </summary>
    [IterationSetup]
    public void IterationSetup()
    {
        var registry = new SceneRegistry();
        BattleScenes.RegisterLevelScenes(registry, _content);
        _host = new HeadlessHost(registry);
        _audio = AudioSystem.CreateSilent(_catalog, _host.Loop.Time);
        _audio.LoadBank("Music");
        _audio.Update();
        _audio.Update();
        // The scene is only asked for here; load.Scene is read after one frame has run.
        var load = _host.Scenes.LoadScene("Street_Night");
        _host.RunFrames(1);
        // TrackPreset ignores the id it is given, so shipped and synthetic levels alike run on the
        // bench track at 124 bpm.
        _runner = BattleScenes.FindView(load.Scene!).StartBattle(new BattleRunner.Options
        {
            Content = _content,
            LevelId = LevelId,
            Loop = _host.Loop,
            Audio = _audio,
            Motion = BattleMotionMode.Auto,
            TrackPreset = _ => (124, "event:/Music/bench"),
            PlayerHealth = 1000,
        }, _host.Loop);
        _runner.Start();

        // Into the thick of it: the countdown is over and gestures are on the lanes.
        _host.RunFrames(60 * 8);
    }

    [IterationCleanup]
    public void IterationCleanup()
    {
        // The runner goes first because it was given the audio system and may still use it.
        _runner.Dispose();
        _audio.Dispose();
    }

    [Benchmark(OperationsPerInvoke = FramesPerInvoke)]
    public void BattleFrame()
    {
        // Sixty steps of 1/60 second advance the battle by one second per call.
        for (var i = 0; i < FramesPerInvoke; i++)
        {
            _host.Loop.RunFrame(1f / 60f);
        }
    }
}

/// <summary>The judge's per-frame lookup of the gesture to judge: its cursor beside a scan of the list from the start.</summary>
[MemoryDiagnoser]
public class BattleJudgeLookupBench
{
    private BattleModel _model = null!;
    private BattleZoneController _judge = null!;
    private IDisposable _handle = null!;

    [Params(60, 2000)]
    public int Gestures { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _model = new BattleModel(3);
        for (var i = 0; i < Gestures; i++)
        {
            _model.LevelGestures.Add(new LevelGestureModel(i, new GestureLink { type = GestureType.Jump, beatIndex = i }));
        }

        // Half-way through the level: the first half is judged.
        for (var i = 0; i < Gestures / 2; i++)
        {
            // Handled gestures sit at the front of the list, as they do midway through a level:
            // with 60 gestures, indexes 0 to 29 are judged.
            _model.LevelGestures[i].SetState(GestureState.InPerfectZone);
            _model.LevelGestures[i].SetAsHandled();
        }

        var settings = new BattleSettings(1f, 0.4f, 0.1f, 0.3f, 4);
        // The input stream is empty and the fake frames never advance, so the list stays the same
        // while both lookups are measured.
        _judge = new BattleZoneController(_model, _model, R3.Observable.Empty<GestureType>(), settings, new R3.FakeFrameProvider());
        _handle = _judge.Init();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _handle.Dispose();
        _model.Dispose();
    }

    /// <summary>
    /// Has to pass over every handled gesture first, 1,000 of them in a list of 2,000. A result of
    /// -1 means no match, as in Cursor, so the two answers can be compared.
    /// </summary>
    [Benchmark(Baseline = true)]
    public int ScanFromTheStart() =>
        _model.LevelGestures.FirstOrDefault(g => !g.IsHandled.CurrentValue && g.State.CurrentValue == GestureState.InPostZone)?.RuntimeId ?? -1;

    [Benchmark]
    public int Cursor() => _judge.GetGesture(GestureState.InPostZone)?.RuntimeId ?? -1;
}
