/*
 * Carries the sender's score, gestures and combo index, which RelayModel applies to the opponent
 * together.
 */
namespace UserServices.Relay;

public sealed class RelayScorePackage : RelayPackageBase
{
    public RelayScorePackage()
        : base(DataType.RelayScorePackage)
    {
    }

    public int Score { get; set; }

    public int Gestures { get; set; }

    public int ComboIndex { get; set; }

    public override void ParseStream(ref RelayReader reader)
    {
        // The order must match DumpStream, since the fields carry no tags. ReadCount refuses
        // negative values.
        Score = reader.ReadCount(nameof(Score));
        Gestures = reader.ReadCount(nameof(Gestures));
        ComboIndex = reader.ReadCount(nameof(ComboIndex));
    }

    public override void DumpStream(RelayWriter writer)
    {
        writer.WriteInt32(Score);
        writer.WriteInt32(Gestures);
        writer.WriteInt32(ComboIndex);
    }
}
