/*
 * Registers a small placeholder scene under a fixed name and puts a title over the window. The
 * scene's objects are made inside the callback handed to the registry, while the title overlay
 * goes onto the loop as soon as Register runs. Two components drive the scene each frame: one
 * turns the cube, the other calls the quit action on Escape.
 */
using System.Numerics;
using Platform.Input;
using Platform.Loop;
using Platform.Rendering;
using Platform.Scenes;

namespace Desktop;

/// <summary>The first scene until the boot chain takes over: a line of text and a lit, turning shape.</summary>
internal static class StartScene
{
    public const string Name = "Start";

    public static void Register(GameLoop loop, Action quit)
    {
        loop.Scenes.Registry.Register(Name, scene =>
        {
            var camera = scene.CreateObject("Camera").AddComponent<Camera>();
            camera.Transform.Position = new Vector3(4, 3, 4);
            camera.LookAt(new Vector3(0, 0.5f, 0));

            var ground = scene.CreateObject("Ground").AddComponent(new PrimitiveRenderer { Shape = PrimitiveShape.Plane, Color = Rgba.FromBytes(60, 66, 90) });
            ground.Transform.LocalScale = new Vector3(8, 1, 8);

            var figure = scene.CreateObject("Figure");
            figure.Transform.Position = new Vector3(0, 0.75f, 0);
            figure.AddComponent(new PrimitiveRenderer { Shape = PrimitiveShape.Cube, Color = Rgba.FromBytes(230, 90, 120) });
            figure.AddComponent(new Spin { DegreesPerSecond = 40 });

            // The snapshot is fetched through a function on each update, so the component sees the
            // current frame's keys and not those from when the scene was built.
            scene.CreateObject("Keys").AddComponent(new EscapeQuits(() => loop.Input, quit));
        });
        loop.AddOverlay(new Title());
    }

    private sealed class Spin : Component
    {
        public float DegreesPerSecond { get; init; }

        /// <summary>
        /// Scaling by the frame time keeps the speed independent of the frame rate: at 40 degrees
        /// per second a full turn takes 9 seconds. Normalizing each step stops rounding errors from
        /// building up in the quaternion.
        /// </summary>
        protected override void Update(float deltaTime) =>
            Transform.LocalRotation = Quaternion.Normalize(Transform.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, DegreesPerSecond * deltaTime * MathF.PI / 180));
    }

    private sealed class EscapeQuits(Func<InputSnapshot> input, Action quit) : Component
    {
        protected override void Update(float deltaTime)
        {
            if (input().WasPressed(Key.Escape))
                quit();
        }
    }

    private sealed class Title : IOverlayDrawer
    {
        public void DrawOverlay(IRenderer renderer) => renderer.DrawText("Motion Battle", new Vector2(20, 20), 32, Rgba.White);
    }
}
