using Platform.Sensors;
using Platform.UI;
using Tests.legacy;

namespace Tests.legacy.lines;

/// <summary>The lines prototype played through the desktop's sources: automatic motion and the gesture keys.</summary>
[Collection(LegacyHubCollection.Name)]
public class LinesMotionTests
{
    private sealed record Run(int Perfects, int Hits, int Misses, int Moves, int Gestures);

    private static Run Play(LinesRig rig, Action? beforeFrame = null)
    {
        rig.RunSeconds(3.1);
        ((UiButton)rig.Widget<Widget>("Tutorial screen").Find(LinesScene.StartButtonName)!).Click();
        var perfects = 0;
        var hits = 0;
        var misses = 0;
        EventManager.Instance!.perfectHit += () => perfects++;
        EventManager.Instance.hit += () => hits++;
        EventManager.Instance.miss += () => misses++;
        for (var frame = 0; frame < 40 / LinesRig.Frame && GameManager.Instance!.State != GameState.Complete; frame++)
        {
            beforeFrame?.Invoke();
            rig.Run(1);
        }
        Assert.Equal(GameState.Complete, GameManager.Instance!.State);
        Assert.Empty(rig.Log.Errors);
        return new Run(perfects, hits, misses, ScoreTracker.Instance!.Moves, rig.Gestures.Count);
    }

    [Fact]
    public void Automatic_motion_makes_every_move_on_its_line_perfect()
    {
        using var rig = LinesRig.Open(source: new AutoMotionSource(new SynthesizedMotion(SensorNoise.Typical)));
        var run = Play(rig);
        Assert.Equal(new Run(run.Gestures, 0, 0, run.Gestures, run.Gestures), run);
    }

    // A key starts the whole move, which the check sees once it has lasted its time: a press on the line still
    // scores, a plain hit for the longer moves.
    [Fact]
    public void Each_gestures_key_pressed_on_its_line_scores_the_move()
    {
        var keys = new PrototypeKeys();
        using var rig = LinesRig.Open(source: keys.Source);
        var run = Play(rig, () => keys.Before(rig.Host.Loop.Clock.Time + LinesRig.Frame));
        Assert.Equal(run.Gestures, keys.Presses);
        Assert.Equal(0, run.Misses);
        Assert.Equal(run.Gestures, run.Moves);
        Assert.True(run.Hits > 0, $"{run}");
    }

    [Fact]
    public void Keys_of_other_gestures_make_no_move()
    {
        var keys = new PrototypeKeys();
        using var rig = LinesRig.Open(source: keys.Source);
        var run = Play(rig, () =>
        {
            keys.Before(rig.Host.Loop.Clock.Time + LinesRig.Frame);
            // The wrong key: the next one in the table.
            if (keys.Down is { } key)
                keys.Down = (MotionKey)(((int)key + 1) % Enum.GetValues<MotionKey>().Length);
        });
        Assert.Equal(new Run(0, 0, run.Gestures, 0, run.Gestures), run);
    }
}
