/*
 * Builds a doll's visible body on a finished skeleton. Build maps the rig's bones by name, then
 * calls Surface once per region; Surface makes a skinned renderer under the root, binds it to the
 * named bones and adds the parts. Part slots index the bone list given in the same call. All six
 * regions become scene objects, but only torso, arms, legs and feet are returned for clothes to
 * cover.
 */
using Controllers.Graphics;
using System.Numerics;
using Platform.Rendering;
using Platform.Scenes;
using static PlayerAvatar.DollBones;
using static PlayerAvatar.DollMeshes;

namespace PlayerAvatar;

/// <summary>The doll's own body: skin surfaces that clothes may cover, the head with its face, and underwear.</summary>
public static class DollBody
{
    /// <summary>
    /// Each of these ids serves twice: as the scene object's name and as the id in the returned
    /// surface data.
    /// </summary>
    public const string Torso = "surface_torso";
    public const string Arms = "surface_arms";
    public const string Legs = "surface_legs";
    public const string Feet = "surface_feet";

    /// <summary>Surfaces that no item covers.</summary>
    public const string HeadSurface = "surface_head";
    public const string Hands = "surface_hands";

    public static readonly Rgba EyeWhite = Rgba.FromBytes(250, 250, 250);
    public static readonly Rgba Lips = Rgba.FromBytes(170, 60, 70);
    public static readonly Rgba Underwear = Rgba.FromBytes(70, 70, 90);

    /// <summary>
    /// Skin parts are white and take their colour from the global that SkinId names; the ears and
    /// nose in ClothingMeshes name the same one, so they match.
    /// </summary>
    private const PartColorRole Skin = PartColorRole.Global;
    private const string SkinId = VabroShaderGlobals.AvatarSkinId;

