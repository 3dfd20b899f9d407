using Platform.Audio;
using Platform.Logging;
using Platform.Scenes;
using R3;
using UserContent;

namespace Battle;

/// <summary>Starts a level in its own scene: loads the scene, builds the battle in it and starts the countdown.</summary>
/// <remarks>Main thread only. The scene is built in a later frame's scene step; <see cref="Runner"/> is set from then on.</remarks>
public sealed class BattleLauncher : IDisposable
{
    private readonly Subject<BattleResult> _finished = new();
    private IDisposable? _finishSubscription;
    private bool _disposed;

    private BattleLauncher()
    {
    }

    /// <summary>The battle once its scene has loaded; none before, or when the load failed.</summary>
    public BattleRunner? Runner { get; private set; }

    public BattleResult? Result => Runner?.Result;

    /// <summary>The battle's one result.</summary>
    public Observable<BattleResult> ObserveFinish() => _finished;

    /// <summary>Loads the level's scene on the options' loop and plays the level in it.</summary>
    /// <exception cref="BattleSetupException">The level is not in the content or has no scene.</exception>
    public static BattleLauncher Launch(BattleRunner.Options options, Func<string, string>? translate = null)
    {
        var level = options.Content.GetLevelContentById(options.LevelId) ?? throw new BattleSetupException($"There is no level '{options.LevelId}' in the content.");
        if (string.IsNullOrEmpty(level.sceneName))
        {
            throw new BattleSetupException($"The level '{options.LevelId}' names no scene.");
        }

        var scenes = options.Loop.Scenes;
        BattleScenes.RegisterLevelScenes(scenes.Registry, options.Content, translate ?? BattleTexts.FromContent(options.Content));
        var launcher = new BattleLauncher();
        scenes.LoadScene(level.sceneName).Completed += op => launcher.OnSceneLoaded(op, options);
        return launcher;
    }

    public void Dispose()
    {
        _disposed = true;
        _finishSubscription?.Dispose();
        Runner?.Dispose();
        _finished.Dispose();
    }

    private void OnSceneLoaded(SceneLoadOperation op, BattleRunner.Options options)
    {
        if (_disposed)
        {
            return;
        }

        if (op.Scene == null)
        {
            Log.Error($"[{nameof(BattleLauncher)}] Unable to load the scene '{op.Name}' of level '{options.LevelId}'.");
            return;
        }

        try
        {
            Runner = BattleScenes.FindView(op.Scene).StartBattle(options, options.Loop);
        }
        catch (Exception e) when (e is BattleSetupException or SoundEventNotFoundException)
        {
            Log.Error($"[{nameof(BattleLauncher)}] Unable to start level '{options.LevelId}': {e.Message}");
            return;
        }

        _finishSubscription = Runner.Session.ObserveFinish().Subscribe(_finished.OnNext);
        Runner.Start();
    }
}
