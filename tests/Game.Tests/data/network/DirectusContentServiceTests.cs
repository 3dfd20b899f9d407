/*
 * Drives DirectusContentService through a whole content load with scripted replies. Request 0 asks
 * for the list of collections; once that is answered, the service requests the items of each
 * collection, and long lists lead to further page requests. The helpers build those replies, and
 * AnswerItems plays the server for everything after the list. A load ends either with one
 * ContentStorage or with an error naming what failed, never with partial content.
 */
using Newtonsoft.Json.Linq;
using UserContent;
using UserServices;

namespace Tests.Data.Network;

public class DirectusContentServiceTests
{
    private readonly ScriptedRequestBuilder _builder = new();

    /// <summary>
    /// Builds the reply to the collection list. Names passed in the system parameter are flagged as
    /// system collections, which the load must skip.
    /// </summary>
    private static string List(IEnumerable<string> ids, params string[] system)
    {
        var data = new JArray(ids.Select(id => new JObject { ["meta"] = new JObject { ["collection"] = id, ["system"] = false } }));
        foreach (var id in system)
            data.Add(new JObject { ["meta"] = new JObject { ["collection"] = id, ["system"] = true } });
        return new JObject { ["data"] = data }.ToString();
    }

    /// <summary>
    /// Taken from the reader itself, so a newly required collection is answered here without
    /// changing the tests.
    /// </summary>
    private static IEnumerable<string> Required => ContentStorageReader.CollectionIds;

    /// <summary>
    /// Starts at 1 because request 0 is the collection list. The count is read again on each turn,
    /// since answering a full page can append the next request while the loop runs. Settled
    /// requests are skipped, so a test may answer or fail one itself and call this for the rest.
    /// </summary>
    private void AnswerItems(Func<string, int, string> answer)
    {
        // Answer every item request, including the pages it leads to.
        for (var i = 1; i < _builder.Requests.Count; i++)
        {
            var sent = _builder.Requests[i];
            if (sent.Reply.IsSettled)
                continue;
            var uri = new Uri(sent.Api);
            // The collection id is the last segment of the path, and the page is known by the
            // offset in the query.
            var id = Uri.UnescapeDataString(uri.AbsolutePath.Split('/')[^1]);
            var offset = int.Parse(System.Web.HttpUtility.ParseQueryString(uri.Query)["offset"]!, System.Globalization.CultureInfo.InvariantCulture);
            sent.Succeed(answer(id, offset));
        }
    }

    // What an empty collection of the store's shape looks like on the wire.
    private static string Empty(string id) => ContentStorageReader.IsSingleton(id) ? """{ "data": {} }""" : """{ "data": [] }""";

    /// <summary>
    /// Builds count items with consecutive ids, so Page(1000, 2) holds level_1000 and level_1001. A
    /// count of 0 gives the empty page that ends a list.
    /// </summary>
    private static string Page(int from, int count) =>
        new JObject { ["data"] = new JArray(Enumerable.Range(from, count).Select(i => new JObject { ["id"] = $"level_{i}" })) }.ToString();

