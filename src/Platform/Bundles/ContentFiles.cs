using Newtonsoft.Json;

namespace Platform.Bundles;

/// <summary>The game's data files checked once at start, so a damaged one is named instead of failing deep inside a load.</summary>
public static class ContentFiles
{
    /// <summary>The first JSON file under <paramref name="contentRoot"/> that does not read whole, with why; null when all do.</summary>
    public static string? FirstUnreadable(string contentRoot) => FirstUnreadable(contentRoot, out _);

    /// <summary>As above; <paramref name="name"/> is the file's path inside the folder (the folder's own when it is missing).</summary>
    public static string? FirstUnreadable(string contentRoot, out string? name)
    {
        name = Path.GetFileName(Path.TrimEndingDirectorySeparator(contentRoot));
        if (!Directory.Exists(contentRoot))
            return $"the content folder '{contentRoot}' is missing";
        foreach (var file in Directory.EnumerateFiles(contentRoot, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            name = Path.GetRelativePath(contentRoot, file);
            try
            {
                using var reader = new JsonTextReader(File.OpenText(file)) { DateParseHandling = DateParseHandling.None };
                if (!reader.Read())
                    return $"the content file '{file}' is empty";
                // To the end: text after the value fails the read.
                while (reader.Read())
                {
                }
                // The reader stops quietly at some cuts (just after a name): the file then ends inside its value.
                if (reader.Depth != 0 || reader.TokenType is JsonToken.PropertyName or JsonToken.StartObject or JsonToken.StartArray)
                    return $"the content file '{file}' is not valid JSON (it ends inside a value)";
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
        name = null;
        return null;
    }
}
