/*
 * Checks what NetworkClient puts on the wire and how it turns each reply into a NetworkResult. The
 * scripted builder captures the request when SendPostJson is called, and the test then settles it
 * with a body or a failure. Unreadable bodies, error members and transport failures all arrive as
 * values carrying an error text, so a Recorder sees one result and not a failed stream.
 */
using Newtonsoft.Json.Linq;
using Presets;
using UserServices.Network;

namespace Tests.Data.Network;

public class NetworkClientTests
{
    private sealed class EmptyRequest;

    /// <summary>
    /// Holds one enumeration and one null field, the two cases where serializer settings decide
    /// what is written.
    /// </summary>
    private sealed class EnumRequest
    {
        public GestureType gestureType = GestureType.Jump;
        public string? note = null;
    }

    private sealed class TimeReply
    {
        public long time = 0;
    }

    [Fact]
    public void A_record_without_fields_is_posted_as_an_empty_object_to_base_plus_name()
    {
        var builder = new ScriptedRequestBuilder();
        // The base ends in a slash and the expected address has just one before the method name.
        var client = new NetworkClient("http://127.0.0.1:1/api/", builder);

        client.SendPostJson<TimeReply>("get_time", NetworkTools.GetJsonHeaders(), new EmptyRequest());

        var sent = builder.Last;
        Assert.Equal("http://127.0.0.1:1/api/get_time", sent.Api);
        Assert.Equal("POST", sent.Verb);
        // Compares parsed JSON, so the spacing of the empty object does not matter.
        Assert.Equal(JToken.Parse("{}"), JToken.Parse(sent.Data!), JToken.EqualityComparer);
        Assert.Equal(new Dictionary<string, string> { ["Content-Type"] = "application/json", ["Accept"] = "application/json" }, sent.Headers);
    }

    /// <summary>
    /// Sending names keeps the body independent of the numeric values of the enumeration. The null
    /// field must be present as a JSON null, not left out.
    /// </summary>
    [Fact]
    public void Enumerations_go_as_names_and_nulls_are_written()
    {
        var builder = new ScriptedRequestBuilder();
        new NetworkClient("http://h", builder).SendPostJson<JToken>("x", [], new EnumRequest());
        var body = JObject.Parse(builder.Last.Data!);
        Assert.Equal("Jump", (string?)body["gestureType"]);
        Assert.True(body.ContainsKey("note"));
        Assert.Equal(JTokenType.Null, body["note"]!.Type);
    }

    /// <summary>
    /// Pairs a reply body with text its error must contain. "[1, 2]" is valid JSON but no object,
    /// "null" parses to nothing and has its own wording, and "soon" cannot become a number. The
    /// last body is a readable object whose error member becomes the error text.
    /// </summary>
    public static TheoryData<string, string> FailingReplies => new()
    {
        { "not json at all", "Unable to read the reply of get_time" },
        { "[1, 2]", "Unable to read the reply of get_time" },
        { "null", "the reply is empty" },
        { "", "Unable to read the reply of get_time" },
        { """{ "time": "soon" }""", "Unable to read the reply of get_time" },
        { """{ "error": "Missing or unknown access token." }""", "Missing or unknown access token." },
    };

    [Theory]
    [MemberData(nameof(FailingReplies))]
    public void A_reply_that_does_not_parse_or_says_error_becomes_an_error_text_not_a_default(string body, string expected)
    {
        var builder = new ScriptedRequestBuilder();
        using var reply = new Recorder<NetworkResult<TimeReply>>(new NetworkClient("http://h", builder).SendPostJson<TimeReply>("get_time", [], new EmptyRequest()));

        builder.Last.Succeed(body);

        var result = Assert.Single(reply.Values);
        Assert.True(result.IsError);
        Assert.Contains(expected, result.Error);
        // A failed read must not hand over a default object, since a time of 0 would look like a
        // real answer.
        Assert.Null(result.Result);
    }

    [Fact]
    public void A_transport_failure_keeps_its_text_and_members_the_reply_lacks_keep_defaults()
    {
        var builder = new ScriptedRequestBuilder();
        var client = new NetworkClient("http://h", builder);
        using var failed = new Recorder<NetworkResult<TimeReply>>(client.SendPostJson<TimeReply>("get_time", [], new EmptyRequest()));
        using var parsed = new Recorder<NetworkResult<TimeReply>>(client.SendPostJson<TimeReply>("get_time", [], new EmptyRequest()));

        // AggregateError ends every part with a line break, so the two parts become "HTTP/1.1 500
        // Internal Server Error\nB\n", and the client passes that on unchanged.
        builder.Requests[0].Fail(NetworkTools.AggregateError("HTTP/1.1 500 Internal Server Error", "B"));
        // An unknown member is ignored and the absent time stays 0, so this counts as success,
        // unlike a time of the wrong type.
        builder.Requests[1].Succeed("""{ "other": 1 }""");

        Assert.Equal("HTTP/1.1 500 Internal Server Error\nB\n", failed.Values.Single().Error);
        Assert.Equal(0, parsed.Values.Single().Result!.time);
    }

    /// <summary>
    /// The request goes out with the call, and its result is kept. A subscriber arriving after the
    /// reply still gets the value and the completion, and subscribing does not send a second
    /// request.
    /// </summary>
    [Fact]
    public void The_result_replays_to_a_subscriber_that_comes_after_the_reply()
    {
        var builder = new ScriptedRequestBuilder();
        var result = new NetworkClient("http://h", builder).SendPostJson<TimeReply>("get_time", [], new EmptyRequest());
        builder.Last.Succeed("""{ "time": 42 }""");

        using var late = new Recorder<NetworkResult<TimeReply>>(result);

        Assert.Equal(42, late.Values.Single().Result!.time);
        Assert.True(late.IsCompleted);
        Assert.Single(builder.Requests);
    }

    /// <summary>
    /// A server may repeat the request body in its error page, so the text is masked before it
    /// enters the result, where callers could show or log it.
    /// </summary>
    [Fact]
    public void An_error_text_that_echoes_a_credential_is_masked_before_anyone_sees_it()
    {
        var builder = new ScriptedRequestBuilder();
        using var reply = new Recorder<NetworkResult<TimeReply>>(new NetworkClient("http://h", builder).SendPostJson<TimeReply>("login", [], new EmptyRequest()));
        builder.Last.Fail("HTTP/1.1 400 Bad Request\n{\"context_id\":\"device-secret\"}\n");
        Assert.DoesNotContain("device-secret", reply.Values.Single().Error);
    }
}
