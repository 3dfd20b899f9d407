using Platform.Scenes;
using Presets;

namespace PlayerAvatar;

/// <summary>The avatar figure at the root of an avatar's template: its animator, view rig and face.</summary>
public sealed class PlayerAvatarDoll : Component
{
    // The triggers are the gestures' names; naming an enum value boxes it, and a match moves its dolls every beat.
    private static readonly Dictionary<GestureType, string> MoveNames = Enum.GetValues<GestureType>().ToDictionary(t => t, t => t.ToString());

    public Animator? AnimatorComponent { get; set; }

    public PlayerAvatarFace? AvatarFace { get; set; }

    public void SetAnimatorType(AvatarAnimatorCtrlType type) => AnimatorComponent?.SetTrigger((type switch
    {
        AvatarAnimatorCtrlType.Battle => AvatarAnimatorProperties.StateBattle,
        AvatarAnimatorCtrlType.Tutorial => AvatarAnimatorProperties.StateTutorial,
        _ => AvatarAnimatorProperties.StateHub,
    }).Id);

    public void PerformMove(string trigger) => AnimatorComponent?.SetTrigger(trigger);

    public void PerformMove(GestureType gesture) => PerformMove(MoveNames.TryGetValue(gesture, out var name) ? name : gesture.ToString());

    public void SetBool(string name, bool value) => AnimatorComponent?.SetBool(name, value);

    public void SetAnimatorEnabled(bool enabled)
    {
        if (AnimatorComponent != null)
            AnimatorComponent.Enabled = enabled;
    }

    /// <summary>Switches the head's look-at constraint fully on or off.</summary>
    public void SetViewConstraintActive(bool active)
    {
        if (AnimatorComponent != null)
            AnimatorComponent.Rig.Weight = active ? 1 : 0;
    }
}
