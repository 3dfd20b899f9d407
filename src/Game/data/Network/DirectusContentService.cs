/*
 * Loads the whole game content from the content server in one pass. LoadContent fetches the
 * collection list, ReadCollectionIds reduces it to the ids worth reading, and
 * ComposeContentStorage checks them and starts one paged read per id. The replies fill one shared
 * JObject, and a countdown tells when Finish may turn it into the store. One PendingResult is
 * handed down this path and carries the outcome; the first failure settles it and later replies
 * are dropped. The document and the countdown have no lock, so replies must arrive on a single
 * thread.
 */
using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using R3;
using UserContent;
using UserServices.Network;

namespace UserServices;

/// <summary>Reads every collection of the content server into one <see cref="ContentStorage"/>, without credentials.</summary>
/// <remarks>Main thread. Collections load in parallel; each is read page by page until a short page, so none is cut.</remarks>
public sealed class DirectusContentService : IContentService
{
    public const string GetCollectionsAPI = "{0}/collections";
    public const string GetItemsAPI = "{0}/items/{1}?limit={2}&offset={3}";
    /// <summary>
    /// Serves both as the page size asked for and as the mark of a full page, so the server must be
    /// willing to return this many items at once; a lower cap there would make a full page look
    /// like the last one.
    /// </summary>
    public const int ItemLimit = 1000;
    private const string Tag = "[DirectusContentService] ";

    /// <summary>Collections the store has a field for but no part of the game reads; the load does not insist on them.</summary>
    public static readonly IReadOnlySet<string> OptionalCollections = new HashSet<string>(StringComparer.OrdinalIgnoreCase)
    {
        "CustomizationColors_CustomizationCategories",
        "DuelSettings",
        "Notifications",
    };

    private readonly string _contentAddress;
    private readonly INetworkRequestBuilder _networkRequestBuilder;

    public DirectusContentService(string contentAddress, INetworkRequestBuilder networkRequestBuilder)
    {
        // The address formats bring their own slash, so "host/" and "host" both give
        // "host/collections".
        _contentAddress = contentAddress.TrimEnd('/');
        _networkRequestBuilder = networkRequestBuilder;
    }

    /// <summary>
    /// Mirrors the reply to the collection list. Members are nullable because Json.NET leaves
    /// absent ones null; ReadCollectionIds does the checking.
    /// </summary>
    public sealed class CollectionMetas
    {
        public List<Collection>? data;

        public sealed class Collection
        {
            public Meta? meta;

            public sealed class Meta
            {
                [JsonProperty("collection")]
                public string? id;

                [JsonProperty("singleton")]
                public bool isSingleton;

                [JsonProperty("system")]
                public bool isSystem;
            }
        }
    }

    /// <summary>
    /// Returns before any reply is handled. The caller has only this result to wait on, so each
    /// branch of the callback must either settle it or hand it on to code that does.
    /// </summary>
    public Observable<ContentStorage> LoadContent()
    {
        var result = new PendingResult<ContentStorage>();
        Get(string.Format(CultureInfo.InvariantCulture, GetCollectionsAPI, _contentAddress)).Subscribe(response =>
        {
            if (response.Type == NetworkResponse.ResponseType.Failure)
            {
                result.Fail(new ContentLoadException($"{Tag}Unable to get collections. Reason: {response.Error}."));
                return;
            }
            List<string> ids;
            try
            {
                ids = ReadCollectionIds(response.Data ?? "");
            }
            catch (Exception e)
            {
                // Any fault of the reply fails the load: a throw here would leave the boot waiting forever.
                result.Fail(new ContentLoadException($"{Tag}Unable to get collections. Reason: {e.Message}."));
                return;
            }
            ComposeContentStorage(ids, result);
        });
        return result;
    }

    /// <summary>
    /// Throws instead of returning a partial list; LoadContent turns the exception's message into
    /// the reason of the failed load.
    /// </summary>
    private static List<string> ReadCollectionIds(string text)
    {
        var metas = ContentStorageReader.ParseReply(text).ToObject<CollectionMetas>()
            ?? throw new ContentLoadException("the collection list is empty");
        if (metas.data == null)
            throw new ContentLoadException("the collection list has no data");
        var ids = new List<string>();
        foreach (var collection in metas.data)
        {
            // One entry without a usable id fails the whole list. Skipping it would hide a
            // collection that the content may depend on.
            if (collection?.meta is not { } meta || string.IsNullOrEmpty(meta.id))
                throw new ContentLoadException("a listed collection has no meta");
            if (!meta.isSystem)
                ids.Add(meta.id);
        }
        return ids;
    }

