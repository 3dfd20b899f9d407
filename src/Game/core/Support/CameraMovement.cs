using System.Numerics;
using Platform.Scenes;

namespace Support;

/// <summary>Circles its object around the origin on an ellipse, bobbing and turning, by real time since start-up.</summary>
public sealed class CameraMovement : Component
{
    protected override void Update(float deltaTime) => Place((float)(Scenes?.Clock.RealTime ?? 0));

    internal void Place(float t)
    {
        var phase = 0.25f * t;
        Transform.Position = new Vector3(15 * MathF.Cos(phase), 2 * MathF.Sin(phase) + 6, 25 * MathF.Sin(phase));
        Transform.Rotation = SceneMath.Euler(0, -14.5f * t - 90, 0);
    }
}
