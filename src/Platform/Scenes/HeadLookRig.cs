using System.Numerics;

namespace Platform.Scenes;

/// <summary>A weighted look-at constraint: turns a bone so its forward axis points at a target, after the animation's pose.</summary>
public sealed class HeadLookRig
{
    private float _weight;

    public Transform? Bone { get; set; }

    public Transform? Target { get; set; }

    /// <summary>0 leaves the animated pose; 1 looks straight at the target.</summary>
    public float Weight
    {
        get => _weight;
        set => _weight = Math.Clamp(value, 0, 1);
    }

    /// <summary>How far the bone may turn from its animated pose, in degrees.</summary>
    public float MaxAngle { get; set; } = 60f;

    internal void Apply()
    {
        if (_weight <= 0 || Bone is not { } bone || Target is not { } target || bone.SceneObject.IsDestroyed || target.SceneObject.IsDestroyed)
            return;
        var direction = target.Position - bone.Position;
        if (direction.LengthSquared() < 1e-8f)
            return;
        var animated = bone.Rotation;
        var look = SceneMath.LookRotation(direction);
        var angle = 2 * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(animated, look)), 0, 1)) * 180f / MathF.PI;
        var limit = angle > MaxAngle ? MaxAngle / angle : 1;
        bone.Rotation = Quaternion.Slerp(animated, look, _weight * limit);
    }
}
