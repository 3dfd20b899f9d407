/*
 * Checks the particle emitter by stepping it at a fixed 1/60 second, so results depend on the seed
 * and the frame count and not on real time. Emitter builds a small burst that a test can adjust
 * before it plays, and Fly restarts it and returns the positions after a number of frames.
 * Expected counts and heights follow from rate, lifetime and speed.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.Scenes;

namespace Tests.Platform;

public class ParticleEmitterTests
{
    private static ParticleEmitter Emitter(int seed, Action<ParticleEmitter>? setup = null)
    {
        var emitter = new SceneObject("Sparks").AddComponent(new ParticleEmitter { Seed = seed, Burst = 6, Speed = 3, Spread = 40, Lifetime = 1 });
        setup?.Invoke(emitter);
        return emitter;
    }

    /// <summary>
    /// Play comes first on each call, so a second Fly begins a new run. With zero frames the
    /// emitter stays as Play left it, and the positions are copied out at the end.
    /// </summary>
    private static Vector3[] Fly(ParticleEmitter emitter, int frames)
    {
        emitter.Play();
        for (var i = 0; i < frames; i++)
            emitter.Step(1f / 60);
        return [.. emitter.Positions];
    }

    [Fact]
    public void The_same_seed_flies_the_same_particles_and_another_seed_flies_others()
    {
        var first = Fly(Emitter(7), 20);
        var again = Fly(Emitter(7), 20);
        var other = Fly(Emitter(8), 20);

        Assert.Equal(6, first.Length);
        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
        // Replaying one emitter starts over from its seed.
        var emitter = Emitter(7);
        Fly(emitter, 5);
        Assert.Equal(first, Fly(emitter, 20));
    }

    /// <summary>
    /// The lifetime is one second, or 60 steps. Steps 59 and 61 stand on either side, because 1/60
    /// added sixty times in floats need not give exactly 1.
    /// </summary>
    [Theory]
    [InlineData(59, 6)]
    [InlineData(61, 0)]
    public void Particles_live_for_their_lifetime_and_no_longer(int frames, int alive)
    {
        var emitter = Emitter(1);

        Fly(emitter, frames);

        Assert.Equal(alive, emitter.AliveCount);
    }

    [Fact]
    public void The_rate_runs_for_its_duration_within_the_pool_and_a_stop_with_clear_empties_it()
    {
        var emitter = Emitter(3, e =>
        {
            e.Burst = 0;
            e.Rate = 30;
            e.Duration = 0.5f;
            e.Lifetime = 5;
            e.MaxParticles = 10;
        });

        Fly(emitter, 15);
        // 15 frames are 0.25 s, and 30 per second gives 7.5, of which 7 whole particles are born.
        Assert.Equal(7, emitter.AliveCount);
        Fly(emitter, 120);
        // Half a second at 30 per second would give 15, but the pool holds 10.
        Assert.Equal(10, emitter.AliveCount);

        emitter.MaxParticles = 100;
        Fly(emitter, 120);
        Assert.Equal(15, emitter.AliveCount);
        // Emission ended after 0.5 s, yet two seconds in the particles still have three to live,
        // and the emitter counts as playing.
        Assert.True(emitter.IsPlaying);

        emitter.Stop(clear: true);
        Assert.Equal(0, emitter.AliveCount);
        Assert.False(emitter.IsPlaying);
    }

    [Fact]
    public void Particles_fall_under_gravity_and_are_drawn_one_each_while_alive()
    {
        var emitter = Emitter(2, e =>
        {
            e.Spread = 0;
            e.Burst = 3;
        });
        Fly(emitter, 30);
        // After 0.5 s the height is 1.5 - 0.5 = 1, with a downward pull of 4 that comes from the
        // emitter's own settings. One decimal leaves room for the error of stepping.
        Assert.All(emitter.Positions, p => Assert.Equal(3 * 0.5f - 0.5f * 4 * 0.25f, p.Y, 1));

        var renderer = new HeadlessRenderer();
        renderer.BeginFrame(Rgba.Black);
        renderer.Begin3D(CameraView.Default);
        emitter.Draw3D(renderer);
        renderer.End3D();
        renderer.EndFrame();
        Assert.Equal(3, renderer.Draws3D);
    }

    [Fact]
    public void Confetti_takes_its_colours_from_the_palette_by_seed_and_fades_each_to_the_end_alpha()
    {
        Rgba[] palette = [Rgba.FromBytes(255, 0, 0), Rgba.FromBytes(0, 255, 0), Rgba.FromBytes(0, 0, 255)];
        Rgba[] Colors(int frames)
        {
            var confetti = Emitter(4, e =>
            {
                e.Burst = 12;
                e.Palette = palette;
                e.EndColor = Rgba.Clear;
            });
            Fly(confetti, frames);
            return [.. confetti.Colors];
        }

        // No step has run yet, so nothing has faded and colours can equal palette entries exactly.
        var born = Colors(0);
        Assert.All(born, c => Assert.Contains(c, palette));
        Assert.True(born.Distinct().Count() > 1);
        Assert.Equal(born, Colors(0));
        var halfway = Colors(30);
        for (var i = 0; i < born.Length; i++)
        {
            // Alpha is levelled on both sides to compare hue alone: fading towards Clear must not
            // pull red, green or blue along. Half the lifetime leaves alpha near 0.5.
            Assert.Equal(born[i] with { A = 0 }, halfway[i] with { A = 0 });
            Assert.Equal(0.5f, halfway[i].A, 1);
        }
    }
}
