using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Platform.Socket;

/// <summary>One received event: its name and its first argument (null when it has none).</summary>
public sealed record SocketEvent(string Name, JToken? Data)
{
    private static readonly JsonSerializer Reader = JsonSerializer.Create(new JsonSerializerSettings { DateParseHandling = DateParseHandling.None });

    /// <summary>The argument as text: a string argument as is, anything else as compact JSON; null when absent.</summary>
    public string? Text => Data switch
    {
        null => null,
        { Type: JTokenType.String } => Data.Value<string>(),
        _ => Data.ToString(Formatting.None),
    };

    /// <summary>The argument read as <typeparamref name="T"/>; throws <see cref="JsonException"/> when it does not fit.</summary>
    public T? DataAs<T>() => Data == null ? default : Data.ToObject<T>(Reader);
}
