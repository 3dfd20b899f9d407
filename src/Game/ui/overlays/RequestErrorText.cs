using System.Globalization;
using System.Text.RegularExpressions;
using Platform.Http;
using Platform.UI;

namespace UI.Windows;

/// <summary>
/// What the error window tells the player about a failed request: one translated sentence per kind of failure. The
/// status line and the server's body are for the log, never for the window.
/// </summary>
public static partial class RequestErrorText
{
    public const string ConnectionKey = "UI_error_connection";
    public const string RefusedKey = "UI_error_refused";
    public const string SignInKey = "UI_error_sign_in";
    public const string ServerKey = "UI_error_server";
    public const string UnknownKey = "UI_error_unknown";

    public enum Kind
    {
        /// <summary>No reply came: no connection, a time-out, a cancelled request.</summary>
        Connection,

        /// <summary>The server refused the request (a status from 400 to 499 other than the sign-in ones).</summary>
        Refused,

        /// <summary>The server did not accept the player's sign-in (401 or 403).</summary>
        SignIn,

        /// <summary>The server failed (a status of 500 or above).</summary>
        Server,

        /// <summary>Anything else, such as a reply the game cannot read.</summary>
        Unknown,
    }

    [GeneratedRegex(@"HTTP/\d(?:\.\d)? (\d{3})", RegexOptions.CultureInvariant)]
    private static partial Regex StatusLine();

    /// <summary>The kind of failure a transport or server error text tells of.</summary>
    public static Kind Classify(string? technical)
    {
        var text = technical ?? string.Empty;
        if (StatusLine().Match(text) is { Success: true } status)
        {
            var code = int.Parse(status.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture);
            return code switch
            {
                401 or 403 => Kind.SignIn,
                >= 500 => Kind.Server,
                >= 400 => Kind.Refused,
                _ => Kind.Unknown,
            };
        }
        return text.Contains(HttpErrors.CannotConnect, StringComparison.Ordinal)
            || text.Contains(HttpErrors.Timeout, StringComparison.Ordinal)
            || text.Contains("Request canceled", StringComparison.Ordinal)
                ? Kind.Connection
                : Kind.Unknown;
    }

    public static string KeyOf(Kind kind) => kind switch
    {
        Kind.Connection => ConnectionKey,
        Kind.Refused => RefusedKey,
        Kind.SignIn => SignInKey,
        Kind.Server => ServerKey,
        Kind.Unknown => UnknownKey,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "Unknown kind of request failure."),
    };

    /// <summary>
    /// The player's sentence for a failure: translated once the content is loaded; before that (the router or the
    /// content server failing) one of two fixed texts in the system language.
    /// </summary>
    public static string ForPlayer(string? technical, LocalizationService? localization, SystemLanguage language)
    {
        var kind = Classify(technical);
        if (localization != null)
            return localization.Translate(KeyOf(kind));
        return kind == Kind.Connection ? BaseLocals.RequestFailed(language) : BaseLocals.LoadFailed(language);
    }
}
