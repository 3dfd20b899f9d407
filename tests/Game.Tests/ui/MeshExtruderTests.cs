/*
 * Checks that MeshExtruder pushes each vertex along its normal by the force times the curve's
 * value at the vertex's height. The tests put a mesh on an object first and add the extruder
 * second, because the mesh they read back right afterwards is already bent. The result is found in
 * the MeshFilter or, without one, in the parts of the SkinnedMeshRenderer. Ball is shared by the
 * tests, so bending must make a new mesh and leave the source alone.
 */
using System.Numerics;
using Controllers.Hub;
using Platform.Rendering;
using Platform.Scenes;
using Support;

namespace Tests.ui;

public class MeshExtruderTests
{
    // A unit ball standing on its origin: heights run 0..1, so the curve reads the height fraction straight.
    private static readonly GeneratedMesh Ball = GeneratedMesh.Sphere(0.5f).Translated(new Vector3(0, 0.5f, 0));

    /// <summary>
    /// With the rising curve from (0, 0) to (1, 1) and the default force, a vertex at height 0.5
    /// moves 0.5 * 0.5 = 0.25 along its normal.
    /// </summary>
    private static MeshExtruder Extruder(AnimationCurve curve, float force = 0.5f) => new()
    {
        _extrusionCurve = curve,
        _extrusionForceUnits = force,
        _extrusionDirection = MeshExtruder.ExtrusionDirection.Height,
    };

    [Fact]
    public void Loading_bends_the_mesh_filters_mesh_along_its_normals_by_the_curve_of_each_vertex_height()
    {
        var obj = new SceneObject("ball");
        var filter = obj.AddComponent(new MeshFilter { Mesh = Ball });

        obj.AddComponent(Extruder(AnimationCurve.Linear(0, 0, 1, 1)));

        var bent = filter.Mesh!;
        Assert.NotSame(Ball, bent);
        // The top pole goes up by the whole force, the floor pole stays, the waist (height 0.5) goes out by half.
        Assert.Equal(1.5f, bent.BoundsMax.Y, 3);
        Assert.Equal(0f, bent.BoundsMin.Y, 3);
        // The index is looked up in the unbent ball and then used in the bent mesh, so bending
        // must keep the order of the vertices.
        var waist = Enumerable.Range(0, Ball.Positions.Count).First(i => Vector3.Distance(Ball.Positions[i], new Vector3(0, 0.5f, 0.5f)) < 1e-4f);
        Assert.Equal(0.75f, bent.Positions[waist].Z, 3);
        Assert.All(bent.Normals, n => Assert.Equal(1, n.Length(), 3));
        // The shared ball is left as it was for every other object drawing it.
        Assert.Equal(1f, Ball.BoundsMax.Y, 3);
    }

    [Fact]
    public void Copies_of_one_template_share_one_bent_mesh()
    {
        var curve = AnimationCurve.Linear(0, 1, 1, 0);
        MeshFilter Load()
        {
            var obj = new SceneObject("copy");
            var filter = obj.AddComponent(new MeshFilter { Mesh = Ball });
            obj.AddComponent(Extruder(curve));
            return filter;
        }

        // Every Load call makes a new object, so the meshes can only be the same if the second
        // bend reuses the first result. The next assertion changes nothing but the force, which
        // must therefore count when a bent mesh is reused.
        Assert.Same(Load().Mesh, Load().Mesh);
        Assert.NotSame(Load().Mesh, MeshExtruder.Bend(Ball, curve, 0.25f, MeshExtruder.ExtrusionDirection.Height));
    }

    [Fact]
    public void Without_a_mesh_filter_each_piece_of_the_skinned_mesh_is_bent_and_keeps_its_bone_pose_and_colour()
    {
        var obj = new SceneObject("sleeve");
        var skinned = obj.AddComponent<SkinnedMeshRenderer>();
        var piece = skinned.AddPart(new SkinnedPart("cuff", Ball, 2) { LocalPosition = Vector3.UnitY, Color = Rgba.Black, Role = PartColorRole.Tint });

        obj.AddComponent(Extruder(AnimationCurve.Linear(0, 0, 1, 1)));

        var bent = Assert.Single(skinned.Parts);
        Assert.NotSame(piece, bent);
        Assert.Equal(1.5f, bent.Mesh.BoundsMax.Y, 3);
        // The part is replaced by a new one, so its other values have to be carried over by hand;
        // one forgotten in that copy shows up here.
        Assert.Equal((piece.Name, piece.BoneSlot, piece.LocalPosition, piece.Color, piece.Role), (bent.Name, bent.BoneSlot, bent.LocalPosition, bent.Color, bent.Role));
    }

    [Fact]
    public void The_beanbag_slumps_out_low_down_and_sinks_its_seat_without_going_through_the_floor()
    {
        var beanbag = HubItemTemplates.Find("hub/hub_beanbag")!.Instantiate();
        var bag = beanbag.GetComponentsInChildren<MeshFilter>().Single().Mesh!;

        // The seat is the highest vertex within 0.05 of the vertical axis in x and z. Max throws
        // if no vertex lies there.
        var seat = bag.Positions.Where(p => MathF.Abs(p.X) < 0.05f && MathF.Abs(p.Z) < 0.05f).Max(p => p.Y);
        Assert.True(seat < bag.BoundsMax.Y - 0.05f, $"the seat at {seat} is no lower than the rim at {bag.BoundsMax.Y}");
        Assert.True(bag.BoundsMin.Y > -0.01f, $"the bag goes down to {bag.BoundsMin.Y}");
        // The vertex farthest from the vertical axis must lie in the lower half, which is what
        // separates a slumped bag from a ball, widest at its middle.
        var widest = bag.Positions.MaxBy(p => new Vector2(p.X, p.Z).Length());
        Assert.True(widest.Y < bag.BoundsSize.Y / 2, $"the bag is widest at {widest.Y} of {bag.BoundsSize.Y}");
        // Ball is 1 wide, so the bag has to be wider than 1.1.
        Assert.True(bag.BoundsSize.X > Ball.BoundsSize.X + 0.1f, "the sides did not slump out");
    }
}
