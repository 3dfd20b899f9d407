using Newtonsoft.Json;
using Newtonsoft.Json.Converters;
using Platform.Logging;
using Platform.Rendering;

namespace Controllers.Graphics;

/// <summary>The shader settings of the game's places by name (the hub, each level scene, the victory window, the wardrobe), with their matcaps drawn once.</summary>
/// <remarks>Loaded once at start-up, like the presets. A place without a record gets a fresh <see cref="LocationShaderData"/> and a warning.</remarks>
public sealed class LocationShaderLibrary
{
    public const string HubId = "LobbyRoot";
    public const string VictoryWindowId = "GameVictoryWindow";
    public const string FailureWindowId = "GameFailureWindow";
    public const string WardrobeId = "CharacterCustomizationWindow";

    private readonly Dictionary<string, LocationRecord> _locations = new(StringComparer.Ordinal);
    private readonly Dictionary<string, MatCapRecord> _matCaps = new(StringComparer.Ordinal);
    private readonly Dictionary<string, StillTexture> _textures = new(StringComparer.Ordinal);

    public LocationShaderLibrary(Data data)
    {
        foreach (var matCap in data.matCaps)
            _matCaps[matCap.id] = matCap;
        foreach (var location in data.locations)
            _locations[location.id] = location;
    }

    /// <summary>The library of the running game; null until start-up loads it (then every place gets the fall-backs).</summary>
    public static LocationShaderLibrary? Default { get; set; }

    public IReadOnlyCollection<string> LocationIds => _locations.Keys;

    public static LocationShaderLibrary Load(string path)
    {
        var settings = new JsonSerializerSettings { DateParseHandling = DateParseHandling.None, Converters = { new StringEnumConverter() } };
        var data = JsonConvert.DeserializeObject<Data>(File.ReadAllText(path), settings)
            ?? throw new InvalidDataException($"The location shader data at {path} is empty.");
        return new LocationShaderLibrary(data);
    }

    /// <summary>The place's settings, from <see cref="Default"/>; a fresh record when there is no library.</summary>
    public static LocationShaderData For(string locationId) => Default?.Get(locationId) ?? new LocationShaderData();

    public LocationShaderData Get(string locationId)
    {
        if (!_locations.TryGetValue(locationId, out var record))
        {
            Log.Warning($"[LocationShaderLibrary] No shader data for '{locationId}'; the place keeps the plain matcaps.");
            return new LocationShaderData();
        }
        return new LocationShaderData
        {
            specularMatCap = Texture(record.specularMatCap, locationId),
            reflectionsMatCap = Texture(record.reflectionsMatCap, locationId),
            useLightProbes = record.useLightProbes,
        };
    }

    private StillTexture? Texture(string? id, string locationId)
    {
        if (string.IsNullOrEmpty(id))
            return null;
        if (_textures.TryGetValue(id, out var made))
            return made;
        if (!_matCaps.TryGetValue(id, out var matCap))
        {
            Log.Error($"[LocationShaderLibrary] Unable to find the matcap '{id}' of '{locationId}'.");
            return null;
        }
        return _textures[id] = MatCapBuilder.Build(matCap);
    }

    public sealed class Data
    {
        public List<MatCapRecord> matCaps = [];

        public List<LocationRecord> locations = [];
    }

    public sealed class LocationRecord
    {
        public string id = string.Empty;

        public string? specularMatCap;

        public string? reflectionsMatCap;

        public bool useLightProbes = true;
    }
}
