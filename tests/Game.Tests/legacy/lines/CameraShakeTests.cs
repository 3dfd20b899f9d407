/*
 * Shakes a camera through the event manager and checks that the movement stays within its scale,
 * ends at the starting position, repeats for the same seed and does not start on a disabled
 * component. Open builds a small scene with an event manager and a camera under a raised rig; the
 * tests then call Shake and step frames, reading the camera's local position.
 */
using System.Numerics;
using Game;
using Platform.Scenes;

namespace Tests.legacy.lines;

[Collection(LegacyHubCollection.Name)]
public class CameraShakeTests
{
    private static readonly Vector3 Start = new(1, 2.5f, -4);

    private static (MiniScene Scene, CameraShakeMaker Shake, Transform Camera) Open(int seed, float time, float scale)
    {
        CameraShakeMaker shake = null!;
        Transform camera = null!;
        var scene = new MiniScene(s =>
        {
            s.CreateObject("Events").AddComponent(new EventManager());
            var rig = s.CreateObject("Rig");
            // Raising the rig makes the camera's local and world positions differ, so a shake that
            // mixed up the two would fail the local checks.
            rig.Transform.Position = new Vector3(0, 10, 0);
            var cam = new SceneObject("Camera", rig.Transform);
            cam.Transform.LocalPosition = Start;
            camera = cam.Transform;
            shake = cam.AddComponent(new CameraShakeMaker
            {
                activeCamera = camera,
                shakeTime = time,
                shakeScale = scale,
                random = new Random(seed),
                dumpCurve = new AnimationCurve(new Keyframe(0, 1), new Keyframe(1, 0)),
            });
        });
        return (scene, shake, camera);
    }

    [Theory]
    [InlineData(1, 1f, 1f)]
    [InlineData(2, 0.5f, 3f)]
    [InlineData(3, 0.3f, 0.5f)]
    [InlineData(4, 1.7f, 1f)]
    public void The_shake_moves_the_camera_within_its_scale_and_ends_exactly_where_it_started(int seed, float time, float scale)
    {
        var (scene, shake, camera) = Open(seed, time, scale);
        using var _ = scene;

        EventManager.Instance!.Shake();
        Assert.True(shake.active);
        var moved = false;
        // Counts the frames that end before the shake time is up: a time 19.2 frames long gives
        // 19, one of exactly 64 frames gives 63. The two frames run after the loop then cross the
        // end.
        var frames = (int)MathF.Ceiling(time / MiniScene.Frame) - 1;
        for (var i = 0; i < frames; i++)
        {
            scene.Run(1);
            var offset = camera.LocalPosition - Start;
            Assert.Equal(0, offset.Z);
            // The scale is the full width of the movement, centred on the start: a scale of 3
            // allows 1.5 to either side.
            Assert.InRange(MathF.Abs(offset.X), 0, scale / 2);
            Assert.InRange(MathF.Abs(offset.Y), 0, scale / 2);
            moved |= offset != Vector3.Zero;
        }
        // Without this, a camera that never moved would pass the range checks above.
        Assert.True(moved);
        scene.Run(2);

        Assert.False(shake.active);
        Assert.Equal(0, shake.currentTime);
        // Compared without tolerance, so rounding left over from adding and removing offsets would
        // fail here.
        Assert.Equal(Start, camera.LocalPosition);
    }

    [Fact]
    public void The_same_random_start_repeats_the_same_path()
    {
        List<Vector3> Path(int seed)
        {
            // Each call opens its own scene with a new Random and disposes of it before returning,
            // so two paths have only the seed in common.
            var (scene, _, camera) = Open(seed, 1, 1);
            using var __ = scene;
            EventManager.Instance!.Shake();
            var path = new List<Vector3>();
            for (var i = 0; i < 20; i++)
            {
                scene.Run(1);
                path.Add(camera.LocalPosition);
            }
            return path;
        }

        Assert.Equal(Path(7), Path(7));
        Assert.NotEqual(Path(7), Path(8));
    }

    [Fact]
    public void A_disabled_shaker_no_longer_answers_the_shake_slot()
    {
        var (scene, shake, _) = Open(1, 1, 1);
        using var __ = scene;
        shake.Enabled = false;

        EventManager.Instance!.Shake();

        Assert.False(shake.active);
    }
}
