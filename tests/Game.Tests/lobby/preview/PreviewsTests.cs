/*
 * Checks how items are borrowed for previews and how single snapshots are taken. Show moves an
 * item into a studio of its own in a free layout slot, poses it and renders it to a texture;
 * disposing the result returns the item and frees the studio. CreateSnapshot instead uses the
 * controller's own camera for one render. Fixture supplies a started controller in a headless host
 * and an item on a shelf, so the tests can compare the item before, during and after.
 */
using System.Numerics;
using Controllers.Preview;
using Platform.Loop;
using Platform.Picking;
using Platform.Rendering;
using Platform.Scenes;
using R3;

namespace Tests.Lobby.Preview;

public class PreviewsTests
{
    // The root's controller, and an item standing in a room under a parent of its own.
    private sealed class Fixture
    {
        public Fixture()
        {
            var holder = new SceneObject("Root");
            Host.Scenes.Persistent.Add(holder);
            Controller = holder.AddComponent<PreviewAdvancedController>();
            Handle = Controller.Init(Unit.Default);
            var room = Host.Scenes.Persistent;
            Shelf = new SceneObject("Shelf");
            room.Add(Shelf);
            Item = NewItem("Item", Shelf.Transform);
        }

        public HeadlessHost Host { get; } = new();

        public PreviewAdvancedController Controller { get; }

        public IDisposable Handle { get; }

        public SceneObject Shelf { get; }

        public SceneObject Item { get; }

        /// <summary>
        /// The position, rotation and scale all differ from the defaults, so a restore that skipped
        /// one would show. The child is inactive and on another layer, which tests that layer
        /// changes reach inactive parts too.
        /// </summary>
        public SceneObject NewItem(string name, Transform parent)
        {
            var item = new SceneObject(name, parent);
            item.Transform.LocalPosition = new Vector3(1, 2, 3);
            item.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
            item.Transform.LocalScale = new Vector3(2);
            item.AddComponent<PrimitiveRenderer>();
            var part = new SceneObject("Part", item.Transform);
            part.Layer = Layers.Common;
            part.SetActive(false);
            return item;
        }
    }

