/*
 * Holds a hub target's id; HubCustomizationTarget has the same shape but is a separate type.
 */
namespace UserContent;

public sealed class HubCustomizationTargetContent
{
    public string? id;
}
