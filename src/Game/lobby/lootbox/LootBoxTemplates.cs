/*
 * Builds loot box chests from cubes, one prefab for each mesh id in a colour table. Build puts an
 * animator on the root and hangs the lid on a hinge that the clips alone turn: Closed loops until
 * the "Open" trigger, Open swings the lid, and Opened holds it there. The clips raise no events.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.Scenes;

/// <summary>
/// The loot boxes' animated templates, built from primitives: a chest whose lid waits closed and swings open on the
/// "Open" trigger. A preset names one by its mesh id ("meshes/lootbox_common").
/// </summary>
public static class LootBoxTemplates
{
    /// <summary>
    /// Seconds the lid takes to swing from closed to fully open.
    /// </summary>
    public const float OpenLength = 0.8f;

    private sealed record Look(Rgba Body, Rgba Band);

    private static readonly Dictionary<string, Look> Looks = new(StringComparer.Ordinal)
    {
        ["meshes/lootbox_common"] = new(Rgba.FromBytes(150, 104, 64), Rgba.FromBytes(210, 214, 226)),
        ["meshes/lootbox_rare"] = new(Rgba.FromBytes(60, 110, 220), Rgba.FromBytes(255, 214, 90)),
    };

    /// <summary>
    /// Must stay below Looks, since static fields initialise in textual order.
    /// </summary>
    private static readonly Dictionary<string, Prefab> Prefabs = Looks.ToDictionary(l => l.Key, l => new Prefab(l.Key, () => Build(l.Key, l.Value)), StringComparer.Ordinal);

    /// <summary>Every mesh id, in a fixed order.</summary>
    public static IReadOnlyList<string> MeshIds { get; } = [.. Looks.Keys];

    /// <summary>The template of a mesh id; null for an id that names none.</summary>
    public static Prefab? Find(string? meshId) => meshId != null && Prefabs.TryGetValue(meshId, out var prefab) ? prefab : null;

    private static SceneObject Build(string id, Look look)
    {
        // Keeps what follows the last slash: "meshes/lootbox_common" gives
        // "LootBox_lootbox_common". Without a slash the whole id is kept, as -1 + 1 is 0.
        var root = new SceneObject("LootBox_" + id[(id.LastIndexOf('/') + 1)..]);
        var animator = root.AddComponent<BoxAnimator>();
        Part(root, "Body", new Vector3(0, 0.3f, 0), new Vector3(1f, 0.6f, 0.7f), look.Body);
        Part(root, "Band", new Vector3(0, 0.3f, 0), new Vector3(0.14f, 0.62f, 0.72f), look.Band);
        var hinge = new SceneObject("LidHinge", root.Transform);
        // The body's top back edge, so the lid turns about its rear and not its middle.
        hinge.Transform.LocalPosition = new Vector3(0, 0.6f, -0.35f);
        Part(hinge, "Lid", new Vector3(0, 0.1f, 0.35f), new Vector3(1.05f, 0.2f, 0.76f), look.Body);
        Part(hinge, "LidBand", new Vector3(0, 0.1f, 0.35f), new Vector3(0.16f, 0.22f, 0.78f), look.Band);
        var lid = hinge.Transform;
        animator.AddClip(new BoxClip("Closed", 1f, _ => lid.LocalRotation = Quaternion.Identity)
        {
            Loop = true,
            Trigger = BoxAnimator.StringToHash("Open"),
            OnTrigger = "Open",
        });
        // The swing slows towards its end: at half time the lid has turned 0.75 * 1.8 = 1.35
        // radians.
        animator.AddClip(new BoxClip("Open", OpenLength, t =>
            lid.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -1.8f * (1 - (1 - t) * (1 - t)))) { Next = "Opened" });
        // Repeats Open's final angle, so the lid does not jump at the handover.
        animator.AddClip(new BoxClip("Opened", 1f, _ => lid.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -1.8f)) { Loop = true });
        return root;
    }

    private static void Part(SceneObject parent, string name, Vector3 position, Vector3 scale, Rgba color)
    {
        var obj = new SceneObject(name, parent.Transform);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = scale;
        var renderer = obj.AddComponent<PrimitiveRenderer>();
        renderer.Shape = PrimitiveShape.Cube;
        renderer.Color = color;
    }
}
