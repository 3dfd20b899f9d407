/*
 * Holds the names that tie skeleton and meshes together: DollSkeleton names its scene objects with
 * them, and DollBody and ClothingMeshes list them as bone slots. Because bones are looked up by
 * string, a bone and its users must take the name from here.
 */
namespace PlayerAvatar;

/// <summary>The bone names every avatar's skeleton has; clothing binds to them by name.</summary>
public static class DollBones
{
    public const string Hips = "hips";
    public const string Spine = "spine";
    public const string Chest = "chest";
    public const string Neck = "neck";
    public const string Head = "head";
    /// <summary>
    /// Parts may carry the same text, as the eyebrow item's do, but a part finds its bone by slot
    /// number, not by name.
    /// </summary>
    public const string BrowL = "brow_l";
    public const string BrowR = "brow_r";
    public const string Mouth = "mouth";
    public const string ShoulderL = "shoulder_l";
    public const string ShoulderR = "shoulder_r";
    public const string UpperArmL = "upper_arm_l";
    public const string UpperArmR = "upper_arm_r";
    public const string ForearmL = "forearm_l";
    public const string ForearmR = "forearm_r";
    public const string HandL = "hand_l";
    public const string HandR = "hand_r";
    public const string ThighL = "thigh_l";
    public const string ThighR = "thigh_r";
    public const string ShinL = "shin_l";
    public const string ShinR = "shin_r";
    public const string FootL = "foot_l";
    public const string FootR = "foot_r";

    /// <summary>
    /// Kept by hand, so a new constant must be added here too. Parents come before their children.
    /// </summary>
    public static IReadOnlyList<string> All { get; } =
    [
        Hips, Spine, Chest, Neck, Head, BrowL, BrowR, Mouth, ShoulderL, ShoulderR, UpperArmL, UpperArmR, ForearmL, ForearmR,
        HandL, HandR, ThighL, ThighR, ShinL, ShinR, FootL, FootR,
    ];
}
