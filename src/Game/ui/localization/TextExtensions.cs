using System.Globalization;
using System.Text;
using Platform.Rendering;

namespace UI;

/// <summary>Countdown formats, the colour tag, the inline icon tags and the safe text format.</summary>
public static class TextExtensions
{
    public const string EnergyIcon = "<sprite=0>";
    public const string TokenIcon = "<sprite=1>";
    public const string BattlePassTokenIcon = "<sprite=4>";
    public const string BattlePassLevelIcon = "<sprite=5>";
    public const string GestureIcon = "<sprite=6>";

    /// <summary>
    /// A time left or a length as every window shows it: past a day "3d 4h", under a day "4:05" (hours and minutes),
    /// under an hour "7:09" (minutes and seconds); whole units, truncated, never below zero.
    /// </summary>
    public static string FormatDuration(long milliseconds)
    {
        var t = TimeSpan.FromMilliseconds(Math.Max(0, milliseconds));
        if (t.TotalDays >= 1)
            return string.Create(CultureInfo.InvariantCulture, $"{(long)t.TotalDays}d {t.Hours}h");
        if (t.TotalHours >= 1)
            return string.Create(CultureInfo.InvariantCulture, $"{t.Hours}:{t.Minutes:00}");
        return string.Create(CultureInfo.InvariantCulture, $"{t.Minutes}:{t.Seconds:00}");
    }

    public static string FormatDDHHMM(long milliseconds)
    {
        var t = TimeSpan.FromMilliseconds(milliseconds);
        return Format("{0:00}d:{1:00}h:{2:00}m", (int)t.TotalDays, t.Hours, t.Minutes);
    }

    public static string FormatDDHHMMSS(long milliseconds)
    {
        var t = TimeSpan.FromMilliseconds(milliseconds);
        return Format("{0:00}d:{1:00}h:{2:00}m:{3:00}s", (int)t.TotalDays, t.Hours, t.Minutes, t.Seconds);
    }

    public static string FormatHHMMSS(long milliseconds)
    {
        var t = TimeSpan.FromMilliseconds(milliseconds);
        return Format("{0:00}h:{1:00}m:{2:00}s", (long)t.TotalHours, t.Minutes, t.Seconds);
    }

    public static string FormatMMSS(long milliseconds)
    {
        var t = TimeSpan.FromMilliseconds(milliseconds);
        return Format("{0:00}m:{1:00}s", (long)t.TotalMinutes, t.Seconds);
    }

    public static string FormatSS(long milliseconds) =>
        Format("{0:00}s", (long)TimeSpan.FromMilliseconds(milliseconds).TotalSeconds);

    public static string FormatDDHHMMSSNoLetters(long milliseconds)
    {
        var t = TimeSpan.FromMilliseconds(milliseconds);
        return Format("{0:00}:{1:00}:{2:00}:{3:00}", (int)t.TotalDays, t.Hours, t.Minutes, t.Seconds);
    }

    public static string FormatHHMMSSNoLetters(long milliseconds)
    {
        var t = TimeSpan.FromMilliseconds(milliseconds);
        return Format("{0:00}:{1:00}:{2:00}", (long)t.TotalHours, t.Minutes, t.Seconds);
    }

    public static string FormatMMSSNoLetters(long milliseconds)
    {
        var t = TimeSpan.FromMilliseconds(milliseconds);
        return Format("{0:00}:{1:00}", (long)t.TotalMinutes, t.Seconds);
    }

    /// <summary>"&lt;color=#RRGGBB&gt;" + source + "&lt;/color&gt;"; channels clamped to 0..1, alpha ignored.</summary>
    public static string Colorize(string source, Rgba color)
    {
        static int Channel(float v) => (int)MathF.Round(Math.Clamp(v, 0, 1) * 255, MidpointRounding.AwayFromZero);
        return $"<color=#{Channel(color.R):X2}{Channel(color.G):X2}{Channel(color.B):X2}>{source}</color>";
    }

    /// <summary>
    /// Fills "{N}" and "{N:format}" placeholders like string.Format, with the invariant culture, but never throws:
    /// a placeholder without a matching argument, a stray brace or any other text between braces stays as written.
    /// Translated texts are used as patterns, so a translator's brace must not break a window.
    /// </summary>
    public static string Format(string? pattern, params object?[] args)
    {
        if (string.IsNullOrEmpty(pattern))
            return string.Empty;
        var result = new StringBuilder(pattern.Length + 16);
        var i = 0;
        while (i < pattern.Length)
        {
            var c = pattern[i];
            if (c == '{')
            {
                var end = pattern.IndexOf('}', i + 1);
                if (end > i && TryPlaceholder(pattern.AsSpan(i + 1, end - i - 1), args, out var filled))
                {
                    result.Append(filled);
                    i = end + 1;
                    continue;
                }
            }
            result.Append(c);
            i++;
        }
        return result.ToString();
    }

    private static bool TryPlaceholder(ReadOnlySpan<char> body, object?[] args, out string filled)
    {
        filled = string.Empty;
        var colon = body.IndexOf(':');
        var indexPart = colon >= 0 ? body[..colon] : body;
        if (indexPart.Length == 0 || indexPart.Length > 3 || !int.TryParse(indexPart, NumberStyles.None, CultureInfo.InvariantCulture, out var index))
            return false;
        if (index >= args.Length)
            return false;
        var format = colon >= 0 ? body[(colon + 1)..].ToString() : null;
        if (format != null && format.Contains('{'))
            return false;
        var arg = args[index];
        try
        {
            filled = arg is IFormattable formattable
                ? formattable.ToString(format, CultureInfo.InvariantCulture)
                : arg?.ToString() ?? string.Empty;
            return true;
        }
        catch (FormatException)
        {
            return false;
        }
    }
}
