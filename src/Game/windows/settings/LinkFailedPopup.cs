namespace UI.Windows;

/// <summary>The notice for a page the browser did not open: it names the address, so the player can open it by hand.</summary>
public static class LinkFailedPopup
{
    public const string TitleKey = "UI_link_failed_title";
    public const string TextKey = "UI_link_failed_text";

    /// <summary>Opens the page; when the browser does not take it, shows the notice on top. True when the page opened.</summary>
    public static bool OpenOrTell(WindowsService windows, Core.LinkOpener links, string address)
    {
        if (links.Open(address))
            return true;
        string Translate(string key) => windows.LocalizationService?.Translate(key) ?? key;
        windows.Open(new PopupWindow.Model(Translate(TitleKey), Translate(TextKey) + "\n" + address));
        return false;
    }
}
