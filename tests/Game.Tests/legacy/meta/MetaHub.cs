/*
 * Gives system tests a GameContext on preferences, audio and time that they control. With queues
 * parts, Open builds them in a registered scene under an inactive hub object, activates it and
 * runs one frame; tests then raise events, advance time with Run and inspect the results. Parts
 * must be queued before Open, and Game and Scene are null until then. The silent audio plays a
 * catalogue generated from the AudioEvents enum, and Played reports which events have started.
 */
using System.Text;
using Platform.Audio;
using Platform.Loop;
using Platform.Scenes;
using Tests.Data.Network;

namespace Tests.legacy;

/// <summary>A hub with only the systems a test adds, in a scene of its own on a headless loop with fake time.</summary>
/// <remarks>Disposing unloads the scene, so its systems leave the process-wide slots.</remarks>
internal sealed class MetaHub : IDisposable
{
    public const float Frame = 1f / 64;

    private const string SceneName = "meta-test";

    private readonly List<Action<SceneObject>> _parts = [];

    public MetaHub(InMemoryPreferences? preferences = null)
    {
        Preferences = preferences ?? new InMemoryPreferences();
        // Audio runs on the loop's own time, so Run advances sounds and systems together. Host is
        // ready here because property initializers run before the constructor body.
        Audio = AudioSystem.CreateSilent(SoundCatalog.Parse(CatalogJson, Path.GetTempPath()), Host.Loop.Time);
        Audio.LoadBank("T");
        Audio.Update();
        Audio.Update();
    }

    public HeadlessHost Host { get; } = new();

    public InMemoryPreferences Preferences { get; }

    public AudioSystem Audio { get; }

    public LogRecorder Log { get; } = new();

    public GameContext Game { get; private set; } = null!;

    public Scene Scene { get; private set; } = null!;

    public GameConfig Config { get; } = new()
    {
        tutorialLevel = Level("Tutorial", TutorialMusic),
        levels = [Level("First", FirstMusic), Level("Second", SecondMusic)],
    };

    /// <summary>
    /// These guids link a level's music to its catalogue track. They must stay above CatalogJson:
    /// static initializers run in textual order, and BuildCatalog would otherwise write empty
    /// guids.
    /// </summary>
    public static readonly Guid TutorialMusic = Guid.Parse("8d4b1c1e-0000-4000-8000-000000000001");
    public static readonly Guid FirstMusic = Guid.Parse("8d4b1c1e-0000-4000-8000-000000000002");
    public static readonly Guid SecondMusic = Guid.Parse("8d4b1c1e-0000-4000-8000-000000000003");

    /// <summary>One tone event per sound of the table, "event:/T/" + its name, and three 60-second tracks.</summary>
    public static string CatalogJson { get; } = BuildCatalog();

    /// <summary>
    /// The catalogue and the tests both take paths from here, so they cannot drift apart.
    /// </summary>
    public static string PathOf(AudioEvents e) => "event:/T/" + e;

    /// <summary>Adds a part built while the hub is still inactive, in call order.</summary>
    public MetaHub With(Action<SceneObject> part)
    {
        // Only stored here; Open runs the parts, so one added after Open is not built.
        _parts.Add(part);
        return this;
    }

    /// <summary>Adds a system on its own child of the hub; <paramref name="setup"/> runs before its hooks.</summary>
    public MetaHub With<T>(Action<T>? setup = null) where T : SystemBase, new() => With(hub =>
    {
        var system = new SceneObject(typeof(T).Name, hub.Transform).AddComponent<T>();
        // Assigned before setup, so setup can already use the context or replace it.
        system.gameContext = hub.GetComponent<GameContext>();
        setup?.Invoke(system);
    });

