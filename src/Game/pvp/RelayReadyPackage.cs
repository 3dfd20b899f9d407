namespace UserServices.Relay;

/// <summary>The sender's battle is ready; the message is the type byte alone.</summary>
public sealed class RelayReadyPackage : RelayPackageBase
{
    public RelayReadyPackage()
        : base(DataType.RelayReadyPackage)
    {
    }

    public override void ParseStream(ref RelayReader reader)
    {
    }

    public override void DumpStream(RelayWriter writer)
    {
    }
}
