using UserContent;

namespace Battle;

/// <summary>Texts of localisation codes read straight from the content, for runs without the localisation service.</summary>
public static class BattleTexts
{
    /// <summary>The English text of a code; the code itself when the content has none.</summary>
    public static Func<string, string> FromContent(ContentStorage content)
    {
        var texts = (content.Localizations ?? [])
            .Where(l => l?.id != null && l.english != null)
            .GroupBy(l => l.id!, StringComparer.Ordinal)
            .ToDictionary(g => g.Key, g => g.First().english!, StringComparer.Ordinal);
        return code => texts.TryGetValue(code, out var text) ? text : code;
    }
}