    /// <summary>
    /// Each value differs from the item's own or from the snapshot defaults; fields left out, such
    /// as the orthographic flag, keep their defaults.
    /// </summary>
    private static readonly PreviewAdvancedStudio.SnapshotData Pose = new()
    {
        localPosition = new Vector3(0, -0.9f, 0),
        localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI),
        localScale = new Vector3(0.5f),
        orthoSize = 1.2f,
        fieldOfView = 40,
    };

    [Fact]
    public void Previews_take_the_lowest_free_slot_in_a_row_from_x_1000_and_the_layout_frees_every_slot_when_disposed()
    {
        var f = new Fixture();
        var second = f.NewItem("Second", f.Shelf.Transform);
        var third = f.NewItem("Third", f.Shelf.Transform);

        var a = f.Controller.Show(f.Item.Transform, Pose, out _, out _);
        var b = f.Controller.Show(second.Transform, Pose, out _, out _);
        // The item's parent stands at the slot's place in the world. Slots are 100 apart, so the
        // second is at 1100.
        Assert.Equal(1000, f.Item.Transform.Parent!.Position.X, 3);
        Assert.Equal(1100, second.Transform.Parent!.Position.X, 3);

        a.Dispose();
        // Slot 0 is free and slot 1 still taken, so the third item goes to 1000 and the list stays
        // at two entries. Its handle is dropped on purpose: disposing the controller below has to
        // free this slot.
        f.Controller.Show(third.Transform, Pose, out _, out _);
        Assert.Equal(1000, third.Transform.Parent!.Position.X, 3);
        Assert.Equal(2, f.Controller.Layout.OccupiedPositions.Count);

        b.Dispose();
        // A freed slot stays in the list as null, which keeps the other indexes unchanged.
        Assert.Null(f.Controller.Layout.OccupiedPositions[1]);
        f.Handle.Dispose();
        Assert.Empty(f.Controller.Layout.OccupiedPositions);
    }

    [Fact]
    public void A_preview_poses_the_item_in_its_studio_renders_it_every_frame_and_its_disposal_puts_everything_back()
    {
        var f = new Fixture();
        var item = f.Item.Transform;
        // Kept before Show, which overwrites the rotation with the pose.
        var rotation = item.LocalRotation;

        var preview = f.Controller.Show(item, Pose, out var texture, out _);

        Assert.Equal((1024, 1024, 16, RenderTextureFormat.Argb32), (texture.Width, texture.Height, texture.DepthBits, texture.Format));
        Assert.Equal(Pose.localPosition, item.LocalPosition);
        Assert.Equal(Pose.localScale, item.LocalScale);
        Assert.All(new[] { f.Item, item.GetChild(0).SceneObject }, o => Assert.Equal(Layers.Preview, o.Layer));
        var camera = item.Parent!.GetComponentInChildrenOf<Camera>();
        Assert.Equal((true, 1.2f, 40f), (camera.Orthographic, camera.OrthographicSize, camera.FieldOfView));
        f.Host.RunFrames(2);
        // Only the studio's camera renders to a target here. Its single draw is the item itself,
        // since the child is inactive and has no renderer.
        var studioPass = Assert.Single(f.Host.Renderer.LastFrameRecords, r => r.Kind == RenderRecordKind.Target);
        Assert.Equal(1, studioPass.Draws3D);
        // The studio must be looked up now, because after disposal the item's parent is the shelf
        // again.
        var studio = item.Parent!.Parent!.SceneObject;

        preview.Dispose();

        Assert.Same(f.Shelf.Transform, item.Parent);
        Assert.Equal((new Vector3(1, 2, 3), rotation, new Vector3(2)), (item.LocalPosition, item.LocalRotation, item.LocalScale));
        // The item's own layer goes back onto the whole tree, as the preview found it at the root.
        Assert.All(new[] { f.Item, item.GetChild(0).SceneObject }, o => Assert.Equal(Layers.Default, o.Layer));
        // Both the studio and its texture belong to the preview, so a caller must not use the
        // texture after disposal.
        Assert.True(studio.IsDestroyed);
        Assert.True(texture.IsDisposed);
        f.Host.RunFrames(1);
        Assert.Empty(f.Host.Renderer.LastFrameRecords);
    }

    [Fact]
    public void The_refresh_action_puts_parts_added_after_the_preview_began_on_its_layer()
    {
        var f = new Fixture();
        // The pose is reused with another render layer, which also shows that the layer comes from
        // the snapshot.
        f.Controller.Show(f.Item.Transform, Pose with { renderLayer = RenderLayer.Common }, out _, out var refresh);
        // A new object starts on the default layer even under a previewed parent, so adding parts
        // later calls for a refresh.
        var late = new SceneObject("DressedLater", f.Item.Transform);
        Assert.Equal(Layers.Default, late.Layer);

        refresh();

        Assert.Equal(Layers.Common, late.Layer);
    }

    [Fact]
    public void A_snapshot_without_a_rotation_turns_the_item_to_identity_not_to_a_zero_quaternion()
    {
        var f = new Fixture();

        // An empty snapshot leaves the rotation at four zeros, which is not a valid rotation, so
        // Show has to replace it.
        f.Controller.Show(f.Item.Transform, new PreviewAdvancedStudio.SnapshotData(), out _, out _);

        Assert.Equal(Quaternion.Identity, f.Item.Transform.LocalRotation);
        // Reading the snapshot back shows the defaults that were applied: the item's scale of 2
        // has become 1 and its position zero.
        var taken = PreviewAdvancedStudio.GetSnapshot(f.Item.Transform);
        Assert.Equal((Vector3.Zero, Vector3.One, true, 0.95f, 60f, RenderLayer.Preview),
            (taken.localPosition, taken.localScale, taken.orthographic, taken.orthoSize, taken.fieldOfView, taken.renderLayer));
    }

    [Fact]
    public void A_snapshot_renders_once_along_the_ray_leaves_its_camera_inactive_and_its_disposal_frees_both_textures_and_parks_the_camera()
    {
        var f = new Fixture();
        var camera = f.Controller._snapshotCamera;
        // An unusual clear colour makes the pixel check below prove that this camera filled the
        // texture.
        camera.ClearColor = Rgba.FromBytes(10, 20, 30);
        // The direction is normalized so that it can be compared with the camera's forward vector,
        // which has length one.
        var ray = new Ray(new Vector3(0, 1, 3), Vector3.Normalize(new Vector3(0, -0.2f, -1)));

        var snapshot = f.Controller.CreateSnapshot(ray, out var texture);

        // No frame has run yet, so both records come from the call itself: the render first, then
        // the read back of its pixels.
        Assert.Equal([RenderRecordKind.Target, RenderRecordKind.ReadPixels], f.Host.Renderer.Records.Select(r => r.Kind));
        Assert.Equal(Rgba.FromBytes(10, 20, 30), texture.GetPixel(512, 512));
        // Left active, the camera would render again in later frames.
        Assert.False(camera.SceneObject.ActiveSelf);
        Assert.Null(camera.TargetTexture);
        Assert.Equal(ray.Origin, camera.Transform.Position);
        Assert.Equal(ray.Direction.Z, camera.Transform.Forward.Z, 4);
        // The snapshot's passes count with the next frame; the one after draws no camera but the screen.
        f.Host.RunFrames(2);
        Assert.Empty(f.Host.Renderer.LastFrameRecords);

        snapshot.Dispose();

        Assert.True(texture.IsDisposed);
        // The camera outlives the snapshot, so it is put back at the origin without rotation
        // instead of being destroyed.
        Assert.Equal((Vector3.Zero, Quaternion.Identity), (camera.Transform.Position, camera.Transform.Rotation));
    }

    [Fact]
    public void Adjusting_to_an_unknown_layer_is_logged_and_changes_nothing()
    {
        var f = new Fixture();
        // The recorder must be listening before the call, or the error would be missed.
        using var log = new LogRecorder();

        PreviewAdvancedStudio.AdjustLayer(f.Item.Transform, "Nowhere");

        Assert.Equal(Layers.Default, f.Item.Layer);
        Assert.Contains(log.Errors, l => l.StartsWith("[PreviewAdvancedStudio] Unable to", StringComparison.Ordinal));
    }
}

internal static class TransformTestExtensions
{
    /// <summary>
    /// Searches inactive objects as well and throws with the type and root name when nothing is
    /// found, so a test stops there instead of on a later null.
    /// </summary>
    public static T GetComponentInChildrenOf<T>(this Transform root) where T : class =>
        root.SceneObject.GetComponentInChildren<T>(includeInactive: true) ?? throw new InvalidOperationException($"No {typeof(T).Name} under {root.Name}.");
}
