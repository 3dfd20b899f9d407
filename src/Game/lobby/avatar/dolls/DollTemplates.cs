/*
 * Looks up doll prefabs by name and passes clothing names on to ClothingMeshes. Each doll's
 * factory creates the root and rig, builds the skeleton, then the body on its bones, and last the
 * components that animate and dress it. The same proportions go to skeleton and body, so skin and
 * joints agree.
 */
using Platform.Scenes;

namespace PlayerAvatar;

/// <summary>The avatars' doll templates and the clothing mesh builders, by the names their presets give.</summary>
public static class DollTemplates
{
    public const string DefaultDoll = "dolls/avatar_1";

    /// <summary>
    /// Measures left out keep the DollProportions defaults, so avatar_1 has the default 0.42 thigh.
    /// </summary>
    private static readonly Dictionary<string, Prefab> Dolls = new(StringComparer.Ordinal)
    {
        ["dolls/avatar_1"] = Doll("dolls/avatar_1", "Avatar_1", new DollProportions(Torso: 0.48f, ShoulderWidth: 0.34f, HipWidth: 0.22f, HeadSize: 0.25f)),
        ["dolls/avatar_2"] = Doll("dolls/avatar_2", "Avatar_2", new DollProportions(Thigh: 0.45f, Shin: 0.43f, Torso: 0.54f, ShoulderWidth: 0.42f, HipWidth: 0.2f, UpperArm: 0.3f, Forearm: 0.28f, LimbWidth: 0.095f)),
        ["dolls/avatar_3"] = Doll("dolls/avatar_3", "Avatar_3", new DollProportions(Thigh: 0.38f, Shin: 0.36f, Torso: 0.46f, ShoulderWidth: 0.36f, HipWidth: 0.21f, HeadSize: 0.27f, LimbWidth: 0.08f)),
    };

    public static IReadOnlyCollection<string> DollNames => Dolls.Keys;

    /// <summary>
    /// The null check comes first because a dictionary lookup throws on a null key. An unknown name
    /// gives null, not the default doll.
    /// </summary>
    public static Prefab? FindDoll(string? name) => name != null && Dolls.TryGetValue(name, out var prefab) ? prefab : null;

    public static Prefab? FindMesh(string name) => ClothingMeshes.Find(name);

    private static Prefab Doll(string templateName, string objectName, DollProportions proportions) => new(templateName, () =>
    {
        var root = new SceneObject(objectName);
        var rig = new SceneObject("rig", root.Transform);
        // Must precede both DollBody.Build, which binds to the bones by name, and the search for
        // the head.
        DollSkeleton.Build(rig.Transform, proportions);
        var surfaces = DollBody.Build(root.Transform, rig.Transform, proportions);
        // Made first because the face, the hub idle and the doll component are all handed it.
        var animator = root.AddComponent(new Animator { Controller = AvatarAnimatorControllers.Avatar });
        animator.Rig.Bone = rig.Transform.FindRecursiveByName(DollBones.Head);
        var face = root.AddComponent(new PlayerAvatarFace { AnimatorComponent = animator });
        var smart = root.AddComponent(new PlayerAvatarSmartCustomizationDoll { RootAnchor = rig.Transform });
        smart.Surfaces.AddRange(surfaces);
        root.AddComponent(new PlayerAvatarHubIdle { AnimatorComponent = animator, Enabled = false });
        root.AddComponent(new PlayerAvatarDoll { AnimatorComponent = animator, AvatarFace = face });
        return root;
    });

    private static Transform? FindRecursiveByName(this Transform node, string name) => Support.TransformExtensions.FindRecursive(node, name);
}
