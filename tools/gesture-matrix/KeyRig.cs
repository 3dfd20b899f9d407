using Battle;
using Battle.Recognition;
using Platform.Sensors;
using Presets;
using R3;

namespace GestureMatrix;

/// <summary>One armed gesture on the keyboard source, in the battle's frame order, with a key pressed at a chosen time.</summary>
/// <remarks>
/// Each frame the motion step reads the clock as the previous frame left it, then the watchers run, then the arming
/// check and the clock move on, as the zone judge and the track clock do in a battle.
/// </remarks>
public static class KeyRig
{
    public const float FrameTime = 1f / 60f;

    /// <summary>The content's windows, in beats.</summary>
    public const float SuccessWindow = 2.0f;

    public const float PerfectWindow = 0.5f;

    public static readonly int[] Tempos = [90, 105, 124, 132];

    /// <summary>The most frames an on-beat press of the right key may take to be recognised.</summary>
    public const int MaxFramesAfterPress = 2;

    /// <summary>What a press did: seconds from the beat to the recognition, and frames from the press, or null.</summary>
    /// <param name="ReadyAtPress">Whether the wind-up was done when the key went down.</param>
    /// <param name="ReadyFramesBeforeBeat">Frames between the wind-up being done and the beat (negative after it), or null if it was not done before the press.</param>
    public readonly record struct Outcome(double? Recognised, int? FramesAfterPress, bool ReadyAtPress, int? ReadyFramesBeforeBeat);

    /// <param name="key">The key pressed, or null for none.</param>
    /// <param name="pressAt">Seconds from the beat at which the key goes down (the first frame at or after it).</param>
    /// <param name="phase">Seconds of clock before the first frame, so frames fall differently on the beat.</param>
    /// <param name="watched">The watcher that runs, if not the armed gesture's own: it hears what the source plays for another.</param>
    public static Outcome Run(
        GestureType armed, MotionKey? key, double pressAt, int bpm, int seed = 1, double phase = 0.0,
        float successWindow = SuccessWindow, float perfectWindow = PerfectWindow, GestureType? watched = null)
    {
        var keys = new ScriptedKeys();
        var source = new KeyboardMotionSource(keys, new SynthesizedMotion(SensorNoise.Typical, seed));
        var sensors = new MotionSensors(source);
        var frames = new FakeFrameProvider();
        var clock = -1.0 + phase;
        var beat = 4.0 * 60.0 / bpm;
        var settings = new BattleSettings(successWindow, perfectWindow, 0.1f, 0.3f, 4);
        var factory = new CurveGestureFactory(new GameConfig(), null, sensors, frames);
        using var group = new CompositeDisposable { factory.Init() };
        var arming = new ArmingGestureFactory(watched is { } other ? new OtherWatcher(factory, other) : factory, source, bpm, settings, () => clock);
        using var model = new LevelGestureModel(0, new GestureLink { type = armed, beatIndex = 4f });
        var successHalf = successWindow * 0.5 * 60.0 / bpm;
        double? recognised = null;
        int? pressFrame = null;
        int? recognisedFrame = null;
        var readyAtPress = false;
        int? readyFrame = null;
        int? beatFrame = null;
        var frame = 0;
        IDisposable? watcher = null;
        while (clock < beat + successHalf + 0.2 && recognised == null)
        {
            frame++;
            // The frame whose clock first reaches the beat, as the press on the beat is found.
            if (beatFrame == null && clock >= beat)
                beatFrame = frame;
            keys.Pressed = null;
            if (key != null && pressFrame == null && clock >= beat + pressAt)
            {
                keys.Pressed = key;
                pressFrame = frame;
                readyAtPress = source.IsReady;
            }
            sensors.Advance(FrameTime);
            frames.Advance();
            if (readyFrame == null && source.IsReady)
                readyFrame = frame;
            if (watcher == null && beat - clock <= successHalf)
            {
                watcher = arming.CreateGestureWatcher(model, _ =>
                {
                    recognised = clock - beat;
                    recognisedFrame = frame;
                });
                group.Add(watcher);
            }
            else if (watcher != null && clock - beat > successHalf)
            {
                watcher.Dispose();
            }
            clock += FrameTime;
        }
        return new Outcome(recognised, recognisedFrame - pressFrame, readyAtPress, beatFrame - readyFrame);
    }

    // Arms the source for one gesture while the watcher of another listens.
    private sealed class OtherWatcher(IAbstractGestureFactory inner, GestureType watched) : IAbstractGestureFactory
    {
        public IDisposable CreateGestureWatcher(LevelGestureModel gestureModel, Action<int>? callback)
        {
            var model = new LevelGestureModel(gestureModel.RuntimeId, new GestureLink { type = watched, beatIndex = gestureModel.GestureLink.beatIndex });
            return new CompositeDisposable { inner.CreateGestureWatcher(model, callback), model };
        }
    }

    private sealed class ScriptedKeys : IMotionKeyboard
    {
        public MotionKey? Pressed { get; set; }

        public bool WasPressed(MotionKey key) => Pressed == key;
    }
}
