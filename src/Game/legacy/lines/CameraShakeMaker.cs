/*
 * Displaces a camera for a short time whenever the event manager's shake slot is raised.
 * StartShake records the camera's local position and a random noise coordinate, Update writes a
 * new offset from that position each frame, and StopShake writes the recorded position back when
 * the time is up. The subscription lasts while the component is enabled, so the event manager must
 * exist before then.
 */
using System.Numerics;
using Platform.Scenes;

namespace Game;

/// <summary>Shakes the camera with gradient noise, damped by a curve, and puts it back where it started.</summary>
public sealed class CameraShakeMaker : Component
{
    public AnimationCurve dumpCurve = AnimationCurve.Linear(0, 1, 1, 0);
    public Transform? activeCamera;
    public float shakeScale = 1;
    public float shakeFrequency = 5;
    public float shakeTime = 1;
    public bool active;
    public float currentTime;
    public Vector3 originPosition;
    public float randomRaw;

    /// <summary>Where the shake's random start comes from; a seeded one repeats.</summary>
    public Random random = new();

    protected override void OnEnable() => EventManager.Required(this).shake += StartShake;

    protected override void OnDisable()
    {
        // The event manager may already be gone during teardown, so unlike OnEnable this accepts
        // its absence.
        if (EventManager.Instance != null)
            EventManager.Instance.shake -= StartShake;
    }

    public void StartShake()
    {
        if (activeCamera == null)
            return;
        active = true;
        currentTime = 0;
        originPosition = activeCamera.LocalPosition;
        randomRaw = (float)random.NextDouble();
    }

    public void StopShake()
    {
        active = false;
        currentTime = 0;
        if (activeCamera != null)
            activeCamera.LocalPosition = originPosition;
    }

    protected override void Update(float deltaTime)
    {
        if (!active || activeCamera == null)
            return;
        currentTime += deltaTime;
        var r = currentTime / shakeTime;
        if (r >= 1)
        {
            StopShake();
            return;
        }
        // Offsets are added to the recorded position, not the current one, so they do not pile up.
        activeCamera.LocalPosition = originPosition + new Vector3(Offset(r, randomRaw), Offset(r, 1 - randomRaw), 0);
    }

    /// <summary>
    /// Subtracting 0.5 lets the offset go both ways: a sample of 0.9 at scale 1 and curve value 0.5
    /// gives 0.2.
    /// </summary>
    private float Offset(float r, float c) => shakeScale * (GradientNoise.Sample(shakeFrequency * r, c) - 0.5f) * dumpCurve.Evaluate(r);
}
