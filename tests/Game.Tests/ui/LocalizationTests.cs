/*
 * Pins down how LocalizationService finds a text and how the TextExtensions helpers format
 * countdowns, placeholders and colour tags. Translate looks for the first record with the key,
 * takes the column of the language and falls back to English when that column is null. A key
 * without a record gives the text of localization_test_item with the key appended, or the bare key
 * if that item is missing too. Most lookups run on the small Records list through the Service
 * helper, while the last test reads the game's real content file.
 */
using Platform.Rendering;
using Platform.UI;
using UI;
using UserContent;

namespace Tests.ui;

public class LocalizationTests
{
    /// <summary>
    /// Each record stands for one path through Translate. A null column falls back to English but
    /// an empty one counts as a translation and stays empty. two_lines holds a backslash and an n
    /// as two characters, which come out as a real line break.
    /// </summary>
    private static readonly List<LocalizationContent> Records =
    [
        Loc.Entry("localization_test_item", english: "Missing text"),
        Loc.Entry("greeting", english: "Hello", german: null, russian: "Привет", korean: "안녕"),
        Loc.Entry("empty_german", english: "Shown in English", german: ""),
        Loc.Entry("two_lines", english: "First\\nSecond"),
        Loc.Entry("no_text", english: null),
    ];

    /// <summary>
    /// The list goes into the storage as it is, so a test that keeps its own reference can change
    /// the records after the service is built.
    /// </summary>
    private static LocalizationService Service(SystemLanguage language, List<LocalizationContent>? records = null) =>
        new(new ContentStorage { Localizations = records ?? Records }, language);

    /// <summary>
    /// "missing" has no record and gets the test item's text, while "no_text" has a record without
    /// any English and gives its key. "Greeting" counts as missing because keys are case-sensitive.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.English, "greeting", "Hello")]
    [InlineData(SystemLanguage.Russian, "greeting", "Привет")]
    [InlineData(SystemLanguage.Korean, "greeting", "안녕")]
    [InlineData(SystemLanguage.Polish, "greeting", "Hello")]
    [InlineData(SystemLanguage.Chinese, "greeting", "Hello")]
    [InlineData(SystemLanguage.German, "greeting", "Hello")]
    [InlineData(SystemLanguage.German, "empty_german", "")]
    [InlineData(SystemLanguage.English, "two_lines", "First\nSecond")]
    [InlineData(SystemLanguage.English, "missing", "Missing text \n missing!")]
    [InlineData(SystemLanguage.English, "Greeting", "Missing text \n Greeting!")]
    [InlineData(SystemLanguage.English, "no_text", "no_text")]
    public void Translate_picks_the_language_column_with_its_fallbacks(SystemLanguage language, string key, string expected)
    {
        Assert.Equal(expected, Service(language).Translate(key));
    }

    /// <summary>
    /// The second row asks for the test item itself, which is absent here, so the fallback must end
    /// at the key and not look for itself again.
    /// </summary>
    [Theory]
    [InlineData("missing")]
    [InlineData("localization_test_item")]
    public void Without_the_test_item_a_missing_key_gives_the_key_itself(string key)
    {
        var service = Service(SystemLanguage.English, [Loc.Entry("greeting", english: "Hello")]);
        Assert.Equal(key, service.Translate(key));
    }

    [Fact]
    public void The_first_record_of_a_key_wins_and_new_records_are_seen_at_once()
    {
        var records = new List<LocalizationContent> { Loc.Entry("k", english: "one"), Loc.Entry("k", english: "two") };
        var service = Service(SystemLanguage.English, records);
        Assert.Equal("one", service.Translate("k"));
        // A lookup table built once in the constructor or on first use would still answer "one"
        // here.
        records.Insert(0, Loc.Entry("k", english: "zero"));
        Assert.Equal("zero", service.Translate("k"));
    }

    [Fact]
    public void The_code_points_of_every_column_are_collected_once()
    {
        // The two characters occur only in the Russian and the Korean column, so finding both
        // shows that more than the English text is read. Letters repeat within the records, as the
        // l in "Hello", which gives the count check something to catch.
        var points = LocalizationService.CodePoints(Records).ToList();
        Assert.Contains((int)'П', points);
        Assert.Contains((int)'안', points);
        Assert.Equal(points.Count, points.Distinct().Count());
    }

