/*
 * Runs an old game flow and an old message lookup on hand-made data and compares the results with
 * fixed expectations. The flow takes the gesture controller and the fader in its model, so the
 * first test builds the tutorial model, clock, gestures and fader before it calls Init on the
 * flow. The second test calls a static lookup on an in-memory ContentStorage and needs no scene
 * object.
 */
using Battle;
using Platform.Scenes;
using Presets;
using R3;
using Tutorial;
using UI.Windows.OldTutorial;
using UserContent;

namespace Tests.Tutorial;

/// <summary>The older tutorial flows' own rules: the game flow that finishes at once and the message lookup.</summary>
public class OldTutorialFlowTests
{
    [Fact]
    public void The_even_earlier_game_flow_finishes_during_its_initialisation_and_a_later_listener_hears_only_the_end()
    {
        var frames = new FakeFrameProvider();
        using var model = new OldTutorialModel([], 3);
        var clock = new TutorialTimeController(model, 90, () => 0f, frames);
        var gestures = new SceneObject("Figures").AddComponent<TutorialGestureController>();
        using var gestureRun = gestures.Init(new TutorialGestureController.Model(model, model, model, clock, null, model));
        var fader = new SceneObject("Fader").AddComponent<TutorialGameFaderPanel>();
        var flow = new SceneObject("Flow").AddComponent<OldTutorialGameFlowController>();
        var early = new List<string>();
        // Subscribed before Init because the flow emits inside Init; a listener added afterwards
        // misses the value.
        using var earlyWatch = flow.ObserveFinish.Subscribe(_ => early.Add("value"), _ => early.Add("end"));

        using var run = flow.Init(new OldTutorialGameFlowController.Model(
            [new GestureLink { type = GestureType.Left, beatIndex = 8f }], gestures, new TutorialGameWindow.Model(null), fader, null));

        Assert.Equal(["value", "end"], early);
        // No gesture was started: the sequence yields before any element plays.
        Assert.Null(model.CurrentGesture.Value);
        // The late listener gets the end as soon as it subscribes, but the value is not replayed.
        // ForceComplete then adds no second value or end to the early list.
        var late = new List<string>();
        using var lateWatch = flow.ObserveFinish.Subscribe(_ => late.Add("value"), _ => late.Add("end"));
        Assert.Equal(["end"], late);
        flow.ForceComplete();
        Assert.Equal(["value", "end"], early);
    }

    [Theory]
    [InlineData(GestureType.Left, "message_left")]
    [InlineData(GestureType.Jump, "message_jump_first")]
    [InlineData(GestureType.Squat, null)]
    public void A_gesture_message_is_the_first_entry_for_its_type_and_none_without_one(GestureType type, string? expected)
    {
        // Jump has two entries with Left between them, so expecting message_jump_first shows that
        // list order decides. Squat has no entry and must give null, not an exception.
        var content = new ContentStorage
        {
            TutorialSettings = new TutorialSettingsContent
            {
                tutorialGestureMessages =
                [
                    new TutorialGestureMessage { gestureId = GestureType.Jump, messageCode = "message_jump_first" },
                    new TutorialGestureMessage { gestureId = GestureType.Left, messageCode = "message_left" },
                    new TutorialGestureMessage { gestureId = GestureType.Jump, messageCode = "message_jump_second" },
                ],
            },
        };
        Assert.Equal(expected, OldTutorialBattleFlowController.MessageKeyOf(content, type));
    }
}
