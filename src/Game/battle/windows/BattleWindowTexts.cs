using System.Globalization;

namespace UI.Windows;

/// <summary>Texts of the battle windows: a key's translation, or the English text while the content has no record for it.</summary>
internal static class BattleWindowTexts
{
    public static string Translate(IWindowRoot root, string key, string english)
    {
        var localization = root.LocalizationService;
        if (localization == null)
            return english;
        var text = localization.Translate(key);
        // The missing-key text ends with the key and "!"; a record-less key shows the English text instead.
        return text == key || text.EndsWith(key + "!", StringComparison.Ordinal) ? english : text;
    }

    public static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
