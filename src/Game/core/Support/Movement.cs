using System.Numerics;
using Platform.Scenes;

namespace Support;

/// <summary>Moves its object at a constant velocity, in units per second of play.</summary>
public sealed class Movement : Component
{
#pragma warning disable IDE1006 // The scene's own field name.
    public Vector3 movementVector;
#pragma warning restore IDE1006

    protected override void Update(float deltaTime) => Transform.Position += movementVector * deltaTime;
}
