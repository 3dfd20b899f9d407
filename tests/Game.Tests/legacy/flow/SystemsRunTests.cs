using Platform.Scenes;
using Platform.Sensors;
using Presets;

namespace Tests.legacy;

[Collection(LegacyHubCollection.Name)]
public class SystemsRunTests
{
    [Fact]
    public void A_level_runs_on_the_music_timeline_through_the_lines_a_card_and_the_finish()
    {
        using var rig = SystemsRig.Open(p => p.SetInt("TutorCompleted", 1));
        FlowRig.EnsureSkin(rig);
        using var journal = new HubJournal();
        var game = rig.Game;
        Assert.False(game.isTutorial);
        var config = game.gameConfig!.levels[0];
        var level = game.levelComponent!;
        var move = rig.Find<MoveSystem>();

        GameContext.OnLevelChosen.Raise(new SceneObject("entry").AddComponent(new LevelChooseElement { config = config }));
        GameContext.OnDifficultyChosen.Raise(DifficultyType.Easy);
        Assert.Same(config, level.levelConfig);
        Assert.Equal(GameState.Playing, game.gameState);
        Assert.Equal(config.gesturesEasy.gestures.Count, game.totalMoves);

        // The countdown's end: the scene's own countdown may raise it; otherwise the test does.
        rig.Run(3.25);
        if (!move.isMoving)
            GameContext.OnLevelStartAfterTimer.Raise();
        Assert.True(move.isMoving);
        rig.Run(SystemsRig.Frame);
        Assert.Equal(config.gesturesEasy.gestures.Count, level.gestures.Count);
        Assert.NotNull(level.finishObject);

        // The level music's own timeline drives the track; the third gesture is let pass, every other is performed in its line.
        var skipped = level.gestures[2];
        var performed = new HashSet<GestureComponent> { skipped };
        var played = game.musicTimeLinePosition / 1000f;
        for (var frame = 0; frame < 64 * 40 && game.gameState == GameState.Playing; frame++)
        {
            var inLine = level.gestures.FirstOrDefault(g => g.line != null && !g.completed && performed.Add(g));
            var frames = inLine == null ? 1 : Moves.Frames;
            for (var i = 0; i < frames && game.gameState == GameState.Playing; i++)
            {
                played += SystemsRig.Frame;
                var sample = inLine == null ? MotionSample.Still : Moves.Sample(inLine.type, i);
                rig.Play(SystemsRig.Frame, _ => sample);
                if (frame == 64 * 10 && i == 0)
                {
                    // The timeline runs with the frames; the track is a tenth of a second of tweening behind, a tenth of music ahead.
                    Assert.InRange(game.musicTimeLinePosition, played * 1000 - 50, played * 1000 + 50);
                    var expected = -game.speed * (game.musicTimeLinePosition + 100) / 1000f;
                    Assert.InRange(game.mover!.Transform.LocalPosition.Z, expected, expected + 0.6f);
                }
            }
        }

        Assert.Equal(GameState.Complete, game.gameState);
        Assert.False(move.isMoving);
        Assert.Equal(1, game.CurrentLevel);
        var results = level.gestures.Select(g => (g.completed, g.result)).ToList();
        Assert.All(results, r => Assert.True(r.completed));
        Assert.Equal([.. level.gestures.Select(g => g != skipped)], results.Select(r => r.result));
        Assert.Equal(config.gesturesEasy.gestures.Count - 1, game.successMoves);
        Assert.True(game.tokenColected >= game.successMoves);
        // The first card spans the skipped gesture and fails with it; the second has all its gestures performed.
        var cards = config.cardsEasy.Select(c => c.card!.cardName).ToList();
        Assert.Equal([$"card fail {cards[0]}", $"card success {cards[1]}"], journal.Starting("card "));
        Assert.Equal("finish", journal.Lines.Last());
    }
}
