using Platform.UI;
using Tests.Data.Network;

namespace Tests.Integration;

/// <summary>
/// Pictures of the systems prototype's first run (tutorial, its finish, the onboarding over the first-character
/// choice, the choice), its menu, level carousel, difficulty choice, tribe page and backpack in a real window.
/// Runs only when SOLO_SNAPSHOTS names an output folder (under Xvfb).
/// </summary>
public class LegacySystemsSnapshots
{
    [SnapshotFact]
    public void The_first_run_screens_the_menu_the_level_carousel_its_difficulty_choice_the_tribe_page_and_the_backpack_are_saved_as_pictures() =>
        WindowedGame.SaveSnapshots(folder =>
        {
            using (var scene = new WindowedScene("Legacy systems: first choice", LegacySystemsScene.Name))
            {
                // A fresh store: the tutorial's skip and its finish panel lead to the choice, under the onboarding's first page.
                var tutorial = scene.Find<TutorialWindow>();
                scene.Save(folder, "legacy-systems-tutorial.png");
                Assert.True(tutorial.skipButton!.Click());
                scene.Run(0.5);
                scene.Save(folder, "legacy-systems-tutorial-finish.png");
                Assert.True(((UiButton)tutorial.finishWindow!.Find("NextButton")!).Click());
                scene.Run(0.5);
                scene.Save(folder, "legacy-systems-onboarding.png");
                Assert.True(scene.Find<OnBoardingSystem>().onboardings[0].btn!.Click());
                scene.Run(1);
                Assert.True(scene.Find<FirstBuyWindow>().IsActiveAndEnabled);
                scene.Save(folder, "legacy-systems-firstbuy.png");
            }
            using (var scene = new WindowedScene("Legacy systems: carousel", LegacySystemsScene.Name, Returning()))
            {
                // A returning player's menu; its play button opens the carousel.
                var menu = scene.Find<MenuWindow>();
                Assert.True(menu.IsActiveAndEnabled);
                scene.Save(folder, "legacy-systems-menu.png");
                Assert.True(menu.startBtn!.Click());
                scene.Run(1);
                Assert.True(scene.Find<LevelChooseWindow>().IsActiveAndEnabled);
                scene.Save(folder, "legacy-systems-carousel.png");

                // The centred track's play button asks for the difficulty over the dimmed carousel.
                Assert.True(scene.Find<LevelChooseWindow>().elements[1].playButton!.Click());
                scene.Run(1);
                Assert.True(scene.Find<DifficultyChoisePopup>().IsActiveAndEnabled);
                scene.Save(folder, "legacy-systems-difficulty.png");
            }
            using (var scene = new WindowedScene("Legacy systems: tribe", LegacySystemsScene.Name, Returning()))
            {
                // The page bar's first button opens the character's stats.
                Assert.True(scene.Find<BottomMenu>().buttons[0].button!.Click());
                scene.Run(1);
                Assert.True(scene.Find<TribeWindow>().IsActiveAndEnabled);
                scene.Save(folder, "legacy-systems-tribe.png");

                // The second opens the wardrobe beside the dressed figure.
                Assert.True(scene.Find<BottomMenu>().buttons[1].button!.Click());
                scene.Run(1);
                Assert.True(scene.Find<BackpackWindow>().IsActiveAndEnabled);
                scene.Save(folder, "legacy-systems-backpack.png");
            }
            return Task.CompletedTask;
        });

    /// <summary>A store past the tutorial, the first character and the onboarding.</summary>
    public static InMemoryPreferences Returning()
    {
        var preferences = new InMemoryPreferences();
        foreach (var done in new[] { "TutorCompleted", "FirstSkinChoosen", "FirstStatDistributed", "TutorStage", "isBought_0" })
            preferences.SetInt(done, 1);
        return preferences;
    }
}
