namespace Battle;

/// <summary>How a headless battle moves the phone.</summary>
public enum BattleMotionMode
{
    /// <summary>Performs each gesture so its recognition lands on its beat.</summary>
    Auto,

    /// <summary>Performs each gesture so it lands in the common zone after its beat.</summary>
    AutoLate,

    /// <summary>Performs nothing.</summary>
    Idle,
}

public static class BattleMotionModes
{
    /// <summary>Reads "auto", "auto:late" or "idle".</summary>
    public static BattleMotionMode Parse(string text) => text switch
    {
        "auto" => BattleMotionMode.Auto,
        "auto:late" => BattleMotionMode.AutoLate,
        "idle" => BattleMotionMode.Idle,
        _ => throw new BattleSetupException($"Unknown motion '{text}': use auto, auto:late or idle."),
    };
}
