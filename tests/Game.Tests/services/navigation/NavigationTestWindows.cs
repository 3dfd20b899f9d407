/*
 * Supplies the windows and models that let navigation commands run in tests without the game's own
 * screens. TestNavigationWindows hands a model to the controller, the window belonging to that
 * model opens, and the shop or wardrobe then takes the next command part through Execute. The
 * event and invitation windows are no executors, so any part after them fails.
 */
using R3;
using Tests.ui;
using UI.Windows;
using UserContent;
using UserServices.Navigation;

namespace Tests.Services.Navigation;

/// <summary>Stand-ins for the four windows a command opens; the shop and the wardrobe take the next part as a category or tab.</summary>
internal sealed class TestShopWindow : SpyWindow<TestShopWindow.Model>, INavigationExecutor
{
    public sealed record Model(ShopCategoryType Category, string Source);

    public ShopCategoryType? Selected { get; private set; }

    /// <summary>
    /// Selected is set only if the command names a category and so stays null otherwise. The
    /// window's own frame provider is used, so the step waits until the test advances a frame.
    /// </summary>
    public Observable<INavigationExecutor> Execute(string command) => NavigationTabs.Execute<ShopCategoryType>(command, c => Selected = c, Root.Time.Frames);
}

internal sealed class TestWardrobeWindow : SpyWindow<TestWardrobeWindow.Model>, INavigationExecutor
{
    public sealed class Model;

    public CustomizationTab? Tab { get; private set; }

    public Observable<INavigationExecutor> Execute(string command) => NavigationTabs.Execute<CustomizationTab>(command, t => Tab = t, Root.Time.Frames);
}

internal sealed class TestEventWindow : SpyWindow<TestEventWindow.Model>
{
    public sealed class Model;
}

internal sealed class TestInvitationWindow : SpyWindow<TestInvitationWindow.Model>
{
    public sealed class Model;
}

internal sealed class TestNavigationWindows : INavigationWindows
{
    /// <summary>
    /// A window needs its template here to be opened. The shared templates are added because Run
    /// also opens ordinary windows before it navigates.
    /// </summary>
    public static WindowTemplate[] Templates { get; } =
    [
        WindowTemplate.For<TestShopWindow>(),
        WindowTemplate.For<TestWardrobeWindow>(),
        WindowTemplate.For<TestEventWindow>(),
        WindowTemplate.For<TestInvitationWindow>(),
        .. TestWindows.Templates,
    ];

    public object? GetShopWindowModel(ShopCategoryType category, string source) => new TestShopWindow.Model(category, source);

    public object? GetCharacterCustomizationWindowModel() => new TestWardrobeWindow.Model();

    public object? GetEventWindowModel() => new TestEventWindow.Model();

    /// <summary>
    /// Serves the event_description command, while roadmap uses GetEventWindowModel.
    /// </summary>
    public object? GetToEventWindow() => new TestInvitationWindow.Model();

}
