using Newtonsoft.Json;

namespace Presets;

/// <summary>A level's gesture entry: which gesture falls on which beat.</summary>
public sealed class GestureLink
{
    [JsonProperty("type")]
    public GestureType type;

    [JsonProperty("beatIndex")]
    public float beatIndex;
}
