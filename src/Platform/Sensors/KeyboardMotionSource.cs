using System.Numerics;

namespace Platform.Sensors;

/// <summary>Moves the phone for the gesture a battle has armed, so a key pressed on the beat is recognised on the beat.</summary>
/// <remarks>
/// The real watchers need their hold time after a motion starts, longer than the perfect window, so a key cannot
/// start the whole motion. Once a watcher is armed the source winds its motion up along the watcher's own reading
/// until it is under two frames short of the hold, then rests just under the watcher's gate, which neither adds to nor
/// takes from its count, but for frames shorter than what is left, which it counts: so what is left stays under a frame
/// whatever the frame times, and the frame after the press finishes it. The armed gesture's key plays the finishing
/// frames; any other key plays nothing. Early or not is decided by the track clock as it stands for the frame.
/// A press that comes before the perfect window, while the wind-up is not yet ready, is finished only after the
/// perfect window closes, so it is judged as early as it was. Everything goes through <see cref="SynthesizedMotion"/>,
/// so each frame is one motion in every sensor interface, and every reading stays within a phone's sensors.
/// <para>A watcher armed with <see cref="MotionReading.Clip"/> integrates a whole motion, which no wind-up can leave one
/// frame short: its key performs the armed clip whole, once, and the watcher sees it the clip's lead after the press.
/// With nothing armed, keys given clips (<see cref="IMotionKeyClips"/>) perform them at once.</para>
/// </remarks>
public sealed class KeyboardMotionSource : IMotionSource, IMotionArming, IMotionSway, IMotionKeyClips
{
    /// <summary>Margin of a shaped reading from its gate: five deviations of the sensor noise.</summary>
    public const float LinearMargin = 0.15f;

    public const float RotationMargin = 0.05f;

    /// <summary>The track clock reads whole milliseconds: one step on from it may be this much ahead of the frame's reading.</summary>
    private const double ClockResolution = 0.001;

    /// <summary>Seconds a frame that must leave the watcher short stays short by, against rounding of its count.</summary>
    private const float CountSlack = 1e-3f;

    /// <summary>Largest change of the shaped linear acceleration in one frame, m/s² (0.03 g).</summary>
    public const float LinearStep = 2f * LinearMargin;

    /// <summary>Largest change of the shaped rotation in one frame, rad/s: turns start and stop gradually.</summary>
    public const float RotationStep = 2f * RotationMargin;

    /// <summary>The shake moves the phone side to side by this much each frame, m/s² (half a g).</summary>
    public const float ShakeLevel = 0.5f * MotionSample.StandardGravity;

    /// <summary>How far a shaken phone comes back to rest in a frame, m/s²: a third of the swing, well under the shake gate.</summary>
    public const float ShakeSettle = ShakeLevel / 3f;

    /// <summary>Each of the jump's jolts, m/s² (one g, well inside a phone's accelerometer).</summary>
    public const float JoltLevel = MotionSample.StandardGravity;

    /// <summary>With swaying on and nothing armed, a turn key sways the phone about its vertical at this rate, rad/s, for <see cref="SwaySeconds"/>.</summary>
    /// <remarks>No watcher listens then; the hub camera's parallax reads it through the gyro.</remarks>
    public const float SwayRate = 2f;

    public const float SwaySeconds = 1.5f;

    /// <summary>While a jump is armed the phone leans up gently, m/s²: no watcher reads that side, and it steadies the jump
    /// watcher's orientation estimate, which otherwise wanders on sensor noise.</summary>
    public const float JumpLean = 0.4f;

    // The jump's watcher reads the vertical through that estimate: a jolt there and back along each diagonal across
    // the body, then up and down, reaches it whichever way the estimate points, mostly in the first two frames.
    private static readonly Vector3[] Jolts =
    [
        Vector3.Normalize(Vector3.UnitX + Vector3.UnitZ), -Vector3.Normalize(Vector3.UnitX + Vector3.UnitZ),
        Vector3.Normalize(Vector3.UnitX - Vector3.UnitZ), -Vector3.Normalize(Vector3.UnitX - Vector3.UnitZ),
        Vector3.UnitY, -Vector3.UnitY,
    ];

    private static readonly (MotionKey Key, MotionClipKind Clip)[] Bindings =
    [
        (MotionKey.Up, MotionClipKind.StepForward),
        (MotionKey.Down, MotionClipKind.StepBackward),
        (MotionKey.Left, MotionClipKind.StepLeft),
        (MotionKey.Right, MotionClipKind.StepRight),
        (MotionKey.Jump, MotionClipKind.Jump),
        (MotionKey.Squat, MotionClipKind.Squat),
        (MotionKey.Shake, MotionClipKind.Shake),
        (MotionKey.TurnLeft, MotionClipKind.TurnLeft),
        (MotionKey.TurnRight, MotionClipKind.TurnRight),
    ];

