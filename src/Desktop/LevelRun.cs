using Battle;
using Battle.Recognition;
using Desktop.Motion;
using Platform.Audio;
using Platform.Logging;
using Platform.Loop;
using Platform.Sensors;
using Platform.Storage;
using R3;
using Core;
using Core.StateManagement;
using UserContent;

namespace Desktop;

/// <summary>One level played straight from the command line: headless on fake time without the boot, or its pieces for the window.</summary>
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

        var motion = options.Motion switch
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
            // The editor family reads keys: the automatic source presses them and the phone lies still.
            var editorKeys = family == GestureFamily.Editor ? EditorAutoSource(motion.Value) : null;
            var source = family == GestureFamily.Editor ? editorKeys ?? BattleRunner.CreateMotion(BattleMotionMode.Idle) : null;
            var result = HeadlessBattle.Run(ContentRoot, options.Level, motion.Value, gestureFactory: family == null ? null
                : (sensors, loop) => CreateFamily(family.Value, sensors, loop, lifetimes,
                    editorKeys == null ? null : new AutoEditorKeys(editorKeys, () => loop.Input).Read),
                motionSource: source);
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

    /// <summary>The watchers of another family over the sensors; their lifetime joins <paramref name="lifetimes"/>.</summary>
    /// <param name="input">The keys the editor family reads; the loop's by default.</param>
    public static IAbstractGestureFactory CreateFamily(
        GestureFamily family, IMotionSensors sensors, GameLoop loop, CompositeDisposable lifetimes, Func<Platform.Input.InputSnapshot>? input = null)
    {
        Log.Info($"[Desktop] Gestures are recognised by the {GestureFamilies.NameOf(family)} watchers.");
        var (factory, lifetime) = GestureFamilies.Create(family, new GestureFamilyServices
        {
            Sensors = sensors,
            Frames = loop.Frames,
            FixedSteps = loop.FixedSteps,
            Input = input ?? (() => loop.Input),
            Resources = TextResources.InContent(ContentRoot),
        });
        lifetimes.Add(lifetime);
        return factory;
    }

    /// <summary>The automatic source for the editor family, which presses its keys on a still phone; none for a still run.</summary>
    public static AutoMotionSource? EditorAutoSource(BattleMotionMode motion) => motion switch
    {
        BattleMotionMode.Auto => new AutoMotionSource(new SynthesizedMotion(SensorNoise.Typical)) { KeysOnly = true },
        BattleMotionMode.AutoLate => new AutoMotionSource(new SynthesizedMotion(SensorNoise.Typical), late: true) { KeysOnly = true },
        _ => null,
    };

    /// <summary>The editor family's own keys, named under the previews in its battles.</summary>
    public static Dictionary<Presets.GestureType, string> EditorKeyNames() =>
        Enum.GetValues<Presets.GestureType>().ToDictionary(t => t, t => EditorGestureFactory.KeysOf(t)![0].ToString());

    private static ContentStorage ReadContent()
    {
        var folder = Path.Combine(ContentRoot, "collections");
        var files = Directory.GetFiles(folder, "*.json").ToDictionary(f => Path.GetFileNameWithoutExtension(f), File.ReadAllText, StringComparer.Ordinal);
        return ContentStorageReader.ReadCollections(files);
    }
}

/// <summary>
/// A level named on the command line in the window: once the game has booted to the lobby it plays through the solo
/// battle state, as a battle started from the lobby does (HUD, pause window, result window), and the run ends when
/// the battle hands back to the lobby.
/// </summary>
/// <remarks>Main thread only; <see cref="Step"/> runs once a frame.</remarks>
internal sealed class CommandLineLevel(GameStart game, string levelId)
{
    private bool _inBattle;

    /// <summary>The solo battle was asked for.</summary>
    public bool Started { get; private set; }

    /// <summary>The battle is over and the state has gone back to the lobby.</summary>
    public bool Ended { get; private set; }

    public void Step()
    {
        var state = game.Root.GameMachine?.CurrentState;
        if (!Started)
        {
            if (state is LobbyState { IsLobbyReady: true } lobby && !game.Windows.LoadingWindow.View.Active)
            {
                Log.Info($"[Desktop] Level {levelId} starts.");
                lobby.StartSoloLevel(levelId);
                Started = true;
            }
            return;
        }
        if (state is BattleState)
            _inBattle = true;
        else if (_inBattle && !Ended)
        {
            Ended = true;
            Log.Info($"[Desktop] Level {levelId} is over.");
        }
    }
}
