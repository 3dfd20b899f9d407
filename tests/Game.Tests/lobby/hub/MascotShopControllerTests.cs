/*
 * Checks the shop mascot's faces, its entrance and its levitation on a tween manager stepped by
 * hand. Rig places the mascot at Rest, adds four faces and calls Init, which moves it to Away;
 * Appear then brings it back. Nothing moves between calls to Run, so positions and tween counts
 * can be read at exact moments.
 */
using System.Numerics;
using Controllers.Hub;
using Platform.Scenes;
using Platform.Tween;
using static Controllers.Hub.MascotShopController;

namespace Tests.Lobby.Hub;

public class MascotShopControllerTests
{
    private static readonly Vector3 Rest = new(1, 2, 3);
    private static readonly Vector3 Away = new(1, 8, 3);

    private sealed class Rig
    {
        public Rig()
        {
            var node = new SceneObject("Mascot");
            // The rest position must be set before Init, which moves the mascot away and later has
            // to restore this place.
            node.Transform.LocalPosition = Rest;
            Mascot = node.AddComponent(new MascotShopController { AppearOffset = Away, Tweens = Tweens });
            // Default is listed twice to show that each matching face is enabled, not just the
            // first.
            foreach (var emotion in new[] { MascotEmotion.Default, MascotEmotion.Happy, MascotEmotion.Default, MascotEmotion.Angry })
                Mascot.Emotions.Add(new MascotEmotionRefs(emotion, new SceneObject(emotion.ToString(), node.Transform).AddComponent<PrimitiveRenderer>()));
            Group = Mascot.Init(new Model());
        }

        public TweenManager Tweens { get; } = new();

        public MascotShopController Mascot { get; }

        public IDisposable Group { get; }

        public Vector3 Position => Mascot.Transform.LocalPosition;

        public void Run(double seconds)
        {
            // Rounding keeps a product that lands just under a whole number from losing a step.
            for (var i = 0; i < (int)Math.Round(seconds * 100); i++)
                Tweens.Update(0.01f);
        }
    }

    [Fact]
    public void Initialising_shows_the_default_face_and_waits_away_until_disposal_puts_it_back()
    {
        var rig = new Rig();

        Assert.Equal([true, false, true, false], rig.Mascot.Emotions.Select(e => e.target.Enabled));
        Assert.Equal(Away, rig.Position);
        rig.Group.Dispose();
        Assert.Equal(Rest, rig.Position);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(0.099)]
    public void A_short_appearance_places_the_mascot_without_levitating(double duration)
    {
        var rig = new Rig();

        // Both durations lie just below 0.1 seconds; two seconds later no tween may be left
        // running.
        rig.Mascot.Appear((float)duration);
        rig.Run(2);

        Assert.Equal(Rest, rig.Position);
        Assert.Equal(0, rig.Tweens.ActiveCount);
    }

    [Fact]
    public void A_three_second_appearance_glides_in_overshooting_then_levitates_within_its_strength()
    {
        var rig = new Rig();

        rig.Mascot.Appear(3);
        // The glide goes down from Y 8 to Y 2, so overshooting means a Y below 2.
        rig.Run(1.5);
        // Back-out easing passes the rest place before it settles.
        Assert.True(rig.Position.Y < Rest.Y, $"overshoots below the rest: {rig.Position}");
        // This stops at 2.99 seconds, and the next run crosses the 3 second end by one step.
        rig.Run(1.49);
        Assert.True(Vector3.Distance(Rest, rig.Position) < 0.01f, $"{rig.Position}");
        rig.Run(0.02);
        Assert.Equal(Rest, rig.Position);
        Assert.Equal(3, rig.Tweens.ActiveCount);

        var seen = new List<Vector3>();
        // Ten seconds in steps of 0.01, so index 99 holds the offset after exactly one second.
        for (var i = 0; i < 1000; i++)
        {
            rig.Run(0.01);
            seen.Add(rig.Position - Rest);
        }
        Assert.InRange(seen.Max(v => v.Y), 0.19f, 0.2001f);
        Assert.InRange(seen.Max(v => v.X), 0.09f, 0.1001f);
        Assert.True(seen.All(v => v.X >= 0 && v.Y >= 0 && v.Z >= 0));
        // One X half cycle a second: out after one second, back after two.
        Assert.InRange(seen[99].X, 0.099f, 0.1001f);
        Assert.InRange(seen[199].X, 0f, 0.001f);

        // Disposal comes in the middle of the levitation, so it must both end the tweens and
        // restore the place.
        rig.Group.Dispose();
        rig.Run(0.5);
        Assert.Equal(Rest, rig.Position);
        Assert.Equal(0, rig.Tweens.ActiveCount);
    }
}
