/*
 * Checks how a failed request's technical text becomes a sentence for the player.
 * RequestErrorText.Classify picks a kind from the text, KeyOf gives that kind's localisation key,
 * and ForPlayer returns the translation, or a fixed sentence in the system language when there is
 * no localisation service. Some tests load the game's own Localizations.json to prove the texts
 * exist, while the sign-in tests add their own records to a UiFixture. The fixed texts for start
 * failures are checked for their file names and for font coverage.
 */
using Newtonsoft.Json;
using R3;
using Platform.UI;
using UI;
using UI.Windows;
using UserContent;

namespace Tests.ui;

/// <summary>The error window's sentence for a failed request: the kind read from the transport's text, translated, never the raw text.</summary>
public class RequestErrorTextTests
{
    /// <summary>
    /// Builds a service over the real localisation file. The path is relative, so the content
    /// folder must be present in the directory the tests run from.
    /// </summary>
    private static LocalizationService Shipped(SystemLanguage language) => new(new ContentStorage
    {
        Localizations = JsonConvert.DeserializeObject<List<LocalizationContent>>(File.ReadAllText(Path.Combine("content", "collections", "Localizations.json"))),
    }, language);

    /// <summary>
    /// The status code decides when there is one: 400, 404 and 409 are refusals, 401 and 403 ask
    /// for a sign-in, and 500 and 503 are the server's. Without a status line, a connection or
    /// timeout phrase gives Connection, even in the middle of a longer message. Anything else,
    /// including empty and null, is Unknown.
    /// </summary>
    [Theory]
    [InlineData("HTTP/1.1 400 Bad Request\n{\"error\":\"Level 'level_easy_1' is not unlocked.\"}\n", RequestErrorText.Kind.Refused)]
    [InlineData("HTTP/1.1 404 Not Found\n", RequestErrorText.Kind.Refused)]
    [InlineData("HTTP/1.1 409 Conflict\n{}\n", RequestErrorText.Kind.Refused)]
    [InlineData("HTTP/1.1 401 Unauthorized\n", RequestErrorText.Kind.SignIn)]
    [InlineData("HTTP/1.1 403\n", RequestErrorText.Kind.SignIn)]
    [InlineData("HTTP/1.1 500 Internal Server Error\nB\n", RequestErrorText.Kind.Server)]
    [InlineData("HTTP/1.1 503 Service Unavailable\n", RequestErrorText.Kind.Server)]
    [InlineData("Cannot connect to destination host (Connection refused)\n", RequestErrorText.Kind.Connection)]
    [InlineData("Request timeout\n", RequestErrorText.Kind.Connection)]
    [InlineData("[DirectusContentService] Unable to get collections. Reason: Cannot connect to destination host.", RequestErrorText.Kind.Connection)]
    [InlineData("Unable to read the reply of get_time: Unexpected character", RequestErrorText.Kind.Unknown)]
    [InlineData("No booster 'booster_1' left to apply.", RequestErrorText.Kind.Unknown)]
    [InlineData("", RequestErrorText.Kind.Unknown)]
    [InlineData(null, RequestErrorText.Kind.Unknown)]
    public void The_kind_of_failure_is_read_from_the_status_line_or_the_transports_description(string? technical, RequestErrorText.Kind kind) =>
        Assert.Equal(kind, RequestErrorText.Classify(technical));

    [Theory]
    [InlineData(SystemLanguage.English)]
    [InlineData(SystemLanguage.Spanish)]
    public void Every_kind_has_a_translation_in_every_language_of_the_content(SystemLanguage language)
    {
        var localization = Shipped(language);
        // Translating a key that does not exist yields the service's missing-text message; its
        // first ten characters serve as the mark of a failed lookup. The slice throws if that
        // message is ever shorter than ten characters.
        var missing = localization.Translate("no such key")[..10];
        var texts = Enum.GetValues<RequestErrorText.Kind>().Select(k => localization.Translate(RequestErrorText.KeyOf(k))).ToList();

        Assert.All(texts, t => Assert.False(string.IsNullOrWhiteSpace(t) || t.StartsWith(missing, StringComparison.Ordinal), t));
        // Two kinds that shared a key or a copied sentence would pass the check above, but not
        // this one.
        Assert.Equal(texts.Count, texts.Distinct().Count());
    }