    /// <summary>
    /// 90,061,000 ms is 1 day, 1 hour, 1 minute and 1 second. A format without days carries them
    /// into its first unit, hence 25h, and 3,725,000 ms likewise becomes 62m. Parts of a second are
    /// cut, so 999 ms is 00s. FormatMMSSNoLetters lets a negative time through as "00:-05", whereas
    /// FormatDuration stops at "0:00".
    /// </summary>
    public static TheoryData<Func<long, string>, long, string> Countdowns => new()
    {
        { TextExtensions.FormatDDHHMM, 90_061_000L, "01d:01h:01m" },
        { TextExtensions.FormatDDHHMMSS, 90_061_000L, "01d:01h:01m:01s" },
        { TextExtensions.FormatHHMMSS, 90_061_000L, "25h:01m:01s" },
        { TextExtensions.FormatMMSS, 3_725_000L, "62m:05s" },
        { TextExtensions.FormatMMSS, 59_999L, "00m:59s" },
        { TextExtensions.FormatSS, 999L, "00s" },
        { TextExtensions.FormatSS, 1_000L, "01s" },
        { TextExtensions.FormatSS, 125_500L, "125s" },
        { TextExtensions.FormatDDHHMMSSNoLetters, 90_061_000L, "01:01:01:01" },
        { TextExtensions.FormatHHMMSSNoLetters, 3_725_000L, "01:02:05" },
        { TextExtensions.FormatMMSSNoLetters, 3_725_000L, "62:05" },
        { TextExtensions.FormatMMSSNoLetters, -5_000L, "00:-05" },
        { TextExtensions.FormatDuration, 273_600_000L + 59_000L, "3d 4h" },
        { TextExtensions.FormatDuration, 86_400_000L, "1d 0h" },
        { TextExtensions.FormatDuration, 86_399_999L, "23:59" },
        { TextExtensions.FormatDuration, 3_600_000L, "1:00" },
        { TextExtensions.FormatDuration, 3_599_999L, "59:59" },
        { TextExtensions.FormatDuration, 59_999L, "0:59" },
        { TextExtensions.FormatDuration, -5_000L, "0:00" },
        { TextExtensions.FormatDuration, 126_489_600_000L, "1464d 0h" },
    };

    /// <summary>
    /// FormatDuration changes its units with the length: days and hours from one day on, hours and
    /// minutes from one hour on, minutes and seconds below that. So "23:59" is in hours but "59:59"
    /// in minutes. The 1464-day row is far beyond the range of an int in milliseconds.
    /// </summary>
    [Theory]
    [MemberData(nameof(Countdowns))]
    public void Countdown_formats_truncate_the_leading_unit(Func<long, string> format, long ms, string expected) =>
        Assert.Equal(expected, format(ms));

    /// <summary>
    /// The arguments are 3 and 10, so index 2 has no value and its placeholder stays. Doubled
    /// braces are no escape here, unlike in string.Format: in "{{0}}" the inner {0} is filled and
    /// the outer pair is kept, giving "{3}".
    /// </summary>
    [Theory]
    [InlineData("{0} of {1}", "3 of 10")]
    [InlineData("{1}/{0}", "10/3")]
    [InlineData("{0:00} left", "03 left")]
    [InlineData("Wins {2} times", "Wins {2} times")]
    [InlineData("A { stray brace", "A { stray brace")]
    [InlineData("A } stray brace", "A } stray brace")]
    [InlineData("{name} stays", "{name} stays")]
    [InlineData("{{0}}", "{3}")]
    [InlineData("{-1}{0}", "{-1}3")]
    [InlineData("{}", "{}")]
    [InlineData("", "")]
    public void The_safe_format_fills_known_placeholders_and_keeps_everything_else(string pattern, string expected) =>
        Assert.Equal(expected, TextExtensions.Format(pattern, 3, 10));

    /// <summary>
    /// Channels are clamped to 0..1, scaled to 255 and rounded: 0.5 gives 127.5, then 128, which is
    /// 80 in hex. The alpha of 0.1 does not appear in the tag.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 0f, "<color=#FF8000>x</color>")]
    [InlineData(2f, -1f, 0.2f, "<color=#FF0033>x</color>")]
    [InlineData(0.5f, 0.5f, 0.5f, "<color=#808080>x</color>")]
    public void Colorize_wraps_the_text_in_an_upper_case_colour_tag(float r, float g, float b, string expected) =>
        Assert.Equal(expected, TextExtensions.Colorize("x", new Rgba(r, g, b, 0.1f)));

    [Fact]
    public void Every_loading_text_the_boot_shows_has_an_english_record_in_the_content()
    {
        // The path is relative, so the test must run from a directory that holds the content
        // folder.
        var records = Newtonsoft.Json.JsonConvert.DeserializeObject<List<LocalizationContent>>(
            File.ReadAllText(Path.Combine("content", "collections", "Localizations.json")))!;
        var service = new LocalizationService(new ContentStorage { Localizations = records }, SystemLanguage.English);
        var missing = service.Translate("no such key");

        // Empty keys are skipped. A lookup has failed if it ends in the missing-key suffix or
        // equals the key, which also catches a record without English text. The key is passed as
        // the message so that a failure names it.
        foreach (var key in UI.Windows.LoadingStateWatcher.Keys.Values.Where(k => k.Length > 0).Append("UI_loading"))
            Assert.False(service.Translate(key).EndsWith(" \n " + key + "!", StringComparison.Ordinal) || service.Translate(key) == key, key);
        // Proves that the content has the test item; without it the lookup would have returned the
        // bare key.
        Assert.StartsWith("Missing text:", missing, StringComparison.Ordinal);
    }
}
