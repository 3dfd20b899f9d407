/*
 * Works out the user's language from locale text. FromEnvironment picks the environment variable
 * to trust and hands its value to FromLocale, which looks up the part before the first separator
 * in a table of two-letter codes. A missing locale counts as English, while a code outside the
 * table gives Unknown, so callers must expect both.
 */
namespace Platform.UI;

/// <summary>The device's system language, as the engine reports it.</summary>
public enum SystemLanguage
{
    Unknown,
    Arabic,
    Chinese,
    Czech,
    Dutch,
    English,
    Finnish,
    French,
    German,
    Greek,
    Hungarian,
    Italian,
    Japanese,
    Korean,
    Polish,
    Portuguese,
    Romanian,
    Russian,
    Spanish,
    Swedish,
    Turkish,
    Ukrainian,
}

public static class SystemLanguages
{
    private static readonly Dictionary<string, SystemLanguage> ByCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["ar"] = SystemLanguage.Arabic,
        ["zh"] = SystemLanguage.Chinese,
        ["cs"] = SystemLanguage.Czech,
        ["nl"] = SystemLanguage.Dutch,
        ["en"] = SystemLanguage.English,
        ["fi"] = SystemLanguage.Finnish,
        ["fr"] = SystemLanguage.French,
        ["de"] = SystemLanguage.German,
        ["el"] = SystemLanguage.Greek,
        ["hu"] = SystemLanguage.Hungarian,
        ["it"] = SystemLanguage.Italian,
        ["ja"] = SystemLanguage.Japanese,
        ["ko"] = SystemLanguage.Korean,
        ["pl"] = SystemLanguage.Polish,
        ["pt"] = SystemLanguage.Portuguese,
        ["ro"] = SystemLanguage.Romanian,
        ["ru"] = SystemLanguage.Russian,
        ["es"] = SystemLanguage.Spanish,
        ["sv"] = SystemLanguage.Swedish,
        ["tr"] = SystemLanguage.Turkish,
        ["uk"] = SystemLanguage.Ukrainian,
    };

    /// <summary>Reads a POSIX locale ("de_DE.UTF-8") or a language tag ("pt-BR"); English for "C", "POSIX" or nothing.</summary>
    public static SystemLanguage FromLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale) || locale is "C" or "POSIX" || locale.StartsWith("C.", StringComparison.Ordinal))
            return SystemLanguage.English;
        // Keeps what stands before the first separator: "de_DE.UTF-8" gives "de" and "pt-BR" gives
        // "pt", so regional variants are not told apart.
        var code = locale.Split('_', '-', '.', '@')[0];
        return ByCode.TryGetValue(code, out var language) ? language : SystemLanguage.Unknown;
    }

    /// <summary>The desktop's language from LC_ALL, LC_MESSAGES or LANG, the first that is set.</summary>
    public static SystemLanguage FromEnvironment()
    {
        // The order is the precedence POSIX gives these variables. An empty one counts as unset,
        // but the first with a value decides, even if its language turns out Unknown.
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = Environment.GetEnvironmentVariable(name);
            if (!string.IsNullOrEmpty(value))
                return FromLocale(value);
        }
        return SystemLanguage.English;
    }
}
