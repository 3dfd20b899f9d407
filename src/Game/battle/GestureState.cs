namespace Battle;

/// <summary>The zone of a gesture relative to its beat.</summary>
public enum GestureState
{
    InPreZone = 0,
    InCommonZone = 1,
    InPerfectZone = 2,
    InPostZone = 3,
}