    [Fact]
    public void The_player_reads_the_sentence_of_the_kind_and_nothing_of_the_status_or_the_body()
    {
        var localization = Shipped(SystemLanguage.Spanish);
        const string technical = "HTTP/1.1 400 Bad Request\n{\"error\":\"Level 'level_easy_1' is not unlocked.\"}\n";

        // The body names a level and the reason for the refusal. None of it may reach the player,
        // so the result must equal the plain translation for the refused kind.
        var text = RequestErrorText.ForPlayer(technical, localization, SystemLanguage.Spanish);

        Assert.Equal(localization.Translate(RequestErrorText.RefusedKey), text);
        Assert.DoesNotContain("HTTP", text, StringComparison.Ordinal);
        Assert.DoesNotContain("level_easy_1", text, StringComparison.Ordinal);
    }

    /// <summary>
    /// A null service selects the fixed sentences, with Polish falling back to English. In the last
    /// case the content service failed for a reason other than the connection, and the player reads
    /// that the game could not be loaded. Only the start of the sentence is compared.
    /// </summary>
    [Theory]
    [InlineData("Cannot connect to destination host\n", SystemLanguage.German, "Das Spiel erreicht seinen Server nicht.")]
    [InlineData("Request timeout\n", SystemLanguage.Polish, "The game cannot reach its server.")]
    [InlineData("[DirectusContentService] Unable to get items of Levels collection. Reason: the reply is not an object.", SystemLanguage.Spanish, "No se pudo cargar el juego.")]
    public void Before_the_content_is_loaded_the_sentence_is_the_fixed_one_of_the_system_language(string technical, SystemLanguage language, string start) =>
        Assert.StartsWith(start, RequestErrorText.ForPlayer(technical, null, language), StringComparison.Ordinal);

    // A translation that lost its placeholder would tell the player nothing of which file it is about.
    [Theory]
    [InlineData(SystemLanguage.English)]
    [InlineData(SystemLanguage.Russian)]
    [InlineData(SystemLanguage.Japanese)]
    [InlineData(SystemLanguage.Korean)]
    [InlineData(SystemLanguage.German)]
    [InlineData(SystemLanguage.French)]
    [InlineData(SystemLanguage.Spanish)]
    [InlineData(SystemLanguage.Portuguese)]
    [InlineData(SystemLanguage.Turkish)]
    [InlineData(SystemLanguage.Italian)]
    [InlineData(SystemLanguage.Chinese)]
    public void The_start_failures_name_their_file_in_every_language_and_the_fonts_hold_every_character(SystemLanguage language)
    {
        var save = BaseLocals.SaveDamaged(language, "profiles.db.damaged-1");
        var content = BaseLocals.ContentDamaged(language, "collections/Levels.json");
        // The set of characters the fonts are asked to provide for this language. A character used
        // in a text but absent from the set would have no glyph to draw.
        var points = BaseLocals.Codepoints(language).ToHashSet();

        Assert.Contains("profiles.db.damaged-1", save, StringComparison.Ordinal);
        Assert.Contains("collections/Levels.json", content, StringComparison.Ordinal);
        // The fonts always hold ASCII; everything beyond it must be asked for.
        Assert.All((save + content + BaseLocals.CloseButton(language) + BaseLocals.ErrorTitle(language)).Where(c => c > 127), c => Assert.Contains((int)c, points));
    }
}

/// <summary>The sign-in flows' message: a request's failure in the player's words, any other failure as it stands.</summary>
public class AuthMessageTextTests
{
    /// <summary>
    /// A 409 and a connection failure are replaced by the translation of their kind, so the reply's
    /// body is not shown. "Login canceled" is not a request failure and passes through unchanged.
    /// </summary>
    [Theory]
    [InlineData("HTTP/1.1 409 Conflict\n{\"error\":\"This account is already linked to another profile.\"}\n", "Refused")]
    [InlineData("Cannot connect to destination host\n", "Connection")]
    [InlineData("Login canceled", "Login canceled")]
    public void A_request_failure_is_told_as_the_error_window_tells_it(string message, string shown)
    {
        using var f = new UiFixture();
        f.Records.Add(Loc.Entry(RequestErrorText.RefusedKey, english: "Refused"));
        f.Records.Add(Loc.Entry(RequestErrorText.ConnectionKey, english: "Connection"));
        var windows = new AuthWindows(f.Windows, () => null);

        // Subscribing comes before the dialog is looked up, and the subscription is held until the
        // checks are done.
        using var open = windows.ShowMessage(message).Subscribe();

        var dialog = Assert.IsType<GenericMessageWindow>(f.Windows.CurrentWindow.CurrentValue);
        Assert.Equal(shown, dialog.DescriptionText.Text);
    }
}
