namespace UserContent;

/// <summary>The tabs of the character customisation window, with the window's tab numbers.</summary>
public enum CustomizationTab
{
    Appearance = 0,
    Outfit = 1,
    Pin = 2,
}
