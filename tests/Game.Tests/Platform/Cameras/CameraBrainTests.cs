/*
 * Checks how CameraBrain picks the live virtual camera by priority and blends the real camera
 * towards it. Most tests use Rig, which adds two cameras by hand and moves time through
 * Brain.Step, so the blend arithmetic is exact and needs no host. One test instead runs a scene in
 * a headless host to see the brain find its cameras by itself. Steps of zero seconds let the brain
 * choose again without moving a blend forward.
 */
using System.Numerics;
using Platform.Cameras;
using Platform.Scenes;

namespace Tests.Platform.Cameras;

public class CameraBrainTests
{
    private sealed class Rig
    {
        /// <summary>
        /// Camera A, at the origin with a 30 degree view, outranks B, at x = 10 with 60 degrees.
        /// The closing Step(0) makes A live, so a test starts from a settled view; a null table
        /// leaves the default blend in force.
        /// </summary>
        public Rig(CameraBlendTable? table = null)
        {
            var eye = new SceneObject("Eye");
            Camera = eye.AddComponent<Camera>();
            Brain = eye.AddComponent(new CameraBrain { CustomBlends = table });
            A = Virtual("A", new Vector3(0, 0, 0), 30, priority: 1);
            B = Virtual("B", new Vector3(10, 0, 0), 60, priority: 0);
            Brain.Step(0);
        }

        public Camera Camera { get; }

        public CameraBrain Brain { get; }

        public VirtualCamera A { get; }

        public VirtualCamera B { get; }

        /// <summary>
        /// These objects belong to no scene the brain could search, so each camera is handed to it
        /// with Add.
        /// </summary>
        private VirtualCamera Virtual(string name, Vector3 at, float fov, int priority)
        {
            var node = new SceneObject(name);
            node.Transform.LocalPosition = at;
            var camera = node.AddComponent(new VirtualCamera { FieldOfView = fov, Priority = priority });
            Brain.Add(camera);
            return camera;
        }
    }

    [Fact]
    public void The_first_camera_shows_at_once_and_a_raised_one_is_eased_to_over_the_default_second()
    {
        var rig = new Rig();
        Assert.Same(rig.A, rig.Brain.ActiveCamera);
        Assert.Equal(Vector3.Zero, rig.Camera.Transform.Position);
        Assert.Equal(30f, rig.Camera.FieldOfView);

        rig.B.Priority = 2;
        // Starts the blend at zero elapsed time, so the steps that follow add up to the blend's
        // own time.
        rig.Brain.Step(0);
        rig.Brain.Step(0.5f);
        Assert.Same(rig.B, rig.Brain.ActiveCamera);
        Assert.True(rig.Brain.IsBlending);
        // Ease in-out: half way in time is half way in place and field of view.
        Assert.Equal(5f, rig.Camera.Transform.Position.X, 3);
        Assert.Equal(45f, rig.Camera.FieldOfView, 3);
        // At 0.75 s a linear blend would be at 7.5; a value between 8 and 9 shows the easing.
        rig.Brain.Step(0.25f);
        Assert.InRange(rig.Camera.Transform.Position.X, 8f, 9f);

        // Completes the second. The pose is then compared exactly, so the blend must end on B's
        // own values.
        rig.Brain.Step(0.25f);
        Assert.False(rig.Brain.IsBlending);
        Assert.Equal(new Vector3(10, 0, 0), rig.Camera.Transform.Position);
        Assert.Equal(60f, rig.Camera.FieldOfView);
    }

    /// <summary>
    /// The blend that runs is from A to B in each case. In the last row the table holds only B to
    /// A, which must not match, so the default second applies.
    /// </summary>
    [Theory]
    [InlineData("an exact pair", "A", "B", 2f)]
    [InlineData("from any camera", CameraBlendTable.AnyCamera, "B", 3f)]
    [InlineData("to any camera", "A", CameraBlendTable.AnyCamera, 4f)]
    [InlineData("another pair falls back to the default", "B", "A", 1f)]
    public void The_blend_time_comes_from_the_table_by_camera_names(string because, string from, string to, float seconds)
    {
        var rig = new Rig(new CameraBlendTable().Add(from, to, new CameraBlend(CameraBlendStyle.Linear, seconds)));

        rig.B.Priority = 2;
        rig.Brain.Step(0);
        // Stops 0.01 s short of the end, and the next step goes 0.01 s past it, which pins the
        // duration from both sides.
        rig.Brain.Step(seconds - 0.01f);
        Assert.True(rig.Brain.IsBlending, because);
        rig.Brain.Step(0.02f);
        Assert.False(rig.Brain.IsBlending, because);
    }

    [Fact]
    public void An_inactive_camera_is_passed_over_and_a_tie_keeps_the_earlier_camera()
    {
        var rig = new Rig();
        // Both cameras now have priority 1; A was added first and stays live.
        rig.B.Priority = 1;
        rig.Brain.Step(0);
        Assert.Same(rig.A, rig.Brain.ActiveCamera);

        rig.A.SceneObject.SetActive(false);
        rig.Brain.Step(0);
        Assert.Same(rig.B, rig.Brain.ActiveCamera);
    }

    [Fact]
    public void The_brain_finds_the_virtual_cameras_of_its_scene_when_it_starts()
    {
        var registry = new SceneRegistry();
        registry.Register("Room", scene =>
        {
            var eye = scene.CreateObject("Eye");
            eye.AddComponent<Camera>();
            eye.AddComponent<CameraBrain>();
            var hidden = scene.CreateObject("Hidden");
            // The highest priority in the scene, but on an inactive object: it must be found and
            // still not chosen.
            hidden.AddComponent(new VirtualCamera { Priority = 5 });
            hidden.SetActive(false);
            scene.CreateObject("Shown").AddComponent(new VirtualCamera { Priority = 1 });
        });
        // Inside the namespace Tests.Platform.Cameras a plain Platform means Tests.Platform, so
        // the full name needs global::.
        var host = new global::Platform.Loop.HeadlessHost(registry);
        host.Scenes.LoadScene("Room");
        host.RunFrames(2);

        var brain = host.Scenes.FindObjectOfType<CameraBrain>()!;
        // Counts the hidden camera too: being inactive keeps a camera from going live, not from
        // being known to the brain.
        Assert.Equal(2, brain.Cameras.Count);
        Assert.Equal("Shown", brain.ActiveCamera!.Name);
    }

    [Fact]
    public void A_priority_change_is_honoured_at_once_without_waiting_for_the_brains_update()
    {
        var rig = new Rig();
        // With a cut there is no blend to wait for, so the new pose can be checked at once.
        rig.Brain.DefaultBlend = CameraBlend.Cut;

        // No Step follows: setting the priority must itself make the brain choose again and move
        // the camera.
        rig.B.Priority = 2;
        Assert.Same(rig.B, rig.Brain.ActiveCamera);
        Assert.Equal(new Vector3(10, 0, 0), rig.Camera.Transform.Position);
        Assert.Equal(60f, rig.Camera.FieldOfView);

        // Lowering the live camera under another hands over too, and a disabled brain waits for its own update.
        rig.B.Priority = 0;
        Assert.Same(rig.A, rig.Brain.ActiveCamera);
        rig.Brain.Enabled = false;
        // B now outranks A by 3 to 1, yet A stays live because the brain is disabled.
        rig.B.Priority = 3;
        Assert.Same(rig.A, rig.Brain.ActiveCamera);
    }
}
