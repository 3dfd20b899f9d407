/*
 * Checks which haptic presets are played for each event and how the stored "Vibration" value gates
 * them. A case stores its value before the hub starts, Raise turns the case's name into a
 * GameContext event, and the hub's log is compared in exact order. The last test changes the
 * setting while the hub is running.
 */
using Platform.Haptics;
using static Platform.Haptics.HapticPreset;

namespace Tests.legacy;

[Collection(LegacyHubCollection.Name)]
public class HapticTests
{
    /// <summary>
    /// Each row gives the event, the stored value (null for no stored key) and the presets in
    /// order. Comparing the rows for one event shows who plays what: "perfect" with 0 leaves only
    /// Success, so MediumImpact and HeavyImpact are the part that the setting gates.
    /// </summary>
    public static TheoryData<string, int?, HapticPreset[]> Cases => new()
    {
        // Stored vibration: absent reads as on, 0 as off, anything but 1 as off.
        { "click", null, [RigidImpact] },
        { "click", 0, [] },
        { "click", 2, [] },
        { "toggle", 1, [RigidImpact] },
        { "toggle", 0, [] },
        // The effect system's pattern comes first and plays whatever the setting.
        { "perfect", 1, [Success, MediumImpact, HeavyImpact] },
        { "perfect", 0, [Success] },
        { "good", 1, [HeavyImpact, MediumImpact] },
        { "good", 0, [HeavyImpact] },
        { "miss", 1, [] },
        { "finish", 1, [Success] },
        { "finish", 0, [] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Patterns_follow_the_stored_vibration(string happening, int? vibration, HapticPreset[] played)
    {
        using var hub = new FeedbackHub(stored =>
        {
            if (vibration is { } value)
                stored.SetInt("Vibration", value);
        });

        Raise(hub, happening);

        Assert.Equal(played, hub.Haptics.Played);
    }

    [Fact]
    public void Switching_vibration_is_stored_and_applies_at_once()
    {
        using var hub = new FeedbackHub();

        GameContext.OnSetVibration.Raise(false);
        GameContext.OnButtonClick.Raise();
        Assert.Empty(hub.Haptics.Played);
        // The fallback of -1 tells a stored 0 apart from a key that was never written.
        Assert.Equal(0, hub.Preferences.GetInt("Vibration", -1));

        GameContext.OnSetVibration.Raise(true);
        GameContext.OnButtonClick.Raise();
        // One entry from two clicks: the click made while vibration was off is dropped, not played
        // later.
        Assert.Equal([RigidImpact], hub.Haptics.Played);
        Assert.Equal(1, hub.Preferences.GetInt("Vibration", -1));
    }

    /// <summary>
    /// An unknown name throws, because a misspelt row that expects no presets would otherwise pass
    /// without raising anything.
    /// </summary>
    private static void Raise(FeedbackHub hub, string happening)
    {
        switch (happening)
        {
            case "click":
                GameContext.OnButtonClick.Raise();
                break;
            case "toggle":
                GameContext.OnToggleChanged.Raise();
                break;
            case "perfect":
                GameContext.OnGestureComplete.Raise(hub.Gesture(), true, true);
                break;
            case "good":
                GameContext.OnGestureComplete.Raise(hub.Gesture(), true, false);
                break;
            case "miss":
                GameContext.OnGestureComplete.Raise(hub.Gesture(), false, false);
                break;
            case "finish":
                GameContext.OnLevelFinish.Raise();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(happening), happening, null);
        }
    }
}
