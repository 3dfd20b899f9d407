/*
 * Plays the whole tutorial twice, once with an automatic motion source and once with key presses,
 * and expects the same journal from both: one pass per gesture, in the order the tutorial level
 * lists them. PlayTutorial drives the frames and returns the journal's completion lines, and
 * AllPassed builds the expected ones from the config.
 */
using Platform.Sensors;
using Platform.UI;

namespace Tests.legacy;

/// <summary>The systems prototype's tutorial played through the desktop's sources: automatic motion and the gesture keys.</summary>
[Collection(LegacyHubCollection.Name)]
public class SystemsMotionTests
{
    // A new player's road: the info page's start, then every tutorial gesture in its line until the tutorial ends.
    private static List<string> PlayTutorial(SystemsRig rig, Action? beforeFrame = null)
    {
        using var journal = new HubJournal();
        FlowRig.EnsureSkin(rig);
        Assert.True(rig.Game.isTutorial);
        var start = rig.Part<TutorialWindow>().briefInfoPanel!.Find("InfoStart") as UiButton;
        Assert.True(start!.Click());
        // The limit of 9600 frames only stops a stalled tutorial from looping forever; the check
        // after the loop then fails on the missing end line.
        for (var frame = 0; frame < 64 * 150 && !journal.Lines.Contains("tutor end"); frame++)
        {
            beforeFrame?.Invoke();
            rig.Run(SystemsRig.Frame);
        }
        Assert.Contains("tutor end", journal.Lines);
        Assert.Empty(rig.Log.Errors);
        return [.. journal.Starting("complete ")];
    }

    private static List<string> AllPassed(SystemsRig rig) =>
        [.. rig.Game.gameConfig!.tutorialLevel!.gesturesEasy.gestures.Select(g => $"complete {g.type} pass")];

    [Fact]
    public void Automatic_motion_passes_every_tutorial_gesture_at_the_first_try()
    {
        using var rig = SystemsRig.Open(source: new AutoMotionSource(new SynthesizedMotion(SensorNoise.Typical)));
        Assert.Equal(AllPassed(rig), PlayTutorial(rig));
        Assert.True(rig.Game.TutorCompleted);
    }

    [Fact]
    public void Each_gestures_key_pressed_as_it_reaches_its_line_passes_it()
    {
        var keys = new PrototypeKeys();
        using var rig = SystemsRig.Open(source: keys.Source);
        // The callback runs before its frame does, so the keys are given the time that frame will
        // reach, one frame past the clock.
        Assert.Equal(AllPassed(rig), PlayTutorial(rig, () => keys.Before(rig.Host.Loop.Clock.Time + SystemsRig.Frame)));
        Assert.Equal(AllPassed(rig).Count, keys.Presses);
    }
}
