using System.Numerics;

namespace Platform.Scenes;

/// <summary>A body the physics moves: while not kinematic it falls under gravity and flies on with its velocity. No collisions.</summary>
/// <remarks>Enough for debris that bursts and drops away; a kinematic body stays where its transform puts it.</remarks>
public sealed class Rigidbody : Component
{
    /// <summary>Metres per second squared, straight down the world's y axis.</summary>
    public static Vector3 Gravity { get; } = new(0, -9.81f, 0);

    /// <summary>Moved only by its transform; the physics leaves it alone.</summary>
    public bool IsKinematic { get; set; }

    public bool UseGravity { get; set; } = true;

    /// <summary>World-space velocity, metres per second.</summary>
    public Vector3 Velocity { get; set; }

    protected override void Update(float deltaTime) => Step(deltaTime);

    /// <summary>One physics step: gravity into the velocity, the velocity into the world position.</summary>
    public void Step(float deltaTime)
    {
        if (IsKinematic)
            return;
        if (UseGravity)
            Velocity += Gravity * deltaTime;
        Transform.Position += Velocity * deltaTime;
    }
}
