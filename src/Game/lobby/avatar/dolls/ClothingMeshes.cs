/*
 * Turns a mesh name into a prefab for one clothing item. A table pairs each name with its ordered
 * bone names and a function that makes its parts; Find looks the name up and wraps both in a
 * factory that creates the scene object, its renderer and the parts. The integer given to each
 * part is an index into that bone list, so list and parts must change together. The helpers below
 * the table return parts that the entries put together.
 */
using Controllers.Graphics;
using System.Numerics;
using Platform.Rendering;
using Platform.Scenes;
using static PlayerAvatar.DollBones;
using static PlayerAvatar.DollMeshes;

namespace PlayerAvatar;

/// <summary>
/// The builders of the clothing items' meshes, by the name their presets give. Each builds one skinned mesh whose
/// bone slots are, in order, the bones the item's preset lists; dressing binds them to the doll's bones.
/// </summary>
public static class ClothingMeshes
{
    private const PartColorRole Tint = PartColorRole.Tint;
    /// <summary>
    /// Clothes are cut to the default measures, with no avatar's own passed in: Torso is 0.5 here,
    /// though a doll may be built with 0.48.
    /// </summary>
    private static readonly DollProportions P = new();
    private static readonly Rgba Sole = Rgba.FromBytes(245, 245, 245);

    /// <summary>
    /// Must stay above Builders, as must the next two: static fields initialise in textual order,
    /// and the table reads these arrays while it is being filled. Slots 0 to 3 match the T-shirt's
    /// shorter list, which lets both use Shirt and Sleeve.
    /// </summary>
    private static readonly string[] Top = [Spine, Chest, UpperArmL, UpperArmR, ForearmL, ForearmR];
    private static readonly string[] Bottom = [Hips, ThighL, ThighR, ShinL, ShinR];
    private static readonly string[] Shoes = [FootL, FootR];

