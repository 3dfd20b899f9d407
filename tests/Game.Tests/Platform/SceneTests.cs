/*
 * Covers the scene manager, the component lifecycle, transforms, prefabs and the way primitives
 * reach the renderer. HostWith registers named scene builders with a headless host, and a
 * requested load takes effect on the next RunFrames. Spy components write their lifecycle calls
 * into a journal shared by one test, so a whole sequence is checked as one list. FailingStart and
 * Failing throw on purpose to show that errors are logged and the frame goes on. The placement
 * tests need no host and compare vectors with a small tolerance.
 */
using System.Numerics;
using Platform.Loop;
using Platform.Scenes;

namespace Tests.Platform;

public class SceneTests
{
    /// <summary>Records its lifecycle calls into a shared journal.</summary>
    private sealed class Spy(List<string> journal, string name) : Component
    {
        protected override void Awake() => journal.Add($"{name}.Awake");

        protected override void Start() => journal.Add($"{name}.Start");

        protected override void Update(float deltaTime) => journal.Add($"{name}.Update");

        protected override void OnDestroy() => journal.Add($"{name}.OnDestroy");
    }

    private static HeadlessHost HostWith(params (string Name, Action<Scene> Build)[] scenes)
    {
        var registry = new SceneRegistry();
        foreach (var (name, build) in scenes)
            registry.Register(name, build);
        return new HeadlessHost(registry);
    }

    [Fact]
    public void A_scene_is_built_by_name_on_the_next_frame_and_its_roots_can_be_looked_up()
    {
        var host = HostWith(("Lobby", s =>
        {
            s.CreateObject("Root");
            s.CreateObject("Hub");
        }));

        var op = host.Scenes.LoadScene("Lobby");
        // LoadScene just requests the load, so the operation stays open and the scene absent until
        // a frame runs.
        Assert.False(op.IsDone);
        Assert.False(host.Scenes.IsLoaded("Lobby"));

        host.RunFrames(1);

        Assert.True(op.IsDone);
        Assert.Same(op.Scene, host.Scenes.GetScene("Lobby"));
        Assert.Equal(["Root", "Hub"], op.Scene!.RootObjects.Select(o => o.Name));
    }

    [Fact]
    public void Persistent_objects_survive_a_single_load_and_scene_objects_are_destroyed()
    {
        var journal = new List<string>();
        var host = HostWith(
            ("A", s => s.CreateObject("InA").AddComponent(new Spy(journal, "a"))),
            ("B", s => s.CreateObject("InB").AddComponent(new Spy(journal, "b"))));
        host.Scenes.LoadScene("A");
        host.RunFrames(1);
        var keeper = host.Scenes.GetScene("A")!.CreateObject("Keeper");
        keeper.AddComponent(new Spy(journal, "keep"));
        // Moves the object from scene A into the persistent scene, which is what spares it when A
        // is unloaded.
        host.Scenes.DontDestroyOnLoad(keeper);
        // Drops the calls made so far, among them keep.Awake, so the journal holds just what the
        // load of B causes.
        journal.Clear();

        host.Scenes.LoadScene("B");
        host.RunFrames(1);

        Assert.False(host.Scenes.IsLoaded("A"));
        Assert.True(host.Scenes.IsLoaded("B"));
        Assert.False(keeper.IsDestroyed);
        Assert.Same(host.Scenes.Persistent, keeper.Scene);
        // All of this happens in one frame: A is torn down before B is built, then the persistent
        // scene is updated ahead of B. Keeper starts here because no frame has run since it was
        // made.
        Assert.Equal(["a.OnDestroy", "b.Awake", "keep.Start", "keep.Update", "b.Start", "b.Update"], journal);
    }

