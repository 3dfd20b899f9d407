using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Platform.Logging;

namespace UserContent;

/// <summary>Turns the content server's collection replies into one <see cref="ContentStorage"/>.</summary>
/// <remarks>Binding: member name = field name (letter case ignored when no exact match); a JSON null or a missing
/// member keeps the default; an unknown member is ignored; a value that cannot be read is logged and skipped.
/// Date-times without a zone are read as UTC.</remarks>
public static class ContentStorageReader
{
    public const string DefaultUserCollection = "DefaultUser";

    private static readonly JsonLoadSettings LoadSettings = new() { LineInfoHandling = LineInfoHandling.Ignore };

    /// <summary>The names of every collection the store has a field for, in declaration order.</summary>
    public static IReadOnlyList<string> CollectionIds { get; } =
        typeof(ContentStorage).GetFields().Select(f => f.Name).ToArray();

    /// <summary>Parses a reply text without turning date texts into local times.</summary>
    public static JToken ParseReply(string replyText)
    {
        using var reader = new JsonTextReader(new StringReader(replyText)) { DateParseHandling = DateParseHandling.None };
        return JToken.ReadFrom(reader, LoadSettings);
    }

    /// <summary>Adds one collection reply ({"data": ...}) to the content document.</summary>
    /// <remarks>The starting profile keeps only its item's raw member; every other collection has its relations flattened to ids.</remarks>
    /// <exception cref="JsonException">The reply is not JSON.</exception>
    /// <exception cref="InvalidDataException">The reply is not an object, or its data is not what the store's field holds.</exception>
    public static void AddCollection(JObject document, string collectionId, string replyText)
    {
        if (ParseReply(replyText) is not JObject reply)
            throw new InvalidDataException("the reply is not an object");
        var data = reply["data"];
        CheckShape(collectionId, data);
        if (string.Equals(collectionId, DefaultUserCollection, StringComparison.Ordinal))
        {
            document[collectionId] = data?["raw"] is { } raw ? raw : JValue.CreateNull();
            return;
        }

        if (data != null)
            FixIdToken(data);
        document[collectionId] = data ?? JValue.CreateNull();
    }

    /// <summary>
    /// A list collection's data must be an array and a singleton's an object (null or absent reads as no data): the
    /// tolerant reader would otherwise leave the whole collection empty and the game would fail far from the cause.
    /// </summary>
    private static void CheckShape(string collectionId, JToken? data)
    {
        if (data == null || data.Type == JTokenType.Null || !FieldIsList.TryGetValue(collectionId, out var isList))
            return;
        if (isList && data.Type != JTokenType.Array)
            throw new InvalidDataException($"its data is {Describe(data.Type)} where a list of items is read");
        if (!isList && data.Type != JTokenType.Object)
            throw new InvalidDataException($"its data is {Describe(data.Type)} where one item is read");
    }

    /// <summary>True for a collection whose store field holds one item rather than a list.</summary>
    public static bool IsSingleton(string collectionId) => FieldIsList.TryGetValue(collectionId, out var isList) && !isList;

    private static string Describe(JTokenType type) => type switch
    {
        JTokenType.Array => "a list",
        JTokenType.Object => "an object",
        JTokenType.String => "a text",
        JTokenType.Integer or JTokenType.Float => "a number",
        JTokenType.Boolean => "a true/false value",
        _ => "a " + type.ToString().ToLowerInvariant(),
    };

    // Looked up like the binding: letter case ignored.
    private static readonly Dictionary<string, bool> FieldIsList = typeof(ContentStorage).GetFields()
        .ToDictionary(f => f.Name, f => f.FieldType.IsGenericType && f.FieldType.GetGenericTypeDefinition() == typeof(List<>), StringComparer.OrdinalIgnoreCase);

    /// <summary>Replaces relation objects (holding both "key" and "collection") by their key.</summary>
    public static void FixIdToken(JToken token)
    {
        foreach (var child in token.Children().ToList())
        {
            if (child is JObject item)
            {
                foreach (var member in item.Properties().ToList())
                {
                    if (member.Value is JObject relation)
                    {
                        if (relation["key"] != null && relation["collection"] != null)
                            member.Value = relation["key"]!.DeepClone();
                    }
                    else
                    {
                        FixIdToken(member.Value);
                    }
                }
            }
            else
            {
                FixIdToken(child);
            }
        }
    }

    /// <summary>Reads the whole document into a new store.</summary>
    public static ContentStorage Read(JObject document)
    {
        var serializer = JsonSerializer.Create(Settings());
        return document.ToObject<ContentStorage>(serializer) ?? new ContentStorage();
    }

    /// <summary>Reads collections given as the items each holds (the "data" of its reply), keyed by collection id.</summary>
    public static ContentStorage ReadCollections(IEnumerable<KeyValuePair<string, string>> dataByCollection)
    {
        var document = new JObject();
        foreach (var (collectionId, data) in dataByCollection)
            AddCollection(document, collectionId, "{\"data\":" + data + "}");
        return Read(document);
    }

    private static JsonSerializerSettings Settings() => new()
    {
        NullValueHandling = NullValueHandling.Ignore,
        MissingMemberHandling = MissingMemberHandling.Ignore,
        DateTimeZoneHandling = DateTimeZoneHandling.Utc,
        DateParseHandling = DateParseHandling.None,
        Error = (_, args) =>
        {
            // Only the innermost failing member is reported; its parents then read on.
            if (args.CurrentObject == args.ErrorContext.OriginalObject)
                Log.Error($"[ContentStorageReader] Unable to read {args.ErrorContext.Path}. Reason: {args.ErrorContext.Error.Message}");
            args.ErrorContext.Handled = true;
        },
    };
}
