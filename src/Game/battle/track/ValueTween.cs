/*
 * Moves Value from a start to Target as Tick adds seconds. To restarts from the current Value, so
 * retargeting midway does not jump, while Set lands at once through a zero duration.
 */
namespace Battle;

/// <summary>A float that runs linearly to a target over a duration, stepped by elapsed seconds.</summary>
public struct ValueTween
{
    private float _from;
    private float _duration;
    private float _elapsed;

    public ValueTween(float value)
    {
        Value = value;
        Target = value;
        _from = value;
        _duration = 0f;
        _elapsed = 0f;
    }

    public float Value { get; private set; }

    public float Target { get; private set; }

    public readonly bool IsRunning => _elapsed < _duration;

    public void To(float target, float duration) => FromTo(Value, target, duration);

    public void FromTo(float from, float target, float duration)
    {
        _from = from;
        Target = target;
        _duration = duration;
        _elapsed = 0f;
        Value = duration <= 0f ? target : from;
    }

    public void Set(float value) => FromTo(value, value, 0f);

    public void Tick(float deltaSeconds)
    {
        if (!IsRunning)
        {
            Value = Target;
            return;
        }

        // The clamp caps the ratio at 1: at 0.25 of 0.3 seconds, a step of 0.1 ends at 0.3. The
        // next Tick assigns Target itself.
        _elapsed = Math.Min(_duration, _elapsed + deltaSeconds);
        Value = _from + (Target - _from) * (_elapsed / _duration);
    }
}
