/*
 * Holds the player's sound levels and vibration switch as separate observable values. Apply copies
 * them from a patch, and ToPatch reads them back. There is no signal for the section as a whole,
 * so listeners subscribe to the values they need.
 */
using R3;

namespace UserModels;

public sealed class UserSettingsModel
{
    private readonly ReactiveProperty<float> _musicLevel = new(0f);
    private readonly ReactiveProperty<float> _effectsLevel = new(0f);
    private readonly ReactiveProperty<bool> _isVibrationActive = new(false);

    public ReadOnlyReactiveProperty<float> MusicLevel => _musicLevel;

    public ReadOnlyReactiveProperty<float> EffectsLevel => _effectsLevel;

    public ReadOnlyReactiveProperty<bool> IsVibrationActive => _isVibrationActive;

    internal void Apply(UserSettingsPatch patch)
    {
        // Values notify as they are assigned: a MusicLevel handler still sees the previous effects
        // level.
        _musicLevel.Value = patch.musicLevel;
        _effectsLevel.Value = patch.effectsLevel;
        _isVibrationActive.Value = patch.isVibrationActive;
    }

    internal UserSettingsPatch ToPatch() => new()
    {
        musicLevel = _musicLevel.Value,
        effectsLevel = _effectsLevel.Value,
        isVibrationActive = _isVibrationActive.Value,
    };
}
