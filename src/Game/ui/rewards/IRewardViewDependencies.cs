using Platform.UI;
using R3;
using UserContent;

namespace UI.Rewards;

/// <summary>What reward views read: the content store, localisation, preset loading and the UI clocks.</summary>
public interface IRewardViewDependencies
{
    /// <summary>Null until the boot has loaded the content.</summary>
    ContentStorage? Content { get; }

    LocalizationService? LocalizationService { get; }

    UiTime Time { get; }

    /// <summary>Cold: loads on subscription and delivers the preset, or null after logging; disposing releases it.</summary>
    Observable<T?> LoadPreset<T>(string? presetId)
        where T : class;
}