    private readonly IMotionKeyboard _keyboard;
    private readonly SynthesizedMotion _motion;
    private ArmedMotion? _armed;
    private Phase _phase;
    private bool _pressed;
    private bool _pressedEarly;
    // The first finishing frame counts only what leaves the watcher short: the frame after it recognises, and the judge
    // reads its zone from the clock as the press frame left it.
    private bool _finishFrame;
    private float _fed;
    private int _jolt;
    private Vector3 _linear;
    private Vector3 _angular;
    private float _shakeSign = 1f;
    private bool _shaking;
    private float _sway;
    private bool _swayEnabled;
    private float _swaySign;
    private (MotionClipKind Kind, MotionClip Clip)[] _keyClips = [];

    public KeyboardMotionSource(IMotionKeyboard keyboard, SynthesizedMotion motion)
    {
        _keyboard = keyboard;
        _motion = motion;
    }

    private enum Phase
    {
        WindUp,
        Ready,
        Finishing,
        Done,
    }

    /// <summary>Off unless the hub switches it on: then, with nothing armed, the turn keys sway the phone.</summary>
    public bool SwayEnabled
    {
        get => _swayEnabled;
        set
        {
            _swayEnabled = value;
            if (!value)
                _sway = 0;
        }
    }

    /// <summary>The motion armed now, if any.</summary>
    public ArmedMotion? Armed => _armed;

    /// <summary>Whether the armed motion's wind-up is done and a press would finish it at once.</summary>
    public bool IsReady => _armed != null && _phase == Phase.Ready;

    /// <summary>The key that finishes a motion.</summary>
    public static MotionKey KeyOf(MotionClipKind kind)
    {
        foreach (var (key, clip) in Bindings)
        {
            if (clip == kind)
                return key;
        }
        throw new ArgumentOutOfRangeException(nameof(kind), kind, "No key plays this motion.");
    }

    public void Arm(ArmedMotion motion)
    {
        _armed = motion;
        _sway = 0;
        _phase = motion.Target.Reading == MotionReading.Jolt ? Phase.Ready : Phase.WindUp;
        _pressed = false;
        _pressedEarly = false;
        _fed = 0f;
        _jolt = 0;
    }

    public void Disarm(int id)
    {
        if (_armed?.Id == id)
            _armed = null;
    }

    public void SetKeyClips(IReadOnlyList<(MotionClipKind Kind, MotionClip Clip)>? clips) => _keyClips = clips == null ? [] : [.. clips];

    /// <summary>The keys' clips while nothing is armed, in the order they were given.</summary>
    public IReadOnlyList<(MotionClipKind Kind, MotionClip Clip)> KeyClips => _keyClips;

    public MotionSample Next(float deltaTime)
    {
        var pressed = false;
        foreach (var (key, clip) in Bindings)
        {
            // Every key is read each frame; only the armed gesture's key does anything.
            if (_keyboard.WasPressed(key) && _armed?.Kind == clip)
                pressed = true;
        }

        if (_armed is { Target.Reading: MotionReading.Clip } whole)
        {
            // The whole motion from the press: nothing to wind up, the phone rests until then.
            if (pressed && !_pressed && whole.Clip is { } cue)
            {
                _pressed = true;
                _motion.Play(cue.Performed, new ClipParameters(1f, cue.DurationScale, 0f));
            }
            Rest(Vector3.Zero);
        }
        else if (_armed is { } armed)
        {
            if (_phase == Phase.WindUp && IsWoundUp(armed.Target, deltaTime))
                _phase = Phase.Ready;
            // The track clock moves in the frame's updates, after this step: this frame's position is one step on.
            var now = armed.Clock() + deltaTime;
            if (pressed)
                OnPress(armed, now);
            if (_pressed && _phase == Phase.Ready && (!_pressedEarly || now > armed.Beat + armed.PerfectHalfWindow + ClockResolution))
            {
                _phase = Phase.Finishing;
                _finishFrame = true;
            }
            Shape(armed.Target, deltaTime);
            _finishFrame = false;
        }
        else
        {
            if (_swayEnabled && (_keyboard.WasPressed(MotionKey.TurnLeft) || _keyboard.WasPressed(MotionKey.TurnRight)))
            {
                _sway = SwaySeconds;
                _swaySign = _keyboard.WasPressed(MotionKey.TurnLeft) ? 1f : -1f;
            }
            foreach (var (kind, clip) in _keyClips)
            {
                if (_keyboard.WasPressed(KeyOf(kind)))
                    _motion.Play(clip, ClipParameters.Nominal);
            }
            Settle(deltaTime);
        }

        return _motion.Next(deltaTime, _linear, _angular);
    }

    // Short of the hold by under two frames; once ready the source trims what is left to under a frame, and the frame
    // after the press finishes it.
    private bool IsWoundUp(MotionTarget target, float dt) => target.Reading switch
    {
        MotionReading.Linear or MotionReading.Rotation => _fed + 2f * dt >= target.Hold,
        // A shake counts only its swings, each a frame.
        MotionReading.Shake => _fed + 2f * dt + CountSlack >= target.Hold,
        _ => true,
    };

