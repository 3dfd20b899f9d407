using Platform.Scenes;
using Presets;

namespace PlayerAvatar;

/// <summary>The avatar figure at the root of an avatar's template: its animator, view rig and face.</summary>
public sealed class PlayerAvatarDoll : Component
{
    public Animator? AnimatorComponent { get; set; }

    public PlayerAvatarFace? AvatarFace { get; set; }

    public void SetAnimatorType(AvatarAnimatorCtrlType type) => AnimatorComponent?.SetTrigger((type switch
    {
        AvatarAnimatorCtrlType.Battle => AvatarAnimatorProperties.StateBattle,
        AvatarAnimatorCtrlType.Tutorial => AvatarAnimatorProperties.StateTutorial,
        _ => AvatarAnimatorProperties.StateHub,
    }).Id);

    public void PerformMove(string trigger) => AnimatorComponent?.SetTrigger(trigger);

    // The triggers are the gestures' names, made once: a match moves its dolls every beat.
    public void PerformMove(GestureType gesture) => PerformMove(GestureNames.Of(gesture));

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
