namespace UserServices.Relay;

/// <summary>The kind of a relay packet; one byte on the wire, the first of every message.</summary>
public enum DataType
{
    RelayInitialPackage = 0,
    RelayScorePackage = 1,
    RelayHealthPackage = 2,
    RelayReadyPackage = 3,
    RelayGestureEvent = 4,
}
