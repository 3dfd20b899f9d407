/*
 * Turns the authored layout into the run's scene objects: track, lines, mover, inactive templates,
 * cameras and the text overlay. BuildWorld runs first among the scene's parts, when the hub and
 * game already exist but are still inactive, and calls the other Build methods, which draw their
 * solid shapes through Box. What later parts need, such as the lines, templates and labels, is
 * left in LegacySystemsBuild, so those members are filled only once BuildWorld has returned.
 */
using System.Numerics;
using Platform.Cameras;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;
using Presets;

public static partial class LegacySystemsScene
{
    static partial void BuildWorld(LegacySystemsBuild build)
    {
        // The first use of Layout reads the file, so a failed read leaves before any world object
        // exists and Build's catch handles it.
        var layout = build.Layout;
        var scene = build.Scene;
        var game = build.Game;
        game.speed = layout.speed;

        var world = scene.CreateObject("World");
        BuildTrack(world.Transform, layout);
        foreach (var line in layout.lines)
            build.Lines.Add(BuildLine(world.Transform, line));

        // The track's objects ride at the height of their centres; the mover's own position is the run's.
        var trackHolder = new SceneObject("TrackObjects", world.Transform);
        // Only this holder carries the spawn height; the mover below it starts at local zero. A
        // hit gesture is moved from the mover to this holder so that it stays where it was hit,
        // which works only while the holder itself stands still.
        trackHolder.Transform.LocalPosition = new Vector3(0, layout.spawnPoint.y, 0);
        var mover = new SceneObject("Mover", trackHolder.Transform);
        game.mover = mover.AddComponent<MoverComponent>();
        game.levelComponent = new SceneObject("Level", world.Transform).AddComponent<LevelComponent>();
        build.SpawnPoint = new SceneObject("SpawnPoint", world.Transform).Transform;
        build.SpawnPoint.Position = layout.spawnPoint.Vector;

        // Templates stay inactive; each gesture template's world x is its type's lane.
        var templates = new SceneObject("Templates", world.Transform);
        // Switched off before the first template is placed under it. Only the parent is switched
        // off here, so a template's own active flag is left as its builder set it.
        templates.SetActive(false);
        foreach (var entry in layout.gestures)
        {
            // The loop variable is new for each entry, so every prefab's builder keeps its own
            // entry, even if it runs after the loop has ended.
            var prefab = new Prefab("Gesture " + entry.type, () => BuildGesture(entry));
            var template = prefab.Instantiate(templates.Transform);
            template.Transform.Position = new Vector3(entry.x, 0, 0);
            build.GestureTemplates.Add(template.GetComponent<GestureComponent>()!);
        }
        // Lanes are centre lines, so half a lane is added at both ends: centres -2, 0 and 2 with
        // width 2 give 4 + 2 = 6. Max and Min throw on an empty list, hence the single lane width
        // in that case.
        var laneWidth = layout.lanes.Count == 0 ? layout.laneWidth : (layout.lanes.Max() - layout.lanes.Min()) + layout.laneWidth;
        build.FinishTemplate = new Prefab("Finish", () => BuildFinish(laneWidth)).Instantiate(templates.Transform);
        build.CardTemplate = new Prefab("Card", () => BuildCard(layout.card)).Instantiate(templates.Transform).GetComponent<CardComponent>()!;

        var cameraObject = new SceneObject("Main Camera", world.Transform);
        cameraObject.Transform.Position = layout.cameraPosition.Vector;
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = layout.cameraFieldOfView;
        camera.ClearColor = Rgba.FromBytes(22, 24, 40);
        // Aimed after the position is set, because the direction depends on where the camera
        // stands.
        camera.LookAt(layout.cameraLookAt.Vector);
        // The run's view looks down the track; the start view, over it while the menu screens are up, looks at
        // the figures' stage (placed with the figures).
        var run = new SceneObject("RunCam", world.Transform).AddComponent<VirtualCamera>();
        run.Transform.Position = layout.cameraPosition.Vector;
        // The difference of the two points is the view direction, so the layout must give two
        // distinct points.
        run.Transform.Rotation = SceneMath.LookRotation(layout.cameraLookAt.Vector - layout.cameraPosition.Vector);
        run.FieldOfView = layout.cameraFieldOfView;
        run.Priority = 1;
        var start = new SceneObject("StartCam", world.Transform).AddComponent<VirtualCamera>();
        start.FieldOfView = 40;
        // Outranks the run view's 1, so the start view leads while both are on; the game gets hold
        // of it through startCam below.
        start.Priority = 10;
        cameraObject.AddComponent<CameraBrain>();
        game.startCam = start;

        BuildRunOverlay(build, world.Transform);
    }

