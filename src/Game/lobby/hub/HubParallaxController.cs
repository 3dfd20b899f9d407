using Core;
using Platform.Scenes;
using Platform.UI;
using R3;
using UI;
using UserContent;

namespace Controllers.Hub;

/// <summary>Sways the hub camera's anchor about the vertical with the gyro's rotation rate, easing back to rest.</summary>
public sealed class HubParallaxController : DisposableClass
{
    private readonly Transform _cameraAnchor;
    private readonly Smoother _gyroSmoother;
    private readonly SettingsContent _settings;
    private readonly UiTime _time;
    private float _initialRotation;
    private float _rotation;

    public HubParallaxController(Transform cameraAnchor, IGyro gyro, SettingsContent settings, UiTime time)
    {
        _cameraAnchor = cameraAnchor;
        _settings = settings;
        _time = time;
        _gyroSmoother = new Smoother(() => gyro.RotationRate.Y, settings.parallaxSmoothingForce, time);
    }

    /// <summary>The sway before the dead zone, in degrees.</summary>
    public float Rotation => _rotation;

    protected override void OnInit()
    {
        _initialRotation = YawDegrees(_cameraAnchor);
        _rotation = 0;
        Group.Add(_gyroSmoother.Init());
        Group.Add(_time.EveryFrameDelta.Subscribe(Step));
    }

    private void Step(float deltaTime)
    {
        var max = (float)_settings.parallaxMaxAngle;
        _rotation = Math.Clamp(_rotation + _gyroSmoother.RunningValue * _settings.parallaxSensitivityForce, -max, max);
        _rotation += (0 - _rotation) * Math.Clamp(_settings.parallaxAttenuationForce * deltaTime, 0, 1);
        _cameraAnchor.Rotation = SceneMath.Euler(0, _initialRotation + Offset(_rotation, _settings.parallaxMinAngle), 0);
    }

    /// <summary>The turn applied for a sway: none inside the dead zone, else the sway less the dead zone.</summary>
    public static float Offset(float rotation, int minAngle)
    {
        var size = MathF.Abs(rotation);
        if (size <= minAngle)
            return 0;
        return (rotation >= 0 ? 1 : -1) * (size - minAngle);
    }

    /// <summary>The transform's world rotation about Y in degrees, 0 to 360.</summary>
    public static float YawDegrees(Transform transform)
    {
        var forward = transform.Forward;
        var degrees = MathF.Atan2(forward.X, forward.Z) * 180 / MathF.PI;
        return degrees < 0 ? degrees + 360 : degrees;
    }
}
