/*
 * Checks that dragging the pointer spins an object about its own vertical axis. The test loads a
 * room with a pointer picker and a tilted doll into a headless host, presses the pointer, applies
 * one scripted move and compares the doll's rotation with the expected turn.
 */
using System.Numerics;
using Controllers.Hub;
using Platform.Input;
using Platform.Loop;
using Platform.Picking;
using Platform.Scenes;

namespace Tests.Lobby.Hub;

public class RotatorTests
{
    /// <summary>
    /// At a factor of 0.4, 30 units to the right give -12 degrees and 40 to the left give 16.
    /// </summary>
    public static TheoryData<string, Action<ScriptedInput>, float> Drags => new()
    {
        { "a drag to the right turns it the other way", i => i.MovePointer(new Vector2(130, 300)), -12f },
        { "a drag to the left turns it round", i => i.MovePointer(new Vector2(60, 300)), 16f },
        { "up and down does nothing", i => i.MovePointer(new Vector2(100, 200)), 0f },
        { "a held pointer does nothing", _ => { }, 0f },
        { "a released pointer does nothing", i => { i.MovePointer(new Vector2(130, 300)); i.PointerUp(); }, 0f },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void A_moving_touch_turns_the_object_about_its_own_vertical_against_the_drag(string because, Action<ScriptedInput> move, float degrees)
    {
        var registry = new SceneRegistry();
        HeadlessHost host = null!;
        Rotator rotator = null!;
        registry.Register("Room", scene =>
        {
            // The input is read through a lambda because the host is created only after this scene
            // is registered.
            scene.CreateObject("Pointer").AddComponent(new PointerPicker(new PointerSource(() => host.Loop.Input, () => new Vector2(800, 600), _ => false)));
            var doll = scene.CreateObject("Doll");
            // The tilt makes a turn about the doll's own axis differ from one about the world's
            // vertical.
            doll.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);
            rotator = doll.AddComponent(new Rotator { Factor = 0.4f });
        });
        host = new HeadlessHost(registry);
        host.Scenes.LoadScene("Room");
        host.RunFrames(1);
        var before = rotator.Transform.LocalRotation;

        host.Input.PointerDown(new Vector2(100, 300));
        // The press gets a frame of its own, so the move in the next frame has a position to be
        // measured from.
        host.RunFrames(1);
        move(host.Input);
        host.RunFrames(1);

        var expected = before * Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180);
        // A quaternion and its negative are the same rotation, hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, rotator.Transform.LocalRotation)) > 0.999999f, because);
    }
}
