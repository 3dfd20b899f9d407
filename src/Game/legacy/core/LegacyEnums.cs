/// <summary>The systems prototype's run state; the lines prototype uses it too.</summary>
public enum GameState
{
    None = 0,
    Loading = 1,
    Menu = 2,
    Fail = 3,
    Playing = 4,
    Complete = 5,
    Calibration = 6,
    Pause = 7,
}

/// <summary>A kind of item a prototype figure is dressed in.</summary>
public enum CustomizationItem
{
    SkinColor = 0,
    HairColor = 1,
    Hair = 2,
    Earrings = 3,
    Hat = 4,
    Shirt = 5,
    Jacket = 6,
    Gloves = 7,
    Legs = 8,
    Shoes = 9,
}
