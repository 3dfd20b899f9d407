/*
 * Assembles the gesture demonstration as one scene subtree and hands the same clock to each box
 * and to the controller that Build returns. Boxes and hit points are siblings under the root, so
 * moving a box leaves its target in place.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;
using Presets;

namespace Tutorial;

/// <summary>Builds the hint doll, one glass box per gesture type with its perfect-hit point and burst, and their controller.</summary>
public static class TutorialHintRig
{
    /// <summary>
    /// Start and target are local to the rig's root and differ only in z, 4.1 units apart.
    /// </summary>
    public static readonly Vector3 BoxStart = new(0.9f, 1.1f, -3.5f);
    public static readonly Vector3 PerfectHit = new(0.9f, 1.1f, 0.6f);

    /// <summary>Makes the demonstration under <paramref name="parent"/>: the doll at its origin facing +z, the boxes to its right.</summary>
    public static TutorialHintController Build(Transform parent, UiTime time)
    {
        var root = new SceneObject("TutorialHint", parent);
        var doll = TutorDolls.CreateHintDoll(root.Transform);
        var boxes = new List<TutorialHintGesture>();
        foreach (var type in Enum.GetValues<GestureType>())
        {
            var point = new SceneObject("PerfectHit_" + type, root.Transform).Transform;
            point.LocalPosition = PerfectHit;
            var box = new SceneObject("HintBox_" + type, root.Transform);
            box.Transform.LocalPosition = BoxStart;
            box.Transform.LocalScale = new Vector3(0.35f);
            var renderer = box.AddComponent<PrimitiveRenderer>();
            renderer.Shape = PrimitiveShape.Cube;
            renderer.Color = new Rgba(0.55f, 0.85f, 1f, 0.75f);
            // Parented to the hit point, not the box, so neither the box's position nor its 0.35
            // scale affects the burst.
            var effect = new SceneObject("HitEffect", point);
            // The seed is the enum value plus one, so value 0 gives 1 and distinct values get
            // distinct seeds.
            effect.AddComponent(new ParticleEmitter { Burst = 24, Speed = 2.5f, Lifetime = 0.6f, StartColor = new Rgba(1f, 0.85f, 0.3f), Seed = (int)type + 1 });
            boxes.Add(box.AddComponent(new TutorialHintGesture
            {
                Time = time,
                GestureType = type,
                PerfectHitPosition = point,
                BoxRenderer = renderer,
                HitEffect = effect.AddComponent<QuestEffect>(),
            }));
        }
        return root.AddComponent(new TutorialHintController { Time = time, HintAvatarDoll = doll, HintGesturesList = boxes });
    }
}
