using Platform.UI;
using UI.Windows;

namespace UI;

/// <summary>Swaps a text to the Japanese or Korean font on a device in those languages.</summary>
public sealed class FontSetter(UiLabel? text)
{
    public void Awake(IWindowRoot? root)
    {
        // Icon glyphs keep the icon font: only texts of letters change.
        if (root?.LocalizationService is not { } localization || text == null || text.Style is not (UiFontStyle.Regular or UiFontStyle.Bold))
            return;
        text.Style = localization.GetCurrentLanguage() switch
        {
            SystemLanguage.Japanese => UiFontStyle.Japanese,
            SystemLanguage.Korean => UiFontStyle.Korean,
            _ => text.Style,
        };
    }

    /// <summary>Sets every text of a newly created window, as each text's own setter would on creation.</summary>
    public static void ApplyAll(IWindowRoot root, Widget view)
    {
        if (view is UiLabel label)
            new FontSetter(label).Awake(root);
        foreach (var child in view.Children)
            ApplyAll(root, child);
    }
}
