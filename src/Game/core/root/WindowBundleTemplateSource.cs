using R3;
using UI.Windows;
using UserServices;

namespace Core;

/// <summary>The window templates: the window bundle is preloaded (its progress fills the bar), then the windows built in code are listed.</summary>
/// <remarks>A bundle that fails to load fails the list, and with it the boot; the error window does not depend on it.</remarks>
public sealed class WindowBundleTemplateSource(BundleService bundles, IReadOnlyList<WindowTemplate> templates) : IWindowTemplateSource
{
    /// <summary>Every window the game has so far.</summary>
    public static IReadOnlyList<WindowTemplate> GameTemplates { get; } =
        [
            .. WindowsResolver.CommonTemplates, .. BattleWindowsResolver.Templates,
            .. WindowsResolver.MetaTemplates,
            .. WindowsResolver.SettingsTemplates,
            .. WindowsResolver.HubTryTemplates,
            .. WindowsResolver.BattlePassTemplates,
            .. WindowsResolver.EventTemplates,
            .. WindowsResolver.BoosterTemplates,
            .. WindowsResolver.ShopTemplates,
            .. WindowsResolver.WardrobeTemplates,
            .. WindowsResolver.FirstSessionTemplates,
            .. WindowsResolver.PvpHudTemplates,
            .. WindowsResolver.PvpTemplates,
            .. WindowsResolver.OldTutorialTemplates,
        ];

    public Observable<WindowTemplateList> Load(Action<float> progress) =>
        bundles.PreloadBundle(WindowsService.WindowBundlePath, progress).Then(WindowsService.WindowBundlePath, _ => Observable.Return(new WindowTemplateList(templates)));
}
