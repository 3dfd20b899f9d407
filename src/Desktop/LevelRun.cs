using Battle;
using Battle.Recognition;
using Desktop.Motion;
using Platform.Audio;
using Platform.Logging;
using Platform.Loop;
using Platform.Sensors;
using Platform.Storage;
using R3;
using UserContent;

namespace Desktop;

/// <summary>One level played straight from the command line, in the window or headless, without the boot.</summary>
internal static class LevelRun
{
    private static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Plays the level on fake time with an automatic or idle motion and prints its result as one JSON line.</summary>
    public static int RunHeadless(CommandLine options)
    {
        if (options.Level == null)
        {
            Console.Error.WriteLine("[Desktop] --headless needs --level ID.");
            return 2;
        }

        var motion = options.Factory == GestureFamily.Editor ? BattleMotionMode.Idle : options.Motion switch
        {
            MotionKind.Auto => BattleMotionMode.Auto,
            MotionKind.AutoLate => BattleMotionMode.AutoLate,
            MotionKind.Idle => BattleMotionMode.Idle,
            _ => (BattleMotionMode?)null,
        };
        if (motion == null)
        {
            Console.Error.WriteLine("[Desktop] --headless plays with --motion auto, auto:late or idle.");
            return 2;
        }

        Log.SetSinks(new ConsoleLogSink(errorStreamOnly: true));
        using var lifetimes = new CompositeDisposable();
        try
        {
            var family = options.Factory;
            var result = HeadlessBattle.Run(ContentRoot, options.Level, motion.Value, gestureFactory: family == null ? null
                : (sensors, loop) => CreateFamily(family.Value, sensors, loop, lifetimes));
            Console.WriteLine(HeadlessBattle.ToJsonLine(result));
            return 0;
        }
        catch (BattleSetupException e)
        {
            Console.Error.WriteLine($"[Desktop] {e.Message}");
            return 1;
        }
        catch (Exception e) when (e is InvalidDataException or FormatException)
        {
            Console.Error.WriteLine($"[Desktop] Unable to read the gesture model: {e.Message}");
            return 1;
        }
    }

    /// <summary>The content when it holds a playable level of that id; otherwise the reason, for one line of output.</summary>
    public static ContentStorage? ReadLevelContent(string levelId, out string? problem)
    {
        ContentStorage content;
        try
        {
            content = ReadContent();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Newtonsoft.Json.JsonException or InvalidDataException)
        {
            problem = $"Unable to read the content: {e.Message}";
            return null;
        }
        var level = content.GetLevelContentById(levelId);
        problem = level == null ? $"There is no level '{levelId}' in the content."
            : string.IsNullOrEmpty(level.sceneName) ? $"The level '{levelId}' names no scene."
            : null;
        return problem == null ? content : null;
    }

    /// <summary>Loads the level's scene in the window and plays it with the chosen motion (the keyboard by default).</summary>
    public static LevelSession Launch(DesktopHost host, CommandLine options, ContentStorage content, string dataFolder) =>
        Launch(host.Loop, options, content, AudioSystem.CreateForDevice(SoundCatalog.Load(ContentRoot), host.Loop.Time, Path.Combine(dataFolder, "audio-cache")));

    /// <summary>Plays the level on the loop; once it ends, its outcome is drawn over the battle until the program quits.</summary>
    /// <remarks>The session owns <paramref name="audio"/>.</remarks>
    public static LevelSession Launch(GameLoop loop, CommandLine options, ContentStorage content, AudioSystem audio)
    {
        HeadlessBattle.LoadAllBanks(audio);

        // The editor's keys overlap the motion keys, so its battles are played on a still phone.
        var editor = options.Factory == GestureFamily.Editor;
        var automatic = options.Motion is MotionKind.Auto or MotionKind.AutoLate or MotionKind.Idle;
        var lifetimes = new CompositeDisposable();
        var family = options.Factory;
        var runnerOptions = new BattleRunner.Options
        {
            Content = content,
            LevelId = options.Level!,
            Loop = loop,
            Audio = audio,
            Motion = ToBattleMotion(options.Motion),
            // The keyboard and recorded traces play through the real recognisers like a phone would.
            MotionSource = editor ? new IdleMotionSource(SensorNoise.Typical)
                : automatic ? null
                : MotionSourceFactory.Create(options.Motion, options.ReplayFile, new InputMotionKeyboard(() => loop.Input)),
            GestureKeyNames = editor ? EditorKeyNames() : GestureKeyNames.For(options.Motion),
            CreateGestureFactory = family == null ? null : sensors => CreateFamily(family.Value, sensors, loop, lifetimes),
        };
        var launcher = BattleLauncher.Launch(runnerOptions);
        var outcome = new LevelOutcomeOverlay();
        loop.AddOverlay(outcome, LevelOutcomeOverlay.DrawOrder);
        var session = new LevelSession(launcher, audio, () =>
        {
            loop.RemoveOverlay(outcome);
            lifetimes.Dispose();
        });
        launcher.ObserveFinish().Subscribe(result =>
        {
            Log.Info($"[Desktop] Level {options.Level} finished: {HeadlessBattle.ToJsonLine(result)}");
            outcome.Show(result);
            session.Finished = true;
        });
        return session;
    }

    private static IAbstractGestureFactory CreateFamily(GestureFamily family, IMotionSensors sensors, GameLoop loop, CompositeDisposable lifetimes)
    {
        Log.Info($"[Desktop] Gestures are recognised by the {GestureFamilies.NameOf(family)} watchers.");
        var (factory, lifetime) = GestureFamilies.Create(family, new GestureFamilyServices
        {
            Sensors = sensors,
            Frames = loop.Frames,
            FixedSteps = loop.FixedSteps,
            Input = () => loop.Input,
            Resources = TextResources.InContent(ContentRoot),
        });
        lifetimes.Add(lifetime);
        return factory;
    }

    private static Dictionary<Presets.GestureType, string> EditorKeyNames() =>
        Enum.GetValues<Presets.GestureType>().ToDictionary(t => t, t => EditorGestureFactory.KeysOf(t)![0].ToString());

    private static BattleMotionMode ToBattleMotion(MotionKind kind) => kind switch
    {
        MotionKind.Auto => BattleMotionMode.Auto,
        MotionKind.AutoLate => BattleMotionMode.AutoLate,
        _ => BattleMotionMode.Idle,
    };

    private static ContentStorage ReadContent()
    {
        var folder = Path.Combine(ContentRoot, "collections");
        var files = Directory.GetFiles(folder, "*.json").ToDictionary(f => Path.GetFileNameWithoutExtension(f), File.ReadAllText, StringComparer.Ordinal);
        return ContentStorageReader.ReadCollections(files);
    }
}

/// <summary>A level played in the window: the battle and the audio it plays through.</summary>
internal sealed class LevelSession(BattleLauncher launcher, AudioSystem audio, Action leave) : IDisposable
{
    public bool Finished { get; set; }

    public BattleLauncher Launcher { get; } = launcher;

    public void Dispose()
    {
        leave();
        Launcher.Dispose();
        audio.Dispose();
    }
}
