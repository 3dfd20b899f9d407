using Platform.Logging;

namespace Platform.Haptics;

/// <summary>The vibration patterns a sound can come with.</summary>
public enum HapticPreset
{
    None = 0,
    Selection = 1,
    Success = 2,
    Warning = 3,
    Failure = 4,
    LightImpact = 5,
    MediumImpact = 6,
    HeavyImpact = 7,
    RigidImpact = 8,
    SoftImpact = 9,
}

/// <summary>Plays a vibration pattern on the device.</summary>
public interface IHaptics
{
    void Play(HapticPreset preset);
}

/// <summary>A desktop has no vibration motor: patterns are logged instead.</summary>
public sealed class LoggingHaptics : IHaptics
{
    public void Play(HapticPreset preset)
    {
        if (preset != HapticPreset.None)
            Log.Info($"[Haptics] Play {preset}");
    }
}
