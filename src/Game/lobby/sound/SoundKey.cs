namespace Controllers.Sound;

/// <summary>The global sound parameters; the presets asset names each one's parameter.</summary>
public enum SoundKey
{
    TutorialGesturePassCount = 0,
    MusicLevel = 1,
    EffectsLevel = 2,
    ComboLevel = 3,
}
