/*
 * Follows what GestureEffectSystem does to a gesture, its line, its debris and the coin pool after
 * a pass, a miss, an activation or a reset. Each test raises a GameContext event or calls the
 * system directly, checks what must hold at once, then runs fake time to just before and just
 * after a change is due. Times are whole numbers of 1/64 s frames, so changing an effect's
 * duration in the system means moving these checkpoints too.
 */
using System.Numerics;
using Platform.Haptics;
using Platform.Scenes;

namespace Tests.legacy;

[Collection(LegacyHubCollection.Name)]
public class GestureEffectTests
{
    /// <summary>
    /// Silences the haptic system, so the haptic log holds the effect system's own patterns alone.
    /// </summary>
    private static void VibrationOff(Tests.Data.Network.InMemoryPreferences stored) => stored.SetInt("Vibration", 0);

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void A_passed_gesture_lights_its_line_plays_its_effects_leaves_the_track_and_shrinks_away(bool perfect, bool tutorial)
    {
        using var hub = new FeedbackHub(VibrationOff);
        hub.Game.isTutorial = tutorial;
        var gesture = hub.Gesture();
        // Taken before the raise because the gesture moves from the mover to the track; its world
        // position must survive the change of parent.
        var position = gesture.Transform.Position;

        GameContext.OnGestureComplete.Raise(gesture, true, perfect);

        var colour = perfect ? hub.Effects.greenColor : hub.Effects.yellowColor;
        Assert.Equal(colour, hub.Line.lineUI!.Color);
        Assert.True(gesture.hitEffect!.IsPlaying);
        Assert.Same(hub.Track, gesture.Transform.Parent);
        Assert.Equal(position, gesture.Transform.Position);
        // The effect system's own pattern, though vibration is off.
        Assert.Equal([perfect ? HapticPreset.Success : HapticPreset.HeavyImpact], hub.Haptics.Played);
        // In the tutorial everything but the coin.
        Assert.Equal(tutorial ? 0 : 1, hub.Effects.coinPool.Count);

        // Brackets the end of the shrinking: alive after 24 frames (0.375 s), destroyed by frame
        // 28 (0.4375 s).
        hub.Run(0.375);
        Assert.False(gesture.SceneObject.IsDestroyed);
        hub.Run(0.0625);
        Assert.True(gesture.SceneObject.IsDestroyed);
        hub.Run(2);
        Assert.Equal(0, hub.Line.lineUI.Color.A);
        // Only the alpha fades; red, green and blue keep the values of the light.
        Assert.Equal(colour.WithAlpha(0), hub.Line.lineUI.Color);
    }

    [Fact]
    public void A_perfect_hit_drops_its_debris_on_the_mover_and_each_piece_shrinks_away_in_a_second()
    {
        using var hub = new FeedbackHub();
        var gesture = hub.Gesture();
        // Collected before the raise, since the hit moves the pieces to the mover and a later
        // search under the explosion would miss them. Inactive ones are included so that a
        // switched-off explosion still yields its pieces.
        var pieces = gesture.perfectHitExplosion!.GetComponentsInChildren<Rigidbody>(includeInactive: true).ToList();
        Assert.NotEmpty(pieces);

        GameContext.OnGestureComplete.Raise(gesture, true, true);

        Assert.True(gesture.perfectHitExplosion.ActiveSelf);
        Assert.All(pieces, p => Assert.Same(hub.Mover.Transform, p.Transform.Parent));
        Assert.All(pieces, p => Assert.False(p.IsKinematic));
        hub.Run(0.5);
        // The gesture is gone by now, its pieces are not.
        Assert.True(gesture.SceneObject.IsDestroyed);
        // Halfway through the second a piece must be visibly smaller but not gone, hence the open
        // margins at both ends.
        Assert.All(pieces, p => Assert.InRange(p.Transform.LocalScale.X, 0.01f, 0.99f));
        hub.Run(0.5);
        Assert.All(pieces, p => Assert.True(p.SceneObject.IsDestroyed));
    }

