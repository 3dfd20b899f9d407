using Platform.Picking;
using Platform.Scenes;

namespace Controllers.Hub;

/// <summary>Turns its object about its own vertical while one touch drags across the screen.</summary>
public sealed class Rotator : Component
{
    /// <summary>Degrees per pixel of horizontal drag.</summary>
    public float Factor { get; set; } = 0.3f;

    /// <summary>The pointer read; the scene's picker when unset.</summary>
    public PointerPicker? Pointer { get; set; }

    protected override void Start() => Pointer ??= Scenes?.FindObjectOfType<PointerPicker>();

    protected override void Update(float deltaTime)
    {
        var pointer = Pointer;
        if (pointer == null || pointer.TouchCount != 1 || pointer.Touch.Phase != TouchPhase.Moved)
            return;
        var degrees = -pointer.Touch.DeltaPosition.X * Factor;
        Transform.LocalRotation = System.Numerics.Quaternion.Normalize(Transform.LocalRotation * SceneMath.Euler(0, degrees, 0));
    }
}