    [Fact]
    public void Lifecycle_runs_awake_at_add_start_before_the_first_update_and_skips_inactive_objects()
    {
        var journal = new List<string>();
        var host = HostWith();
        var parent = host.Scenes.Persistent.CreateObject("Parent");
        var child = new SceneObject("Child", parent.Transform);
        parent.SetActive(false);
        // Added under an inactive parent, so even Awake is held back. The child itself is active;
        // its parent's state decides.
        child.AddComponent(new Spy(journal, "c"));

        host.RunFrames(1);
        Assert.Empty(journal);

        parent.SetActive(true);
        // Awake runs inside SetActive, without waiting for a frame, whereas Start waits for the
        // next one.
        Assert.Equal(["c.Awake"], journal);
        host.RunFrames(2);
        // Two frames give one Start and two Updates, with Start and the first Update in the same
        // frame.
        Assert.Equal(["c.Awake", "c.Start", "c.Update", "c.Update"], journal);

        // Destroy takes effect at once and reaches the children, so no frame is run before the
        // checks.
        parent.Destroy();
        Assert.Equal("c.OnDestroy", journal[^1]);
        Assert.True(child.IsDestroyed);
        Assert.Empty(host.Scenes.Persistent.RootObjects);
    }

    [Fact]
    public void A_disabled_component_is_not_updated_and_a_failing_update_does_not_stop_the_others()
    {
        var journal = new List<string>();
        var host = HostWith();
        using var log = new LogRecorder();
        var obj = host.Scenes.Persistent.CreateObject("O");
        obj.AddComponent(new Failing());
        // Disabled after AddComponent has returned, so its Awake has already run; Start and Update
        // are what it misses.
        obj.AddComponent(new Spy(journal, "off")).Enabled = false;
        obj.AddComponent(new Spy(journal, "on"));

        host.RunFrames(1);

        // The failing component was added first, so on.Update shows that the frame carried on past
        // the exception.
        Assert.Equal(["off.Awake", "on.Awake", "on.Start", "on.Update"], journal);
        Assert.Single(log.Errors);
    }

    [Fact]
    public void A_failing_start_is_logged_once_and_the_component_still_updates()
    {
        var host = HostWith();
        using var log = new LogRecorder();
        var failing = host.Scenes.Persistent.CreateObject("O").AddComponent(new FailingStart());

        host.RunFrames(2);

        // The failed Start neither blocks the Update of its own frame nor is tried again, hence
        // two updates but one logged error.
        Assert.Equal(2, failing.Updates);
        Assert.Single(log.Errors, l => l.StartsWith("[FailingStart] Unable to run Start on 'O': InvalidOperationException: broken", StringComparison.Ordinal));
    }

    [Fact]
    public void Only_the_latest_of_several_single_loads_is_built()
    {
        var built = new List<string>();
        var host = HostWith(("A", _ => built.Add("A")), ("B", _ => built.Add("B")));
        var first = host.Scenes.LoadScene("A");
        var second = host.Scenes.LoadScene("B");

        host.RunFrames(1);

        Assert.Equal(["B"], built);
        // The load that was overtaken still ends as done, so whoever waits for it is released, but
        // its Scene is null and its builder did not run.
        Assert.True(first.IsDone);
        Assert.Null(first.Scene);
        Assert.Equal("B", second.Scene!.Name);
    }

    [Fact]
    public void Loading_an_unknown_scene_logs_an_error_and_keeps_the_loaded_scene()
    {
        var host = HostWith(("A", _ => { }));
        host.Scenes.LoadScene("A");
        host.RunFrames(1);
        using var log = new LogRecorder();

        var op = host.Scenes.LoadScene("Nope");
        host.RunFrames(1);

        Assert.True(op.IsDone);
        // IsDone says that the request is over, not that it worked; Succeeded tells a failed load
        // apart.
        Assert.False(op.Succeeded);
        // A single load normally replaces the loaded scene, but an unknown name must not cost the
        // player the current one.
        Assert.True(host.Scenes.IsLoaded("A"));
        Assert.Single(log.Errors, l => l.StartsWith("[SceneManager] Unable to load the scene 'Nope'", StringComparison.Ordinal));
    }

