using Presets;
using R3;
using UserServices;

namespace PlayerAvatar;

/// <summary>Where dolls load their presets; each load delivers the preset, or null after the loader logged why.</summary>
public interface IDollPresets
{
    Observable<AvatarPreset?> LoadAvatar(string? presetId);

    Observable<CustomizationPreset?> LoadItem(string? presetId);

    Observable<CustomizationColorPreset?> LoadColor(string? presetId);
}

/// <summary>The game's presets from their bundles.</summary>
public sealed class BundleDollPresets : IDollPresets
{
    public static BundleDollPresets Instance { get; } = new();

    public Observable<AvatarPreset?> LoadAvatar(string? presetId) => PresetsService.LoadPreset<AvatarPreset>(presetId);

    public Observable<CustomizationPreset?> LoadItem(string? presetId) => PresetsService.LoadPreset<CustomizationPreset>(presetId);

    public Observable<CustomizationColorPreset?> LoadColor(string? presetId) => PresetsService.LoadPreset<CustomizationColorPreset>(presetId);
}
