using System.Numerics;
using Platform.Input;
using Platform.Scenes;
using R3;

namespace Core.StateManagement;

/// <summary>A spot of the hub the player clicks to play: a press and release on its circle on the floor.</summary>
/// <remarks>A press over the UI belongs to the UI, never to the play area beneath it.</remarks>
public sealed class PlayArea(LobbySceneInput input) : Component
{
    private readonly Subject<Unit> _onClick = new();
    private bool _pressed;

    /// <summary>Radius of the clickable circle, in world units.</summary>
    public float Radius { get; set; } = 1.2f;

    public Observable<Unit> OnClick => _onClick;

    public void Click() => _onClick.OnNext(Unit.Default);

    protected override void Update(float deltaTime)
    {
        var snapshot = input.Input();
        if (snapshot.PointerPressed)
            _pressed = !input.IsPointerOverUi(snapshot.Pointer) && IsUnder(snapshot.Pointer);
        if (!snapshot.PointerReleased)
            return;
        var click = _pressed && IsUnder(snapshot.Pointer);
        _pressed = false;
        if (click)
            Click();
    }

    protected override void OnDestroy() => _onClick.Dispose();

    private bool IsUnder(Vector2 pointer)
    {
        var camera = Scenes?.MainCamera;
        var screen = input.ScreenSize();
        if (camera == null || screen.X <= 0 || screen.Y <= 0)
            return false;
        var center = Transform.Position;
        var edge = center + new Vector3(Radius, 0, 0);
        if (!TryProject(camera, screen, center, out var c) || !TryProject(camera, screen, edge, out var e))
            return false;
        var radius = MathF.Max(Vector2.Distance(c, e), 24);
        return Vector2.Distance(pointer, c) <= radius;
    }

    private static bool TryProject(Camera camera, Vector2 screen, Vector3 world, out Vector2 point)
    {
        var view = camera.View;
        var lookAt = Matrix4x4.CreateLookAt(view.Position, view.Target, view.Up);
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(view.FieldOfView * MathF.PI / 180, screen.X / screen.Y, 0.05f, 500);
        var clip = Vector4.Transform(new Vector4(world, 1), lookAt * projection);
        point = default;
        if (clip.W <= 0)
            return false;
        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        point = new Vector2((ndc.X + 1) * 0.5f * screen.X, (1 - ndc.Y) * 0.5f * screen.Y);
        return true;
    }
}

/// <summary>What the hub reads of the player's pointer: this frame's input, the screen size, and whether the UI is under it.</summary>
public sealed class LobbySceneInput(Func<InputSnapshot> input, Func<Vector2> screenSize, Func<Vector2, bool> isPointerOverUi)
{
    public Func<InputSnapshot> Input { get; } = input;

    public Func<Vector2> ScreenSize { get; } = screenSize;

    public Func<Vector2, bool> IsPointerOverUi { get; } = isPointerOverUi;

    /// <summary>No pointer at all (headless runs).</summary>
    public static LobbySceneInput None { get; } = new(() => InputSnapshot.Empty, () => Vector2.Zero, _ => false);
}
