using Platform.Bundles;
using Platform.Logging;
using Presets;
using R3;

namespace UserServices;

/// <summary>Turns a preset id into its bundle address and loads the preset.</summary>
/// <remarks>Main thread. The bundle service and the frame provider are set once at start-up, like R3's own defaults.</remarks>
public static class PresetsService
{
    /// <summary>Whether a load first asks if the bundle is cached; off, as the game ships.</summary>
    public const bool CheckInCacheWhenLoading = false;

    public static BundleService? Bundles { get; set; }

    public static FrameProvider? Frames { get; set; }

    /// <summary>"Assets/" + id + ".asset"; a null id counts as empty.</summary>
    public static string GetBundleIdFromPresetId(string? presetId) => BundleCatalog.AssetPrefix + (presetId ?? "") + BundleCatalog.AssetSuffix;

    /// <summary>Cold: each subscription loads once and delivers the preset, or null after logging. Never completes;
    /// disposing the subscription releases the preset.</summary>
    public static Observable<T?> LoadPreset<T>(string? presetId)
        where T : class
    {
        var bundles = Bundles ?? throw new InvalidOperationException("Set PresetsService.Bundles at start-up before loading presets.");
        if (BundleAddress.Check(presetId) is { } refusal && presetId != null)
        {
            return Observable.Defer(() =>
            {
                Log.Error($"[PresetsService] Unable to load preset {presetId}. Reason: the id is refused, {refusal}.");
                return Observable.Return<T?>(null).Concat(Observable.Never<T?>());
            });
        }
        return bundles.LoadBundle<T>(GetBundleIdFromPresetId(presetId)).Do(preset =>
        {
            if (preset == null)
                Log.Error($"{presetId} preset not found.");
        });
    }

    /// <summary>The icon of the preset, whatever its class, one frame after it has loaded; fails when the preset is missing.</summary>
    public static Observable<string?> LoadPresetIcon(string? presetId)
    {
        var frames = Frames ?? throw new InvalidOperationException("Set PresetsService.Frames at start-up before loading icons.");
        return LoadPreset<IconItemPreset>(presetId)
            .Take(1)
            .Select(preset => preset ?? throw new BundleException($"{presetId} preset not found."))
            .OnErrorResumeAsFailure()
            .DelayFrame(1, frames)
            .Select(preset => preset.icon);
    }
}
