/*
 * Creates a tree of named scene objects under a given rig, with offsets worked out from one
 * avatar's measures. Build lays the spine chain first, then hangs the face, arms and legs on it,
 * since each bone needs its parent. Positions are local, so moving one bone carries everything
 * below it.
 */
using System.Numerics;
using Platform.Scenes;
using static PlayerAvatar.DollBones;

namespace PlayerAvatar;

/// <summary>Builds the skeleton every avatar shares, at one avatar's proportions. The doll faces +Z; its left is +X.</summary>
public static class DollSkeleton
{
    /// <summary>The bind rotation of the upper arms: hanging a little away from the body.</summary>
    public const float ArmSpreadDegrees = 8f;

    public static Transform Build(Transform rig, DollProportions p)
    {
        // Default legs give 0.42 + 0.4 + 0.06 = 0.88. The thigh starts 0.04 lower, so the foot
        // bone ends up 0.02 above the rig's origin.
        var hips = Bone(Hips, rig, new Vector3(0, p.LegLength, 0));
        var spine = Bone(Spine, hips, new Vector3(0, 0.1f, 0));
        var chest = Bone(Chest, spine, new Vector3(0, p.Torso * 0.4f, 0));
        var neck = Bone(Neck, chest, new Vector3(0, p.Torso * 0.45f, 0));
        var head = Bone(Head, neck, new Vector3(0, 0.08f, 0));
        Bone(BrowL, head, new Vector3(p.HeadSize * 0.2f, p.HeadSize * 0.68f, p.HeadSize * 0.43f));
        Bone(BrowR, head, new Vector3(-p.HeadSize * 0.2f, p.HeadSize * 0.68f, p.HeadSize * 0.43f));
        Bone(Mouth, head, new Vector3(0, p.HeadSize * 0.25f, p.HeadSize * 0.45f));
        Arm(chest, p, +1, ShoulderL, UpperArmL, ForearmL, HandL);
        Arm(chest, p, -1, ShoulderR, UpperArmR, ForearmR, HandR);
        Leg(hips, p, +1, ThighL, ShinL, FootL);
        Leg(hips, p, -1, ThighR, ShinR, FootR);
        return rig;
    }

    private static void Arm(Transform chest, DollProportions p, int side, string shoulder, string upper, string fore, string hand)
    {
        // Shoulder and upper arm each take a quarter of the width, so the arm joint lies half a
        // shoulder width from the centre: 0.18 by default.
        var s = Bone(shoulder, chest, new Vector3(side * p.ShoulderWidth * 0.25f, p.Torso * 0.38f, 0));
        var u = Bone(upper, s, new Vector3(side * p.ShoulderWidth * 0.25f, 0, 0));
        // The sign of side mirrors the tilt, swinging the left arm towards +X and the right
        // towards -X; forearm and hand inherit it.
        u.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * ArmSpreadDegrees * MathF.PI / 180f);
        var f = Bone(fore, u, new Vector3(0, -p.UpperArm, 0));
        Bone(hand, f, new Vector3(0, -p.Forearm, 0));
    }

    private static void Leg(Transform hips, DollProportions p, int side, string thigh, string shin, string foot)
    {
        var t = Bone(thigh, hips, new Vector3(side * p.HipWidth * 0.5f, -0.04f, 0));
        var s = Bone(shin, t, new Vector3(0, -p.Thigh, 0));
        Bone(foot, s, new Vector3(0, -p.Shin, 0));
    }

    private static Transform Bone(string name, Transform parent, Vector3 at)
    {
        var bone = new SceneObject(name, parent).Transform;
        bone.LocalPosition = at;
        return bone;
    }
}
