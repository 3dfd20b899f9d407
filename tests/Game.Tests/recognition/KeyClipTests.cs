using System.Numerics;
using Platform.Sensors;

namespace Tests.Recognition;

/// <summary>Whole clips played by the desktop's keys: for a watcher armed to read one, and for a bench's free keys.</summary>
public class KeyClipTests
{
    private const float Frame = 1f / 60;

    // Pushes along x for a tenth of a second.
    private static readonly MotionClip Push = new(MotionClipKind.StepRight, 0.1f, 0.5f,
        [new Pulse(PulseChannel.Linear, Vector3.UnitX, 0f, 1f, 5f, PulseShape.HalfSine)]);

    private static ArmedMotion Armed(int id) => new(
        id, MotionClipKind.StepRight, new MotionTarget(MotionReading.Clip, Vector3.Zero, 0f, 0f), 1.0, 0.1, 0.5, () => 0.0,
        new ClipCue(MotionClipKind.StepRight, 0.05, Shape: Push));

    // Seconds of x push over the frames that follow, one frame with each key.
    private static float Pushed(IMotionSource source, OneKey keys, params MotionKey?[] presses)
    {
        var sum = 0f;
        foreach (var press in presses)
        {
            keys.Down = press;
            sum += source.Next(Frame).LinearAcceleration.X * Frame;
            keys.Down = null;
            for (var i = 0; i < 20; i++)
                sum += source.Next(Frame).LinearAcceleration.X * Frame;
        }
        return sum;
    }

    // The push's whole velocity; sampled in frames it comes out a little under, hence the one decimal.
    private static float Once => 5f * 0.1f * 2f / MathF.PI;

    [Fact]
    public void An_armed_clip_waits_for_its_key_plays_whole_once_and_other_keys_play_nothing()
    {
        var keys = new OneKey();
        var source = new KeyboardMotionSource(keys, new SynthesizedMotion(SensorNoise.None));
        source.Arm(Armed(1));
        Assert.Equal(0f, Pushed(source, keys, null, MotionKey.Left, MotionKey.Shake));
        Assert.Equal(Once, Pushed(source, keys, MotionKey.Right, MotionKey.Right), 1);

        // Armed again, the key plays it again; disarmed, it plays nothing.
        source.Arm(Armed(2));
        Assert.Equal(Once, Pushed(source, keys, MotionKey.Right), 1);
        source.Arm(Armed(3));
        source.Disarm(3);
        Assert.Equal(0f, Pushed(source, keys, MotionKey.Right));
    }

    [Fact]
    public void Free_keys_play_their_clip_each_press_until_the_clips_are_taken_back()
    {
        var keys = new OneKey();
        var source = new KeyboardMotionSource(keys, new SynthesizedMotion(SensorNoise.None));
        source.SetKeyClips([(MotionClipKind.StepRight, Push)]);
        Assert.Equal(2 * Once, Pushed(source, keys, MotionKey.Right, MotionKey.Left, MotionKey.Right), 1);
        source.SetKeyClips(null);
        Assert.Equal(0f, Pushed(source, keys, MotionKey.Right));
    }

    [Fact]
    public void The_automatic_source_starts_an_armed_clip_its_lead_before_the_beat()
    {
        var clock = 0.0;
        var source = new AutoMotionSource(new SynthesizedMotion(SensorNoise.None));
        source.Arm(Armed(1) with { Clock = () => clock });
        var started = double.NaN;
        for (var i = 0; i < 120 && double.IsNaN(started); i++)
        {
            if (source.Next(Frame).LinearAcceleration.X > 0)
                started = clock + Frame;
            clock += Frame;
        }
        // The push starts in the frame whose clock reaches the beat less the lead, and is seen from the next sample on.
        Assert.InRange(started, 0.95, 0.95 + 2 * Frame);
    }
}
