/*
 * Wraps a hair customisation id as an object, the element type of
 * TutorialSettingsContent.hairData.
 */
namespace UserContent;

public sealed class HairData
{
    public string? hairCustomizationId;
}
