using Newtonsoft.Json;
using PlayerAvatar;
using Presets;
using R3;

namespace Tests.Lobby.Avatar;

/// <summary>The shipped presets read straight from the content folder, delivered at once; a missing one is null.</summary>
public sealed class ContentDollPresets : IDollPresets
{
    private readonly string _folder = Path.Combine(AppContext.BaseDirectory, "content", "bundles", "pack_0");

    /// <summary>Preset ids that load as null, as a failed load does.</summary>
    public HashSet<string> Failing { get; } = new(StringComparer.Ordinal);

    public Observable<AvatarPreset?> LoadAvatar(string? presetId) => Load<AvatarPreset>(presetId);

    public Observable<CustomizationPreset?> LoadItem(string? presetId) => Load<CustomizationPreset>(presetId);

    public Observable<CustomizationColorPreset?> LoadColor(string? presetId) => Load<CustomizationColorPreset>(presetId);

    public T? Read<T>(string presetId) where T : class
    {
        var path = Path.Combine(_folder, presetId + ".json");
        return File.Exists(path) ? JsonConvert.DeserializeObject<T>(File.ReadAllText(path), new JsonSerializerSettings { DateParseHandling = DateParseHandling.None }) : null;
    }

    private Observable<T?> Load<T>(string? presetId) where T : class =>
        Observable.Return(presetId == null || Failing.Contains(presetId) ? null : Read<T>(presetId));
}
