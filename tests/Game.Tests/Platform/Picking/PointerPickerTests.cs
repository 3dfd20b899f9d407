/*
 * Checks picking from the screen point down to the click handler, with a headless host in place of
 * a window. Rig builds a scene with a camera, a picker and two overlapping boxes, and Tap feeds
 * pointer input and runs frames so the picker can react. Tests project world points to the screen,
 * tap there and read the click counts. Others check the ray geometry by itself and the phases of
 * the touch that the picker reports.
 */
using System.Numerics;
using Platform.Loop;
using Platform.Picking;
using Platform.Scenes;

namespace Tests.Platform.Picking;

public class PointerPickerTests
{
    private static readonly Vector2 Screen = new(1280, 720);

    public sealed class Clicks : Component, IPointerClickHandler
    {
        public int Count { get; private set; }

        public void OnPointerClick() => Count++;
    }

    /// <summary>A camera at the origin looking down +Z at a near and a far box that overlap on screen.</summary>
    public sealed class Rig
    {
        public Rig(bool overUi = false)
        {
            var registry = new SceneRegistry();
            registry.Register("Room", scene =>
            {
                var eye = scene.CreateObject("Eye");
                Camera = eye.AddComponent<Camera>();
                Camera.LookAt(new Vector3(0, 0, 1));
                // The input is fetched through a lambda, because Host is assigned after this scene
                // builder is registered and can be read only once the picker asks. The UI answer
                // is the same for any point.
                Picker = scene.CreateObject("Pointer").AddComponent(new PointerPicker(new PointerSource(() => Host!.Loop.Input, () => Screen, _ => overUi)));
                (Near, NearClicks) = BoxAt(scene, "Near", new Vector3(0, 0, 5));
                (Far, FarClicks) = BoxAt(scene, "Far", new Vector3(0.5f, 0, 9));
            });
            Host = new HeadlessHost(registry);
            Host.Scenes.LoadScene("Room");
            // The properties marked null! are filled by the scene builder, so the scene must be
            // loaded before a test touches them.
            Host.RunFrames(1);
        }

        public HeadlessHost Host { get; }

        public Camera Camera { get; private set; } = null!;

        public PointerPicker Picker { get; private set; } = null!;

        public BoxCollider Near { get; private set; } = null!;

        public BoxCollider Far { get; private set; } = null!;

        public Clicks NearClicks { get; private set; } = null!;

        public Clicks FarClicks { get; private set; } = null!;

        /// <summary>
        /// Fails the test at once when the point cannot be projected, rather than tapping at a
        /// meaningless place.
        /// </summary>
        public Vector2 ScreenOf(Vector3 world)
        {
            Assert.True(ScreenProjection.TryWorldToScreen(Camera.View, world, Screen, out var point));
            return point;
        }

        /// <summary>
        /// Press and release fall in separate frames, so the picker sees both states. The move and
        /// the release share the second frame, and without releaseAt the pointer stays where it was
        /// pressed.
        /// </summary>
        public void Tap(Vector2 at, Vector2? releaseAt = null)
        {
            Host.Input.PointerDown(at);
            Host.RunFrames(1);
            Host.Input.MovePointer(releaseAt ?? at);
            Host.Input.PointerUp();
            Host.RunFrames(1);
        }

        private static (BoxCollider, Clicks) BoxAt(Scene scene, string name, Vector3 at)
        {
            var box = scene.CreateObject(name);
            box.Transform.LocalPosition = at;
            // Boxes are 2 units wide and centred on their position, so the near one starts at z =
            // 4 and the far one at z = 8.
            return (box.AddComponent(new BoxCollider { Size = new Vector3(2, 2, 2) }), box.AddComponent<Clicks>());
        }
    }