    [Fact]
    public void A_failed_gesture_swells_shows_its_cross_lights_its_line_red_and_stays_on_the_track()
    {
        using var hub = new FeedbackHub(VibrationOff);
        var gesture = hub.Gesture();

        GameContext.OnGestureComplete.Raise(gesture, false, false);

        Assert.False(gesture.image!.ActiveSelf);
        Assert.True(gesture.cross!.ActiveSelf);
        // The cross is active at once but starts at zero size; it reaches full size 16 frames
        // (0.25 s) later, together with the swelling of the gesture.
        Assert.Equal(Vector3.Zero, gesture.cross.Transform.LocalScale);
        Assert.Equal(hub.Effects.redColor, hub.Line.lineUI!.Color);
        hub.Run(0.25);
        Assert.Equal(GestureEffectSystem.MissScale, gesture.Transform.LocalScale);
        Assert.Equal(Vector3.One, gesture.cross.Transform.LocalScale);
        hub.Run(2);
        Assert.False(gesture.SceneObject.IsDestroyed);
        // Unlike a passed gesture, a missed one keeps the mover as its parent and so goes on
        // travelling with it.
        Assert.Same(hub.Mover.Transform, gesture.Transform.Parent);
        Assert.Empty(hub.Effects.coinPool);
        Assert.Empty(hub.Haptics.Played);
    }

    [Fact]
    public void The_coin_pool_grows_only_when_every_coin_is_taken_and_a_coin_is_free_two_seconds_after_it_played()
    {
        using var hub = new FeedbackHub();
        var first = hub.Gesture(z: 4);
        GameContext.OnGestureComplete.Raise(first, true, false);
        // The pool starts empty and the first hit makes its first coin.
        var coin = Assert.Single(hub.Effects.coinPool);
        Assert.Equal(first.Transform.Position, coin.Transform.Position);
        Assert.Equal(Quaternion.Identity, coin.Transform.Rotation);
        Assert.True(coin.IsPlaying);

        // Still taken: a second hit needs a new copy.
        hub.Run(1);
        GameContext.OnGestureComplete.Raise(hub.Gesture(z: 6), true, true);
        Assert.Equal(2, hub.Effects.coinPool.Count);
        Assert.All(hub.Effects.coinPool, c => Assert.True(c.SceneObject.ActiveSelf));

        // Ends at frame 127 since the first hit (64 + 63), one short of two seconds; the single
        // frame after it must free the coin.
        hub.Run(1 - FeedbackHub.Frame);
        Assert.True(coin.SceneObject.ActiveSelf);
        hub.Run(FeedbackHub.Frame);
        Assert.False(coin.SceneObject.ActiveSelf);

        // The first coin is free again and is the one taken; the second is still playing.
        var third = hub.Gesture(z: 8);
        GameContext.OnGestureComplete.Raise(third, true, false);
        // The count stays at 2 because the freed coin was taken again, which its new position
        // confirms.
        Assert.Equal(2, hub.Effects.coinPool.Count);
        Assert.True(coin.SceneObject.ActiveSelf);
        Assert.Equal(third.Transform.Position, coin.Transform.Position);
        // Coins hang on the effect system and not on the gesture, so they can play on after the
        // gesture is destroyed.
        Assert.All(hub.Effects.coinPool, c => Assert.Same(hub.Effects.Transform, c.Transform.Parent));
    }

    [Fact]
    public void An_entering_gesture_grows_and_a_reset_gesture_shows_its_icon_again()
    {
        using var hub = new FeedbackHub();
        var gesture = hub.Gesture();

        GameContext.OnGestureActivate.Raise(gesture);
        hub.Run(0.375);
        // Growth must still be under way after 24 frames and finished by frame 28.
        Assert.NotEqual(GestureEffectSystem.ActiveScale, gesture.Transform.LocalScale);
        hub.Run(0.0625);
        Assert.Equal(GestureEffectSystem.ActiveScale, gesture.Transform.LocalScale);

        // A miss changes the scale, hides the icon and shows the cross, which gives InitGesture
        // all three to undo. Half a second lets the swelling end first, so it can't overwrite the
        // reset scale.
        GameContext.OnGestureComplete.Raise(gesture, false, false);
        hub.Run(0.5);
        hub.Effects.InitGesture(gesture);
        Assert.Equal(GestureEffectSystem.InitialScale, gesture.Transform.LocalScale);
        Assert.True(gesture.image!.ActiveSelf);
        Assert.False(gesture.cross!.ActiveSelf);
    }

    [Fact]
    public void A_new_light_on_a_line_stops_the_fade_of_the_last()
    {
        using var hub = new FeedbackHub();
        hub.Effects.LineLight(hub.Line, hub.Effects.redColor);
        hub.Run(1);
        hub.Effects.LineLight(hub.Line, hub.Effects.greenColor);
        hub.Run(FeedbackHub.Frame);
        // Only one fade runs: the green one, barely started.
        Assert.Equal(hub.Effects.greenColor.R, hub.Line.lineUI!.Color.R);
        Assert.InRange(hub.Line.lineUI.Color.A, 0.9f, 1f);
        // A null line must be accepted; the test fails here only if the call throws.
        hub.Effects.LineLight(null, hub.Effects.redColor);
    }
}
