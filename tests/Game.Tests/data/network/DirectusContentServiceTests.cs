using Newtonsoft.Json.Linq;
using UserContent;
using UserServices;

namespace Tests.Data.Network;

public class DirectusContentServiceTests
{
    private readonly ScriptedRequestBuilder _builder = new();

    private static string List(IEnumerable<string> ids, params string[] system)
    {
        var data = new JArray(ids.Select(id => new JObject { ["meta"] = new JObject { ["collection"] = id, ["system"] = false } }));
        foreach (var id in system)
            data.Add(new JObject { ["meta"] = new JObject { ["collection"] = id, ["system"] = true } });
        return new JObject { ["data"] = data }.ToString();
    }

    private static IEnumerable<string> Required => ContentStorageReader.CollectionIds;

    private void AnswerItems(Func<string, int, string> answer)
    {
        // Answer every item request, including the pages it leads to.
        for (var i = 1; i < _builder.Requests.Count; i++)
        {
            var sent = _builder.Requests[i];
            if (sent.Reply.IsSettled)
                continue;
            var uri = new Uri(sent.Api);
            var id = Uri.UnescapeDataString(uri.AbsolutePath.Split('/')[^1]);
            var offset = int.Parse(System.Web.HttpUtility.ParseQueryString(uri.Query)["offset"]!, System.Globalization.CultureInfo.InvariantCulture);
            sent.Succeed(answer(id, offset));
        }
    }

    private static string Page(int from, int count) =>
        new JObject { ["data"] = new JArray(Enumerable.Range(from, count).Select(i => new JObject { ["id"] = $"level_{i}" })) }.ToString();

    [Fact]
    public void A_collection_longer_than_one_page_is_read_to_its_end_and_system_collections_are_skipped()
    {
        using var content = new Recorder<ContentStorage>(new DirectusContentService("http://c/", _builder).LoadContent());
        Assert.Equal("http://c/collections", _builder.Last.Api);
        _builder.Last.Succeed(List(Required, "directus_users"));

        AnswerItems((id, offset) => id == "Levels"
            ? Page(offset, Math.Min(DirectusContentService.ItemLimit, 2000 - offset))
            : id == "DefaultUser" ? """{ "data": { "raw": { "name": "new" } } }""" : """{ "data": [] }""");

        var levels = content.Values.Single().Levels!;
        Assert.Equal(2000, levels.Count);
        Assert.Equal("level_1999", levels[^1].id);
        Assert.Equal("new", content.Values.Single().DefaultUser!.name);
        Assert.DoesNotContain(_builder.Requests, r => r.Api.Contains("directus_users", StringComparison.Ordinal));
        // Exactly a full page asks once more, and the empty page ends it.
        Assert.Equal(3, _builder.Requests.Count(r => r.Api.Contains("/items/Levels", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_missing_required_collection_fails_the_load_naming_it()
    {
        using var content = new Recorder<ContentStorage>(new DirectusContentService("http://c", _builder).LoadContent());
        _builder.Last.Succeed(List(Required.Where(id => id != "Levels")));

        Assert.Contains("Levels", content.Error?.Message);
        Assert.Single(_builder.Requests);
    }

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
            AnswerItems((_, _) => """{ "data": [] }""");
        }
        Assert.Equal(expected, content.Error?.Message);
        Assert.Empty(content.Values);
    }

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
}
