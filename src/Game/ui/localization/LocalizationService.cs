using Platform.UI;
using UserContent;

namespace UI;

/// <summary>Translates keys into the device's system language, read once at construction; English for every other language.</summary>
public sealed class LocalizationService
{
    public const string MissingKeyItem = "localization_test_item";

    private readonly ContentStorage _content;
    private readonly SystemLanguage _currentLanguage;

    /// <param name="content">The boot's content; its localisation records are searched on every call (nothing is cached).</param>
    /// <param name="currentLanguage">The device's system language, read once by the caller.</param>
    public LocalizationService(ContentStorage content, SystemLanguage currentLanguage)
    {
        _content = content;
        _currentLanguage = currentLanguage;
    }

    public SystemLanguage GetCurrentLanguage() => _currentLanguage;

    /// <summary>
    /// The text of the key in the current language, else English. A key without a record gives the test item's text,
    /// " \n ", the key and "!"; when the test item has no record either, the key itself. Never fails.
    /// </summary>
    public string Translate(string key)
    {
        key ??= string.Empty;
        var record = Find(key);
        string text;
        if (record != null)
            text = TextOf(record) ?? key;
        else
        {
            var testItem = key == MissingKeyItem ? null : Find(MissingKeyItem);
            text = testItem == null ? key : (TextOf(testItem) ?? MissingKeyItem) + " \\n " + key + "!";
        }
        return text.Replace("\\n", "\n", StringComparison.Ordinal);
    }

    private LocalizationContent? Find(string key)
    {
        if (_content.Localizations is not { } records)
            return null;
        foreach (var record in records)
        {
            if (record != null && string.Equals(record.id, key, StringComparison.Ordinal))
                return record;
        }
        return null;
    }

    private string? TextOf(LocalizationContent record) => Column(record, _currentLanguage) ?? record.english;

    private static string? Column(LocalizationContent record, SystemLanguage language) => language switch
    {
        SystemLanguage.Russian => record.russian,
        SystemLanguage.Korean => record.korean,
        SystemLanguage.Japanese => record.japanese,
        SystemLanguage.Spanish => record.spanish,
        SystemLanguage.Portuguese => record.portuguese,
        SystemLanguage.Turkish => record.turkish,
        SystemLanguage.German => record.german,
        SystemLanguage.French => record.french,
        SystemLanguage.Italian => record.italian,
        _ => record.english,
    };

    private static IEnumerable<string?> Columns(LocalizationContent record) =>
        [record.english, record.russian, record.korean, record.japanese, record.spanish, record.portuguese, record.turkish, record.german, record.french, record.italian];

    /// <summary>Every character the records use, so the fonts can be loaded with the glyphs the texts need.</summary>
    public static IEnumerable<int> CodePoints(IEnumerable<LocalizationContent?>? records)
    {
        var seen = new HashSet<int>();
        foreach (var record in records ?? [])
        {
            if (record == null)
                continue;
            foreach (var column in Columns(record))
            {
                if (string.IsNullOrEmpty(column))
                    continue;
                for (var i = 0; i < column.Length; i++)
                {
                    var c = CodePointAt(column, ref i);
                    if (c > 0 && seen.Add(c))
                        yield return c;
                }
            }
        }
    }

    // The code point at i (advancing past a surrogate pair), or -1 for a lone surrogate.
    private static int CodePointAt(string text, ref int i)
    {
        if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            return char.ConvertToUtf32(text[i], text[++i]);
        return char.IsSurrogate(text[i]) ? -1 : text[i];
    }
}
