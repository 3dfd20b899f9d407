using Platform.Scenes;
using Presets;

namespace Tests.legacy;

[Collection(LegacyHubCollection.Name)]
public class CharAnimationTests
{
    private static readonly string[] Triggers = [.. Enum.GetNames<GestureType>(), CharAnimationSysem.IdleTrigger];

    private static FeedbackHub Hub()
    {
        var hub = new FeedbackHub();
        hub.Figure.Controller = new AnimatorController("figure", [.. Triggers.Select(t => (t, AnimatorParameterType.Trigger))], []);
        return hub;
    }

    private static string[] Set(Animator animator) => [.. Triggers.Where(t => animator.IsTriggerSet(Animator.StringToHash(t)))];

    [Theory]
    [InlineData(GestureType.TurnLeft, true, false)]
    [InlineData(GestureType.Shake, true, true)]
    [InlineData(GestureType.Backward, false, false)]
    public void The_character_performs_a_passed_gesture_only(GestureType type, bool result, bool perfect)
    {
        using var hub = Hub();

        GameContext.OnGestureComplete.Raise(hub.Gesture(type), result, perfect);

        Assert.Equal(result ? [type.ToString()] : [], Set(hub.Figure));
    }

    [Fact]
    public void The_tutor_shows_each_gesture_and_ends_idle()
    {
        using var hub = Hub();

        GameContext.OnTutorAnimationStart.Raise(hub.Gesture(GestureType.Squat));
        GameContext.OnTutorEnd.Raise();

        Assert.Equal(["Squat", "Iddle"], Set(hub.Figure));
    }

    [Fact]
    public void Without_a_character_nothing_is_animated_and_the_raise_goes_on()
    {
        using var hub = Hub();
        hub.Game.character = null;
        var hits = 0;
        hub.Events!.hit += () => hits++;

        GameContext.OnGestureComplete.Raise(hub.Gesture(), true, false);

        // The bridge comes after the animation system.
        Assert.Equal(1, hits);
    }
}
