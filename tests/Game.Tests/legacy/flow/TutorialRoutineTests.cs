using Presets;

namespace Tests.legacy;

[Collection(LegacyHubCollection.Name)]
public class TutorialRoutineTests
{
    [Fact]
    public void The_tutorial_places_one_gesture_at_a_time_places_a_failed_one_again_and_finishes()
    {
        using var rig = SystemsRig.Open();
        using var journal = new HubJournal();
        var game = rig.Game;
        FlowRig.EnsureSkin(rig);
        Assert.True(game.isTutorial);
        var tutorial = game.gameConfig!.tutorialLevel!;
        var order = tutorial.gesturesEasy.gestures.Select(g => g.type).ToList();
        var level = game.levelComponent!;

        // The info page's start begins the tutorial, which has no countdown: its track starts by itself.
        var start = rig.Part<TutorialWindow>().briefInfoPanel!.Find("InfoStart") as global::Platform.UI.UiButton;
        Assert.True(start!.Click());
        rig.Run(SystemsRig.Frame * 2);
        Assert.Equal(GameState.Playing, game.gameState);

        // The first gesture placed is let pass unperformed; every later one is performed once it is in its line.
        var performed = new HashSet<GestureComponent>();
        for (var frame = 0; frame < 64 * 150 && !journal.Lines.Contains("tutor end"); frame++)
        {
            Assert.True(level.gestures.Count(g => !g.completed) <= 1);
            var inLine = level.gestures.Skip(1).FirstOrDefault(g => g.line != null && !g.completed && performed.Add(g));
            if (inLine != null)
                rig.Play(Moves.Frames / 64f, t => Moves.Sample(inLine.type, (int)Math.Round(t * 64)));
            else
                rig.Run(SystemsRig.Frame);
        }

        // The first gesture was let pass, so it came again; every other came once and was performed.
        List<string> spawned = [.. journal.Starting("spawn ")];
        Assert.Equal([$"spawn {order[0]}", $"spawn {order[0]}", .. order.Skip(1).Select(t => $"spawn {t}")], spawned);
        Assert.Equal(
            [$"complete {order[0]} miss", .. order.Select(t => $"complete {t} pass")],
            journal.Starting("complete "));
        Assert.Equal(order.Count + 1, journal.Starting("animation ").Count());
        Assert.Equal(order.Count + 1, journal.Starting("timer ").Count());
        Assert.Equal(["finish", "tutor end"], journal.Lines.TakeLast(2));
        Assert.True(game.TutorCompleted);
        Assert.Equal(0, game.CurrentLevel);
        Assert.Equal(0, game.tokenColected);
    }
}
