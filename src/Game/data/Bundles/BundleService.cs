using Platform.Bundles;
using Platform.Logging;
using Platform.Loop;
using R3;
using UserServices.Network;

namespace UserServices;

/// <summary>The few asset-bundle operations the game uses, as observables on the main thread.</summary>
/// <remarks>Preload routines step once per frame of the given frame provider; disposing the service stops them unfinished.</remarks>
public sealed class BundleService : IDisposable
{
    /// <summary>How far the download must have moved past the last report before the next one.</summary>
    public const float ProgressStep = 0.05f;

    private readonly IBundleSystem _system;
    private readonly IMainThreadQueue _mainThread;
    private readonly FrameProvider _frames;
    private readonly CompositeDisposable _routines = new();

    public BundleService(IBundleSystem system, IMainThreadQueue mainThread, FrameProvider frames)
    {
        _system = system;
        _mainThread = mainThread;
        _frames = frames;
    }

    /// <summary>Downloads what the address depends on. Hot: it runs at once, and its outcome replays to late subscribers.
    /// A failed download fails the stream with the reason.</summary>
    public Observable<Unit> PreloadBundle(string address, Action<float>? progress = null)
    {
        var result = new PendingResult<Unit>();
        var download = _system.DownloadDependencies(address);
        var border = 0f;
        var routine = new SingleAssignmentDisposable();

        bool Step()
        {
            if (download.Status != DownloadStatus.None)
            {
                var failed = download.Status == DownloadStatus.Failed;
                if (!failed)
                    progress?.Invoke(1f);
                var error = download.Error;
                download.Release();
                if (failed)
                    result.Fail(new BundleException($"Unable to download {address}. Reason: {error}"));
                else
                    result.Succeed(Unit.Default);
                return true;
            }
            var percent = download.PercentComplete;
            if (percent > border)
            {
                border += ProgressStep;
                progress?.Invoke(percent);
            }
            return false;
        }

        if (Step())
            return result;
        routine.Disposable = Observable.EveryUpdate(_frames).Subscribe(_ =>
        {
            if (!Step())
                return;
            routine.Dispose();
            _routines.Remove(routine);
        });
        _routines.Add(routine);
        return result;
    }

    /// <summary>True when nothing is left to download for the address; false when bytes are left or the query failed.</summary>
    public Observable<bool> CheckInCache(string address) => FromTask(
        () => _system.GetDownloadSizeAsync(address),
        size => size == 0,
        _ => false,
        completes: true);

    /// <summary>Loads the scene, replacing the open ones; true when loaded, false after logging. Disposing unloads it.</summary>
    public Observable<bool> LoadScene(string address) => Observable.Create<bool>(observer =>
    {
        var live = true;
        var loaded = false;
        RunOnMain(
            async () => await _system.LoadSceneAsync(address).ConfigureAwait(false),
            failure =>
            {
                if (!live)
                {
                    if (failure == null)
                        _system.UnloadScene(address);
                    return;
                }
                if (failure != null)
                {
                    LogLoadFailure("Scene for " + address + " failed to load.", failure);
                    observer.OnNext(false);
                    return;
                }
                loaded = true;
                observer.OnNext(true);
            });
        return Disposable.Create(() =>
        {
            live = false;
            if (loaded)
                _system.UnloadScene(address);
        });
    });

    /// <summary>Loads the asset at the address; emits it, or null after logging. Never completes; disposing releases the asset.</summary>
    public Observable<T?> LoadBundle<T>(string address)
        where T : class => Observable.Create<T?>(observer =>
    {
        var live = true;
        T? asset = null;
        RunOnMain(
            async () => asset = await _system.LoadAssetAsync<T>(address).ConfigureAwait(false),
            failure =>
            {
                if (!live)
                {
                    if (asset != null)
                        _system.ReleaseAsset(asset);
                    return;
                }
                if (failure != null)
                {
                    LogLoadFailure("Asset for " + address + " failed to load.", failure);
                    observer.OnNext(null);
                    return;
                }
                observer.OnNext(asset);
            });
        return Disposable.Create(() =>
        {
            live = false;
            if (asset != null)
                _system.ReleaseAsset(asset);
        });
    });

    // The error line is the engine's own text, as written; the reason follows on a line of its own.
    private static void LogLoadFailure(string line, Exception failure)
    {
        Log.Error(line);
        Log.Info($"[BundleService] Reason: {failure.Message}");
    }

    private Observable<TOut> FromTask<TIn, TOut>(Func<Task<TIn>> start, Func<TIn, TOut> map, Func<Exception, TOut> onFailure, bool completes) =>
        Observable.Create<TOut>(observer =>
        {
            var live = true;
            TIn value = default!;
            RunOnMain(
                async () => value = await start().ConfigureAwait(false),
                failure =>
                {
                    if (!live)
                        return;
                    observer.OnNext(failure == null ? map(value) : onFailure(failure));
                    if (completes)
                        observer.OnCompleted();
                });
            return Disposable.Create(() => live = false);
        });

    /// <summary>Runs the work off the main thread and reports its end (null, or the failure) through the main-thread queue.</summary>
    private void RunOnMain(Func<Task> work, Action<Exception?> done) => _ = Task.Run(async () =>
    {
        Exception? failure = null;
        try
        {
            await work().ConfigureAwait(false);
        }
        catch (Exception e)
        {
            failure = e;
        }
        _mainThread.Post(() => done(failure));
    });

    public void Dispose() => _routines.Dispose();
}
