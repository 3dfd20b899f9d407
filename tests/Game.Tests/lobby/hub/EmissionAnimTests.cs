/*
 * Runs an EmissionAnim in a headless room and reads the colour it writes to the renderer's
 * material. Each test makes a Rig, which registers and loads the scene and runs one frame, then
 * steps the host further and compares emission values between frames.
 */
using Controllers.Hub;
using Platform.Loop;
using Platform.Rendering;
using Platform.Scenes;

namespace Tests.Lobby.Hub;

public class EmissionAnimTests
{
    private sealed class Rig
    {
        public Rig()
        {
            var registry = new SceneRegistry();
            // The callback runs when the scene loads and sets Renderer and Anim, so both are null
            // until LoadScene has been called.
            registry.Register("Room", scene =>
            {
                var glow = scene.CreateObject("Glow");
                Renderer = glow.AddComponent<PrimitiveRenderer>();
                Anim = glow.AddComponent(new EmissionAnim { Duration = 1, Random = new Random(3) });
            });
            Host = new HeadlessHost(registry);
            Host.Scenes.LoadScene("Room");
            Host.RunFrames(1);
        }

        public HeadlessHost Host { get; }

        public PrimitiveRenderer Renderer { get; private set; } = null!;

        public EmissionAnim Anim { get; private set; } = null!;

        public Rgba Emission => Renderer.Material.GetColor("_EmissionColor");
    }

    [Fact]
    public void The_emission_shimmers_round_one_in_all_four_channels_for_ever()
    {
        var rig = new Rig();
        var seen = new List<float>();

        for (var i = 0; i < 240; i++)
        {
            rig.Host.RunFrames(1);
            var e = rig.Emission;
            Assert.Equal(e.R, e.G);
            Assert.Equal(e.R, e.B);
            Assert.Equal(e.R, e.A);
            Assert.Equal(1f, rig.Anim.Value.Z);
            seen.Add(e.R);
        }

        Assert.True(rig.Anim.IsPlaying);
        // The lowest value must lie below one and the highest above it, so a constant emission of
        // 1 fails; the outer limits keep the swing within 0.2.
        Assert.InRange(seen.Min(), 0.8f, 0.99f);
        Assert.InRange(seen.Max(), 1.01f, 1.2f);
    }

    [Theory]
    [InlineData("the object is switched off", true)]
    [InlineData("the component is switched off", false)]
    public void Switching_off_kills_the_shake_where_it_is_and_switching_on_starts_a_new_one(string because, bool objectOff)
    {
        var rig = new Rig();
        rig.Host.RunFrames(20);

        if (objectOff)
            rig.Anim.SceneObject.SetActive(false);
        else
            rig.Anim.Enabled = false;
        // One frame passes before the value is read, so the switch has taken effect; the 30 frames
        // after it must leave the value unchanged.
        rig.Host.RunFrames(1);
        var frozen = rig.Emission;
        rig.Host.RunFrames(30);

        Assert.False(rig.Anim.IsPlaying, because);
        Assert.Equal(frozen, rig.Emission);
        if (objectOff)
            rig.Anim.SceneObject.SetActive(true);
        else
            rig.Anim.Enabled = true;
        rig.Host.RunFrames(2);
        Assert.True(rig.Anim.IsPlaying, because);
    }
}
