using Tests.Data.Network;

namespace Tests.Integration;

/// <summary>
/// A picture of the systems prototype mid-run: the track with its lanes and lines, gestures coming in, a card and the
/// readouts. Runs only when SOLO_SNAPSHOTS names an output folder (under Xvfb).
/// </summary>
public class LegacySystemsRunSnapshots
{
    [Fact]
    public void A_run_mid_level_is_saved_as_a_picture()
    {
        WindowedGame.SaveSnapshots(folder =>
        {
            var preferences = new InMemoryPreferences();
            // Past the tutorial, so the scene opens on the menu rather than the tutorial level.
            preferences.SetInt("TutorCompleted", 1);
            using var scene = new WindowedScene("Legacy systems run", LegacySystemsScene.Name, preferences);
            var game = scene.Find<GameContext>();
            var flow = scene.Find<GameSystem>();
            flow.chosenLevelConfig = game.gameConfig!.levels[0];
            GameContext.OnDifficultyChosen.Raise(DifficultyType.Medium);
            GameContext.OnLevelStartAfterTimer.Raise();
            // The music's timeline, as the sound system writes it, six seconds in.
            for (var ms = 0; ms < 6000; ms += 16)
            {
                game.musicTimeLinePosition = ms;
                scene.Run(1f / 60);
            }
            scene.Save(folder, "legacy-systems-run.png");
            return Task.CompletedTask;
        });
    }
}
