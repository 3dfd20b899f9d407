/*
 * Builds the sound environment that the tests in this folder share, with a fake clock in place of
 * real time. Controller runs the whole chain: it fills the user's settings, gets a loaded service
 * from LoadedService, which loads the banks first, and then initialises a SoundsController over
 * the same audio system. Tests move time with Advance and read the outcome from Live, Lines and
 * Haptics. Dispose has to run after each test, because the rig listens to a static log event and
 * owns a temporary folder.
 */
using Controllers.Sound;
using Microsoft.Extensions.Time.Testing;
using Platform.Audio;
using Platform.Haptics;
using Platform.Logging;
using Presets;
using R3;
using UserModels;
using UserServices.Sounds;

namespace Tests.Lobby.Sound;

/// <summary>A silent audio system over a small catalogue, a profile, recorded haptics and log lines, on fake time and frames.</summary>
public sealed class SoundTestRig : IDisposable
{
    public static readonly Guid MusicGuid = Guid.Parse("a0000000-0000-0000-0000-000000000001"); // 1000 ms, 300 ms fade
    public static readonly Guid ClickGuid = Guid.Parse("a0000000-0000-0000-0000-000000000002"); // 1000 ms, no fade
    public static readonly Guid MissingGuid = Guid.Parse("a0000000-0000-0000-0000-0000000000ff");

    /// <summary>
    /// The guids repeat MusicGuid and ClickGuid above and must change together with them;
    /// MissingGuid is left out on purpose. The 300 ms fade and the 1000 ms notes are the numbers
    /// the timing tests count on.
    /// </summary>
    private const string CatalogJson = """
    {
      "defaultFadeOutMs": 0,
      "parameters": [
        { "name": "MusicVolume", "min": 0, "max": 10, "default": 10 },
        { "name": "EffectsVolume", "min": 0, "max": 10, "default": 10 },
        { "name": "ComboLevel", "min": 0, "max": 100, "default": 0 }
      ],
      "banks": [
        { "name": "Common", "events": [
            { "path": "event:/Music", "guid": "a0000000-0000-0000-0000-000000000001", "fadeOutMs": 300, "source": { "tone": { "frequencies": [220], "noteMs": 1000 } } },
            { "path": "event:/Click", "guid": "a0000000-0000-0000-0000-000000000002", "source": { "tone": { "frequencies": [880], "noteMs": 1000 } } },
            { "path": "event:/Dialogues/Dialogue", "source": { "programmer": true } } ] },
        { "name": "Voice_EN", "audioTable": { "Tutorial_Voice_Welcome": { "tone": { "frequencies": [300], "noteMs": 300 } } } },
        { "name": "Voice_DE", "audioTable": { } },
        { "name": "Second", "events": [] }
      ]
    }
    """;

    private readonly List<(LogLevel Level, string Line)> _lines = [];

    // Test classes run in parallel: keep only the lines of the test's own thread.
    private readonly int _thread = Environment.CurrentManagedThreadId;

    public SoundTestRig()
    {
        // Property initialisers run before this body, so the folder name and the clock already
        // exist here.
        Directory.CreateDirectory(ContentRoot);
        Audio = AudioSystem.CreateSilent(SoundCatalog.Parse(CatalogJson, ContentRoot), Time);
        Log.LineWritten += Record;
    }

    /// <summary>
    /// A new guid for each rig keeps tests that run in parallel out of each other's folder.
    /// </summary>
    public string ContentRoot { get; } = Path.Combine(Path.GetTempPath(), "mb-sound-" + Guid.NewGuid().ToString("N"));

    public FakeTimeProvider Time { get; } = new();

    public AudioSystem Audio { get; }

    public UserModel User { get; } = new(null);

    public List<HapticPreset> Haptics { get; } = [];

    /// <summary>
    /// Returns a copy taken under the lock, so lines logged later do not change a list already
    /// read.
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
    /// Without stops the finish list is empty, and with no starts either, as in Preset(ClickGuid,
    /// []), the preset reacts to no event and only gives the service something to load.
    /// </summary>
    public static SoundPresets.ComplexPreset Preset(Guid reference, GameEventType[] starts, (GameEventType Type, bool Fade)[]? stops = null, HapticPreset haptic = HapticPreset.None) => new()
    {
        Name = reference.ToString(),
        reference = reference,
        hapticType = haptic,
        startDatas = [.. starts.Select(e => new SoundPresets.ComplexPreset.GameStartEventData { gameEventType = e })],
        finishDatas = [.. (stops ?? []).Select(s => new SoundPresets.ComplexPreset.GameEventData { gameEventType = s.Type, isFadeout = s.Fade })],
    };

    /// <summary>
    /// SoundKey.ComboLevel gets no entry although the catalogue has that parameter; the test of an
    /// unnamed key depends on this gap.
    /// </summary>
    public static SoundPresets PresetsOf(params SoundPresets.ComplexPreset[] gameplay) => new()
    {
        parameters =
        [
            new SoundPresets.SoundParameter { key = SoundKey.MusicLevel, value = "MusicVolume" },
            new SoundPresets.SoundParameter { key = SoundKey.EffectsLevel, value = "EffectsVolume" },
        ],
        Gameplay_Sounds = [.. gameplay],
    };

    public void LoadCommon()
    {
        Audio.LoadBank("Common");
        Audio.LoadBank("Voice_EN");
        Audio.Update();
        Audio.Update();
    }

    /// <summary>
    /// Observable.Return delivers during Subscribe, so the presets are in place on return. The last
    /// Update clears the warm-up instance of the first preset, which Live would otherwise count as
    /// a started sound.
    /// </summary>
    public SoundsService LoadedService(SoundPresets presets)
    {
        LoadCommon();
        var service = new SoundsService(Audio, _ => Observable.Return<SoundPresets?>(presets));
        service.LoadDependencies().Subscribe();
        Audio.Update();
        return service;
    }

    /// <summary>A controller over loaded presets, initialised as the boot does.</summary>
    public SoundsController Controller(SoundPresets presets, float musicLevel = 1, float effectsLevel = 1, bool vibration = false)
    {
        User.FillWithData(new UserModelPatch
        {
            settings = new UserSettingsPatch { musicLevel = musicLevel, effectsLevel = effectsLevel, isVibrationActive = vibration },
        });
        var controller = new SoundsController(User, LoadedService(presets), Audio, new RecordingHaptics(Haptics), ContentRoot);
        controller.Init();
        return controller;
    }

    /// <summary>
    /// Evaluated anew at each enumeration. A stopped instance is still listed until the next
    /// Audio.Update makes it invalid.
    /// </summary>
    public IEnumerable<EventInstance> Live(Guid reference) => Audio.Instances.Where(i => i.IsValid && i.Description.Guid == reference);

    /// <summary>
    /// Advance(0) leaves the clock alone and only runs the update that clears finished instances.
    /// </summary>
    public void Advance(double ms)
    {
        Time.Advance(TimeSpan.FromMilliseconds(ms));
        Audio.Update();
    }

    public void Dispose()
    {
        // The log event is static and would keep a forgotten rig alive and recording. A folder
        // that fails to delete with an IOException is left behind rather than failing the test.
        Log.LineWritten -= Record;
        Audio.Dispose();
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
        // The thread is the one that built the rig, so a line logged from a pool thread, for
        // example after an await, is not recorded.
        if (Environment.CurrentManagedThreadId != _thread)
            return;
        lock (_lines)
            _lines.Add((level, line));
    }

    private sealed class RecordingHaptics(List<HapticPreset> played) : IHaptics
    {
        public void Play(HapticPreset preset) => played.Add(preset);
    }
}
