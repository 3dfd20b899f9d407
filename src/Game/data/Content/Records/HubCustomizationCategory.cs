/*
 * Gives a hub category its preset; the enum id reads as Arch when absent.
 */
namespace UserContent;

public sealed class HubCustomizationCategory
{
    public HubCustomizationCategoryType id;
    public string? preset;
}