    private static void BuildTrack(Transform world, SystemsLayout layout)
    {
        // The slab is centred on x = 0, so the lanes should be spread evenly around zero for it to
        // reach under all of them.
        var width = layout.lanes.Count == 0 ? layout.laneWidth : layout.lanes.Max() - layout.lanes.Min() + layout.laneWidth;
        // The centre at half the length less 6 starts the track 6 units behind z = 0: a length of
        // 120 runs from -6 to 114. The slab's top is at -0.15 + 0.1 = -0.05, exactly where the
        // lane strips begin, so the strips stand 0.02 proud of it.
        Box(world, "Track", PrimitiveShape.Cube, new Vector3(0, -0.15f, layout.trackLength / 2 - 6), new Vector3(width + 0.6f, 0.2f, layout.trackLength), Rgba.FromBytes(44, 46, 70));
        foreach (var lane in layout.lanes)
            Box(world, "Lane", PrimitiveShape.Cube, new Vector3(lane, -0.04f, layout.trackLength / 2 - 6), new Vector3(layout.laneWidth * 0.86f, 0.02f, layout.trackLength), Rgba.FromBytes(58, 62, 96));
    }

    private static LineComponent BuildLine(Transform world, LayoutLine entry)
    {
        var obj = new SceneObject("Line " + entry.number, world);
        // At this height the 2-high trigger reaches from -0.5 to 1.5. With depth 4 and speed 5, a
        // point crosses it in 0.8 s.
        obj.Transform.Position = new Vector3(entry.x, 0.5f, entry.z);
        obj.AddComponent(new TriggerVolume { Size = new Vector3(entry.width, 2, entry.depth) });
        var line = obj.AddComponent<LineComponent>();
        line.lineNumber = entry.number;
        line.cardChecker = entry.cardChecker;
        // Kept on the line because LineLight recolours this strip on a hit or miss and fades it to
        // clear. Its world height is 0.5 - 0.42 = 0.08, just above the lanes.
        line.lineUI = Box(obj.Transform, "LineUI", PrimitiveShape.Cube, new Vector3(0, -0.42f, 0), new Vector3(entry.width * 0.92f, 0.04f, 0.35f),
            new Rgba(0.85f, 0.9f, 1f, 0.9f));
        return line;
    }

    // The hit effects size the figure in absolute scales (4.5, 3, 4.5 at rest), so the figure rests at that scale and
    // its look sits under a child that undoes it: the effects grow and shrink it relative to its resting look.
    private static SceneObject BuildGesture(LayoutGesture entry)
    {
        var obj = new SceneObject("Gesture " + entry.type);
        var rest = GestureEffectSystem.InitialScale;
        obj.Transform.LocalScale = rest;
        var gesture = obj.AddComponent<GestureComponent>();
        gesture.type = entry.type;
        // Divided by the resting scale so the zone measures 1.2 by 1.2 by 0.6 in the world: 1.2 /
        // 4.5 = 0.267 locally, times 4.5 is 1.2 again.
        obj.AddComponent(new TriggerVolume { Size = new Vector3(1.2f, 1.2f, 0.6f) / rest });
        var look = new SceneObject("Look", obj.Transform);
        // Cancels the parent's scale at rest. When the effect grows x from 4.5 to 5.5, the look
        // becomes 5.5 / 4.5 = 1.22 times as wide, while y stays at 3 / 3 = 1.
        look.Transform.LocalScale = Vector3.One / rest;
        gesture.meshRenderer = Box(look.Transform, "Body", PrimitiveShape.Cube, Vector3.Zero, new Vector3(1.3f, 1.3f, 0.5f), SystemsLayout.Colour(entry.color));
        var icon = new SceneObject("Icon", look.Transform);
        icon.Transform.LocalPosition = new Vector3(0, 1.1f, 0);
        // Only a missing icon falls back to the type's name; an empty string is kept and shows
        // nothing.
        icon.AddComponent(new WorldLabel { Text = entry.icon ?? entry.type.ToString(), Size = 22 });
        // NearLabel looks up the WorldLabel and its colour in Awake, so the label has to be on the
        // object first.
        icon.AddComponent<NearLabel>();
        // The whole icon object, since a miss hides it and InitGesture shows it again.
        gesture.image = icon;
        var cross = new SceneObject("Cross", look.Transform);
        cross.Transform.LocalPosition = new Vector3(0, 0, -0.3f);
        cross.AddComponent(new WorldLabel { Text = "X", Size = 40, Color = new Rgba(1, 0.25f, 0.25f) });
        // Hidden until a miss switches it on and grows it from zero.
        cross.SetActive(false);
        gesture.cross = cross;
        AddHitEffects(look, gesture);
        return obj;
    }

