using System.Numerics;

namespace UI;

/// <summary>The rotation rate around each axis, read by the hub camera's parallax.</summary>
public interface IGyro
{
    Vector3 RotationRate { get; }
}

/// <summary>The device's gyroscope; the zero vector on a device without one (a desktop).</summary>
public sealed class MobileGyro(Func<bool> hasGyroscope, Func<Vector3> rotationRate) : IGyro
{
    public bool IsEnabled { get; private set; }

    public R3.CompositeDisposable Init()
    {
        IsEnabled = hasGyroscope();
        return new R3.CompositeDisposable();
    }

    public Vector3 RotationRate => IsEnabled ? rotationRate() : Vector3.Zero;
}

/// <summary>A rotation rate set by hand (the editor's stand-in).</summary>
public sealed class EditorGyro : IGyro
{
    public Vector3 RotationRate { get; set; }
}
