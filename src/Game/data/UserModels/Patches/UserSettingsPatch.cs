/*
 * Carries all settings together; a field left unset applies as zero or false.
 */
namespace UserModels;

public sealed class UserSettingsPatch
{
    public float musicLevel;
    public float effectsLevel;
    public bool isVibrationActive;
}
