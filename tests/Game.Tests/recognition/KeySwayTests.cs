/*
 * Presses keys on a KeyboardMotionSource that has swaying enabled and checks the turn rate it
 * plays about the vertical. Both tests hold a turn key in OneKey for one frame, release it, and
 * then sample RotationRate at 60 frames a second without noise. One follows a sway to its natural
 * end, the other cuts it short with SwayEnabled.
 */
using Platform.Sensors;

namespace Tests.Recognition;

public class KeySwayTests
{
    [Theory]
    [InlineData(MotionKey.TurnLeft, 1f)]
    [InlineData(MotionKey.TurnRight, -1f)]
    public void With_swaying_on_a_turn_key_sways_the_phone_about_its_vertical_for_a_while_then_it_rests(MotionKey key, float sign)
    {
        var keys = new OneKey();
        var source = new KeyboardMotionSource(keys, new SynthesizedMotion(SensorNoise.None)) { SwayEnabled = true };

        keys.Down = key;
        source.Next(1f / 60);
        keys.Down = null;
        var rates = Enumerable.Range(0, 240).Select(_ => source.Next(1f / 60).RotationRate).ToList();

        Assert.All(rates, r => Assert.Equal((0f, 0f), (r.X, r.Z)));
        // Sample 60 comes about a second after the press, at full rate; the last, four seconds
        // after it, must be exactly zero.
        Assert.Equal(KeyboardMotionSource.SwayRate * sign, rates[60].Y, 4);
        Assert.Equal(0f, rates[^1].Y);
        // The sway starts and stops gradually, like the turns the watchers see.
        Assert.All(rates.Zip(rates.Skip(1)), p => Assert.InRange(MathF.Abs(p.Second.Y - p.First.Y), 0, KeyboardMotionSource.RotationStep + 1e-4f));
    }

    [Fact]
    public void Switching_swaying_off_ends_a_sway_and_the_phone_settles()
    {
        var keys = new OneKey { Down = MotionKey.TurnLeft };
        var source = new KeyboardMotionSource(keys, new SynthesizedMotion(SensorNoise.None)) { SwayEnabled = true };
        source.Next(1f / 60);
        keys.Down = null;
        for (var i = 0; i < 30; i++)
            source.Next(1f / 60);

        source.SwayEnabled = false;
        // Swaying is back on before another frame is read, so the switch-off itself must end the
        // sway. A source that looked at the flag only in Next would miss it and sway on.
        source.SwayEnabled = true;
        var rates = Enumerable.Range(0, 30).Select(_ => source.Next(1f / 60).RotationRate.Y).ToList();

        Assert.Equal(0f, rates[^1]);
        Assert.True(rates.Zip(rates.Skip(1)).All(p => p.Second <= p.First), "it only settles");
    }
}
