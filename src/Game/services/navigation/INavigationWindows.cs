using UserContent;

namespace UserServices.Navigation;

/// <summary>The window models the navigation commands open; each is null while its window is not built.</summary>
public interface INavigationWindows
{
    object? GetShopWindowModel(ShopCategoryType category, string source);

    object? GetCharacterCustomizationWindowModel();

    /// <summary>The event window on its road-map tab.</summary>
    object? GetEventWindowModel();

    /// <summary>The event invitation window.</summary>
    object? GetToEventWindow();
}