    [Fact]
    public void Unloading_everything_destroys_scene_objects_then_persistent_ones()
    {
        var journal = new List<string>();
        var host = HostWith(("A", s => s.CreateObject("InA").AddComponent(new Spy(journal, "a"))));
        host.Scenes.LoadScene("A");
        host.RunFrames(1);
        host.Scenes.Persistent.CreateObject("Keeper").AddComponent(new Spy(journal, "keep"));
        journal.Clear();

        host.Scenes.UnloadAll();

        // Scene objects go first, so their OnDestroy still finds the persistent objects in place.
        Assert.Equal(["a.OnDestroy", "keep.OnDestroy"], journal);
        Assert.Empty(host.Scenes.LoadedScenes);
        Assert.Empty(host.Scenes.Persistent.RootObjects);
    }

    [Fact]
    public void Child_placement_is_relative_to_the_parent()
    {
        var parent = new SceneObject("P");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        parent.Transform.LocalScale = new Vector3(2);
        var child = new SceneObject("C", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // The local (0, 0, 1) is scaled by 2 to (0, 0, 2), turned a quarter about Y to (2, 0, 0),
        // then moved by the parent's 10 to (12, 0, 0).
        AssertNear(new Vector3(12, 0, 0), child.Transform.Position);

        child.Transform.Position = new Vector3(10, 4, 0);
        // Setting the world position works backwards: the offset (0, 4, 0) from the parent is
        // untouched by a turn about Y and halved by the scale.
        AssertNear(new Vector3(0, 2, 0), child.Transform.LocalPosition);

        child.Transform.SetParent(null, worldPositionStays: true);
        // Without a parent, local and world are the same, so keeping the world place rewrites the
        // local position from (0, 2, 0) to (10, 4, 0).
        AssertNear(new Vector3(10, 4, 0), child.Transform.LocalPosition);
    }

    [Fact]
    public void A_node_cannot_become_a_child_of_its_own_descendant()
    {
        var root = new SceneObject("R");
        var child = new SceneObject("C", root.Transform);
        // Allowing this would close a loop in the tree, and a walk up the parents would not end.
        Assert.Throws<InvalidOperationException>(() => root.Transform.SetParent(child.Transform));
    }

    [Fact]
    public void A_prefab_instance_can_be_built_again_from_one_of_its_components()
    {
        var prefab = new Prefab("Coin", () =>
        {
            var o = new SceneObject("Coin");
            o.AddComponent(new PrimitiveRenderer { Shape = PrimitiveShape.Sphere });
            return o;
        });
        var template = prefab.Instantiate().GetComponent<PrimitiveRenderer>()!;
        var parent = new SceneObject("Parent");

        // Just a component is passed in, yet a whole new object is made under the given parent and
        // its matching component returned.
        var copy = Prefab.Instantiate(template, parent.Transform);

        Assert.NotSame(template, copy);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(PrimitiveShape.Sphere, copy.Shape);
    }

    [Fact]
    public void The_main_camera_and_primitives_reach_the_3d_pass()
    {
        var host = HostWith(("S", s =>
        {
            s.CreateObject("Cam").AddComponent<Camera>();
            s.CreateObject("Box").AddComponent<PrimitiveRenderer>();
            s.CreateObject("Hidden").AddComponent<PrimitiveRenderer>().Enabled = false;
        }));
        host.Scenes.LoadScene("S");

        host.RunFrames(1);

        Assert.NotNull(host.Scenes.MainCamera);
        // Two renderers exist, but the disabled one is skipped, leaving the Box as the one draw.
        Assert.Equal(1, host.Renderer.Draws3D);
    }

    [Fact]
    public void Look_rotation_turns_forward_onto_the_direction()
    {
        var direction = Vector3.Normalize(new Vector3(-4, -2.5f, -4));
        // Forward is +Z here. The direction is normalised first because a rotation keeps the unit
        // length of the vector it turns.
        AssertNear(direction, Vector3.Transform(Vector3.UnitZ, SceneMath.LookRotation(direction)));
    }

    private sealed class FailingStart : Component
    {
        public int Updates { get; private set; }

        protected override void Start() => throw new InvalidOperationException("broken");

        protected override void Update(float deltaTime) => Updates++;
    }

    private sealed class Failing : Component
    {
        protected override void Update(float deltaTime) => throw new InvalidOperationException("broken");
    }

    /// <summary>
    /// Rotations by quaternion leave small rounding errors, so a distance below 0.0001 counts as
    /// equal.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
