/*
 * Builds the prototype's figures out of primitive shapes, with no model files. Dressable makes the
 * body and, under the same root, a model for each item kind and id, of which the first of each
 * kind starts active. Item makes and tags such a model, Part adds a coloured shape to a parent,
 * and Hair puts the shape on the model itself. Tutor makes a simpler figure with no items. The
 * colour tables also set how many shirts, trousers and shoes there are, since their indexes become
 * the item ids.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.Scenes;

/// <summary>The prototype's dressable figures built from primitives: one model per item kind and id, colours as materials.</summary>
public static class LegacyFigures
{
    /// <summary>
    /// The first entry is the colour a new figure's head starts with, so reordering the table
    /// changes the starting look.
    /// </summary>
    public static readonly Rgba[] SkinColors =
    [
        Rgba.FromBytes(241, 200, 166), Rgba.FromBytes(214, 160, 118), Rgba.FromBytes(163, 108, 72), Rgba.FromBytes(104, 66, 44),
    ];

    /// <summary>
    /// The first entry colours the brows and each hair model at the start, so the two match before
    /// a skin is applied.
    /// </summary>
    public static readonly Rgba[] HairColors =
    [
        Rgba.FromBytes(40, 30, 24), Rgba.FromBytes(120, 72, 36), Rgba.FromBytes(226, 190, 100), Rgba.FromBytes(200, 60, 50),
        Rgba.FromBytes(90, 120, 220),
    ];

    /// <summary>The score popup's animator parameters.</summary>
    public static readonly AnimatorController ScorePopupController = new("Score popup",
        [("Play", AnimatorParameterType.Trigger), ("LineNumber", AnimatorParameterType.Int)],
        [new AnimatorLayer("Base", "Idle", [new AnimatorState("Idle", new BoneClip("Idle", 1, []))], [])]);

    /// <summary>
    /// One shirt model is built per entry, with the index as its id. Adding a colour at the end
    /// adds a shirt; inserting one earlier shifts the ids of those after it.
    /// </summary>
    private static readonly Rgba[] Shirts = [Rgba.FromBytes(220, 70, 70), Rgba.FromBytes(60, 120, 220), Rgba.FromBytes(70, 180, 110)];

    private static readonly Rgba[] Trousers = [Rgba.FromBytes(50, 80, 140), Rgba.FromBytes(35, 35, 40), Rgba.FromBytes(180, 160, 110)];

    private static readonly Rgba[] ShoeColors = [Rgba.FromBytes(240, 240, 240), Rgba.FromBytes(25, 25, 25)];

    private static readonly Rgba Gold = Rgba.FromBytes(240, 200, 60);

    /// <summary>A figure's animator controller; the figure's poses come with the animation systems.</summary>
    public static AnimatorController Controller(string name) =>
        new(name, [], [new AnimatorLayer("Base", "Idle", [new AnimatorState("Idle", new BoneClip("Idle", 1, []))], [])]);

    /// <summary>A dressable figure: skin and brow meshes, and every item model of every kind under it.</summary>
    public static CustomCharComponent Dressable(Transform parent, string name, Vector3 at, Quaternion facing)
    {
        // The root's origin is at floor level: the shoes sit near height 0.04 and the head at
        // 1.62. Place the figure by its feet, not its middle.
        var root = new SceneObject(name, parent);
        // Position and rotation are local, so both are relative to the parent that is passed in.
        root.Transform.LocalPosition = at;
        root.Transform.LocalRotation = facing;
        var figure = root.AddComponent<CustomCharComponent>();
        figure.animator = root.AddComponent<Animator>();

        // The figure looks down its forward axis; the face is on the forward side.
        figure.skinRenderer = Part(root.Transform, "Head", PrimitiveShape.Sphere, new(0, 1.62f, 0), new(0.42f, 0.46f, 0.42f), SkinColors[0]);
        Part(root.Transform, "Neck", PrimitiveShape.Cylinder, new(0, 1.4f, 0), new(0.14f, 0.12f, 0.14f), Rgba.FromBytes(200, 170, 140));
        // Kept apart from the hair models, because the brows stay the same shape whichever hair is
        // shown and need their own renderer for the colour.
        figure.browsRenderer = Part(root.Transform, "Brows", PrimitiveShape.Cube, new(0, 1.7f, 0.2f), new(0.26f, 0.035f, 0.03f), HairColors[0]);
        // The eyes mirror each other across x = 0, and their z of 0.19 puts them at the front of
        // the head. Left parts have a negative x throughout the figure.
        Part(root.Transform, "Eye L", PrimitiveShape.Sphere, new(-0.08f, 1.64f, 0.19f), new(0.05f), Rgba.FromBytes(20, 20, 30));
        Part(root.Transform, "Eye R", PrimitiveShape.Sphere, new(0.08f, 1.64f, 0.19f), new(0.05f), Rgba.FromBytes(20, 20, 30));

        // Each pass builds a whole shirt, torso and both arms in one colour, so switching the
        // model switches the three shapes together.
        for (var id = 0; id < Shirts.Length; id++)
        {
            var shirt = Item(root.Transform, CustomizationItem.Shirt, id);
            // Positions are given from the figure's origin, not from the torso: Item leaves the
            // model's own transform untouched, so it adds no offset.
            Part(shirt, "Torso", PrimitiveShape.Cube, new(0, 1.08f, 0), new(0.52f, 0.6f, 0.28f), Shirts[id]);
            Part(shirt, "Arm L", PrimitiveShape.Cube, new(-0.34f, 1.05f, 0), new(0.14f, 0.56f, 0.16f), Shirts[id]);
            Part(shirt, "Arm R", PrimitiveShape.Cube, new(0.34f, 1.05f, 0), new(0.14f, 0.56f, 0.16f), Shirts[id]);
        }
        // Id 0 is a model with no parts and stands for wearing no jacket. As the first of its kind
        // it is the active one, so a new figure starts without a jacket. Gloves, hats and earrings
        // follow the same pattern.
        Item(root.Transform, CustomizationItem.Jacket, 0);
        var jacket = Item(root.Transform, CustomizationItem.Jacket, 1);
        // Two narrow sides leave the shirt visible down the middle. They are deeper than the
        // torso, 0.32 against 0.28, and set slightly forward, so their fronts stand out from the
        // shirt instead of lying in the same plane.
        Part(jacket, "Side L", PrimitiveShape.Cube, new(-0.19f, 1.1f, 0.02f), new(0.17f, 0.64f, 0.32f), Rgba.FromBytes(60, 50, 45));
        Part(jacket, "Side R", PrimitiveShape.Cube, new(0.19f, 1.1f, 0.02f), new(0.17f, 0.64f, 0.32f), Rgba.FromBytes(60, 50, 45));

        // There is no empty model for legs, shirts or shoes: id 0 is already a real garment, so
        // the figure is dressed from the start.
        for (var id = 0; id < Trousers.Length; id++)
        {
            var legs = Item(root.Transform, CustomizationItem.Legs, id);
            Part(legs, "Leg L", PrimitiveShape.Cube, new(-0.13f, 0.42f, 0), new(0.21f, 0.76f, 0.22f), Trousers[id]);
            Part(legs, "Leg R", PrimitiveShape.Cube, new(0.13f, 0.42f, 0), new(0.21f, 0.76f, 0.22f), Trousers[id]);
        }
        for (var id = 0; id < ShoeColors.Length; id++)
        {
            var shoes = Item(root.Transform, CustomizationItem.Shoes, id);
            // The shoes are longer than the legs are deep, 0.32 against 0.22, and moved forward by
            // 0.04 so that the toes point the way the face looks.
            Part(shoes, "Shoe L", PrimitiveShape.Cube, new(-0.13f, 0.04f, 0.04f), new(0.22f, 0.09f, 0.32f), ShoeColors[id]);
            Part(shoes, "Shoe R", PrimitiveShape.Cube, new(0.13f, 0.04f, 0.04f), new(0.22f, 0.09f, 0.32f), ShoeColors[id]);
        }
        Item(root.Transform, CustomizationItem.Gloves, 0);
        var gloves = Item(root.Transform, CustomizationItem.Gloves, 1);
        // Uses the same x of 0.34 as the shirt's arms and sits at their lower end. If the arms
        // move, the gloves must move with them.
        Part(gloves, "Glove L", PrimitiveShape.Sphere, new(-0.34f, 0.72f, 0), new(0.15f), Rgba.FromBytes(230, 230, 230));
        Part(gloves, "Glove R", PrimitiveShape.Sphere, new(0.34f, 0.72f, 0), new(0.15f), Rgba.FromBytes(230, 230, 230));

        // Hair models carry their renderer on the model itself: the hair colour goes there.
        Hair(root.Transform, 0, PrimitiveShape.Sphere, new(0, 1.8f, -0.02f), new(0.45f, 0.22f, 0.45f));
        Hair(root.Transform, 1, PrimitiveShape.Cylinder, new(0, 1.9f, -0.02f), new(0.3f, 0.32f, 0.3f));
        // The long hair hangs behind the head: its negative z keeps it off the face, which is on
        // the positive side.
        Hair(root.Transform, 2, PrimitiveShape.Cube, new(0, 1.55f, -0.16f), new(0.46f, 0.62f, 0.18f));

        Item(root.Transform, CustomizationItem.Hat, 0);
        var cap = Item(root.Transform, CustomizationItem.Hat, 1);
        Part(cap, "Crown", PrimitiveShape.Cylinder, new(0, 1.86f, 0), new(0.46f, 0.14f, 0.46f), Rgba.FromBytes(230, 120, 40));
        // The visor's z of 0.26 carries it out in front of the brows at 0.2.
        Part(cap, "Visor", PrimitiveShape.Cube, new(0, 1.8f, 0.26f), new(0.32f, 0.03f, 0.2f), Rgba.FromBytes(230, 120, 40));
        var topHat = Item(root.Transform, CustomizationItem.Hat, 2);
        // The brim is wide and flat, 0.58 across and 0.03 high, and the narrower crown stands
        // above it. Both belong to one model, so they show and hide together.
        Part(topHat, "Brim", PrimitiveShape.Cylinder, new(0, 1.84f, 0), new(0.58f, 0.03f, 0.58f), Rgba.FromBytes(30, 30, 36));
        Part(topHat, "Crown", PrimitiveShape.Cylinder, new(0, 2.02f, 0), new(0.36f, 0.34f, 0.36f), Rgba.FromBytes(30, 30, 36));

        Item(root.Transform, CustomizationItem.Earrings, 0);
        var earrings = Item(root.Transform, CustomizationItem.Earrings, 1);
        // The rings sit at x of 0.22, just beyond half the head's width of 0.42, so they show at
        // its sides.
        Part(earrings, "Ring L", PrimitiveShape.Sphere, new(-0.22f, 1.55f, 0), new(0.06f), Gold);
        Part(earrings, "Ring R", PrimitiveShape.Sphere, new(0.22f, 1.55f, 0), new(0.06f), Gold);
        return figure;
    }

    /// <summary>The tutorial's plain figure.</summary>
    public static CharComponent Tutor(Transform parent, string name, Vector3 at)
    {
        // Built like the dressable figure but with a single fixed look: it has no items, takes no
        // rotation and keeps no renderer for recolouring.
        var root = new SceneObject(name, parent);
        root.Transform.LocalPosition = at;
        var figure = root.AddComponent<CharComponent>();
        figure.animator = root.AddComponent<Animator>();
        var grey = Rgba.FromBytes(170, 180, 200);
        Part(root.Transform, "Head", PrimitiveShape.Sphere, new(0, 1.62f, 0), new(0.42f), grey);
        Part(root.Transform, "Body", PrimitiveShape.Cube, new(0, 1.08f, 0), new(0.52f, 0.6f, 0.28f), Rgba.FromBytes(90, 200, 210));
        // One block stands for both legs, 0.46 wide, where the dressable figure has two of 0.21.
        Part(root.Transform, "Legs", PrimitiveShape.Cube, new(0, 0.42f, 0), new(0.46f, 0.8f, 0.22f), grey);
        return figure;
    }

    /// <summary>
    /// Makes an empty model tagged with its kind and id, and returns its transform for the caller
    /// to hang parts on. The pair of kind and id should be unique within a figure, as it also forms
    /// the object's name, such as "Shirt 2".
    /// </summary>
    private static Transform Item(Transform figure, CustomizationItem type, int id)
    {
        var model = new SceneObject($"{type} {id}", figure);
        var item = model.AddComponent<CustomItemComponent>();
        item.type = type;
        item.id = id;
        // As authored: the first model of each kind shows until a skin dresses the figure.
        model.SetActive(id == 0);
        return model.Transform;
    }

    private static void Hair(Transform figure, int id, PrimitiveShape shape, Vector3 at, Vector3 size)
    {
        // Goes through Item, so a hair model gets the same tag and the same starting visibility as
        // other items.
        var model = Item(figure, CustomizationItem.Hair, id);
        model.LocalPosition = at;
        // The scale is set on the model itself, so anything later added under a hair model would
        // be stretched by it. Other items avoid this by scaling their parts.
        model.LocalScale = size;
        var renderer = model.SceneObject.AddComponent<PrimitiveRenderer>();
        renderer.Shape = shape;
        renderer.Color = HairColors[0];
    }

    /// <summary>
    /// Makes one coloured shape as its own object under the parent. The renderer is returned for
    /// callers that recolour the shape later, as with the head and the brows; elsewhere the result
    /// is ignored.
    /// </summary>
    private static PrimitiveRenderer Part(Transform parent, string name, PrimitiveShape shape, Vector3 at, Vector3 size, Rgba color)
    {
        var part = new SceneObject(name, parent);
        part.Transform.LocalPosition = at;
        part.Transform.LocalScale = size;
        var renderer = part.AddComponent<PrimitiveRenderer>();
        renderer.Shape = shape;
        renderer.Color = color;
        return renderer;
    }
}
