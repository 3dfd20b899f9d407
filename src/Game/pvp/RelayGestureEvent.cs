/*
 * Carries a gesture type and its judged state as two bytes, in that order, and checks both when
 * reading.
 */
using Battle;
using Presets;

namespace UserServices.Relay;

/// <summary>One judged gesture of the sender, for the opponent's display.</summary>
public sealed class RelayGestureEvent : RelayPackageBase
{
    public RelayGestureEvent()
        : base(DataType.RelayGestureEvent)
    {
    }

    public GestureType GestureType { get; set; }

    public GestureState GestureState { get; set; }

    public override void ParseStream(ref RelayReader reader)
    {
        var type = reader.ReadByte(nameof(GestureType));
        if (!Enum.IsDefined((GestureType)type))
            throw new RelayPacketException($"Unknown gesture type {type}.");
        var state = reader.ReadByte(nameof(GestureState));
        // Only judged states travel: good, perfect or missed.
        if (state is < (byte)GestureState.InCommonZone or > (byte)GestureState.InPostZone)
            throw new RelayPacketException($"Gesture state {state} is not a judged state.");
        // Assigned only after both checks, so a rejected packet leaves the properties unchanged.
        GestureType = (GestureType)type;
        GestureState = (GestureState)state;
    }

    public override void DumpStream(RelayWriter writer)
    {
        // Nothing is checked on writing: a sender that sets an unjudged state produces a packet
        // the receiver rejects.
        writer.WriteByte((byte)GestureType);
        writer.WriteByte((byte)GestureState);
    }
}