    private void OnPress(ArmedMotion armed, double now)
    {
        if (_pressed || _phase is Phase.Finishing or Phase.Done)
            return;
        _pressed = true;
        _pressedEarly = _phase == Phase.WindUp && now < armed.Beat - armed.PerfectHalfWindow;
    }

    private void Shape(MotionTarget target, float dt)
    {
        switch (target.Reading)
        {
            case MotionReading.Linear:
                ShapeHeld(target, dt, ref _linear, LinearMargin, LinearStep);
                _angular = Toward(_angular, Vector3.Zero, RotationStep);
                break;
            case MotionReading.Rotation:
                ShapeHeld(target, dt, ref _angular, RotationMargin, RotationStep);
                _linear = Toward(_linear, Vector3.Zero, LinearStep);
                break;
            case MotionReading.Shake:
                ShapeShake(target, dt);
                _angular = Toward(_angular, Vector3.Zero, RotationStep);
                break;
            case MotionReading.Jolt:
                ShapeJolt();
                _angular = Toward(_angular, Vector3.Zero, RotationStep);
                break;
            default:
                throw new InvalidOperationException($"Unknown motion reading {target.Reading}.");
        }
    }

    // A curve watcher counts the frames beyond its gate: the reading steps from just under the gate to just over
    // it in one frame, so the source knows exactly which frames the watcher counts.
    private void ShapeHeld(MotionTarget target, float dt, ref Vector3 drive, float margin, float step)
    {
        var rest = target.Gate - margin;
        var count = target.Gate + margin;
        var along = Vector3.Dot(drive, target.Axis);
        float level;
        switch (_phase)
        {
            case Phase.WindUp:
                level = along < rest - 1e-4f ? rest : count;
                break;
            case Phase.Ready:
                // A frame shorter than what is left is counted, so what is left stays under a frame whatever the frame times.
                level = target.Hold - _fed > dt + CountSlack ? count : rest;
                break;
            case Phase.Finishing:
                level = !_finishFrame || target.Hold - _fed > dt + CountSlack ? count : rest;
                if (_fed >= target.Hold + 2f * dt)
                {
                    _phase = Phase.Done;
                    level = 0f;
                }
                break;
            default:
                level = 0f;
                break;
        }

        drive = Toward(drive, target.Axis * level, step);
        along = Vector3.Dot(drive, target.Axis);
        if (along > target.Gate)
            _fed += dt;
        else if (along < -target.Gate)
            _fed -= dt;
    }

    // The shake watcher counts the frames whose acceleration changes by more than its gate. A shake frame swings the
    // phone to the other side, which counts; the phone comes back to rest in steps under the gate, which do not, so
    // the source chooses every frame that counts: as in a held motion, what is left stays under a frame.
    private void ShapeShake(MotionTarget target, float dt)
    {
        var left = target.Hold - _fed;
        var shake = _phase switch
        {
            Phase.WindUp => true,
            Phase.Ready => left > dt + CountSlack,
            Phase.Finishing => !_finishFrame || left > dt + CountSlack,
            _ => false,
        };
        if (_phase == Phase.Finishing && _fed >= target.Hold + 2f * dt)
        {
            _phase = Phase.Done;
            shake = false;
        }

        if (shake)
        {
            _shakeSign = -_shakeSign;
            _linear = Vector3.UnitX * (ShakeLevel * _shakeSign);
            _shaking = true;
            _fed += dt;
        }
        else
        {
            _linear = Toward(_linear, Vector3.Zero, ShakeSettle);
            _shaking = _linear != Vector3.Zero;
        }
    }

    private void ShapeJolt()
    {
        if (_phase == Phase.Finishing)
        {
            // After the last jolt the phone is at rest again at once, not drifting back past other watchers' gates.
            if (_jolt < Jolts.Length)
            {
                _linear = Jolts[_jolt++] * JoltLevel;
            }
            else
            {
                _linear = Vector3.Zero;
                _phase = Phase.Done;
            }
            return;
        }
        _linear = Toward(_linear, _phase == Phase.Ready ? Vector3.UnitY * JumpLean : Vector3.Zero, LinearStep);
    }

    // The shaped motion comes to rest gradually, its rotation toward the given one. A whole clip plays on its own
    // with no rotation left.
    private void Rest(Vector3 angular)
    {
        _shaking = false;
        _linear = _linear.Length() >= ShakeLevel * 0.99f ? Vector3.Zero : Toward(_linear, Vector3.Zero, LinearStep);
        _angular = Toward(_angular, angular, RotationStep);
    }

    // Nothing armed: whatever is still moving comes to rest, unless a turn key sways the phone.
    private void Settle(float dt)
    {
        var sway = _sway > 0 ? Vector3.UnitY * (SwayRate * _swaySign) : Vector3.Zero;
        _sway = Math.Max(0, _sway - dt);
        Rest(sway);
    }

    private static Vector3 Toward(Vector3 from, Vector3 to, float step)
    {
        var delta = to - from;
        var length = delta.Length();
        return length <= step * 1.0001f ? to : from + delta * (step / length);
    }
}
