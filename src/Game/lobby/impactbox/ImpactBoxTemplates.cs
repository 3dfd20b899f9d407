/*
 * Builds the impact box as a tree of primitives, with its particles and its four clips, from a
 * table that maps a template id to a kind and colours. Find hands out a prefab whose factory runs
 * Build, which makes the root with its ImpactBox, animator and event handler, then the parts, then
 * the emitters, and last the clips. Clips act on two transforms, the pivot for the whole box and
 * the hinge for the lid, and call back into the box for sounds, the ground hit and the end of the
 * opening.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.Scenes;
using Support;
using UserContent;

/// <summary>
/// The box templates, built from primitives: a body with bands, a lid on a hinge, a template's own ornament, the
/// clips (drop, idle, open) with their events, and the particles of each phase and rarity. A preset names one by
/// its template id ("boxes/gold"); each template plays as one of the five box kinds.
/// </summary>
public static class ImpactBoxTemplates
{
    /// <summary>
    /// Height of the pivot in the drop clip's first frame; the fall brings it to 0 exactly at the
    /// ground hit.
    /// </summary>
    public const float DropHeight = 2.6f;

    /// <summary>Seconds into the drop clip when the box hits the ground.</summary>
    public const float GroundHitTime = 0.45f;

    /// <summary>
    /// Must stay above GroundHitTime: the drop pose divides by the share of the clip left after the
    /// hit.
    /// </summary>
    public const float DropLength = 0.8f;
    /// <summary>
    /// Length of one loop, shared by the closed idle and the opened idle.
    /// </summary>
    public const float IdleLength = 1.6f;
    /// <summary>
    /// Also the time of the event that marks the box opened, so the signal comes at the clip's end.
    /// </summary>
    public const float OpenLength = 1.1f;

    // The ornament defaults to the kind's own; a template that plays as another's kind has one of its own, so no two
    // boxes look alike in their pictures.
    private sealed record Look(string Kind, Rgba Body, Rgba Band, Rgba Glow, string? Ornament = null);

    /// <summary>
    /// Keys match by exact case. The kind picks the sounds and, unless an ornament is named, the
    /// decoration too.
    /// </summary>
    private static readonly Dictionary<string, Look> Looks = new(StringComparer.Ordinal)
    {
        ["boxes/default"] = new(ImpactBox.DefaultBox, Rgba.FromBytes(120, 78, 200), Rgba.FromBytes(250, 210, 90), Rgba.FromBytes(190, 150, 255)),
        ["boxes/silver"] = new(ImpactBox.SilverBox, Rgba.FromBytes(170, 182, 200), Rgba.FromBytes(236, 242, 250), Rgba.FromBytes(200, 230, 255)),
        ["boxes/gold"] = new(ImpactBox.GoldBox, Rgba.FromBytes(236, 176, 40), Rgba.FromBytes(255, 236, 150), Rgba.FromBytes(255, 220, 110)),
        ["boxes/gembox"] = new(ImpactBox.GemBox, Rgba.FromBytes(40, 180, 190), Rgba.FromBytes(255, 88, 226), Rgba.FromBytes(255, 140, 240)),
        ["boxes/boost"] = new(ImpactBox.BoostBox, Rgba.FromBytes(40, 120, 230), Rgba.FromBytes(120, 255, 160), Rgba.FromBytes(120, 230, 255)),
        // The style box opens as a gold one does, wrapped in pink with a bow.
        ["boxes/style"] = new(ImpactBox.GoldBox, Rgba.FromBytes(240, 110, 170), Rgba.FromBytes(255, 236, 245), Rgba.FromBytes(255, 170, 220), StyleBow),
    };

    private const string StyleBow = "Bow";

    /// <summary>
    /// Static fields initialise in textual order, so this must stay below Looks, which it reads.
    /// Only the factory is stored here; the scene objects are made when it runs.
    /// </summary>
    private static readonly Dictionary<string, Prefab> Prefabs = Looks.ToDictionary(l => l.Key, l => new Prefab(l.Key, () => Build(l.Value)), StringComparer.Ordinal);

    /// <summary>Every template id, in a fixed order.</summary>
    public static IReadOnlyList<string> TemplateIds { get; } = [.. Looks.Keys];

    /// <summary>The colour of a rarity's sparks.</summary>
    public static Rgba RarityColor(RarityType rarity) => rarity switch
    {
        RarityType.Common => Rgba.FromBytes(220, 224, 236),
        RarityType.Uncommon => Rgba.FromBytes(90, 230, 120),
        RarityType.Rare => Rgba.FromBytes(70, 160, 255),
        RarityType.Epic => Rgba.FromBytes(200, 90, 255),
        RarityType.Legendary => Rgba.FromBytes(255, 190, 40),
        _ => Rgba.White,
    };

    /// <summary>The template of an id; null for an id that names none.</summary>
    public static Prefab? Find(string? templateId) => templateId != null && Prefabs.TryGetValue(templateId, out var prefab) ? prefab : null;

    /// <summary>The box kind a template passes to its events; null for an id that names none.</summary>
    public static string? KindOf(string? templateId) => templateId != null && Looks.TryGetValue(templateId, out var look) ? look.Kind : null;

    /// <summary>
    /// The clip callbacks capture this root's own box and handler, so each built box raises only
    /// its own events.
    /// </summary>
    private static SceneObject Build(Look look)
    {
        var root = new SceneObject("ImpactBox_" + look.Kind);
        var box = root.AddComponent<ImpactBox>();
        var animator = root.AddComponent<BoxAnimator>();
        var events = root.AddComponent<LootboxAnimEventsHandler>();
        events.OnHitGroundEvent += box.OnGroundHit;
        events.OnOpenEvent += box.OnOpened;

        // The clips move and squash this pivot, not the root. The emitters hang on the root, so
        // they stay at ground level and keep their scale while the box falls.
        var pivot = new SceneObject("Pivot", root.Transform);
        Part(pivot, "Body", PrimitiveShape.Cube, new Vector3(0, 0.35f, 0), new Vector3(1.1f, 0.7f, 0.8f), look.Body);
        // The bands are 0.02 larger than the body in height and depth, so their faces do not
        // coincide with the body's and flicker.
        Part(pivot, "BandLeft", PrimitiveShape.Cube, new Vector3(-0.32f, 0.35f, 0), new Vector3(0.12f, 0.72f, 0.82f), look.Band);
        Part(pivot, "BandRight", PrimitiveShape.Cube, new Vector3(0.32f, 0.35f, 0), new Vector3(0.12f, 0.72f, 0.82f), look.Band);
        var hinge = new SceneObject("LidHinge", pivot.Transform);
        // The hinge lies on the body's top back edge: 0.7 is the body's height and 0.4 half its
        // depth. The lid parts sit 0.4 forward of it, so turning the hinge by a negative angle
        // about X raises their front.
        hinge.Transform.LocalPosition = new Vector3(0, 0.7f, -0.4f);
        Part(hinge, "Lid", PrimitiveShape.Cube, new Vector3(0, 0.12f, 0.4f), new Vector3(1.16f, 0.24f, 0.86f), look.Body);
        Part(hinge, "LidBand", PrimitiveShape.Cube, new Vector3(0, 0.12f, 0.4f), new Vector3(0.14f, 0.26f, 0.88f), look.Band);
        Part(hinge, "Lock", PrimitiveShape.Cube, new Vector3(0, -0.02f, 0.84f), new Vector3(0.18f, 0.22f, 0.06f), look.Band);
        Ornament(look, pivot, hinge);

        // One-shot emitters have a burst and no rate; the looping ones below have a rate and no
        // burst.
        var groundHit = Emitter(root, "GroundHitVfx", new Vector3(0, 0.05f, 0), look.Band, burst: 24, rate: 0, looping: false, speed: 2.2f, spread: 80);
        groundHit.Gravity = new Vector3(0, -3, 0);
        var open = Emitter(root, "OpenVfx", new Vector3(0, 0.8f, 0), look.Glow, burst: 40, rate: 0, looping: false, speed: 4, spread: 35);
        // Plays from the start, without a call, until Open stops it and lets the live particles
        // fade. Its gravity points up, so the glow drifts upwards.
        var closedIdle = Emitter(root, "ClosedIdleVfx", new Vector3(0, 0.4f, 0), look.Glow, burst: 0, rate: 6, looping: true, speed: 0.6f, spread: 60);
        closedIdle.Radius = 0.6f;
        closedIdle.Gravity = new Vector3(0, 0.4f, 0);
        closedIdle.PlayOnStart = true;
        var openedIdle = Emitter(root, "OpenedIdleVfx", new Vector3(0, 0.8f, 0), look.Glow, burst: 0, rate: 14, looping: true, speed: 1.4f, spread: 20);
        openedIdle.Gravity = new Vector3(0, 0.5f, 0);
        // The query is lazy: the emitters are created when the spread in the Setup call enumerates
        // it. Enumerating it a second time would add a second set of objects to the root.
        var rarities = Enum.GetValues<RarityType>().Select(r =>
            new ImpactBox.RarityVFX(r, Emitter(root, "RarityVfx_" + r, new Vector3(0, 0.9f, 0), RarityColor(r), burst: 36, rate: 0, looping: false, speed: 3.2f, spread: 50)));
        box.Setup(animator, groundHit, open, closedIdle, openedIdle, [.. rarities]);

        AddClips(animator, look.Kind, pivot.Transform, hinge.Transform, events, box);
        return root;
    }

    /// <summary>
    /// A named ornament wins over the kind, so the style box gets its bow and not the gold crest.
    /// The default kind matches no case and stays plain. Parts on the hinge swing with the lid;
    /// parts on the pivot stay with the body.
    /// </summary>
    private static void Ornament(Look look, SceneObject pivot, SceneObject hinge)
    {
        switch (look.Ornament ?? look.Kind)
        {
            case StyleBow:
                Part(hinge, "BowLeft", PrimitiveShape.Sphere, new Vector3(-0.13f, 0.3f, 0.4f), new Vector3(0.24f, 0.14f, 0.14f), look.Band);
                Part(hinge, "BowRight", PrimitiveShape.Sphere, new Vector3(0.13f, 0.3f, 0.4f), new Vector3(0.24f, 0.14f, 0.14f), look.Band);
                Part(hinge, "BowKnot", PrimitiveShape.Sphere, new Vector3(0, 0.3f, 0.4f), new Vector3(0.1f), look.Glow);
                break;
            case ImpactBox.GemBox:
                Part(hinge, "Gem", PrimitiveShape.Sphere, new Vector3(0, 0.32f, 0.4f), new Vector3(0.3f), look.Band);
                break;
            case ImpactBox.BoostBox:
                Part(hinge, "Bolt", PrimitiveShape.Cylinder, new Vector3(0, 0.36f, 0.4f), new Vector3(0.14f, 0.3f, 0.14f), look.Band);
                Part(pivot, "Arrow", PrimitiveShape.Cube, new Vector3(0, 0.35f, 0.41f), new Vector3(0.34f, 0.14f, 0.02f), look.Band);
                break;
            case ImpactBox.GoldBox:
                Part(pivot, "Crest", PrimitiveShape.Sphere, new Vector3(0, 0.4f, 0.41f), new Vector3(0.2f, 0.2f, 0.05f), look.Glow);
                break;
            case ImpactBox.SilverBox:
                Part(pivot, "Rim", PrimitiveShape.Cube, new Vector3(0, 0.02f, 0), new Vector3(1.16f, 0.06f, 0.86f), look.Band);
                break;
        }
    }

    /// <summary>
    /// Poses take normalised time, while events take seconds. Clips refer to each other by name, so
    /// a renamed clip must also be changed in Next, OnTrigger and EntryClip.
    /// </summary>
    private static void AddClips(BoxAnimator animator, string kind, Transform pivot, Transform hinge, LootboxAnimEventsHandler events, ImpactBox box)
    {
        // The hit as a share of the clip: 0.45 / 0.8 = 0.5625. It keeps the pose's landing in step
        // with the event at GroundHitTime.
        var hit = GroundHitTime / DropLength;
        // Drop and Idle both answer the open trigger, so a box can be opened while it is still
        // falling.
        animator.AddClip(new BoxClip("Drop", DropLength, t =>
        {
            // Falls with gravity, squashes on landing, springs back.
            if (t < hit)
            {
                // The fall grows with the square of time: halfway to the hit the box is still at
                // 2.6 * 0.75 = 1.95.
                var f = t / hit;
                pivot.LocalPosition = new Vector3(0, DropHeight * (1 - f * f), 0);
                pivot.LocalScale = new Vector3(0.9f, 1.12f, 0.9f);
            }
            else
            {
                // Runs from 0 at the hit to 1 at the clip's end. The squash is 0 at both ends; at
                // f = 0.5 it is 0.11, which makes the box 1.11 wide and 0.89 high.
                var f = (t - hit) / (1 - hit);
                var squash = MathF.Sin(f * MathF.PI) * 0.22f * (1 - f);
                pivot.LocalPosition = Vector3.Zero;
                pivot.LocalScale = new Vector3(1 + squash, 1 - squash, 1 + squash);
            }
            // The turn unwinds to 0 by the end of the clip, which is the yaw Idle starts with.
            pivot.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f * (1 - t), 0, 0);
            hinge.LocalRotation = Quaternion.Identity;
        }) { Next = "Idle", Trigger = ImpactBox.OpenTrigger, OnTrigger = "Open" }
            .At(0, () => box.OnStart(kind))
            .At(GroundHitTime, events.HitGroundEvent));
        animator.AddClip(new BoxClip("Idle", IdleLength, t =>
        {
            // One full sine per loop, so the last pose meets the first. Adding 1 keeps the height
            // between 0 and 0.08, never below the ground.
            var wave = MathF.Sin(t * MathF.Tau);
            pivot.LocalPosition = new Vector3(0, 0.04f * (1 + wave), 0);
            pivot.LocalScale = Vector3.One;
            pivot.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.08f * wave, 0, 0);
            // The lid lifts a little twice a loop, as if something pushed from inside.
            hinge.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.08f * MathF.Max(0, MathF.Sin(t * 2 * MathF.Tau)));
        }) { Loop = true, Trigger = ImpactBox.OpenTrigger, OnTrigger = "Open" }
            .At(0, () => box.OnIdle(kind)));
        // Sets position, rotation, scale and lid in every frame, because it can cut in on any pose
        // of Drop or Idle. It has no trigger of its own, so a further open trigger does not
        // restart it.
        animator.AddClip(new BoxClip("Open", OpenLength, t =>
        {
            // A share of the clip, 0.44 seconds: the closed box shakes and shrinks before it, and
            // the lid flies up after it.
            const float burst = 0.4f;
            if (t < burst)
            {
                var f = t / burst;
                // Six whole swings, fading to half strength; the sine is back at 0 when the lid
                // phase sets the rotation to identity.
                pivot.LocalRotation = Quaternion.CreateFromYawPitchRoll(0, 0, 0.08f * MathF.Sin(f * 6 * MathF.Tau) * (1 - f * 0.5f));
                pivot.LocalScale = new Vector3(1 - 0.1f * f, 1 - 0.12f * f, 1 - 0.1f * f);
                hinge.LocalRotation = Quaternion.Identity;
            }
            else
            {
                // The lid is fully open at t = 0.75 and holds until the clip ends.
                var f = Math.Min(1, (t - burst) / 0.35f);
                // Fast at first, then slowing: f = 0.5 gives 0.75, a lid angle of -1.425. The
                // scale starts from the 0.9, 0.88, 0.9 that the shaking ended on.
                var spring = 1 - (1 - f) * (1 - f);
                pivot.LocalRotation = Quaternion.Identity;
                pivot.LocalScale = Vector3.Lerp(new Vector3(0.9f, 0.88f, 0.9f), Vector3.One, spring);
                hinge.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -1.9f * spring);
            }
            pivot.LocalPosition = Vector3.Zero;
        }) { Next = "Opened" }
            .At(0, () => box.OnOpen(kind))
            .At(OpenLength, events.OpenEvent));
        // Leaves the pivot's rotation and scale alone, relying on Open to end at identity and full
        // size. The lid angle must equal Open's last one, or the lid would jump.
        animator.AddClip(new BoxClip("Opened", IdleLength, t =>
        {
            pivot.LocalPosition = new Vector3(0, 0.03f * MathF.Sin(t * MathF.Tau), 0);
            hinge.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -1.9f);
        }) { Loop = true });
        animator.EntryClip = "Drop";
    }

    private static void Part(SceneObject parent, string name, PrimitiveShape shape, Vector3 position, Vector3 scale, Rgba color)
    {
        var obj = new SceneObject(name, parent.Transform);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = scale;
        var renderer = obj.AddComponent<PrimitiveRenderer>();
        renderer.Shape = shape;
        renderer.Color = color;
    }

    /// <summary>
    /// Turns the emitter so that its local Z axis points up; the position is relative to the
    /// parent.
    /// </summary>
    private static ParticleEmitter Emitter(SceneObject parent, string name, Vector3 position, Rgba color, int burst, float rate, bool looping, float speed, float spread)
    {
        var obj = new SceneObject(name, parent.Transform);
        obj.Transform.LocalPosition = position;
        // Particles go up out of the box.
        obj.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        var emitter = obj.AddComponent<ParticleEmitter>();
        // A fixed seed makes a template's particles repeat from build to build. A 12-letter name
        // with full red gives 12 * 31 + 255 = 627.
        emitter.Seed = name.Length * 31 + (int)(color.R * 255);
        emitter.Burst = burst;
        emitter.Rate = rate;
        emitter.Looping = looping;
        emitter.Duration = looping ? 1 : 0.2f;
        emitter.Lifetime = looping ? 1.6f : 0.9f;
        emitter.Speed = speed;
        emitter.Spread = spread;
        emitter.StartColor = color;
        emitter.EndColor = color.WithAlpha(0);
        emitter.StartSize = 0.14f;
        emitter.EndSize = 0.03f;
        return emitter;
    }
}
