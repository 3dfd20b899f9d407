namespace Controllers.Hub;

/// <summary>The clickable places of the hub room; the values are stored in the scene and never change.</summary>
public enum HubClickType
{
    MusicBox = 0,
    OnlineBattle = 1,
    Clans = 2,
    Calories = 3,
    CharacterCustomization = 4,
    Achievements = 5,
    Shop = 6,
    Events = 7,
    HubCustomization = 8,
    RailLevel = 9,
}
