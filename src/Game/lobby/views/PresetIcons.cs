using Presets;
using R3;
using UI.Rewards;
using UserServices;

namespace UI;

/// <summary>The icon of a preset through a view's dependencies, on the same terms as the presets service's own.</summary>
public static class PresetIcons
{
    /// <summary>The preset's icon one frame after it has loaded; fails when the preset is missing.</summary>
    public static Observable<string?> LoadPresetIcon(this IRewardViewDependencies dependencies, string? presetId) =>
        dependencies.LoadPreset<IconItemPreset>(presetId)
            .Take(1)
            .Select(preset => preset ?? throw new Platform.Bundles.BundleException($"{presetId} preset not found."))
            .OnErrorResumeAsFailure()
            .DelayFrame(1, dependencies.Time.Frames)
            .Select(preset => preset.icon);
}
