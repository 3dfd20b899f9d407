/*
 * Maps the template names that presets carry to prefabs whose scene objects are assembled in code.
 * PrefabHubCustomizationHandler passes a preset's name to Find and instantiates the result under a
 * target's anchor. Each build delegate goes through Item, which makes a marked root with one child
 * per Part; Arch and Beanbag build on Item, and Neon then adds pulsing to an object that is
 * already assembled. The table is filled once, by the static initialiser, and is not changed
 * afterwards.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.Scenes;
using Support;

namespace Controllers.Hub;

/// <summary>The hub items' template objects by the name their presets give, each built from primitives.</summary>
public static class HubItemTemplates
{
    /// <summary>
    /// Entries are delegates, which matters because static fields initialise in textual order:
    /// BagMesh and BagSlump are not yet set while this table is built, so Beanbag must not be
    /// called here directly. Positions are relative to the item's root. Floor pieces rest on y 0
    /// (Seat has centre 0.25 and height 0.5, so it spans 0 to 0.5), while sign boards are centred
    /// on the root and span -0.35 to 0.35.
    /// </summary>
    private static readonly Dictionary<string, Prefab> Templates = Build(
        ("hub/hub_arch_brick", () => Arch("ArchBrick", Rgba.FromBytes(170, 84, 60), glow: false)),
        ("hub/hub_arch_neon", () => Neon(Arch("ArchNeon", Rgba.FromBytes(80, 240, 255), glow: true))),
        ("hub/hub_sofa", () => Item("Sofa",
            P("Seat", PrimitiveShape.Cube, new(0, 0.25f, 0), new(2.2f, 0.5f, 0.9f), Rgba.FromBytes(220, 90, 120)),
            P("Back", PrimitiveShape.Cube, new(0, 0.7f, -0.35f), new(2.2f, 0.6f, 0.2f), Rgba.FromBytes(200, 70, 105)),
            P("ArmLeft", PrimitiveShape.Cube, new(-1.05f, 0.45f, 0), new(0.2f, 0.5f, 0.9f), Rgba.FromBytes(190, 60, 95)),
            P("ArmRight", PrimitiveShape.Cube, new(1.05f, 0.45f, 0), new(0.2f, 0.5f, 0.9f), Rgba.FromBytes(190, 60, 95)))),
        ("hub/hub_beanbag", Beanbag),
        ("hub/hub_speaker", () => Item("Speaker",
            P("Cabinet", PrimitiveShape.Cube, new(0, 0.45f, 0), new(0.5f, 0.9f, 0.45f), Rgba.FromBytes(40, 40, 48)),
            P("Woofer", PrimitiveShape.Cylinder, new(0, 0.3f, 0.23f), new(0.34f, 0.04f, 0.34f), Rgba.FromBytes(120, 120, 140), rotateX: 90),
            P("Tweeter", PrimitiveShape.Cylinder, new(0, 0.7f, 0.23f), new(0.16f, 0.04f, 0.16f), Rgba.FromBytes(160, 160, 180), rotateX: 90))),
        ("hub/hub_console", () => Item("Console",
            P("Box", PrimitiveShape.Cube, new(0, 0.08f, 0), new(0.8f, 0.16f, 0.5f), Rgba.FromBytes(235, 235, 240)),
            P("Light", PrimitiveShape.Cube, new(0, 0.17f, 0.2f), new(0.5f, 0.02f, 0.04f), Rgba.FromBytes(60, 160, 255), glow: true),
            P("PadLeft", PrimitiveShape.Cube, new(-0.55f, 0.05f, 0.35f), new(0.25f, 0.08f, 0.16f), Rgba.FromBytes(230, 60, 60)),
            P("PadRight", PrimitiveShape.Cube, new(0.55f, 0.05f, 0.35f), new(0.25f, 0.08f, 0.16f), Rgba.FromBytes(60, 120, 230)))),
        ("hub/hub_sign_studio", () => Item("SignStudio",
            P("Board", PrimitiveShape.Cube, new(0, 0, 0), new(3f, 0.7f, 0.08f), Rgba.FromBytes(30, 30, 60)),
            P("Stripe", PrimitiveShape.Cube, new(0, 0, 0.05f), new(2.6f, 0.12f, 0.02f), Rgba.FromBytes(255, 90, 170), glow: true))),
        ("hub/hub_sign_neon", () => Neon(Item("SignNeon",
            P("Board", PrimitiveShape.Cube, new(0, 0, 0), new(3f, 0.7f, 0.08f), Rgba.FromBytes(20, 20, 30)),
            P("Ring", PrimitiveShape.Cylinder, new(-1.1f, 0, 0.05f), new(0.45f, 0.02f, 0.45f), Rgba.FromBytes(120, 255, 120), glow: true, rotateX: 90),
            P("Bar", PrimitiveShape.Cube, new(0.3f, 0, 0.05f), new(1.8f, 0.16f, 0.02f), Rgba.FromBytes(120, 255, 120), glow: true)))),
        ("hub/hub_table_round", () => Item("TableRound",
            P("Top", PrimitiveShape.Cylinder, new(0, 0.7f, 0), new(1.2f, 0.06f, 1.2f), Rgba.FromBytes(200, 150, 100)),
            P("Leg", PrimitiveShape.Cylinder, new(0, 0, 0), new(0.12f, 0.7f, 0.12f), Rgba.FromBytes(90, 70, 50)))),
        ("hub/hub_table_low", () => Item("TableLow",
            P("Top", PrimitiveShape.Cube, new(0, 0.4f, 0), new(1.4f, 0.08f, 0.8f), Rgba.FromBytes(240, 240, 250)),
            P("LegA", PrimitiveShape.Cube, new(-0.6f, 0.2f, -0.3f), new(0.08f, 0.4f, 0.08f), Rgba.FromBytes(60, 60, 70)),
            P("LegB", PrimitiveShape.Cube, new(0.6f, 0.2f, -0.3f), new(0.08f, 0.4f, 0.08f), Rgba.FromBytes(60, 60, 70)),
            P("LegC", PrimitiveShape.Cube, new(-0.6f, 0.2f, 0.3f), new(0.08f, 0.4f, 0.08f), Rgba.FromBytes(60, 60, 70)),
            P("LegD", PrimitiveShape.Cube, new(0.6f, 0.2f, 0.3f), new(0.08f, 0.4f, 0.08f), Rgba.FromBytes(60, 60, 70)))),
        ("hub/hub_dumbbells", () => Item("Dumbbells",
            P("Bar", PrimitiveShape.Cube, new(0, 0.12f, 0), new(0.7f, 0.05f, 0.05f), Rgba.FromBytes(160, 160, 170)),
            P("WeightLeft", PrimitiveShape.Sphere, new(-0.35f, 0.12f, 0), new(0.24f, 0.24f, 0.24f), Rgba.FromBytes(40, 40, 40)),
            P("WeightRight", PrimitiveShape.Sphere, new(0.35f, 0.12f, 0), new(0.24f, 0.24f, 0.24f), Rgba.FromBytes(40, 40, 40)))),
        ("hub/hub_yoga_mat", () => Item("YogaMat",
            P("Mat", PrimitiveShape.Cube, new(0, 0.01f, 0), new(0.8f, 0.02f, 1.8f), Rgba.FromBytes(120, 200, 160)),
            P("Roll", PrimitiveShape.Cylinder, new(0, 0.1f, -0.9f), new(0.2f, 0.8f, 0.2f), Rgba.FromBytes(100, 180, 140), rotateZ: 90))),
        ("hub/hub_phone_stand", () => Item("PhoneStand",
            P("Tripod", PrimitiveShape.Cylinder, new(0, 0, 0), new(0.06f, 1.3f, 0.06f), Rgba.FromBytes(50, 50, 60)),
            P("Phone", PrimitiveShape.Cube, new(0, 1.4f, 0), new(0.3f, 0.55f, 0.04f), Rgba.FromBytes(20, 20, 25)),
            P("Ring", PrimitiveShape.Cylinder, new(0, 1.4f, -0.05f), new(0.6f, 0.03f, 0.6f), Rgba.FromBytes(255, 250, 220), glow: true, rotateX: 90))),
        ("hub/hub_photo_wall", () => Item("PhotoWall",
            P("FrameA", PrimitiveShape.Cube, new(-0.5f, 1.6f, 0), new(0.6f, 0.8f, 0.05f), Rgba.FromBytes(250, 250, 250)),
            P("FrameB", PrimitiveShape.Cube, new(0.3f, 1.8f, 0), new(0.7f, 0.5f, 0.05f), Rgba.FromBytes(250, 220, 120)),
            P("FrameC", PrimitiveShape.Cube, new(0.2f, 1.2f, 0), new(0.5f, 0.5f, 0.05f), Rgba.FromBytes(150, 200, 255)))),
        ("hub/hub_plant", () => Item("Plant",
            P("Pot", PrimitiveShape.Cylinder, new(0, 0, 0), new(0.5f, 0.5f, 0.5f), Rgba.FromBytes(180, 100, 60)),
            P("Leaves", PrimitiveShape.Sphere, new(0, 0.95f, 0), new(0.9f, 1f, 0.9f), Rgba.FromBytes(70, 170, 80)))),
        ("hub/hub_lamp", () => Item("Lamp",
            P("Pole", PrimitiveShape.Cylinder, new(0, 0, 0), new(0.06f, 1.6f, 0.06f), Rgba.FromBytes(200, 200, 210)),
            P("Shade", PrimitiveShape.Cylinder, new(0, 1.5f, 0), new(0.6f, 0.4f, 0.6f), Rgba.FromBytes(255, 230, 160), glow: true))));

    // A ball standing on the floor; the extruder slumps its sides out low down and sinks its top into a seat.
    private static readonly GeneratedMesh BagMesh = GeneratedMesh.Sphere(0.5f, 16, 24).Translated(new Vector3(0, 0.5f, 0));

    /// <summary>
    /// Keys run from the bag's bottom at 0 to its top at 1. The widest bulge is at 0.2; the value
    /// turns negative only between 0.85 and 1, which confines the sinking to the top.
    /// </summary>
    private static readonly AnimationCurve BagSlump = new(
        new Keyframe(0, 0), new Keyframe(0.2f, 1.1f), new Keyframe(0.6f, 0.35f), new Keyframe(0.85f, 0.1f), new Keyframe(1, -2.2f));

    /// <summary>
    /// A view over the table's keys, not a copy; the spelling is exactly what Find accepts.
    /// </summary>
    public static IReadOnlyCollection<string> Names => Templates.Keys;

    /// <summary>The template of that name; null for an unknown or empty name.</summary>
    public static Prefab? Find(string? name) => name != null && Templates.TryGetValue(name, out var prefab) ? prefab : null;

    /// <summary>
    /// Add throws on a duplicate name, and since this runs in the static initialiser, one repeated
    /// entry makes the whole class unusable with a TypeInitializationException, not just that item.
    /// </summary>
    private static Dictionary<string, Prefab> Build(params (string Name, Func<SceneObject> Build)[] entries)
    {
        // Ordinal keys make lookups case-sensitive: "hub/Hub_Sofa" does not find "hub/hub_sofa".
        var map = new Dictionary<string, Prefab>(StringComparer.Ordinal);
        foreach (var (name, build) in entries)
            map.Add(name, new Prefab(name, build));
        return map;
    }

    // Neon tubes pulse their glow on and off, for ever.
    private static SceneObject Neon(SceneObject item)
    {
        // EmissionAnim is what Item puts on parts declared with glow, so this must run on a
        // finished item and leaves the other parts alone: in SignNeon, Ring and Bar pulse and
        // Board does not. The array is taken first because the loop adds components to the same
        // objects it is searching.
        foreach (var glowing in item.GetComponentsInChildren<EmissionAnim>(includeInactive: true).ToArray())
        {
            // Yoyo plays every second pass backwards, so the glow eases from 1.3 back to 0.45
            // instead of jumping at each loop.
            glowing.SceneObject.AddComponent(new Controllers.Graphics.NeonGlow
            {
                _startValue = 0.45f,
                _endValue = 1.3f,
                _duration = 1.2f,
                _loopCount = -1,
                _loopType = Platform.Tween.LoopType.Yoyo,
                _tweenEasyType = Platform.Tween.Ease.InOutSine,
            });
        }
        return item;
    }

    /// <summary>
    /// The bag needs a mesh for the extruder to deform, which a Part cannot describe, so it is
    /// attached by hand. Calling Item without parts still gives the root its HubCustomizationPrefab
    /// marker.
    /// </summary>
    private static SceneObject Beanbag()
    {
        var root = Item("Beanbag");
        var bag = new SceneObject("Bag", root.Transform);
        // BagMesh is 1 unit across and stands on y 0, so before extrusion the bag is 1.2 wide and
        // 0.8 high, and scaling keeps its base on the floor.
        bag.Transform.LocalScale = new Vector3(1.2f, 0.8f, 1.2f);
        bag.AddComponent(new MeshFilter { Mesh = BagMesh });
        bag.AddComponent(new MeshRenderer { Color = Rgba.FromBytes(250, 180, 40) });
        bag.AddComponent(new MeshExtruder
        {
            _extrusionCurve = BagSlump,
            _extrusionForceUnits = 0.12f,
            _extrusionDirection = MeshExtruder.ExtrusionDirection.Height,
        });
        return root;
    }

    /// <summary>
    /// The sizes interlock, so change them together: the pillars reach y 2.8, where the lintel
    /// (centre 3, height 0.4) begins, and their outer edges at 1.6 + 0.2 = 1.8 match half the
    /// lintel's 3.6 width. The keystone is shifted 0.05 along z so that its face does not coincide
    /// with the lintel's.
    /// </summary>
    private static SceneObject Arch(string name, Rgba color, bool glow) => Item(name,
        P("PillarLeft", PrimitiveShape.Cube, new(-1.6f, 1.4f, 0), new(0.4f, 2.8f, 0.3f), color, glow),
        P("PillarRight", PrimitiveShape.Cube, new(1.6f, 1.4f, 0), new(0.4f, 2.8f, 0.3f), color, glow),
        P("Lintel", PrimitiveShape.Cube, new(0, 3f, 0), new(3.6f, 0.4f, 0.3f), color, glow),
        P("Keystone", PrimitiveShape.Cube, new(0, 3.25f, 0.05f), new(0.5f, 0.5f, 0.3f), color, glow));

    /// <summary>
    /// Rotations are in degrees; a part can be tilted about X and Z only, as Item passes 0 for Y.
    /// </summary>
    private static Part P(string name, PrimitiveShape shape, Vector3 position, Vector3 scale, Rgba color, bool glow = false,
        float rotateX = 0, float rotateZ = 0) => new(name, shape, position, scale, color, glow, rotateX, rotateZ);

    /// <summary>
    /// Builds a new object tree on each call. Parts hang under an unscaled root, so placing or
    /// turning the root moves the item as a whole.
    /// </summary>
    private static SceneObject Item(string name, params Part[] parts)
    {
        var root = new SceneObject(name);
        root.AddComponent<HubCustomizationPrefab>();
        foreach (var part in parts)
        {
            var child = new SceneObject(part.Name, root.Transform);
            child.Transform.LocalPosition = part.Position;
            child.Transform.LocalScale = part.Scale;
            // Scale applies along the part's own axes, before this rotation. Woofer, scaled (0.34,
            // 0.04, 0.34) and turned 90 about X, becomes a disc 0.04 thick along z, facing out of
            // the cabinet.
            child.Transform.LocalRotation = SceneMath.Euler(part.RotateX, 0, part.RotateZ);
            child.AddComponent(new PrimitiveRenderer { Shape = part.Shape, Color = part.Color });
            // Neon finds its parts by this component, so a part without it never pulses.
            if (part.Glow)
                child.AddComponent<EmissionAnim>();
        }
        return root;
    }

    private readonly record struct Part(string Name, PrimitiveShape Shape, Vector3 Position, Vector3 Scale, Rgba Color, bool Glow,
        float RotateX, float RotateZ);
}
