namespace Platform.Bundles;

public enum DownloadStatus
{
    None = 0,
    Succeeded = 1,
    Failed = 2,
}

/// <summary>One running download of the bundles an address depends on; polled once per frame.</summary>
public interface IBundleDownload
{
    DownloadStatus Status { get; }

    /// <summary>From 0 to 1.</summary>
    float PercentComplete { get; }

    long DownloadedBytes { get; }

    long TotalBytes { get; }

    string? Error { get; }

    void Release();
}

/// <summary>The asset-bundle system: downloads by label or address, reports size and progress, loads scenes and assets.</summary>
/// <remarks>Tasks complete on worker threads; the game marshals to the main thread.</remarks>
public interface IBundleSystem
{
    /// <summary>Starts at once; an unknown address gives a download that has already failed.</summary>
    IBundleDownload DownloadDependencies(string address);

    /// <summary>Bytes still to download for the address (0 when cached); fails for an unknown address.</summary>
    Task<long> GetDownloadSizeAsync(string address);

    /// <summary>Loads the asset at the address as T; fails with a <see cref="BundleException"/> naming the address.</summary>
    Task<T> LoadAssetAsync<T>(string address)
        where T : class;

    void ReleaseAsset(object asset);

    /// <summary>Loads and activates the scene of the address, replacing the open ones; fails when it is unknown.</summary>
    Task LoadSceneAsync(string address);

    void UnloadScene(string address);
}