    [Fact]
    public void A_screen_point_and_its_ray_agree_and_the_ray_enters_a_box_at_its_face()
    {
        var rig = new Rig();
        var point = rig.ScreenOf(new Vector3(0, 0, 5));
        Assert.Equal(Screen / 2, point);

        var ray = Ray.FromScreenPoint(rig.Camera.View, rig.ScreenOf(new Vector3(3, -2, 8)), Screen);
        // The camera sits at the origin, so the ray towards a point has the direction of that
        // point, normalised.
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(3, -2, 8)), ray.Direction) < 1e-4f);

        Assert.True(rig.Near.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var distance));
        Assert.Equal(4f, distance, 3);
        // Scaling z by 3 makes the half depth 3, which brings the front face from 4 to 5 - 3 = 2.
        // The raycast must therefore follow the transform as well as Size.
        rig.Near.Transform.LocalScale = new Vector3(1, 1, 3);
        Assert.True(rig.Near.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out distance));
        Assert.Equal(2f, distance, 3);
        Assert.False(rig.Near.Raycast(new Ray(Vector3.Zero, -Vector3.UnitZ), out _));
    }

    /// <summary>
    /// The two flags tell whether the near and the far box should get the click.
    /// </summary>
    public static TheoryData<string, Action<Rig>, bool, bool> Cases => new()
    {
        { "the nearest box under the pointer is clicked", _ => { }, true, false },
        { "an inactive box lets the ray through", r => r.Near.SceneObject.SetActive(false), false, true },
        { "a disabled collider lets the ray through", r => r.Near.Enabled = false, false, true },
        { "a box on a layer the camera leaves out lets the ray through", r =>
            {
                // Both lines are needed: the near box leaves the default layer, and the mask then
                // keeps that layer alone, where the far box still is.
                r.Near.SceneObject.Layer = Layers.HubPreview;
                r.Camera.CullingMask = Layers.GetMask("Default");
            }, false, true },
        { "with every layer left out nothing is clicked", r => r.Camera.CullingMask = 0, false, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_tap_clicks_the_nearest_active_collider_the_camera_sees(string because, Action<Rig> arrange, bool near, bool far)
    {
        var rig = new Rig();
        arrange(rig);

        // The ray through this point crosses x = 0.24 at the near face and 0.48 at the far one.
        // Both boxes lie under the pointer, so whichever is clicked depends on order and on what
        // is filtered out.
        rig.Tap(rig.ScreenOf(new Vector3(0.3f, 0, 5)));

        Assert.True((near ? 1 : 0) == rig.NearClicks.Count, because);
        Assert.True((far ? 1 : 0) == rig.FarClicks.Count, because);
    }

    [Fact]
    public void A_press_over_the_UI_picks_nothing_even_when_released_over_a_box()
    {
        // This rig reports the pointer as over the UI at the release too, not just at the press.
        var rig = new Rig(overUi: true);

        rig.Tap(rig.ScreenOf(new Vector3(0, 0, 5)));

        Assert.Equal(0, rig.NearClicks.Count);
    }

    [Theory]
    [InlineData("released on another box", 2.5f, 0f, 0)]
    [InlineData("released off every box", 0f, 6f, 0)]
    [InlineData("a drag that ends on the same box", 0.9f, 0f, 0)]
    [InlineData("a wobble inside the drag threshold", 0.02f, 0f, 1)]
    public void Only_a_release_on_the_pressed_box_without_a_drag_clicks(string because, float moveX, float moveY, int clicks)
    {
        var rig = new Rig();
        var from = rig.ScreenOf(new Vector3(-0.5f, 0, 5));

        // In the drag row the release is at x = 0.4, still on the near box, so the distance
        // travelled is what cancels the click. The 0.02 move stays under the threshold and counts
        // as a tap.
        rig.Tap(from, rig.ScreenOf(new Vector3(-0.5f + moveX, moveY, 5)));

        Assert.True(clicks == rig.NearClicks.Count, because);
    }

    [Fact]
    public void The_pointer_reads_as_one_touch_that_begins_moves_rests_and_ends()
    {
        var rig = new Rig();
        var phases = new List<(TouchPhase, Vector2)>();
        // Records the touch after each frame, so the list holds one entry per frame in order.
        void Frame()
        {
            rig.Host.RunFrames(1);
            phases.Add((rig.Picker.Touch.Phase, rig.Picker.Touch.DeltaPosition));
        }

        rig.Host.Input.PointerDown(new Vector2(100, 100));
        Frame();
        rig.Host.Input.MovePointer(new Vector2(130, 104));
        Frame();
        // A frame without new input turns the touch from Moved to Stationary and its delta to
        // zero.
        Frame();
        rig.Host.Input.PointerUp();
        Frame();
        // The Ended phase lasts one frame. After this one the touch is gone and the count is zero.
        rig.Host.RunFrames(1);

        Assert.Equal([(TouchPhase.Began, Vector2.Zero), (TouchPhase.Moved, new Vector2(30, 4)), (TouchPhase.Stationary, Vector2.Zero), (TouchPhase.Ended, Vector2.Zero)], phases);
        Assert.Equal(0, rig.Picker.TouchCount);
    }
}
