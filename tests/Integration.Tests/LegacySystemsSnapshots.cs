namespace Tests.Integration;

/// <summary>
/// Pictures of the systems prototype's first-character choice and level carousel in a real window. Runs only when
/// SOLO_SNAPSHOTS names an output folder (under Xvfb).
/// </summary>
public class LegacySystemsSnapshots
{
    [Fact]
    public void The_first_choice_and_the_level_carousel_are_saved_as_pictures() =>
        WindowedGame.SaveSnapshots(folder =>
        {
            using (var scene = new WindowedScene("Legacy systems: first choice", LegacySystemsScene.Name))
            {
                var game = scene.Find<GameContext>();
                EnsureSkins(game);
                GameContext.ToMenu.Raise();
                scene.Run(1);
                Assert.True(scene.Find<FirstBuyWindow>().IsActiveAndEnabled);
                scene.Save(folder, "legacy-systems-firstbuy.png");
            }
            using (var scene = new WindowedScene("Legacy systems: carousel", LegacySystemsScene.Name))
            {
                scene.Preferences.SetInt("TutorStage", 1);
                scene.Preferences.SetInt("TutorCompleted", 1);
                EnsureLevels(scene.Find<GameContext>().gameConfig!);
                GameContext.ToLevelChoose.Raise();
                scene.Run(1);
                Assert.True(scene.Find<LevelChooseWindow>().IsActiveAndEnabled);
                scene.Save(folder, "legacy-systems-carousel.png");
            }
            return Task.CompletedTask;
        });

    // The choice opens while neither of the first two skins is bought; authored skins come with the figures.
    private static void EnsureSkins(GameContext game)
    {
        for (var i = game.skinConfigs.Count; i < 2; i++)
            game.skinConfigs.Add(new SkinConfig { id = i, price = 30, preferences = game.preferences });
    }

    private static void EnsureLevels(GameConfig config)
    {
        config.tutorialLevel ??= new LevelConfig { trackName = "Tutorial", artistName = "Coach", easySprite = "tutorial" };
        if (config.levels.Count > 0)
            return;
        (string Track, string Artist, MusicGenre Genre)[] levels = [("Night Drive", "Neon Crew", MusicGenre.HipHop), ("Sol y Mar", "Banda Luz", MusicGenre.Rumba), ("Morning Suite", "City Strings", MusicGenre.Classic)];
        foreach (var (track, artist, genre) in levels)
            config.levels.Add(new LevelConfig { trackName = track, artistName = artist, genreName = genre, easySprite = track.ToLowerInvariant().Replace(' ', '_'), staminaCost = 10 });
    }
}