    private static SceneObject BuildFinish(float width)
    {
        var obj = new SceneObject("Finish") { Tag = LineComponent.LevelEndTag };
        obj.AddComponent(new TriggerVolume { Size = new Vector3(width, 2, 0.6f) });
        // The beam spans heights 1.25 to 1.55 and the posts -0.1 to 1.5, so they overlap and leave
        // no gap at the corners.
        Box(obj.Transform, "Gate", PrimitiveShape.Cube, new Vector3(0, 1.4f, 0), new Vector3(width, 0.3f, 0.3f), Rgba.FromBytes(240, 240, 250));
        Box(obj.Transform, "PostL", PrimitiveShape.Cube, new Vector3(-width / 2, 0.7f, 0), new Vector3(0.25f, 1.6f, 0.25f), Rgba.FromBytes(240, 240, 250));
        Box(obj.Transform, "PostR", PrimitiveShape.Cube, new Vector3(width / 2, 0.7f, 0), new Vector3(0.25f, 1.6f, 0.25f), Rgba.FromBytes(240, 240, 250));
        var label = new SceneObject("Label", obj.Transform);
        label.Transform.LocalPosition = new Vector3(0, 2, 0);
        label.AddComponent(new WorldLabel { Text = "FINISH", Size = 28 });
        label.AddComponent<NearLabel>();
        return obj;
    }

    // The panel lies flat on the track: its height runs along the track from the card's start.
    private static SceneObject BuildCard(LayoutCard entry)
    {
        var obj = new SceneObject("Card");
        var card = obj.AddComponent<CardComponent>();
        card.unitSize = entry.unitSize;
        card.colliderUnitSize = entry.colliderUnitSize;
        // A missing colour keeps the component's own default; passing null to Colour would turn it
        // white instead.
        if (entry.successColor != null)
            card.successColor = SystemsLayout.Colour(entry.successColor);
        if (entry.failColor != null)
            card.failColor = SystemsLayout.Colour(entry.failColor);
        var holder = new SceneObject("PanelHolder", obj.Transform);
        // Converts panel units to world units: width 60 at unitSize 10 is 6 across. unitSize must
        // not be zero.
        holder.Transform.LocalScale = new Vector3(1 / entry.unitSize);
        // A quarter turn about x takes the panel's +y to the track's +z.
        holder.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        holder.Transform.LocalPosition = new Vector3(0, -0.66f, 0);
        var canvas = new SceneObject("Canvas", holder.Transform);
        canvas.Transform.LocalScale = new Vector3(entry.width, 1, 1);
        card.canvas = canvas;
        // Centred at half its height, the box fills 0 to 1 from the card's start, so scaling the
        // canvas in y lengthens it forwards only.
        card.colorImage = Box(canvas.Transform, "Color", PrimitiveShape.Cube, new Vector3(0, 0.5f, 0), new Vector3(1, 1, 0.2f),
            SystemsLayout.Colour(entry.color).WithAlpha(0.55f));
        var collider = new SceneObject("Collider", obj.Transform);
        // As wide as the panel in world units, and offset by half its depth so that it too grows
        // forwards from the start when scaled.
        collider.AddComponent(new TriggerVolume { Size = new Vector3(entry.width / entry.unitSize, 1, 1), Center = new Vector3(0, 0.5f, 0.5f) });
        card.colliderScaler = collider.Transform;
        var name = new SceneObject("Name", obj.Transform);
        name.Transform.LocalPosition = new Vector3(-entry.width / entry.unitSize / 2 - 0.6f, 0.2f, 0.4f);
        card.cardNameText = name.AddComponent(new WorldLabel { Size = 20 });
        name.AddComponent<NearLabel>();
        return obj;
    }

