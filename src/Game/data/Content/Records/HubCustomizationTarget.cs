/*
 * Wraps a hub target id as an object for
 * SettingsContent.developerControlledHubCustomizationTargets.
 */
namespace UserContent;

public sealed class HubCustomizationTarget
{
    public string? id;
}