    /// <summary>
    /// Keys match exactly, case included. Parts sit behind a function, so listing names or bones
    /// builds none. An entry may return no parts, as makeup_none does; Find still gives a prefab
    /// for it, not null.
    /// </summary>
    private static readonly Dictionary<string, (string[] Bones, Func<SkinnedPart[]> Parts)> Builders = new(StringComparer.Ordinal)
    {
        ["meshes/body_tshirt"] = ([Spine, Chest, UpperArmL, UpperArmR], () =>
            [.. Shirt(Rgba.FromBytes(235, 235, 240)), Sleeve("sleeve_l", 2, 0.12f, Rgba.FromBytes(235, 235, 240)), Sleeve("sleeve_r", 3, 0.12f, Rgba.FromBytes(235, 235, 240))]),
        ["meshes/body_hoodie"] = (Top, () =>
            [.. Shirt(Rgba.FromBytes(120, 130, 200)), .. LongSleeves(Rgba.FromBytes(120, 130, 200)),
                Part("hood", Torus, 1, new Vector3(0, P.Torso * 0.45f, -0.05f), new Vector3(0.34f, 0.5f, 0.3f), Rgba.FromBytes(110, 120, 190), Tint),
                Part("pocket", Box, 0, new Vector3(0, P.Torso * 0.1f, 0.11f), new Vector3(0.2f, 0.09f, 0.02f), Rgba.FromBytes(100, 110, 180), Tint)]),
        ["meshes/body_jacket"] = (Top, () =>
            [.. Shirt(Rgba.FromBytes(60, 60, 70)), .. LongSleeves(Rgba.FromBytes(60, 60, 70)),
                Part("collar", Cone, 1, new Vector3(0, P.Torso * 0.44f, 0), new Vector3(0.3f, 0.08f, 0.26f), Rgba.FromBytes(50, 50, 60), Tint),
                Part("zip", Box, 0, new Vector3(0, P.Torso * 0.3f, 0.115f), new Vector3(0.015f, P.Torso * 0.75f, 0.01f), Rgba.FromBytes(200, 200, 210))]),
        ["meshes/legs_jeans"] = (Bottom, () => Trousers(Rgba.FromBytes(70, 100, 170))),
        ["meshes/legs_joggers"] = (Bottom, () =>
            [.. Trousers(Rgba.FromBytes(90, 90, 95)),
                Part("cuff_l", Torus, 3, new Vector3(0, -P.Shin + 0.03f, 0), new Vector3(0.12f, 0.1f, 0.12f), Rgba.FromBytes(70, 70, 75), Tint),
                Part("cuff_r", Torus, 4, new Vector3(0, -P.Shin + 0.03f, 0), new Vector3(0.12f, 0.1f, 0.12f), Rgba.FromBytes(70, 70, 75), Tint)]),
        ["meshes/shoes_sneakers"] = (Shoes, () => Sneakers(0.08f, Rgba.FromBytes(230, 80, 80))),
        ["meshes/shoes_high_tops"] = (Shoes, () =>
            [.. Sneakers(0.1f, Rgba.FromBytes(40, 40, 45)),
                Part("ankle_l", Capsule, 0, new Vector3(0, 0.11f, 0), new Vector3(0.1f, 0.06f, 0.11f), Rgba.FromBytes(40, 40, 45), Tint),
                Part("ankle_r", Capsule, 1, new Vector3(0, 0.11f, 0), new Vector3(0.1f, 0.06f, 0.11f), Rgba.FromBytes(40, 40, 45), Tint)]),
        ["meshes/hair_short"] = ([Head], () => [Cap(Rgba.FromBytes(90, 60, 40))]),
        ["meshes/hair_curly"] = ([Head], () =>
            [Cap(Rgba.FromBytes(60, 40, 30)), .. Enumerable.Range(0, 7).Select(i => Curl(i, Rgba.FromBytes(60, 40, 30)))]),
        ["meshes/hair_ponytail"] = ([Head], () =>
            [Cap(Rgba.FromBytes(200, 160, 90)),
                Part("tail", Capsule, 0, new Vector3(0, P.HeadSize * 0.45f, -P.HeadSize * 0.62f), new Vector3(0.07f, 0.1f, 0.07f), Rgba.FromBytes(200, 160, 90), Tint,
                    rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.35f)),
                Part("band", Torus, 0, new Vector3(0, P.HeadSize * 0.66f, -P.HeadSize * 0.5f), new Vector3(0.07f, 0.07f, 0.07f), Rgba.FromBytes(230, 60, 120),
                    rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1.2f))]),
        ["meshes/eyes_brown"] = ([Head], () => Irises(Rgba.FromBytes(110, 70, 40))),
        ["meshes/eyes_green"] = ([Head], () => Irises(Rgba.FromBytes(60, 160, 90))),
        ["meshes/eyebrows_default"] = ([BrowL, BrowR], () =>
            [Brow("brow_l", 0), Brow("brow_r", 1)]),
        ["meshes/makeup_none"] = ([Head], () => []),
        ["meshes/skin_default"] = ([Spine, Head, Hips], () =>
            [Part("ear_l", Sphere, 1, new Vector3(P.HeadSize * 0.45f, P.HeadSize * 0.5f, 0), new Vector3(0.04f, 0.07f, 0.05f), Rgba.White, PartColorRole.Global, VabroShaderGlobals.AvatarSkinId),
                Part("ear_r", Sphere, 1, new Vector3(-P.HeadSize * 0.45f, P.HeadSize * 0.5f, 0), new Vector3(0.04f, 0.07f, 0.05f), Rgba.White, PartColorRole.Global, VabroShaderGlobals.AvatarSkinId),
                Part("nose", Cone, 1, new Vector3(0, P.HeadSize * 0.4f, P.HeadSize * 0.47f), new Vector3(0.04f, 0.05f, 0.04f), Rgba.White, PartColorRole.Global, VabroShaderGlobals.AvatarSkinId,
                    rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.4f))]),
    };

    /// <summary>Every mesh name with a builder.</summary>
    public static IReadOnlyCollection<string> Names => Builders.Keys;

    /// <summary>The bone slots a mesh expects, in order; null for an unknown mesh.</summary>
    public static IReadOnlyList<string>? BonesOf(string mesh) => Builders.TryGetValue(mesh, out var b) ? b.Bones : null;

    /// <summary>
    /// An unknown name gives null; a known one gives a new Prefab on each call.
    /// </summary>
    public static Prefab? Find(string mesh) => Builders.TryGetValue(mesh, out var builder)
        ? new Prefab(mesh, () =>
        {
            var obj = new SceneObject(mesh.Replace("meshes/", "mesh_", StringComparison.Ordinal));
            var renderer = obj.AddComponent<SkinnedMeshRenderer>();
            // Only names are set, since no skeleton is at hand here; DollBody.Surface, by
            // contrast, also fills Bones. This is the table's own array, the one BonesOf returns,
            // so it must not be written to.
            renderer.BoneNames = builder.Bones;
            foreach (var part in builder.Parts())
                renderer.AddPart(part);
            return obj;
        })
        : null;

    /// <summary>
    /// Needs Spine in slot 0 and Chest in slot 1. Both boxes are a little larger than the skin
    /// beneath: at default measures the belly is 0.31 wide against the body's 0.28, and 0.22 deep
    /// against 0.19.
    /// </summary>
    private static SkinnedPart[] Shirt(Rgba color) =>
    [
        Part("belly", Box, 0, new Vector3(0, P.Torso * 0.18f, 0), new Vector3(P.HipWidth + 0.11f, P.Torso * 0.46f, 0.22f), color, Tint),
        Part("chest", Box, 1, new Vector3(0, P.Torso * 0.2f, 0), new Vector3(P.ShoulderWidth * 0.86f, P.Torso * 0.54f, 0.24f), color, Tint),
    ];

    private static SkinnedPart Sleeve(string name, int slot, float length, Rgba color) =>
        Limb(name, slot, length, P.LimbWidth * 1.35f, color, Tint);

    /// <summary>
    /// Uses slots 4 and 5, so it needs a list that has the forearms there, as Top does. The lower
    /// part stops at 0.92 of the forearm, about 0.24 of 0.26, short of the hand joint.
    /// </summary>
    private static SkinnedPart[] LongSleeves(Rgba color) =>
    [
        Sleeve("sleeve_l", 2, P.UpperArm, color), Sleeve("sleeve_r", 3, P.UpperArm, color),
        Limb("cuff_l", 4, P.Forearm * 0.92f, P.LimbWidth * 1.25f, color, Tint), Limb("cuff_r", 5, P.Forearm * 0.92f, P.LimbWidth * 1.25f, color, Tint),
    ];

    /// <summary>
    /// The waist box encloses the underwear at default measures: 0.35 by 0.17 by 0.22 around 0.32
    /// by 0.14 by 0.2.
    /// </summary>
    private static SkinnedPart[] Trousers(Rgba color) =>
    [
        Part("waist", Box, 0, new Vector3(0, 0.01f, 0), new Vector3(P.HipWidth + 0.15f, 0.17f, 0.22f), color, Tint),
        Limb("leg_l", 1, P.Thigh, P.LimbWidth * 1.6f, color, Tint), Limb("leg_r", 2, P.Thigh, P.LimbWidth * 1.6f, color, Tint),
        Limb("shin_l", 3, P.Shin, P.LimbWidth * 1.35f, color, Tint), Limb("shin_r", 4, P.Shin, P.LimbWidth * 1.35f, color, Tint),
    ];

    /// <summary>
    /// Adding half the height keeps the bottom of the upper at 0.01 whatever its height: 0.08 spans
    /// 0.01 to 0.09, and 0.1 spans 0.01 to 0.11. The sole reaches up to 0.0225, so the two overlap
    /// and leave no gap.
    /// </summary>
    private static SkinnedPart[] Sneakers(float height, Rgba color) =>
    [
        Part("shoe_l", Box, 0, new Vector3(0, height / 2 + 0.01f, 0.05f), new Vector3(0.11f, height, 0.23f), color, Tint),
        Part("shoe_r", Box, 1, new Vector3(0, height / 2 + 0.01f, 0.05f), new Vector3(0.11f, height, 0.23f), color, Tint),
        Part("sole_l", Box, 0, new Vector3(0, 0.01f, 0.05f), new Vector3(0.115f, 0.025f, 0.24f), Sole),
        Part("sole_r", Box, 1, new Vector3(0, 0.01f, 0.05f), new Vector3(0.115f, 0.025f, 0.24f), Sole),
    ];

    /// <summary>
    /// With a head of 0.24 the cap tops out near 0.245, just over the skull's 0.24. The small
    /// backward offset leaves its front level with the skull's, at about 0.11, so the larger sphere
    /// doesn't stand out over the face.
    /// </summary>
    private static SkinnedPart Cap(Rgba color) =>
        Part("cap", Sphere, 0, new Vector3(0, P.HeadSize * 0.62f, -P.HeadSize * 0.04f), new Vector3(P.HeadSize * 0.96f, P.HeadSize * 0.8f, P.HeadSize), color, Tint);

    /// <summary>
    /// Expects i from 0 to 6, for seven curls; the divisor 6 is the last index, so another count
    /// means changing both.
    /// </summary>
    private static SkinnedPart Curl(int i, Rgba color)
    {
        // Runs from 27 degrees at i = 0 through 90 at 3 to 153 at 6, so the curls go from the left
        // side over the top to the right. The middle one is highest and farthest back.
        var angle = MathF.PI * (0.15f + 0.7f * i / 6f);
        var at = new Vector3(MathF.Cos(angle) * P.HeadSize * 0.45f, P.HeadSize * (0.85f + 0.1f * MathF.Sin(angle)), -MathF.Sin(angle) * P.HeadSize * 0.2f);
        return Part($"curl_{i}", Sphere, 0, at, new Vector3(P.HeadSize * 0.35f), color, Tint);
    }

    /// <summary>
    /// Shares the eye whites' x and y but sits further forward: its front reaches 0.465 of the head
    /// size against their 0.45, so the colour shows. No role is passed, so the colour stays Fixed
    /// and each eye colour is an entry of its own.
    /// </summary>
    private static SkinnedPart[] Irises(Rgba color) =>
    [
        Part("iris_l", Sphere, 0, new Vector3(P.HeadSize * 0.19f, P.HeadSize * 0.52f, P.HeadSize * 0.44f), new Vector3(P.HeadSize * 0.1f, P.HeadSize * 0.12f, P.HeadSize * 0.05f), color),
        Part("iris_r", Sphere, 0, new Vector3(-P.HeadSize * 0.19f, P.HeadSize * 0.52f, P.HeadSize * 0.44f), new Vector3(P.HeadSize * 0.1f, P.HeadSize * 0.12f, P.HeadSize * 0.05f), color),
    ];

    // Brows take the global hair colour, whatever the item's colour variant says.
    private static SkinnedPart Brow(string name, int slot) =>
        Part(name, Capsule, slot, Vector3.Zero, new Vector3(0.018f, 0.035f, 0.018f), Rgba.White, PartColorRole.Global, VabroShaderGlobals.AvatarHairId,
            rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2));
}