    public MetaHub Open()
    {
        Host.Scenes.Registry.Register(SceneName, scene =>
        {
            Scene = scene;
            var hub = scene.CreateObject("GameContext");
            // While the hub is inactive, components added under it wait with their hooks. Without
            // this, a system could start before its context, its fields or a later part was in
            // place.
            hub.SetActive(false);
            // Game is set before the parts run, since they read it from the hub to fill in configs
            // and contexts.
            Game = hub.AddComponent<GameContext>();
            Game.preferences = Preferences;
            Game.gameConfig = Config;
            Game.clock = Host.Loop.Time;
            foreach (var part in _parts)
                part(hub);
            hub.SetActive(true);
        });
        Host.Scenes.LoadScene(SceneName);
        Host.RunFrames(1, Frame);
        return this;
    }

    /// <summary>
    /// The ! only silences the compiler: a system that was never added comes back as null and fails
    /// where the test uses it.
    /// </summary>
    public T Find<T>() where T : class => Host.Scenes.FindObjectOfType<T>()!;

    public void Run(double seconds) => Host.RunSeconds(seconds, Frame);

    /// <summary>Paths of the instances created since the last call, in creation order.</summary>
    public List<string> Played()
    {
        // _seen marks how far earlier calls have read. With three instances seen and five now
        // present, the last two are returned and the mark moves to five.
        var fresh = Audio.Instances.Skip(_seen).Select(i => i.Description.Path).ToList();
        _seen = Audio.Instances.Count;
        return fresh;
    }

    private int _seen;

    /// <summary>
    /// Ids run from 0 and equal the list positions. The skins share the hub's preferences, so a
    /// test can read back what a system saves through them.
    /// </summary>
    public List<SkinConfig> Skins(int count)
    {
        var skins = Enumerable.Range(0, count).Select(i => new SkinConfig { id = i, preferences = Preferences }).ToList();
        return skins;
    }

    public void Dispose()
    {
        // Scenes go first, while the audio and the log that their systems may use during unloading
        // still exist.
        Host.Scenes.UnloadAll();
        Audio.Dispose();
        Log.Dispose();
    }

    private static LevelConfig Level(string name, Guid music) => new() { trackName = name, music = music, musicPreviewStartPos = 7, musicPreviewDuration = 7 };

    private static string BuildCatalog()
    {
        var events = new StringBuilder();
        // Covers each enum value, so a newly added sound gets an event without any edit here.
        // Every entry ends in a comma, and the TrimEnd below drops the last one, which JSON does
        // not allow.
        foreach (var e in Enum.GetValues<AudioEvents>())
            events.Append($$"""{ "path": "{{PathOf(e)}}", "fadeOutMs": 100, "source": { "tone": { "frequencies": [440], "noteMs": 100 } } },""");
        // Unlike the tones, the music tracks carry fixed guids, because levels refer to music by
        // guid and not by path.
        foreach (var (name, guid) in new[] { ("Tutorial", TutorialMusic), ("First", FirstMusic), ("Second", SecondMusic) })
            events.Append($$"""{ "path": "event:/T/Music/{{name}}", "guid": "{{guid:B}}", "fadeOutMs": 500, "source": { "beat": { "bpm": 120, "durationSec": 60 } } },""");
        return $$"""
        {
          "defaultFadeOutMs": 0,
          "parameters": [
            { "name": "Music", "min": 0, "max": 10, "default": 10 },
            { "name": "Sfx", "min": 0, "max": 10, "default": 10 },
            { "name": "Moves", "min": 0, "max": 1000, "default": 0 },
            { "name": "Moves2", "min": 0, "max": 1000, "default": 0 },
            { "name": "Combo", "min": 0, "max": 1000, "default": 0 },
            { "name": "Tokens", "min": 0, "max": 1000, "default": 0 },
            { "name": "Gems", "min": 0, "max": 1000, "default": 0 },
            { "name": "Page", "min": 0, "max": 100, "default": 0 }
          ],
          "banks": [ { "name": "T", "events": [ {{events.ToString().TrimEnd(',')}} ] } ]
        }
        """;
    }
}
