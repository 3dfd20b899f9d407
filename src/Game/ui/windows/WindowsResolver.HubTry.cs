using Controllers.Hub;

namespace UI.Windows;

public sealed partial class WindowsResolver
{
    /// <summary>What the hub try-on window reads; set by the root.</summary>
    public HubCustomizationTryWindow.Dependencies? HubCustomizationTryWindowDependencies { get; init; }

    /// <summary>The try-on window's model over the loaded lobby's signs.</summary>
    /// <exception cref="InvalidOperationException">The lobby is not loaded, or the root has not given the window its services.</exception>
    public HubCustomizationTryWindow.Model GetHubCustomizationTryWindow(string itemId, ILobbyNavigationFactory navigationFactory, HubMainController hubMainController) =>
        new(LobbyDependencies?.SignsAnchor ?? throw new InvalidOperationException("The hub try-on window needs the loaded lobby."),
            navigationFactory, HubCustomizationService ?? throw new InvalidOperationException("The hub try-on window has no hub customisation service."),
            hubMainController, itemId,
            HubCustomizationTryWindowDependencies ?? throw new InvalidOperationException("The hub try-on window has no dependencies."));

    /// <summary>The templates of the hub try-on window.</summary>
    public static IReadOnlyList<WindowTemplate> HubTryTemplates { get; } = [WindowTemplate.For<HubCustomizationTryWindow>()];
}