    /// <summary>Adds every surface under the doll's root; the ones clothes can cover are returned with their ids.</summary>
    public static IReadOnlyList<PlayerAvatarSmartCustomizationDoll.SurfaceData> Build(Transform root, Transform rig, DollProportions p)
    {
        // Taken before any surface is made, so the skeleton must already stand under the rig.
        var bones = Support.TransformExtensions.CreateTransformMap(rig);
        var w = p.LimbWidth;
        // Limb hangs a part below its joint, but the neck must rise from its bone. It first spans
        // -0.1 to 0, and Shift moves it to 0 to 0.1, which runs 0.02 past the head joint at 0.08
        // into the skull.
        var torso = Surface(root, bones, Torso, [Spine, Chest, Neck],
            Part("belly", Box, 0, new Vector3(0, p.Torso * 0.18f, 0), new Vector3(p.HipWidth + 0.08f, p.Torso * 0.42f, 0.19f), Rgba.White, Skin, SkinId),
            Part("chest", Box, 1, new Vector3(0, p.Torso * 0.2f, 0), new Vector3(p.ShoulderWidth * 0.8f, p.Torso * 0.5f, 0.21f), Rgba.White, Skin, SkinId),
            Shift(Limb("neck", 2, 0.1f, 0.09f, Rgba.White, Skin, SkinId), 0.1f));
        var arms = Surface(root, bones, Arms, [UpperArmL, UpperArmR, ForearmL, ForearmR],
            Limb("upper_arm_l", 0, p.UpperArm, w, Rgba.White, Skin, SkinId),
            Limb("upper_arm_r", 1, p.UpperArm, w, Rgba.White, Skin, SkinId),
            Limb("forearm_l", 2, p.Forearm, w * 0.9f, Rgba.White, Skin, SkinId),
            Limb("forearm_r", 3, p.Forearm, w * 0.9f, Rgba.White, Skin, SkinId));
        // The returned transform is dropped, here and for the head, so callers get no handle for
        // covering these two.
        Surface(root, bones, Hands, [HandL, HandR],
            Part("hand_l", Sphere, 0, new Vector3(0, -0.05f, 0), new Vector3(0.08f, 0.11f, 0.06f), Rgba.White, Skin, SkinId),
            Part("hand_r", Sphere, 1, new Vector3(0, -0.05f, 0), new Vector3(0.08f, 0.11f, 0.06f), Rgba.White, Skin, SkinId));
        var legs = Surface(root, bones, Legs, [ThighL, ThighR, ShinL, ShinR],
            Limb("thigh_l", 0, p.Thigh, w * 1.35f, Rgba.White, Skin, SkinId),
            Limb("thigh_r", 1, p.Thigh, w * 1.35f, Rgba.White, Skin, SkinId),
            Limb("shin_l", 2, p.Shin, w * 1.1f, Rgba.White, Skin, SkinId),
            Limb("shin_r", 3, p.Shin, w * 1.1f, Rgba.White, Skin, SkinId));
        var feet = Surface(root, bones, Feet, [FootL, FootR],
            Part("foot_l", Box, 0, new Vector3(0, 0.03f, 0.05f), new Vector3(0.09f, 0.06f, 0.2f), Rgba.White, Skin, SkinId),
            Part("foot_r", Box, 1, new Vector3(0, 0.03f, 0.05f), new Vector3(0.09f, 0.06f, 0.2f), Rgba.White, Skin, SkinId));
        var h = p.HeadSize;
        // Underwear hangs on Hips here rather than in the torso or leg surface, which keeps it out
        // of the coverable ones. The lips are centred on the Mouth bone, so they follow it and not
        // just the head.
        Surface(root, bones, HeadSurface, [Head, Mouth, Hips],
            Part("skull", Sphere, 0, new Vector3(0, h * 0.5f, 0), new Vector3(h * 0.88f, h, h * 0.92f), Rgba.White, Skin, SkinId),
            Part("eye_white_l", Sphere, 0, new Vector3(h * 0.19f, h * 0.52f, h * 0.4f), new Vector3(h * 0.2f, h * 0.22f, h * 0.1f), EyeWhite),
            Part("eye_white_r", Sphere, 0, new Vector3(-h * 0.19f, h * 0.52f, h * 0.4f), new Vector3(h * 0.2f, h * 0.22f, h * 0.1f), EyeWhite),
            Part("lips", Torus, 1, Vector3.Zero, new Vector3(h * 0.28f, h * 0.2f, h * 0.12f), Lips, rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2)),
            Part("underwear", Box, 2, new Vector3(0, 0.0f, 0), new Vector3(p.HipWidth + 0.12f, 0.14f, 0.2f), Underwear));
        return [new(torso, Torso), new(arms, Arms), new(legs, Legs), new(feet, Feet)];
    }

    /// <summary>
    /// Makes a new part and leaves the one passed in unchanged; up is measured in the bone's own
    /// space.
    /// </summary>
    private static SkinnedPart Shift(SkinnedPart part, float up) => new(part.Name, part.Mesh, part.BoneSlot)
    {
        LocalPosition = part.LocalPosition + new Vector3(0, up, 0),
        LocalScale = part.LocalScale,
        Role = part.Role,
        GlobalColor = part.GlobalColor,
        Color = part.Color,
    };

    /// <summary>A skinned mesh object under <paramref name="parent"/> bound to the named bones.</summary>
    public static Transform Surface(Transform parent, IReadOnlyDictionary<string, Transform> bones, string name, string[] boneNames, params SkinnedPart[] parts)
    {
        var obj = new SceneObject(name, parent);
        var renderer = obj.AddComponent<SkinnedMeshRenderer>();
        renderer.BoneNames = boneNames;
        // A name missing from the map leaves null in its place, so later entries keep their slot
        // numbers.
        renderer.Bones = boneNames.Select(b => bones.GetValueOrDefault(b)).ToArray();
        // The first listed name becomes the root bone, so order matters beyond the slots; an empty
        // list gives null.
        renderer.RootBone = renderer.Bones.FirstOrDefault();
        foreach (var part in parts)
            renderer.AddPart(part);
        return obj.Transform;
    }
}