    private void ComposeContentStorage(List<string> ids, PendingResult<ContentStorage> result)
    {
        // Runs before any items are requested, so an incomplete server fails early with the name
        // of the first absent collection. Case is ignored: a listed "cards" would satisfy a
        // required "Cards".
        var missing = ContentStorageReader.CollectionIds
            .Where(required => !OptionalCollections.Contains(required))
            .FirstOrDefault(required => !ids.Contains(required, StringComparer.OrdinalIgnoreCase));
        if (missing != null)
        {
            result.Fail(new ContentLoadException($"{Tag}Unable to load content. Reason: the collection {missing} is missing."));
            return;
        }
        var document = new JObject();
        // Set to the full count before the first request goes out, so a quick reply cannot reach
        // zero early. With three ids it runs 3, 2, 1, 0, and the third collection triggers Finish.
        var left = ids.Count;
        // Without ids no callback would run and the result would stay unsettled.
        if (left == 0)
        {
            Finish(document, result);
            return;
        }
        foreach (var id in ids)
        {
            RequestRawCollection(id, 0, new JArray(), (data, error) =>
            {
                // Another collection may have failed in the meantime; its error stands and this
                // reply is ignored.
                if (result.IsSettled)
                    return;
                if (error != null)
                {
                    result.Fail(new ContentLoadException($"{Tag}Unable to get items of {id} collection. Reason: {error}."));
                    return;
                }
                try
                {
                    // AddCollection takes the text of a reply, so the merged pages are wrapped in
                    // a "data" member again and look like one unpaged reply.
                    ContentStorageReader.AddCollection(document, id, new JObject { ["data"] = data }.ToString(Formatting.None));
                }
                catch (Exception e)
                {
                    result.Fail(new ContentLoadException($"{Tag}Unable to get items of {id} collection. Reason: {e.Message}."));
                    return;
                }
                // Counted down only after the collection was added, so zero means the document is
                // complete.
                if (--left == 0)
                    Finish(document, result);
            });
        }
    }

    /// <summary>Reads one collection from the given offset on; a list is read page after page until a page comes back short.</summary>
    private void RequestRawCollection(string id, int offset, JArray items, Action<JToken?, string?> done)
    {
        // The id is escaped so that a special character in it cannot alter the path or the query.
        // The same array travels through all pages of one collection, and done is called once, at
        // the end or at the first error.
        var address = string.Format(CultureInfo.InvariantCulture, GetItemsAPI, _contentAddress, Uri.EscapeDataString(id), ItemLimit, offset);
        Get(address).Subscribe(response =>
        {
            if (response.Type == NetworkResponse.ResponseType.Failure)
            {
                done(null, response.Error);
                return;
            }
            JToken? data;
            try
            {
                if (ContentStorageReader.ParseReply(response.Data ?? "") is not JObject reply)
                {
                    done(null, "the reply is not an object");
                    return;
                }
                // A reply without this member yields null, which takes the same branch below as a
                // singleton's object.
                data = reply["data"];
            }
            catch (JsonException e)
            {
                done(null, e.Message);
                return;
            }
            if (data is not JArray page)
            {
                // A singleton's item goes on to the shape check; a list must not turn into something else half way.
                if (offset == 0)
                    done(data, null);
                else
                    done(null, $"the page at offset {offset} is not a list");
                return;
            }
            // Json.NET copies a token that already has a parent when it is added elsewhere, so the
            // page does not change while it is enumerated.
            foreach (var item in page)
                items.Add(item);
            // With 2500 items the offsets are 0, 1000 and 2000, and the last page of 500 ends the
            // read. With exactly 2000 items a third, empty page is needed to show the end.
            if (page.Count < ItemLimit)
                done(items, null);
            else
                RequestRawCollection(id, offset + page.Count, items, done);
        });
    }

    /// <summary>
    /// Turns a fault while reading the document into a failed load, since the caller would
    /// otherwise get no answer.
    /// </summary>
    private static void Finish(JObject document, PendingResult<ContentStorage> result)
    {
        try
        {
            result.Succeed(ContentStorageReader.Read(document));
        }
        catch (Exception e)
        {
            result.Fail(new ContentLoadException($"{Tag}Unable to read content. Reason: {e.Message}."));
        }
    }

    private Observable<NetworkResponse> Get(string address) => _networkRequestBuilder.Request(address, "GET", null, null);
}
