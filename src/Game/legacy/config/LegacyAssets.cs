using Newtonsoft.Json;
using Newtonsoft.Json.Converters;

/// <summary>Reads the prototype's authored assets from JSON: enums by name or number, pictures as sprite names.</summary>
public static class LegacyAssets
{
    private static readonly JsonSerializer Serializer = JsonSerializer.Create(new JsonSerializerSettings
    {
        DateParseHandling = DateParseHandling.None,
        Converters = { new StringEnumConverter() },
        // Missing fields keep the asset's defaults.
        ObjectCreationHandling = ObjectCreationHandling.Replace,
    });

    /// <summary>The asset the text describes; fields it leaves out keep their defaults.</summary>
    /// <exception cref="InvalidDataException">The text is not JSON of that asset.</exception>
    public static T Read<T>(string json) where T : class, new()
    {
        try
        {
            using var reader = new JsonTextReader(new StringReader(json)) { DateParseHandling = DateParseHandling.None };
            return Serializer.Deserialize<T>(reader) ?? new T();
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Unable to read the {typeof(T).Name} asset: {e.Message}", e);
        }
    }
}
