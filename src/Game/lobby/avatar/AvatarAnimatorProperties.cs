/*
 * Gives avatar code one shared constant per animator parameter, holding both the name and its
 * hash. Parameters for customisation and the tutorial sit in nested classes, which are initialised
 * separately from the outer one. Implicit conversions let the same constant be passed where a
 * string name or an int id is expected.
 */
using Platform.Scenes;

namespace PlayerAvatar;

/// <summary>The animator parameter names the avatar's controllers share, each hashed once.</summary>
public static class AvatarAnimatorProperties
{
    /// <summary>
    /// The strings must match the parameter names in the animator controllers exactly. The compiler
    /// cannot catch a mismatch, since a misspelt name still hashes to a number.
    /// </summary>
    public static readonly AnimationProperty StateHub = new("State-Hub");
    public static readonly AnimationProperty StateBattle = new("State-Battle");
    public static readonly AnimationProperty StateTutorial = new("State-Tutorial");
    public static readonly AnimationProperty DanceIdle = new("DanceIdle");
    public static readonly AnimationProperty Win = new("Win");
    public static readonly AnimationProperty Defeat = new("Defeat");
    public static readonly AnimationProperty HubIdleMove1 = new("HubIdleMove1");
    public static readonly AnimationProperty HubIdleMove2 = new("HubIdleMove2");
    public static readonly AnimationProperty HubIdleDance1 = new("HubIdleDance1");
    public static readonly AnimationProperty HubIdleDance2 = new("HubIdleDance2");
    /// <summary>
    /// The field name differs from the parameter name here, so search the controllers for FaceRnd.
    /// </summary>
    public static readonly AnimationProperty Face = new("FaceRnd");

    public static class Customization
    {
        public static readonly AnimationProperty IsActive = new("CustomizationActive");
        public static readonly AnimationProperty Head = new("CustomizationHead");
        public static readonly AnimationProperty Top = new("CustomizationTop");
        public static readonly AnimationProperty Bottom = new("CustomizationBottom");
        public static readonly AnimationProperty Shoes = new("CustomizationShoes");
    }

    public static class Tutorial
    {
        public static readonly AnimationProperty CutsceneInitState = new("Tutor_CutsceneInit");
        public static readonly AnimationProperty WalkIn = new("Tutor_WalkIn");
        public static readonly AnimationProperty StepIdle0 = new("Tutor_StepIdle_0");
        public static readonly AnimationProperty StepIdle1 = new("Tutor_StepIdle_1");
        public static readonly AnimationProperty StepIdle2 = new("Tutor_StepIdle_2");
        public static readonly AnimationProperty StepIdle3 = new("Tutor_StepIdle_3");
        public static readonly AnimationProperty Step1 = new("Tutor_Step_1");
        public static readonly AnimationProperty Step2 = new("Tutor_Step_2");
        public static readonly AnimationProperty Step3 = new("Tutor_Step_3");
    }

    /// <summary>A parameter's name and the animator's hash of it.</summary>
    public sealed class AnimationProperty
    {
        public AnimationProperty(string name)
        {
            Name = name;
            // Hashed at construction, so passing a shared constant as an int costs only a field
            // read.
            Id = Animator.StringToHash(name);
        }

        public string Name { get; }

        public int Id { get; }

        /// <summary>
        /// Converting a null property throws, because the operator reads a member of it.
        /// </summary>
        public static implicit operator string(AnimationProperty property) => property.Name;

        public static implicit operator int(AnimationProperty property) => property.Id;

        /// <summary>
        /// Explicit because it allocates and hashes on each use. Equals is not overridden, so a
        /// converted name does not equal the shared constant of the same name; compare Id or Name
        /// instead.
        /// </summary>
        public static explicit operator AnimationProperty(string name) => new(name);

        public override string ToString() => Name;
    }
}
