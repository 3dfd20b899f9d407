/*
 * Serves downloads, assets and scenes from the folders of a BundleCatalog. Requests to download,
 * measure or load go through Resolve first, which yields either the bundle or a refusal text; a
 * download reports the refusal as a failed handle, the other calls as a failed task. A download
 * reads the bundle's files in the background, counts their bytes and then enters the label in
 * _cached, which later downloads and size queries consult. The caller learns the outcome by
 * polling the returned Download.
 */
using System.Collections.Concurrent;
using Newtonsoft.Json;

namespace Platform.Bundles;

/// <summary>The bundle system over content/bundles: a download reads a bundle's files once and marks it cached for the run.</summary>
public sealed class LocalBundleSystem : IBundleSystem
{
    private const int ChunkSize = 64 * 1024;

    private readonly BundleCatalog _catalog;
    /// <summary>
    /// Used as a set: only the keys count. It is concurrent because background reads add labels
    /// while callers look them up, and labels are not removed.
    /// </summary>
    private readonly ConcurrentDictionary<string, bool> _cached = new(StringComparer.Ordinal);

    /// <param name="activateScene">Builds and shows a scene by name; the scenes layer supplies it. Returns false when it has no such scene.</param>
    /// <param name="unloadScene">Tears the scene down again.</param>
    public LocalBundleSystem(BundleCatalog catalog, Func<string, bool>? activateScene = null, Action<string>? unloadScene = null)
    {
        _catalog = catalog;
        // Without a delegate, each scene in the catalog counts as activated.
        ActivateScene = activateScene ?? (_ => true);
        UnloadSceneAction = unloadScene ?? (_ => { });
    }

    public Func<string, bool> ActivateScene { get; set; }

    public Action<string> UnloadSceneAction { get; set; }

    public bool IsCached(string label) => _cached.ContainsKey(label);

    public IBundleDownload DownloadDependencies(string address)
    {
        var download = new Download();
        // A null refusal means Resolve has set the bundle, which is what the "!" below relies on.
        if (Resolve(address, out var bundle) is { } refusal)
        {
            download.Finish(refusal);
            return download;
        }
        if (_cached.ContainsKey(bundle!.Label))
        {
            download.Finish(null);
            return download;
        }
        // The task is dropped, so results and file errors reach the caller through the download
        // object. The label is cached only at the end; a second call before then reads the files
        // again with its own counters.
        _ = RunAsync(bundle, download);
        return download;
    }

    public Task<long> GetDownloadSizeAsync(string address)
    {
        if (Resolve(address, out var bundle) is { } refusal)
            return Task.FromException<long>(new BundleException(refusal));
        // The answer is the whole bundle or 0; bytes of an unfinished download are not subtracted.
        return Task.Run(() => _cached.ContainsKey(bundle!.Label) ? 0L : bundle.Size);
    }

    public async Task<T> LoadAssetAsync<T>(string address)
        where T : class
    {
        if (Resolve(address, out var bundle) is { } refusal)
            throw new BundleException(refusal);
        // A label or scene name passes Resolve but has no asset file, so it fails here.
        var file = _catalog.AssetFile(address) ?? throw new BundleException($"No asset has the address {address}.");
        var text = await File.ReadAllTextAsync(file).ConfigureAwait(false);
        // Reading one asset marks its whole bundle as cached, so a later download of it finishes
        // at once.
        _cached.TryAdd(bundle!.Label, true);
        try
        {
            // Empty text or a JSON null deserialises to null; the BundleException thrown for it is
            // not a JsonException and passes the catch below.
            return JsonConvert.DeserializeObject<T>(text) ?? throw new BundleException($"The asset {address} is empty.");
        }
        catch (JsonException e)
        {
            throw new BundleException($"The asset {address} cannot be read as {typeof(T).Name}: {e.Message}");
        }
    }

    public void ReleaseAsset(object asset)
    {
        // Assets are plain objects read from files: nothing to free.
    }

    public Task LoadSceneAsync(string address)
    {
        if (Resolve(address, out _) is { } refusal)
            return Task.FromException(new BundleException(refusal));
        // Labels and asset addresses also resolve to a bundle, so the scene map has to be asked
        // separately.
        if (!_catalog.IsScene(address))
            return Task.FromException(new BundleException($"{address} is not a scene."));
        return ActivateScene(address) ? Task.CompletedTask : Task.FromException(new BundleException($"No scene builder for {address}."));
    }

    public void UnloadScene(string address) => UnloadSceneAction(address);

    private string? Resolve(string address, out BundleCatalog.BundleEntry? bundle)
    {
        bundle = null;
        if (BundleAddress.Check(address) is { } refusal)
            return $"The address is refused: {refusal}.";
        bundle = _catalog.BundleOf(address);
        return bundle == null ? $"No bundle provides {address}." : null;
    }

    private async Task RunAsync(BundleCatalog.BundleEntry bundle, Download download)
    {
        try
        {
            // Set before the first read so that progress has a total to divide by. It stays inside
            // the try because measuring a missing file throws an IOException.
            download.Start(bundle.Size);
            var buffer = new byte[ChunkSize];
            foreach (var file in bundle.Files)
            {
                await using var stream = File.OpenRead(file);
                int read;
                // The bytes are discarded and only counted. A read returns at most 65,536 bytes,
                // and 0 marks the end of the file.
                while ((read = await stream.ReadAsync(buffer).ConfigureAwait(false)) > 0)
                    download.Add(read);
            }
            // Cached before finishing, so a caller that sees Succeeded also gets a download size
            // of 0.
            _cached.TryAdd(bundle.Label, true);
            download.Finish(null);
        }
        catch (IOException e)
        {
            download.Finish($"Unable to download bundle {bundle.Label}: {e.Message}");
        }
        catch (UnauthorizedAccessException e)
        {
            download.Finish($"Unable to download bundle {bundle.Label}: {e.Message}");
        }
    }

    private sealed class Download : IBundleDownload
    {
        private long _downloaded;
        private long _total;
        /// <summary>
        /// Holds a DownloadStatus as an int, because Volatile has no overload for enums.
        /// </summary>
        private int _status;
        private string? _error;

        public DownloadStatus Status => (DownloadStatus)Volatile.Read(ref _status);

        public float PercentComplete
        {
            get
            {
                // A bundle that was already cached finishes without Start, leaving the total at 0;
                // this check still reports it as complete.
                if (Status == DownloadStatus.Succeeded)
                    return 1f;
                var total = Interlocked.Read(ref _total);
                // Gives 0 until Start has set a total. With 65,536 of 262,144 bytes read it gives
                // 0.25.
                return total <= 0 ? 0f : (float)Interlocked.Read(ref _downloaded) / total;
            }
        }

        public long DownloadedBytes => Interlocked.Read(ref _downloaded);

        public long TotalBytes => Interlocked.Read(ref _total);

        public string? Error => Volatile.Read(ref _error);

        public void Start(long total) => Interlocked.Exchange(ref _total, total);

        public void Add(long bytes) => Interlocked.Add(ref _downloaded, bytes);

        public void Finish(string? error)
        {
            // The error is written before the status, so a poller that sees Failed also finds its
            // message.
            Volatile.Write(ref _error, error);
            Volatile.Write(ref _status, (int)(error == null ? DownloadStatus.Succeeded : DownloadStatus.Failed));
        }

        public void Release()
        {
        }
    }
}
