public enum DifficultyType
{
    Easy = 0,
    Medium = 1,
    Hard = 2,
    None = 3,
}

public enum MusicGenre
{
    HipHop = 0,
    Rumba = 1,
    Classic = 2,
}

public enum CharacterStat
{
    Energy = 0,
    Earn = 1,
    Health = 2,
}

/// <summary>The prototype's own gesture code; unlike <see cref="Presets.GestureType"/> it starts with None.</summary>
public enum CheckType
{
    None = 0,
    Backward = 1,
    Forward = 2,
    Jump = 3,
    Left = 4,
    Right = 5,
    Shake = 6,
    Squat = 7,
    TurnLeft = 8,
    TurnRight = 9,
}
