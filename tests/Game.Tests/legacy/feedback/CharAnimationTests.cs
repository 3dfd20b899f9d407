/*
 * Raises gesture and tutor events on the static GameContext hub and compares the triggers the
 * figure's animator recorded, each test on a FeedbackHub of its own.
 */
using Presets;

namespace Tests.legacy;

[Collection(LegacyHubCollection.Name)]
public class CharAnimationTests
{
    [Theory]
    [InlineData(GestureType.TurnLeft, true, false)]
    [InlineData(GestureType.Shake, true, true)]
    [InlineData(GestureType.Backward, false, false)]
    public void The_character_performs_a_passed_gesture_only(GestureType type, bool result, bool perfect)
    {
        using var hub = new FeedbackHub();

        GameContext.OnGestureComplete.Raise(hub.Gesture(type), result, perfect);

        Assert.Equal(result ? [type.ToString()] : [], hub.Figure.TriggerHistory);
    }

    [Fact]
    public void The_tutor_shows_each_gesture_and_ends_idle()
    {
        using var hub = new FeedbackHub();

        GameContext.OnTutorAnimationStart.Raise(hub.Gesture(GestureType.Squat));
        GameContext.OnTutorAnimationStart.Raise(hub.Gesture(GestureType.TurnRight));
        GameContext.OnTutorEnd.Raise();

        // The history is compared as a whole list, so order and repeats count, and "Iddle" has to
        // match the trigger letter for letter.
        Assert.Equal(["Squat", "TurnRight", "Iddle"], hub.Figure.TriggerHistory);
    }

    [Fact]
    public void Without_a_character_nothing_is_animated_and_the_raise_goes_on()
    {
        using var hub = new FeedbackHub();
        // From here on hub.Figure can't be read, as it goes through Game.character; the later
        // handler's count shows that the raise ran to its end.
        hub.Game.character = null;
        var hits = 0;
        hub.Events!.hit += () => hits++;

        GameContext.OnGestureComplete.Raise(hub.Gesture(), true, false);

        // The bridge comes after the animation system.
        Assert.Equal(1, hits);
    }
}
