/*
 * Numbers the hub categories that HubCustomizationCategory and HubCustomizationItem share; Arch,
 * 0, is the default.
 */
namespace UserContent;

public enum HubCustomizationCategoryType
{
    Arch = 0,
    Furniture = 1,
    Gadgets = 2,
}
