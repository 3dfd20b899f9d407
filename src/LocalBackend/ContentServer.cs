using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Newtonsoft.Json.Linq;

namespace LocalBackend;

/// <summary>The content server's collections interface: the list of collections, then the items of each, paged.</summary>
public static class ContentServer
{
    /// <summary>Page size when the client names none, as on the real server.</summary>
    public const int DefaultLimit = 100;

    public static void Map(IEndpointRouteBuilder app, string prefix, ContentLibrary content, BackendOptions options)
    {
        app.MapGet($"{prefix}/collections", () => Wire.Json(ListCollections(content)));
        app.MapGet($"{prefix}/items/{{collection}}", (string collection, HttpRequest request) =>
        {
            if (!content.TryGet(collection, out var data))
                return Wire.Errors(StatusCodes.Status404NotFound, $"Collection \"{collection}\" not found.");
            // The events are served as the calendar holds them at the server's clock.
            if (collection == ContentLibrary.EventsCollection)
                data = content.EventsAt(options.Time.GetUtcNow().ToUnixTimeMilliseconds());
            if (data is not JArray items)
                return Wire.Json(new JObject { ["data"] = data.DeepClone() });
            if (!TryReadInt(request.Query["limit"], DefaultLimit, out var limit) || !TryReadInt(request.Query["offset"], 0, out var offset) || offset < 0)
                return Wire.Errors(StatusCodes.Status400BadRequest, "Invalid query: limit and offset must be whole numbers.");
            if (limit < 0 || limit > options.MaxPageSize)
                limit = options.MaxPageSize;
            var page = new JArray(items.Skip(offset).Take(limit).Select(item => item.DeepClone()));
            return Wire.Json(new JObject { ["data"] = page });
        });
    }

    private static JObject ListCollections(ContentLibrary content)
    {
        var list = new JArray();
        foreach (var id in content.CollectionIds)
            list.Add(Meta(id, content.IsSingleton(id), system: false));
        // The real server lists its own tables too; clients must skip them.
        list.Add(Meta("directus_users", singleton: false, system: true));
        return new JObject { ["data"] = list };
    }

    private static JObject Meta(string id, bool singleton, bool system) => new()
    {
        ["collection"] = id,
        ["meta"] = new JObject { ["collection"] = id, ["singleton"] = singleton, ["system"] = system },
    };

    private static bool TryReadInt(string? text, int fallback, out int value)
    {
        if (string.IsNullOrEmpty(text))
        {
            value = fallback;
            return true;
        }
        return int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }
}
