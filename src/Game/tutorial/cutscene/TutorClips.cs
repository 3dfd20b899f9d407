/*
 * Holds two key-framed clips that share the same leg angle and hip drop, so getting up begins in
 * the seated pose and ends with hips and legs at zero.
 */
using Platform.Scenes;
using PlayerAvatar;
using static PlayerAvatar.AvatarClips;
using static PlayerAvatar.DollBones;

namespace Tutorial;

/// <summary>The tutor's own clips: sitting on the floor and getting up.</summary>
public static class TutorClips
{
    /// <summary>
    /// Applied with opposite signs to thigh and shin, so the two turns cancel out down the leg.
    /// </summary>
    private const float Knee = 85f;
    private const float Drop = -0.36f;
    private static readonly float Arm = DollSkeleton.ArmSpreadDegrees;

    /// <summary>
    /// The keys at 2 seconds repeat those at 0, so the loop closes without a jump.
    /// </summary>
    public static BoneClip Sitting { get; } = Clip("TutorSitting", 2f, null,
        Move(Hips, 0, 0, Drop, 0, 1f, 0, Drop - 0.01f, 0, 2f, 0, Drop, 0),
        Track(ThighL, 0, -Knee, 0, 0), Track(ThighR, 0, -Knee, 0, 0),
        Track(ShinL, 0, Knee, 0, 0), Track(ShinR, 0, Knee, 0, 0),
        Track(UpperArmL, 0, 0, 0, Arm), Track(UpperArmR, 0, 0, 0, -Arm),
        Track(Head, 0, 0, 0, 0, 1f, 8, 0, 0, 2f, 0, 0, 0));

    public static BoneClip StandUp { get; } = Clip("TutorStandUp", 1f, null,
        Move(Hips, 0, 0, Drop, 0, 0.4f, 0, Drop * 0.5f, 0.05f, 1f, 0, 0, 0),
        Track(ThighL, 0, -Knee, 0, 0, 1f, 0, 0, 0), Track(ThighR, 0, -Knee, 0, 0, 1f, 0, 0, 0),
        Track(ShinL, 0, Knee, 0, 0, 1f, 0, 0, 0), Track(ShinR, 0, Knee, 0, 0, 1f, 0, 0, 0),
        Track(Spine, 0, 0, 0, 0, 0.4f, 25, 0, 0, 1f, 0, 0, 0),
        Track(UpperArmL, 0, 0, 0, Arm), Track(UpperArmR, 0, 0, 0, -Arm));
}
