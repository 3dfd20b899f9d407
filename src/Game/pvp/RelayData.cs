/*
 * Holds the local player's profile behind get-only properties and copies it into the packet sent
 * to the opponent.
 */
using UserModels;

namespace UserServices.Relay;

/// <summary>The local player's match profile, built by the match entry flow and sent in the initial packet.</summary>
public sealed class RelayData
{
    public RelayData(string? name, string? avatarId, int points, int startHealth, int maxHealth, int maxCombo,
        List<UserCustomizationModel.Customization>? items, Dictionary<string, string?>? hubCustomizationItems)
    {
        Name = name;
        AvatarId = avatarId;
        Points = points;
        StartHealth = startHealth;
        MaxHealth = maxHealth;
        MaxCombo = maxCombo;
        // Null becomes an empty collection, so readers need no null check. A given collection is
        // kept by reference, and ToInitialPackage passes on the same instance.
        Items = items ?? [];
        HubCustomizationItems = hubCustomizationItems ?? [];
    }

    public string? Name { get; }

    public string? AvatarId { get; }

    public int Points { get; }

    /// <summary>
    /// Must not exceed MaxHealth: RelayInitialPackage.ParseStream rejects such a profile on the
    /// receiving side.
    /// </summary>
    public int StartHealth { get; }

    public int MaxHealth { get; }

    public int MaxCombo { get; }

    public List<UserCustomizationModel.Customization> Items { get; }

    public Dictionary<string, string?> HubCustomizationItems { get; }

    /// <summary>The initial packet that carries this profile.</summary>
    public RelayInitialPackage ToInitialPackage() => new()
    {
        Name = Name,
        AvatarId = AvatarId,
        Points = Points,
        StartHealth = StartHealth,
        MaxHealth = MaxHealth,
        MaxCombo = MaxCombo,
        Items = Items,
        HubCustomizationItems = HubCustomizationItems,
    };
}
