using Newtonsoft.Json;
using Platform.Audio;
using Platform.Loop;
using UserContent;

namespace Battle;

/// <summary>Plays one level without a window on the loop's own clock and reports its result.</summary>
public static class HeadlessBattle
{
    public const float FrameSeconds = 1f / 60f;

    /// <summary>Plays a level of the content folder (collections and sound catalogue) to its end.</summary>
    /// <param name="gestureFactory">Makes another watcher family over the battle's sensors and loop; null for the live one.</param>
    /// <param name="motionSource">A motion source of the caller's own in place of the one <paramref name="motion"/> names.</param>
    public static BattleResult Run(
        string contentRoot, string levelId, BattleMotionMode motion, int playerHealth = 3,
        Func<Platform.Sensors.IMotionSensors, GameLoop, Recognition.IAbstractGestureFactory>? gestureFactory = null,
        Platform.Sensors.IMotionSource? motionSource = null)
    {
        var folder = Path.Combine(contentRoot, "collections");
        if (!Directory.Exists(folder))
        {
            throw new BattleSetupException($"There is no content collections folder at '{folder}'.");
        }

        var files = Directory.GetFiles(folder, "*.json").ToDictionary(f => Path.GetFileNameWithoutExtension(f), File.ReadAllText, StringComparer.Ordinal);
        return Run(ContentStorageReader.ReadCollections(files), SoundCatalog.Load(contentRoot), levelId, motion, playerHealth, gestureFactory, motionSource);
    }

    /// <summary>Plays the level to its end; fails with a setup error for a bad level or content.</summary>
    public static BattleResult Run(
        ContentStorage content, SoundCatalog catalog, string levelId, BattleMotionMode motion, int playerHealth = 3,
        Func<Platform.Sensors.IMotionSensors, GameLoop, Recognition.IAbstractGestureFactory>? gestureFactory = null,
        Platform.Sensors.IMotionSource? motionSource = null)
    {
        var host = new HeadlessHost();
        using var audio = AudioSystem.CreateSilent(catalog, host.Loop.Time);
        LoadAllBanks(audio);
        using var runner = new BattleRunner(new BattleRunner.Options
        {
            Content = content,
            LevelId = levelId,
            Loop = host.Loop,
            Audio = audio,
            Motion = motion,
            MotionSource = motionSource,
            PlayerHealth = playerHealth,
            CreateGestureFactory = gestureFactory == null ? null : sensors => gestureFactory(sensors, host.Loop),
        });
        runner.Init();
        runner.Start();
        var limit = (int)((runner.Session.Controller.SecondsPassedResolver() + 600f) / FrameSeconds);
        if (!host.RunUntil(() => runner.Result != null, limit, FrameSeconds))
        {
            throw new BattleSetupException($"The level '{levelId}' did not finish: its music may end before its last beat.");
        }

        return runner.Result!;
    }

    /// <summary>The result as one JSON line: result type, score, moves, perfect moves and max combo.</summary>
    public static string ToJsonLine(BattleResult result) => JsonConvert.SerializeObject(new
    {
        result = result.ResultType.ToString(),
        score = result.ScoreAmount,
        moves = result.MovesAmount,
        perfectMoves = result.PerfectMovesAmount,
        maxCombo = result.ComboAmount,
    });

    /// <summary>Loads every bank of the catalogue before a battle is wired (the music instance is made then).</summary>
    public static void LoadAllBanks(AudioSystem audio)
    {
        var banks = audio.Catalog.Banks.Select(b => audio.LoadBank(b.Name)).ToList();
        for (var i = 0; i < 10 && banks.Any(b => !b.IsReady && b.Error == null); i++)
        {
            audio.Update();
        }
    }
}
