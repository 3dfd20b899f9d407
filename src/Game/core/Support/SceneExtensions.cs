using Platform.Scenes;
using R3;

namespace Support;

/// <summary>Scene changes as observables; each load replaces the loaded scenes (persistent objects stay).</summary>
/// <remarks>Without an explicit manager these use the running game's <see cref="SceneManager.Default"/>.</remarks>
public static class SceneExtensions
{
    /// <summary>Cold: on subscription starts loading the built-in scene and emits once, then completes, when it has loaded.</summary>
    /// <remarks>Disposing the subscription only stops the signal; a started load still runs to its end.</remarks>
    public static Observable<Unit> LoadSceneFromResources(string sceneName, SceneManager? scenes = null) =>
        Observable.Create<Unit>(observer =>
        {
            var op = Manager(scenes).LoadScene(sceneName, LoadSceneMode.Single);
            Action<SceneLoadOperation>? handler = null;
            handler = _ =>
            {
                op.Completed -= handler;
                observer.OnNext(Unit.Default);
                observer.OnCompleted();
            };
            op.Completed += handler;
            return Disposable.Create(() => op.Completed -= handler);
        });

    /// <summary>On subscription loads a scene delivered in asset bundles; emits once when the load has ended and never completes.</summary>
    /// <remarks>Disposing the subscription unloads that scene, so the caller keeps it for as long as the scene is in use.</remarks>
    public static Observable<Unit> LoadSceneFromBundles(string sceneName, SceneManager? scenes = null) =>
        Observable.Create<Unit>(observer =>
        {
            var manager = Manager(scenes);
            var op = manager.LoadScene(sceneName, LoadSceneMode.Single);
            var disposed = false;
            Action<SceneLoadOperation>? handler = null;
            // A failed load is logged by the scene manager and still ends with the signal.
            handler = _ =>
            {
                op.Completed -= handler;
                observer.OnNext(Unit.Default);
            };
            op.Completed += handler;
            return Disposable.Create(() =>
            {
                if (disposed)
                    return;
                disposed = true;
                op.Completed -= handler;
                // Disposed while loading: the scene goes away as soon as it has loaded.
                op.Completed += done =>
                {
                    if (done.Scene is { IsLoaded: true } scene)
                        manager.UnloadScene(scene);
                };
            });
        });

    /// <summary>Emits and completes when a scene of exactly that name is loaded: at once if it already is.</summary>
    public static Observable<Unit> ObservableSceneLoaded(string sceneName, SceneManager? scenes = null) =>
        Observable.Create<Unit>(observer =>
        {
            var manager = Manager(scenes);
            if (manager.IsLoaded(sceneName))
            {
                observer.OnNext(Unit.Default);
                observer.OnCompleted();
                return Disposable.Empty;
            }
            Action<Scene>? handler = null;
            handler = scene =>
            {
                if (!string.Equals(scene.Name, sceneName, StringComparison.Ordinal))
                    return;
                manager.SceneLoaded -= handler;
                observer.OnNext(Unit.Default);
                observer.OnCompleted();
            };
            manager.SceneLoaded += handler;
            return Disposable.Create(() => manager.SceneLoaded -= handler);
        });

    /// <summary>The first active component of type T in the loaded scenes, or null.</summary>
    public static T? LoadSceneRoot<T>(SceneManager? scenes = null) where T : class => Manager(scenes).FindObjectOfType<T>();

    private static SceneManager Manager(SceneManager? scenes) =>
        scenes ?? SceneManager.Default ?? throw new InvalidOperationException("No scene manager: the game loop sets SceneManager.Default at start-up.");
}
