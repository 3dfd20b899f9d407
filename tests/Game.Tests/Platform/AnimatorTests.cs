/*
 * Covers two separate things: how the Animator plays and blends its layers, and the geometry of
 * generated meshes. The animator tests build a root with an arm and a leg through Rig, use Hold
 * clips whose angle does not change with time, and call Evaluate to advance, so a measured angle
 * shows the blend alone. Parameters are set between Evaluate calls, and their effect is read after
 * the next one. The mesh tests run the same checks over a list of shape names that Make turns into
 * meshes, then check bounds and the refusal of bad input.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.Scenes;

namespace Tests.Platform;

/// <summary>The animator stand-in: triggers, cross-fades, exit times, clip events, layer weights and bone binding.</summary>
public class AnimatorTests
{
    private const string Bone = "arm";
    private const string Other = "leg";

    /// <summary>
    /// Keys the same rotation at both ends, so the clip gives one angle at any time and a reading
    /// between two clips' angles can only come from blending.
    /// </summary>
    private static BoneClip Hold(string name, float degrees, float length = 1f, string bone = Bone, params ClipEvent[] events) =>
        new(name, length, [new BoneTrack(bone, [new BoneKey(0, Rot(degrees)), new BoneKey(length, Rot(degrees))])], events);

    private static Quaternion Rot(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathF.PI / 180f);

    /// <summary>
    /// Reads the size of the turn from W = cos(angle / 2). The sign is lost, and the clamp guards
    /// Acos against a W that rounding has pushed above 1.
    /// </summary>
    private static float Angle(Transform t) => 2 * MathF.Acos(Math.Clamp(MathF.Abs(t.LocalRotation.W), 0, 1)) * 180f / MathF.PI;

    /// <summary>
    /// The parameters are the same for each rig: "Go" is a trigger, "On" a bool and "N" an int.
    /// Transitions in the tests must use these names with the matching kind.
    /// </summary>
    private static (Animator Animator, Transform Arm, Transform Leg) Rig(params AnimatorLayer[] layers)
    {
        var root = new SceneObject("root");
        var arm = new SceneObject(Bone, root.Transform).Transform;
        var leg = new SceneObject(Other, root.Transform).Transform;
        var animator = root.AddComponent(new Animator
        {
            Controller = new AnimatorController("test", [("Go", AnimatorParameterType.Trigger), ("On", AnimatorParameterType.Bool), ("N", AnimatorParameterType.Int)], layers),
        });
        return (animator, arm, leg);
    }

    [Fact]
    public void a_trigger_cross_fades_to_its_state_over_the_duration_and_is_taken()
    {
        var (animator, arm, _) = Rig(new AnimatorLayer("Base", "A", [new("A", Hold("A", 0)), new("B", Hold("B", 90))],
            [new AnimatorTransition("A", "B", AnimatorConditionMode.Trigger, "Go", Duration: 0.2f)]));
        animator.Evaluate(0.1f);
        Assert.Equal(0, Angle(arm), 2);

        animator.SetTrigger("Go");
        // Setting a trigger only marks it; the next Evaluate takes the transition and clears the
        // mark.
        Assert.True(animator.IsTriggerSet(Animator.StringToHash("Go")));
        // 0.1 of the 0.2 seconds is half the fade, so the arm is half way from 0 to 90 degrees.
        animator.Evaluate(0.1f);
        Assert.True(animator.IsInTransition(0));
        Assert.Equal(45, Angle(arm), 1);
        Assert.False(animator.IsTriggerSet(Animator.StringToHash("Go")));

        // Brings the fade to 0.21 seconds. The extra 0.01 keeps the end from hanging on float
        // rounding.
        animator.Evaluate(0.11f);
        Assert.False(animator.IsInTransition(0));
        Assert.Equal("B", animator.GetCurrentStateName(0));
        Assert.Equal(90, Angle(arm), 1);
    }

    [Fact]
    public void a_clip_that_plays_once_leaves_by_its_exit_time_and_events_fire_once_per_pass()
    {
        var events = new List<string>();
        var (animator, _, _) = Rig(new AnimatorLayer("Base", "Loop",
            [new("Loop", Hold("Loop", 0, 1f, Bone, new ClipEvent(0.5f, "half"))), new("Once", Hold("Once", 30, 0.4f, Bone, new ClipEvent(0.4f, "end")), Loop: false)],
            [new AnimatorTransition("Loop", "Once", AnimatorConditionMode.If, "On", Duration: 0), new AnimatorTransition("Once", "Loop", AnimatorConditionMode.ExitTime, Duration: 0)]));
        animator.EventRaised += events.Add;

        // Eight steps of 0.25 make two passes of the one-second loop, each crossing the event at
        // 0.5 once.
        for (var i = 0; i < 8; i++)
            animator.Evaluate(0.25f);
        Assert.Equal(["half", "half"], events);

        animator.SetBool(Animator.StringToHash("On"), true);
        animator.Evaluate(0.01f);
        // Cleared once the transition has been taken; if it stayed true, "Loop" would go straight
        // back to "Once" after the exit.
        animator.SetBool(Animator.StringToHash("On"), false);
        animator.Evaluate(0.2f);
        Assert.Equal("Once", animator.GetCurrentStateName(0));
        // Carries "Once" to the end of its 0.4 seconds, where its "end" event lies. The short step
        // after it leaves room for the exit to be taken, and the event must still have fired just
        // one time.
        animator.Evaluate(0.2f);
        animator.Evaluate(0.01f);
        Assert.Equal("Loop", animator.GetCurrentStateName(0));
        Assert.Equal(["half", "half", "end"], events);
    }

    [Fact]
    public void an_any_state_condition_that_keeps_holding_enters_its_state_once()
    {
        // A null source state makes a transition open from any state. "Smile" could therefore
        // enter itself again on each Evaluate while N is 3, restarting its clip, unless the
        // current state is left out.
        var (animator, _, _) = Rig(new AnimatorLayer("Base", "Rest", [new("Rest", Hold("Rest", 0)), new("Smile", Hold("Smile", 10))],
            [new AnimatorTransition(null, "Smile", AnimatorConditionMode.Equals, "N", 3, Duration: 0), new AnimatorTransition(null, "Rest", AnimatorConditionMode.Equals, "N", 0, Duration: 0)]));
        var entered = new List<string>();
        animator.StateEntered += (_, s) => entered.Add(s);

        animator.SetInteger("N", 3);
        for (var i = 0; i < 5; i++)
            animator.Evaluate(0.1f);
        animator.SetInteger("N", 0);
        animator.Evaluate(0.1f);

        Assert.Equal(["Smile", "Rest"], entered);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 45f)]
    [InlineData(1f, 90f)]
    public void a_later_layer_overrides_only_the_bones_it_keys_by_its_weight(float weight, float expected)
    {
        // The base layer keys both bones, the arm at 0 and the leg at 20, while the second layer
        // keys only the arm at 90. At weight 0.5 the arm reads 45, and the leg stays at 20 at each
        // weight.
        var (animator, arm, leg) = Rig(
            new AnimatorLayer("Base", "A", [new("A", new BoneClip("A", 1, [new BoneTrack(Bone, [new BoneKey(0, Rot(0))]), new BoneTrack(Other, [new BoneKey(0, Rot(20))])]))], []),
            new AnimatorLayer("Over", "B", [new("B", Hold("B", 90))], []));
        animator.SetLayerWeight(1, weight);

        animator.Evaluate(0.1f);

        Assert.Equal(expected, Angle(arm), 1);
        Assert.Equal(20, Angle(leg), 1);
    }

    [Fact]
    public void bones_are_bound_once_so_a_later_object_of_the_same_name_is_not_driven_and_wrong_kinds_are_ignored()
    {
        var (animator, arm, _) = Rig(new AnimatorLayer("Base", "A", [new("A", Hold("A", 0)), new("B", Hold("B", 60))],
            [new AnimatorTransition("A", "B", AnimatorConditionMode.Trigger, "Go", Duration: 0)]));
        // Runs before the second "arm" exists, so the name is already bound to the first one.
        animator.Evaluate(0.1f);
        var impostor = new SceneObject(Bone, animator.Transform).Transform;
        impostor.LocalRotation = Rot(5);

        // "Go" is a trigger, so setting it as a bool must not fire it, and a trigger the
        // controller lacks must not throw or change the state.
        animator.SetBool("Go", true);
        animator.SetTrigger("Missing");
        animator.Evaluate(0.1f);
        Assert.Equal("A", animator.GetCurrentStateName(0));

        animator.SetTrigger("Go");
        animator.Evaluate(0.1f);
        Assert.Equal(60, Angle(arm), 1);
        // The impostor keeps the 5 degrees it was given, which shows that the animator did not
        // write to it.
        Assert.Equal(5, Angle(impostor), 1);
    }
}

/// <summary>Generated meshes face outwards, so back-face culling never hides a doll's part.</summary>
public class GeneratedMeshTests
{
    public static TheoryData<string> Shapes() => ["sphere", "capsule", "cone", "torus", "rounded_box"];

    /// <summary>
    /// The names must match those in Shapes; one without a case here throws and fails its test.
    /// </summary>
    private static GeneratedMesh Make(string shape) => shape switch
    {
        "sphere" => GeneratedMesh.Sphere(0.5f),
        "capsule" => GeneratedMesh.Capsule(0.3f, 1.4f),
        "cone" => GeneratedMesh.Cone(0.5f, 1f),
        "torus" => GeneratedMesh.Torus(0.5f, 0.15f),
        "rounded_box" => GeneratedMesh.RoundedBox(new Vector3(1, 0.6f, 0.4f), 0.1f),
        _ => throw new ArgumentOutOfRangeException(nameof(shape)),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void every_triangle_winds_counter_clockwise_seen_from_outside_and_normals_are_unit(string shape)
    {
        var mesh = Make(shape);
        Assert.True(mesh.TriangleCount > 20);
        Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.Positions.Count - 1));
        Assert.All(mesh.Normals, n => Assert.Equal(1, n.Length(), 3));
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var a = mesh.Positions[mesh.Indices[3 * t]];
            var b = mesh.Positions[mesh.Indices[3 * t + 1]];
            var c = mesh.Positions[mesh.Indices[3 * t + 2]];
            // With corners in counter-clockwise order the cross product points towards the viewer,
            // so on a correct mesh it points out of the shape. Its length is twice the triangle's
            // area.
            var face = Vector3.Cross(b - a, c - a);
            // A triangle with almost no area, as can arise where vertices meet at a pole, has no
            // usable direction and is passed over.
            if (face.LengthSquared() < 1e-10f)
                continue;
            // The origin will not do as the torus's core, since the inner wall of the tube rightly
            // faces it. A centre at (0.35, 0, 0) gets the core (0.5, 0, 0), so outward there is
            // -X. The 0.5 below must equal the ring radius given in Make.
            var center = (a + b + c) / 3;
            // Outward: away from the shape's core (for the torus, the centre line of its tube).
            var core = shape == "torus" ? Vector3.Normalize(new Vector3(center.X, 0, center.Z)) * 0.5f : Vector3.Zero;
            Assert.True(Vector3.Dot(face, center - core) > 0, $"{shape} triangle {t} faces inwards");
            var normal = mesh.Normals[mesh.Indices[3 * t]];
            // The limit is below zero because a smooth vertex normal may lean well away from one
            // flat face; only a normal that clearly points the other way fails.
            Assert.True(Vector3.Dot(Vector3.Normalize(face), normal) > -0.2f, $"{shape} triangle {t} disagrees with its normal");
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void normals_worked_out_again_over_unmoved_vertices_keep_the_shape_smooth_and_its_hard_edges_hard(string shape)
    {
        var mesh = Make(shape);

        // The positions are unchanged, so a difference in the normals comes from working them out
        // again. The 0.9 limit below allows about 26 degrees between old and new.
        var again = mesh.WithPositions("again", mesh.Positions);

        // Seam and pole vertices share one normal; a cone's rim keeps one facing down and one facing out.
        for (var i = 0; i < mesh.Positions.Count; i++)
            Assert.True(Vector3.Dot(mesh.Normals[i], again.Normals[i]) > 0.9f, $"{shape} vertex {i}: {mesh.Normals[i]} became {again.Normals[i]}");
        Assert.Equal(mesh.Indices, again.Indices);
    }

    [Fact]
    public void a_mesh_knows_its_bounds_and_a_moved_copy_moves_them()
    {
        var ball = GeneratedMesh.Sphere(0.5f);
        // Lifting a ball of radius 0.5 by 0.5 puts its top at 1 and leaves its size at 1 on each
        // axis. A move does not turn anything, so the normals stay equal.
        var standing = ball.Translated(new Vector3(0, 0.5f, 0));

        Assert.Equal(new Vector3(-0.5f), ball.BoundsMin, new Vector3Comparer(1e-4f));
        Assert.Equal(new Vector3(0.5f, 1f, 0.5f), standing.BoundsMax, new Vector3Comparer(1e-4f));
        Assert.Equal(Vector3.One, standing.BoundsSize, new Vector3Comparer(1e-4f));
        Assert.Equal(ball.Normals, standing.Normals);
    }

    /// <summary>
    /// The cases in order: two normals for three vertices, two indices that make no whole triangle,
    /// and an index 3 where the vertices end at 2.
    /// </summary>
    public static TheoryData<Vector3[], Vector3[], ushort[]> BadMeshes() => new()
    {
        { [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [Vector3.UnitZ, Vector3.UnitZ], [0, 1, 2] },
        { [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ], [0, 1] },
        { [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ], [0, 1, 3] },
    };

    [Theory]
    [MemberData(nameof(BadMeshes))]
    public void a_mesh_needs_a_normal_per_vertex_and_whole_triangles_of_its_own_vertices(Vector3[] positions, Vector3[] normals, ushort[] indices)
    {
        Assert.Throws<ArgumentException>(() => GeneratedMesh.Create("bad", positions, normals, indices));
        // Three positions do not match the sphere's vertex count, so its indices would point past
        // the end.
        Assert.Throws<ArgumentException>(() => GeneratedMesh.Sphere(0.5f).WithPositions("bad", positions));
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        /// <summary>
        /// Two vectors within the tolerance count as equal and must share a hash, which a hash of
        /// their components could not promise; a constant keeps that rule.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
