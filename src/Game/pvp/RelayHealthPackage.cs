/*
 * Carries a single health value, written as a 32-bit integer and read back through ReadCount.
 */
namespace UserServices.Relay;

public sealed class RelayHealthPackage : RelayPackageBase
{
    public RelayHealthPackage()
        : base(DataType.RelayHealthPackage)
    {
    }

    public int Health { get; set; }

    public override void ParseStream(ref RelayReader reader) => Health = reader.ReadCount(nameof(Health));

    public override void DumpStream(RelayWriter writer) => writer.WriteInt32(Health);
}
