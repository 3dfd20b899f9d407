using Newtonsoft.Json;

namespace UserServices.Relay;

/// <summary>One packet of the peer protocol: a type byte on the wire, then the body its class reads and writes.</summary>
public abstract class RelayPackageBase
{
    /// <summary>Most UTF-8 bytes of a name or an avatar id.</summary>
    public const int ShortTextBytes = 29;

    /// <summary>Most UTF-8 bytes of the items or hub JSON.</summary>
    public const int LongTextBytes = 509;

    private static readonly Dictionary<DataType, Func<RelayPackageBase>> DataMap = new()
    {
        [DataType.RelayInitialPackage] = () => new RelayInitialPackage(),
        [DataType.RelayScorePackage] = () => new RelayScorePackage(),
        [DataType.RelayHealthPackage] = () => new RelayHealthPackage(),
        [DataType.RelayReadyPackage] = () => new RelayReadyPackage(),
        [DataType.RelayGestureEvent] = () => new RelayGestureEvent(),
    };

    protected RelayPackageBase(DataType dataType) => DataType = dataType;

    [JsonProperty(Order = -2)]
    public DataType DataType { get; }

    /// <summary>An empty packet of that type; a type without a class fails.</summary>
    public static RelayPackageBase CreatePackageByType(DataType dataType) =>
        DataMap.TryGetValue(dataType, out var create)
            ? create()
            : throw new RelayPacketException($"Unknown packet type {(int)dataType}.");

    /// <summary>Reads the body that follows the type byte.</summary>
    public abstract void ParseStream(ref RelayReader reader);

    /// <summary>Writes the body that follows the type byte.</summary>
    public abstract void DumpStream(RelayWriter writer);
}
