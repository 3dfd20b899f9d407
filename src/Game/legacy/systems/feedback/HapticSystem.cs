/*
 * Answers game events with haptic presets while hapticOn holds; Start reads that flag from the
 * hub's stored Vibration, and OnSetVibration changes both together.
 */
using Platform.Haptics;

/// <summary>Vibration patterns for clicks, passed gestures and the level's end, only while vibration is on.</summary>
public sealed class HapticSystem : SystemBase
{
    public bool hapticOn;

    public IHaptics haptics = new LoggingHaptics();

    /// <summary>
    /// Without a hub there is no stored choice, so vibration starts on.
    /// </summary>
    protected override void Start() => hapticOn = gameContext?.Vibration ?? true;

    public override void OnSetVibration(bool isOn)
    {
        hapticOn = isOn;
        if (gameContext != null)
            gameContext.Vibration = isOn;
    }

    public override void OnButtonClick() => PlayWhenOn(HapticPreset.RigidImpact);

    public override void OnToggleChanged() => PlayWhenOn(HapticPreset.RigidImpact);

    public override void OnGestureComplete(GestureComponent gesture, bool result, bool perfect)
    {
        if (!hapticOn || !result)
            return;
        // A perfect gesture plays two presets in a row, medium then heavy; a plain pass stops
        // after the medium one.
        haptics.Play(HapticPreset.MediumImpact);
        if (perfect)
            haptics.Play(HapticPreset.HeavyImpact);
    }

    public override void OnLevelFinish() => PlayWhenOn(HapticPreset.Success);

    private void PlayWhenOn(HapticPreset preset)
    {
        if (hapticOn)
            haptics.Play(preset);
    }
}