    [Fact]
    public void A_collection_longer_than_one_page_is_read_to_its_end_and_system_collections_are_skipped()
    {
        // The base address ends in a slash here and in no other test, which shows that joining it
        // with the path does not double the slash.
        using var content = new Recorder<ContentStorage>(new DirectusContentService("http://c/", _builder).LoadContent());
        Assert.Equal("http://c/collections", _builder.Last.Api);
        _builder.Last.Succeed(List(Required, "directus_users"));

        // Serves 2000 levels. The three requests expected below ask for offsets 0, 1000 and 2000,
        // and at 2000 the minimum is 0, so that page is empty. DefaultUser is a single item whose
        // fields sit under raw.
        AnswerItems((id, offset) => id == "Levels"
            ? Page(offset, Math.Min(DirectusContentService.ItemLimit, 2000 - offset))
            : id == "DefaultUser" ? """{ "data": { "raw": { "name": "new" } } }""" : Empty(id));

        var levels = content.Values.Single().Levels!;
        Assert.Equal(2000, levels.Count);
        Assert.Equal("level_1999", levels[^1].id);
        Assert.Equal("new", content.Values.Single().DefaultUser!.name);
        Assert.DoesNotContain(_builder.Requests, r => r.Api.Contains("directus_users", StringComparison.Ordinal));
        // Exactly a full page asks once more, and the empty page ends it.
        Assert.Equal(3, _builder.Requests.Count(r => r.Api.Contains("/items/Levels", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The list is checked before any items are requested, so the load fails with only the first
    /// request made.
    /// </summary>
    [Fact]
    public void A_missing_required_collection_fails_the_load_naming_it()
    {
        using var content = new Recorder<ContentStorage>(new DirectusContentService("http://c", _builder).LoadContent());
        _builder.Last.Succeed(List(Required.Where(id => id != "Levels")));

        Assert.Contains("Levels", content.Error?.Message);
        Assert.Single(_builder.Requests);
    }

    /// <summary>
    /// The transport's text is carried into the message unchanged, which is why its line break
    /// stands before the closing full stop.
    /// </summary>
    [Theory]
    [InlineData(true, "[DirectusContentService] Unable to get collections. Reason: down\n.")]
    [InlineData(false, "[DirectusContentService] Unable to get items of Tracks collection. Reason: down\n.")]
    public void A_failed_request_ends_the_load_with_its_text(bool failList, string expected)
    {
        using var content = new Recorder<ContentStorage>(new DirectusContentService("http://c", _builder).LoadContent());
        if (failList)
        {
            _builder.Last.Fail("down\n");
        }
        else
        {
            _builder.Last.Succeed(List(Required));
            _builder.Requests.Single(r => r.Api.Contains("/items/Tracks", StringComparison.Ordinal)).Fail("down\n");
            // The other collections are answered properly after the failure, to show that later
            // successes neither deliver content nor replace the error.
            AnswerItems((id, _) => Empty(id));
        }
        Assert.Equal(expected, content.Error?.Message);
        Assert.Empty(content.Values);
    }

    /// <summary>
    /// The replies fail in different ways: no data member, an entry without meta, and text that is
    /// not JSON. All must end as a load error with the same opening.
    /// </summary>
    [Theory]
    [InlineData("""{ "nothing": [] }""")]
    [InlineData("""{ "data": [ { "schema": {} } ] }""")]
    [InlineData("<html>")]
    public void A_collection_list_that_cannot_be_read_fails_the_load(string reply)
    {
        using var content = new Recorder<ContentStorage>(new DirectusContentService("http://c", _builder).LoadContent());
        _builder.Last.Succeed(reply);
        Assert.StartsWith("[DirectusContentService] Unable to get collections.", content.Error?.Message);
    }

    /// <summary>
    /// A list collection needs an array under data and a singleton needs an object, so the same
    /// reply can be right for one and wrong for the other. The reason names the kind that was
    /// found.
    /// </summary>
    [Theory]
    [InlineData("Levels", """[{ "id": "l1" }]""", "the reply is not an object")]
    [InlineData("Levels", """{ "data": { "id": "l1" } }""", "its data is an object where a list of items is read")]
    [InlineData("Levels", """{ "data": "l1" }""", "its data is a text where a list of items is read")]
    [InlineData("Settings", """{ "data": [ {} ] }""", "its data is a list where one item is read")]
    [InlineData("DefaultUser", """{ "data": 5 }""", "its data is a number where one item is read")]
    [InlineData("DefaultUser", """{ "data": [ { "raw": {} } ] }""", "its data is a list where one item is read")]
    public void An_items_reply_of_the_wrong_shape_fails_the_load_naming_the_collection(string id, string reply, string reason)
    {
        using var content = new Recorder<ContentStorage>(new DirectusContentService("http://c", _builder).LoadContent());
        _builder.Last.Succeed(List(Required));

        AnswerItems((collection, _) => collection == id ? reply : Empty(collection));

        Assert.Equal($"[DirectusContentService] Unable to get items of {id} collection. Reason: {reason}.", content.Error?.Message);
        Assert.Empty(content.Values);
    }

    [Fact]
    public void A_list_whose_later_page_is_no_list_fails_the_load()
    {
        using var content = new Recorder<ContentStorage>(new DirectusContentService("http://c", _builder).LoadContent());
        _builder.Last.Succeed(List(Required));

        // The full first page of Levels makes the service ask for offset ItemLimit, and the same
        // pass answers that request with an object. Only the later page is wrong, so checking the
        // first page alone would miss it.
        AnswerItems((id, offset) => id != "Levels" ? Empty(id)
            : offset == 0 ? Page(0, DirectusContentService.ItemLimit) : """{ "data": { "id": "x" } }""");
        AnswerItems((id, _) => Empty(id));

        Assert.Equal($"[DirectusContentService] Unable to get items of Levels collection. Reason: the page at offset {DirectusContentService.ItemLimit} is not a list.", content.Error?.Message);
    }
}
