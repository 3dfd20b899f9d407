/*
 * Stands in for the bundle system with in-memory state: downloads stay as the test sets them, and
 * assets come from a dictionary keyed by exact address. The service's calls are kept in Downloads
 * and Released for later assertions. Nothing advances by itself, so a test must change a
 * download's status or progress before the service polls it again.
 */
using Platform.Bundles;

namespace Tests.Data.Bundles;

/// <summary>A bundle system whose downloads the test moves by hand.</summary>
public sealed class FakeBundleSystem : IBundleSystem
{
    public sealed class FakeDownload : IBundleDownload
    {
        public DownloadStatus Status { get; set; }

        public float PercentComplete { get; set; }

        public long DownloadedBytes => 0;

        public long TotalBytes => 0;

        public string? Error { get; set; }

        public bool Released { get; private set; }

        public void Release() => Released = true;
    }

    public List<FakeDownload> Downloads { get; } = [];

    public FakeDownload? Next { get; set; }

    public Dictionary<string, object> Assets { get; } = new(StringComparer.Ordinal);

    public List<object> Released { get; } = [];

    public IBundleDownload DownloadDependencies(string address)
    {
        // Uses the prepared download once and then clears it, so a following request gets a fresh
        // one with default values.
        var download = Next ?? new FakeDownload();
        Next = null;
        Downloads.Add(download);
        return download;
    }

    /// <summary>
    /// A known address has 0 bytes left to fetch; an unknown one gives a failed task instead of
    /// throwing from the call.
    /// </summary>
    public Task<long> GetDownloadSizeAsync(string address) =>
        Assets.ContainsKey(address) ? Task.FromResult(0L) : Task.FromException<long>(new BundleException($"No bundle provides {address}."));

    public Task<T> LoadAssetAsync<T>(string address)
        where T : class =>
        Assets.TryGetValue(address, out var asset) && asset is T typed
            ? Task.FromResult(typed)
            : Task.FromException<T>(new BundleException($"No asset has the address {address}."));

    public void ReleaseAsset(object asset) => Released.Add(asset);

    public Task LoadSceneAsync(string address) => Task.CompletedTask;

    public void UnloadScene(string address)
    {
    }
}
