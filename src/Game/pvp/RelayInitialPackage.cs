/*
 * Moves a player's profile to and from the wire in one fixed order: two short texts, four
 * integers, then two collections as JSON text. The writer is given no field names, so ParseStream
 * and DumpStream must change together and keep the same order and byte limits. RelayPackageJson
 * converts the collections in both directions.
 */
using UserModels;

namespace UserServices.Relay;

/// <summary>A player's match profile, sent once the peer link is up.</summary>
public sealed class RelayInitialPackage : RelayPackageBase
{
    public RelayInitialPackage()
        : base(DataType.RelayInitialPackage)
    {
    }

    public string? Name { get; set; }

    public string? AvatarId { get; set; }

    public int Points { get; set; }

    public int StartHealth { get; set; }

    public int MaxHealth { get; set; }

    public int MaxCombo { get; set; }

    public List<UserCustomizationModel.Customization>? Items { get; set; }

    /// <summary>Hub customisation target id to hub item id.</summary>
    public Dictionary<string, string?>? HubCustomizationItems { get; set; }

    public override void ParseStream(ref RelayReader reader)
    {
        Name = reader.ReadText(nameof(Name), ShortTextBytes);
        AvatarId = reader.ReadText(nameof(AvatarId), ShortTextBytes);
        Points = reader.ReadCount(nameof(Points));
        StartHealth = reader.ReadCount(nameof(StartHealth));
        MaxHealth = reader.ReadCount(nameof(MaxHealth));
        MaxCombo = reader.ReadCount(nameof(MaxCombo));
        // A start of 5 with a maximum of 3 is refused, while equal values pass. The fields above
        // are already set by then, so a rejected package is left partly filled.
        if (StartHealth > MaxHealth)
            throw new RelayPacketException($"StartHealth {StartHealth} is above MaxHealth {MaxHealth}.");
        Items = RelayPackageJson.ReadItems(reader.ReadText(nameof(Items), LongTextBytes));
        HubCustomizationItems = RelayPackageJson.ReadHubItems(reader.ReadText(nameof(HubCustomizationItems), LongTextBytes));
    }

    public override void DumpStream(RelayWriter writer)
    {
        writer.WriteText(Name, ShortTextBytes);
        writer.WriteText(AvatarId, ShortTextBytes);
        writer.WriteInt32(Points);
        writer.WriteInt32(StartHealth);
        writer.WriteInt32(MaxHealth);
        writer.WriteInt32(MaxCombo);
        // The JSON builder and the text writer get the same limit, which is also the one
        // ParseStream reads with.
        writer.WriteText(RelayPackageJson.WriteItems(Items, LongTextBytes), LongTextBytes);
        writer.WriteText(RelayPackageJson.WriteHubItems(HubCustomizationItems, LongTextBytes), LongTextBytes);
    }

    /// <summary>The JSON form of one item.</summary>
    public sealed class CustomizationPair
    {
        public string? ItemId;
        public string? ColorId;
    }
}
