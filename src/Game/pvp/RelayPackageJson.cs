/*
 * Converts the two customization collections to JSON by hand and reads them back token by token.
 * The writers turn each entry into a finished piece and let Join fit the pieces under the byte
 * cap. The readers run inside Read, which owns the JsonTextReader and turns JSON errors into
 * RelayPacketException, so a caller has one failure type to handle for malformed text.
 */
using System.Text;
using Newtonsoft.Json;
using Platform.Logging;
using UserModels;

namespace UserServices.Relay;

/// <summary>The compact JSON texts of the initial packet: the items array and the hub map.</summary>
/// <remarks>The writer keeps whole entries under the cap, so the receiver never gets a cut text; the reader takes only the
/// shape it writes.</remarks>
internal static class RelayPackageJson
{
    private const string Tag = "[RelayService] ";

    public static string WriteItems(IReadOnlyList<UserCustomizationModel.Customization>? items, int maxBytes)
    {
        // A null list is sent as null and read back as null, which keeps it distinct from an empty
        // list, sent as [].
        if (items == null)
            return "null";
        var pieces = new List<string>(items.Count);
        // Text quotes and escapes both ids, so a quote or backslash inside an id cannot break the
        // JSON.
        foreach (var item in items)
            pieces.Add("{\"ItemId\":" + Text(item.Id) + ",\"ColorId\":" + Text(item.ColorId) + "}");
        return Join('[', ']', pieces, maxBytes, "items");
    }

    public static string WriteHubItems(IReadOnlyDictionary<string, string?>? items, int maxBytes)
    {
        if (items == null)
            return "null";
        var pieces = new List<string>(items.Count);
        foreach (var (target, item) in items)
            pieces.Add(Text(target) + ":" + Text(item));
        return Join('{', '}', pieces, maxBytes, "hub items");
    }

    public static List<UserCustomizationModel.Customization>? ReadItems(string text) => Read(text, "Items", reader =>
    {
        if (reader.TokenType == JsonToken.Null)
            return null;
        Expect(reader, JsonToken.StartArray, "Items");
        var items = new List<UserCustomizationModel.Customization>();
        while (Next(reader, "Items") != JsonToken.EndArray)
        {
            Expect(reader, JsonToken.StartObject, "an item");
            string? itemId = null, colorId = null;
            bool hasItem = false, hasColor = false;
            // Members may come in either order, and one that is absent leaves its id null. The
            // when guards send a second ItemId or ColorId to the default case, so a repeat is
            // refused instead of overwriting the first.
            while (Next(reader, "an item") != JsonToken.EndObject)
            {
                var name = (string)reader.Value!;
                Next(reader, name);
                switch (name)
                {
                    case "ItemId" when !hasItem:
                        itemId = TextValue(reader, name);
                        hasItem = true;
                        break;
                    case "ColorId" when !hasColor:
                        colorId = TextValue(reader, name);
                        hasColor = true;
                        break;
                    default:
                        throw new RelayPacketException($"An item has an unexpected or repeated member {name}.");
                }
            }
            items.Add(new UserCustomizationModel.Customization(itemId, colorId));
        }
        return items;
    });

    public static Dictionary<string, string?>? ReadHubItems(string text) => Read(text, "HubCustomizationItems", reader =>
    {
        if (reader.TokenType == JsonToken.Null)
            return null;
        Expect(reader, JsonToken.StartObject, "HubCustomizationItems");
        var items = new Dictionary<string, string?>(StringComparer.Ordinal);
        while (Next(reader, "HubCustomizationItems") != JsonToken.EndObject)
        {
            var target = (string)reader.Value!;
            Next(reader, target);
            // Keys compare ordinally, so "Hub" and "hub" are two targets, but a second "hub" fails
            // the whole text.
            if (!items.TryAdd(target, TextValue(reader, target)))
                throw new RelayPacketException($"HubCustomizationItems names the target {target} twice.");
        }
        return (Dictionary<string, string?>?)items;
    });

    // JsonConvert.ToString writes a null text as "", which would read back as an empty id.
    private static string Text(string? value) => value == null ? "null" : JsonConvert.ToString(value);

    /// <summary>
    /// Calls the callback with the reader already on the first token, and expects it to stop on the
    /// last token of the value.
    /// </summary>
    private static T? Read<T>(string text, string field, Func<JsonTextReader, T?> read)
        where T : class
    {
        try
        {
            // Date parsing is off because a date-like id would otherwise arrive as a Date token,
            // which TextValue refuses. Nesting deeper than 4 raises a JsonException, handled
            // below.
            using var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None, MaxDepth = 4 };
            if (!reader.Read())
                throw new RelayPacketException($"{field} is empty, not JSON.");
            var value = read(reader);
            // The root value must be the whole text: "[] []" is refused, either here or through
            // the catch when the reader itself objects.
            if (reader.Read())
                throw new RelayPacketException($"{field} has text after its JSON.");
            return value;
        }
        catch (JsonException e)
        {
            // Only JSON errors are wrapped; a RelayPacketException thrown by the callback passes
            // through with its own message.
            throw new RelayPacketException($"{field} is not JSON of its shape: {e.Message}", e);
        }
    }

    private static JsonToken Next(JsonTextReader reader, string what)
    {
        if (!reader.Read())
            throw new RelayPacketException($"The JSON ends inside {what}.");
        return reader.TokenType;
    }

    private static void Expect(JsonTextReader reader, JsonToken token, string what)
    {
        if (reader.TokenType != token)
            throw new RelayPacketException($"{what} is {reader.TokenType} where {token} belongs.");
    }

    private static string? TextValue(JsonTextReader reader, string what) => reader.TokenType switch
    {
        JsonToken.String => (string)reader.Value!,
        JsonToken.Null => null,
        _ => throw new RelayPacketException($"{what} is {reader.TokenType}, not a text."),
    };

    // Keeps whole leading entries while the text stays within the cap.
    private static string Join(char open, char close, List<string> pieces, int maxBytes, string what)
    {
        var text = new StringBuilder().Append(open);
        // Starts at 2 for the opening and closing brackets, one byte each in UTF-8.
        var bytes = 2;
        var kept = 0;
        foreach (var piece in pieces)
        {
            // Counts UTF-8 bytes, not characters, plus a comma for each piece after the first.
            // Item "a" with a null color takes 29 bytes, so two of them need 2 + 29 + 30 = 61: a
            // cap of 61 keeps both, a cap of 60 only the first.
            var size = Encoding.UTF8.GetByteCount(piece) + (kept > 0 ? 1 : 0);
            // Stops at the first piece that does not fit, even if a later, shorter one would, so
            // what is sent is an unbroken run from the start.
            if (bytes + size > maxBytes)
                break;
            if (kept > 0)
                text.Append(',');
            text.Append(piece);
            bytes += size;
            kept++;
        }
        if (kept < pieces.Count)
            Log.Warning($"{Tag}Unable to send every one of the {what}: {pieces.Count - kept} of {pieces.Count} left out to stay within {maxBytes} bytes.");
        return text.Append(close).ToString();
    }
}
