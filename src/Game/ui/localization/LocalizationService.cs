using Platform.UI;

namespace UI;

/// <summary>Translates keys into the device's system language, read once at construction; English for every other language.</summary>
public sealed class LocalizationService
{
    public const string MissingKeyItem = "localization_test_item";

    private readonly Func<IReadOnlyList<LocalizationEntry>> _records;
    private readonly SystemLanguage _currentLanguage;

    /// <param name="records">The boot's localisation records (read on every call: nothing is cached).</param>
    public LocalizationService(Func<IReadOnlyList<LocalizationEntry>> records, SystemLanguage currentLanguage)
    {
        _records = records;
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

    private LocalizationEntry? Find(string key)
    {
        foreach (var record in _records())
        {
            if (string.Equals(record.Id, key, StringComparison.Ordinal))
                return record;
        }
        return null;
    }

    private string? TextOf(LocalizationEntry record) => Column(record, _currentLanguage) ?? record.English;

    private static string? Column(LocalizationEntry record, SystemLanguage language) => language switch
    {
        SystemLanguage.Russian => record.Russian,
        SystemLanguage.Korean => record.Korean,
        SystemLanguage.Japanese => record.Japanese,
        SystemLanguage.Spanish => record.Spanish,
        SystemLanguage.Portuguese => record.Portuguese,
        SystemLanguage.Turkish => record.Turkish,
        SystemLanguage.German => record.German,
        SystemLanguage.French => record.French,
        SystemLanguage.Italian => record.Italian,
        _ => record.English,
    };

    /// <summary>Every character the records use, so the fonts can be loaded with the glyphs the texts need.</summary>
    public static IEnumerable<int> CodePoints(IEnumerable<LocalizationEntry> records)
    {
        var seen = new HashSet<int>();
        foreach (var record in records)
        {
            foreach (var column in record.Columns)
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