    /// <summary>
    /// Position and size are in the parent's space, so a scaled parent scales the box as well. The
    /// renderer is returned for callers that recolour it later.
    /// </summary>
    private static PrimitiveRenderer Box(Transform parent, string name, PrimitiveShape shape, Vector3 at, Vector3 size, Rgba color)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = at;
        obj.Transform.LocalScale = size;
        var renderer = obj.AddComponent<PrimitiveRenderer>();
        renderer.Shape = shape;
        renderer.Color = color;
        return renderer;
    }

    // The hit message, the combo and the line checks' readouts, over the track.
    private static void BuildRunOverlay(LegacySystemsBuild build, Transform world)
    {
        // The canvas comes from the developer context, not from this scene, so a scene object is
        // given the root through CanvasPart.
        var root = build.Developer.Canvas.Root.Add(new Widget("Run overlay"));
        root.Fill();
        new SceneObject("RunOverlay", world).AddComponent<CanvasPart>().Root = root;
        build.PerfectText = root.Add(new UiLabel("Message", "", 56) { PlainText = true, Color = Rgba.FromBytes(255, 226, 120) });
        build.PerfectText.Place(UiAnchor.Top, new Vector2(0, 96), new Vector2(600, 80));
        build.ComboText = root.Add(new UiLabel("Combo", "", 40) { PlainText = true, Color = Rgba.FromBytes(140, 220, 255) });
        build.ComboText.Place(UiAnchor.Top, new Vector2(0, 170), new Vector2(600, 60));
        build.MessagesAnimator = new SceneObject("Messages", world).AddComponent<Animator>();

        var rows = build.DebugPanel = root.Add(new Widget("Debug rows"));
        // Room for nine rows of 22. The height is not derived from GestureType, so a change in the
        // number of types must be matched here.
        rows.Place(UiAnchor.BottomLeft, new Vector2(12, -12), new Vector2(430, 9 * 22));
        // The readouts are laid out small and drawn larger, so their digits stay readable on a small window.
        rows.Scale = new Vector2(1.7f);
        var y = 0f;
        // One row for each enum value, whether or not the layout has a gesture of that type.
        foreach (var type in Enum.GetValues<GestureType>())
        {
            var row = new SceneObject("Debug " + type, world).AddComponent<GestureDebugInfo>();
            row.gesture = type;
            var group = rows.Add(new Widget(type.ToString()));
            group.Place(UiAnchor.TopLeft, new Vector2(0, y), new Vector2(430, 20));
            row.canvasGroup = group;
            row.image = group.Add(new UiImage("Image") { Color = Rgba.FromBytes(60, 62, 80) });
            row.image.Fill();
            row.image.Alpha = 0.7f;
            group.Add(new UiLabel("Name", type.ToString(), 14) { PlainText = true, HorizontalAlign = TextAlign.Start })
                .Place(UiAnchor.TopLeft, new Vector2(4, 0), new Vector2(80, 20));
            // Columns start 80 apart and are 78 wide, so the last ends at 324 + 78 = 402, inside
            // the row's 430.
            row.text1 = Cell(group, 84);
            row.text2 = Cell(group, 164);
            row.text3 = Cell(group, 244);
            row.text4 = Cell(group, 324);
            build.DebugRows.Add(row);
            y += 22;
        }
    }

    private static UiLabel Cell(Widget row, float x)
    {
        var label = row.Add(new UiLabel("Cell", "", 14) { PlainText = true, HorizontalAlign = TextAlign.Start });
        label.Place(UiAnchor.TopLeft, new Vector2(x, 0), new Vector2(78, 20));
        return label;
    }
}

public sealed partial class LegacySystemsBuild
{
    /// <summary>The authored world of content/legacy/systems/layout.json.</summary>
    public SystemsLayout Layout => _layout ??= LegacySystemsContent.Read<SystemsLayout>(ContentFolder, SystemsLayout.File);

    /// <summary>
    /// Filled by the first successful read; all parts then share this one instance, so a change to
    /// it is seen by the others.
    /// </summary>
    private SystemsLayout? _layout;

    public List<LineComponent> Lines { get; } = [];

    /// <summary>
    /// In the order of the layout's gestures, one for each entry, not indexed by type.
    /// </summary>
    public List<GestureComponent> GestureTemplates { get; } = [];

    /// <summary>
    /// Null until BuildWorld has run, despite the non-nullable type; the same holds for the other
    /// members declared with null!.
    /// </summary>
    public SceneObject FinishTemplate { get; set; } = null!;

    public CardComponent CardTemplate { get; set; } = null!;

    public Transform SpawnPoint { get; set; } = null!;

    public List<GestureDebugInfo> DebugRows { get; } = [];

    /// <summary>The widget holding the readout rows.</summary>
    public Widget DebugPanel { get; set; } = null!;

    public UiLabel PerfectText { get; set; } = null!;

    public UiLabel ComboText { get; set; } = null!;

    public Animator MessagesAnimator { get; set; } = null!;
}
