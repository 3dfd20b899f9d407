using Newtonsoft.Json;

namespace Platform.Bundles;

/// <summary>The game's data files checked once at start, so a damaged one is named instead of failing deep inside a load.</summary>
public static class ContentFiles
{
    /// <summary>The first JSON file under <paramref name="contentRoot"/> that does not read whole, with why; null when all do.</summary>
    public static string? FirstUnreadable(string contentRoot)
    {
        if (!Directory.Exists(contentRoot))
            return $"the content folder '{contentRoot}' is missing";
        foreach (var file in Directory.EnumerateFiles(contentRoot, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            try
            {
                using var reader = new JsonTextReader(File.OpenText(file)) { DateParseHandling = DateParseHandling.None };
                if (!reader.Read())
                    return $"the content file '{file}' is empty";
                // To the end: text after the value fails the read.
                while (reader.Read())
                {
                }
            }
            catch (JsonException e)
            {
                return $"the content file '{file}' is not valid JSON ({e.Message.TrimEnd('.')})";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return $"the content file '{file}' cannot be read ({e.Message.TrimEnd('.')})";
            }
        }
        return null;
    }
}
