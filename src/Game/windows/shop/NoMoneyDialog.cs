using R3;
using UserContent;

namespace UI.Windows;

/// <summary>The shop's not-enough-money dialog, for a price asked outside the shop: confirmed, it opens the shop's Bank.</summary>
public static class NoMoneyDialog
{
    /// <summary>Opens the dialog on top; the handle ends the wait for its answer.</summary>
    public static IDisposable Open(WindowsService windows, WindowsResolver resolver)
    {
        string Translate(string key) => windows.LocalizationService?.Translate(key) ?? key;
        var dialog = resolver.GetGenericMessageWindowModel()
            .AddTitle(Translate(ShopWindow.NoMoneyTitleCode))
            .AddDescription(ShopWindow.NoMoneyIcon + Translate(ShopWindow.NoMoneyDescriptionCode))
            .AddConfirmButton()
            .AddCancelButton();
        windows.Open(dialog);
        return windows.ObserveWindowFullClose<GenericMessageWindow>().Take(1).Subscribe(_ =>
        {
            if (dialog.IsConfirmed)
                windows.Open(resolver.GetShopWindowModel(ShopCategoryType.Bank, ShopWindow.NoMoneySource), isDisplacing: true);
        });
    }
}
