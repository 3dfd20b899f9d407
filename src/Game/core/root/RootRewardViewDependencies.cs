using Platform.UI;
using R3;
using UI;
using UI.Rewards;
using UserContent;
using UserServices;

namespace Core;

/// <summary>What reward views read, taken from the root at the moment they read it, with presets from the bundles.</summary>
internal sealed class RootRewardViewDependencies(IGlobalDependencies root, UiTime time) : IRewardViewDependencies
{
    public ContentStorage? Content => root.Content;

    public LocalizationService? LocalizationService => root.LocalizationService;

    public UiTime Time => time;

    public Observable<T?> LoadPreset<T>(string? presetId)
        where T : class => PresetsService.LoadPreset<T>(presetId);
}
