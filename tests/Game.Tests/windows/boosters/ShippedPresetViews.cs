using Newtonsoft.Json;
using Platform.Logging;
using Platform.UI;
using R3;
using UI;
using UI.Rewards;
using UserContent;

namespace Tests.Windows.Boosters;

/// <summary>
/// What views read, over the shipped presets: a preset arrives on subscription from the content's bundle folders,
/// an unknown one is logged and arrives as null (as the presets service does); ids in <see cref="Broken"/> fail.
/// </summary>
internal sealed class ShippedPresetViews(ContentStorage content, LocalizationService? localization, UiTime time) : IRewardViewDependencies
{
    private static readonly string[] Folders = ["pack_0", "pack_1"];

    public ContentStorage? Content => content;

    public LocalizationService? LocalizationService => localization;

    public UiTime Time => time;

    public HashSet<string> Broken { get; } = [];

    public List<string> Loaded { get; } = [];

    public Observable<T?> LoadPreset<T>(string? presetId)
        where T : class => Observable.Defer(() =>
        {
            Loaded.Add(presetId ?? string.Empty);
            if (presetId != null && Broken.Contains(presetId))
                return Observable.Throw<T?>(new InvalidOperationException($"{presetId} is broken."));
            foreach (var folder in Folders)
            {
                var path = Path.Combine(AppContext.BaseDirectory, "content", "bundles", folder, presetId + ".json");
                if (presetId != null && File.Exists(path))
                    return Observable.Return(JsonConvert.DeserializeObject<T>(File.ReadAllText(path))).Concat(Observable.Never<T?>());
            }
            Log.Error($"{presetId} preset not found.");
            return Observable.Return<T?>(null).Concat(Observable.Never<T?>());
        });
}
