/*
 * Runs a single gesture watcher against a motion source and records the frames in which it fires.
 * The constructor creates the family's factory and its watcher; Step then plays the game loop's
 * part, feeding sensors, fixed steps and frame subscriptions in turn. Keys must be queued with
 * PressNextFrame before the Step that should see them.
 */
using System.Numerics;
using Battle;
using Battle.Recognition;
using Platform.Input;
using Platform.Loop;
using Platform.Sensors;
using Platform.Storage;
using Presets;
using R3;

namespace GestureMatrix;

/// <summary>One watcher of a family's factory on a synthesized phone, stepped frame by frame with the loop's fixed steps.</summary>
public sealed class FamilyRig : IDisposable
{
    public const float FrameTime = 1f / 60f;

    private readonly FakeFrameProvider _frames = new();
    private readonly Subject<FixedStep> _fixedSteps = new();
    private readonly CompositeDisposable _group = new();
    private readonly List<int> _recognitionFrames = [];
    private readonly LevelGestureModel _model;
    private readonly MotionSensors _sensors;
    private readonly HashSet<Key> _pressed = [];
    private float _fixedTime;

    public FamilyRig(GestureFamily family, GestureType watched, IMotionSource source, TextResources resources)
    {
        _sensors = new MotionSensors(source);
        // Each input snapshot copies the pressed keys, so clearing the set at the end of a frame
        // cannot change a snapshot already handed out.
        var (factory, lifetime) = GestureFamilies.Create(family, new GestureFamilyServices
        {
            Sensors = _sensors,
            Frames = _frames,
            FixedSteps = _fixedSteps,
            Input = () => new InputSnapshot(Vector2.Zero, false, false, false, 0f, new HashSet<Key>(_pressed), new HashSet<Key>(_pressed), ""),
            Resources = resources,
        });
        _group.Add(lifetime);
        _model = new LevelGestureModel(0, new GestureLink { type = watched });
        _group.Add(factory.CreateGestureWatcher(_model, _ => _recognitionFrames.Add(Frame)));
    }

    public int Frame { get; private set; }

    public IReadOnlyList<int> RecognitionFrames => _recognitionFrames;

    /// <summary>Keys held down in the next frame only (they go down in it).</summary>
    public void PressNextFrame(IEnumerable<Key> keys) => _pressed.UnionWith(keys);

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            // Counted before anything runs, so a recognition is stored under the frame in
            // progress; the first frame is 1.
            Frame++;
            // The loop's order: the motion step, then the fixed steps due, then the frame's subscriptions.
            _sensors.Advance(FrameTime);
            _fixedTime += FrameTime;
            // The remainder carries over, so a frame may give no fixed step, one or several.
            while (_fixedTime >= GameLoop.FixedStepTime)
            {
                _fixedTime -= GameLoop.FixedStepTime;
                _fixedSteps.OnNext(new FixedStep(GameLoop.FixedStepTime, Vector2.Zero, false, false, false));
            }
            _frames.Advance();
            _pressed.Clear();
        }
    }

    public void Dispose()
    {
        // The watcher and its factory go first, while the model and the step source they use still
        // exist.
        _group.Dispose();
        _model.Dispose();
        _fixedSteps.Dispose();
    }
}
