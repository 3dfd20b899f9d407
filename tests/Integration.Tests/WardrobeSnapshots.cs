/*
 * Walks one game through the wardrobe, the hub decoration and the quest reward window, and saves
 * five pictures on the way. Snapshot does it in a single run, so the order matters: each purchase
 * comes before the screen that shows it, and a window or tab is left before the next one is opened
 * from the place behind it. Before a picture, the code waits for loading to end or lets some
 * seconds pass, so that fades and blinks are over.
 */
using Controllers.Hub;
using Core.StateManagement;
using UI.Windows;
using UserModels;

namespace Tests.Integration;

/// <summary>
/// Pictures of the wardrobe (the common tab, the outfit tab on a bought hoodie, the appearance tab), the hub
/// decoration window on a second floor item, and the quest reward window opened through its model, in a real
/// window. Runs only when SOLO_SNAPSHOTS names an output folder (under Xvfb); skipped otherwise.
/// </summary>
public class WardrobeSnapshots
{
    [SnapshotFact]
    public void The_wardrobe_its_tabs_the_hub_decoration_and_the_quest_reward_windows_are_saved_as_pictures()
    {
        WindowedGame.SaveSnapshots(Snapshot);
    }

    private static async Task Snapshot(string folder)
    {
        await using var game = await WindowedGame.StartAsync("Wardrobe snapshots");
        var root = game.Root;
        await game.PastTutorialAsync();
        await game.BuyAsync("shop_body_hoodie", "wardrobe_snapshot");

        Area(game, HubClickType.CharacterCustomization).OnPointerClick();
        var wardrobe = (CharacterCustomizationWindow)game.Windows.CurrentWindow.CurrentValue!;
        // CommonDoll is null until the doll is built, so the loading flag alone would not prove
        // that there is something to show.
        await game.RunUntilAsync(() => wardrobe.CommonDoll != null && !wardrobe.IsLoading, "the common doll");
        await game.RunSecondsAsync(1);
        SoloBattleSnapshots.Save(game.Host, folder, "wardrobe.png");

        wardrobe.OutfitButton.Click();
        var outfit = wardrobe.OutfitTab;
        await game.RunUntilAsync(() => outfit.DollInstance != null && outfit.Content.Alpha == 1 && !outfit.IsLoading, "the outfit tab");
        outfit.RightButton.Click();
        // One click moves from the worn t-shirt to the bought hoodie; 1.2 s leaves time for the
        // snap and for the blink that dresses the preview.
        await game.RunSecondsAsync(1.2);
        SoloBattleSnapshots.Save(game.Host, folder, "wardrobe-outfit.png");
        // Returns to the common tab, from which the appearance button is pressed next.
        outfit.BackButton.Click();

        wardrobe.AppearanceButton.Click();
        var appearance = wardrobe.AppearanceTab;
        await game.RunUntilAsync(() => appearance.DollInstance != null && appearance.Content.Alpha == 1 && !appearance.IsLoading, "the appearance tab");
        await game.RunSecondsAsync(1.2);
        SoloBattleSnapshots.Save(game.Host, folder, "wardrobe-appearance.png");

        // Bought before the decoration window opens, so that its list has a second floor item to
        // step to.
        await game.BuyAsync("shop_hub_beanbag", "wardrobe_snapshot");
        wardrobe.ExitButton.Click();
        await game.RunSecondsAsync(0.5);
        Area(game, HubClickType.HubCustomization).OnPointerClick();
        var decoration = (HubCustomizationWindow)game.Windows.CurrentWindow.CurrentValue!;
        await game.RunSecondsAsync(0.6);
        decoration.RightButton.Click();
        // The card loads after the step to the right, so the picture waits for the loading to end,
        // then another second.
        await game.RunUntilAsync(() => !decoration.ActiveView.Loading.IsLoading, "the decoration card");
        await game.RunSecondsAsync(1);
        SoloBattleSnapshots.Save(game.Host, folder, "hub-decoration.png");

        // Opens on top of the decoration window, which must be the current one again after the
        // exit; the last assertion checks that.
        game.Windows.Open(root.WindowsResolver!.GetQuestRewardWindow());
        var reward = (QuestGetYourRewardWindow)game.Windows.CurrentWindow.CurrentValue!;
        await game.RunSecondsAsync(1);
        SoloBattleSnapshots.Save(game.Host, folder, "quest-reward.png");
        reward.ExitButton.Click();
        await game.RunSecondsAsync(0.5);
        Assert.IsType<HubCustomizationWindow>(game.Windows.CurrentWindow.CurrentValue);
    }

    /// <summary>
    /// Needs the lobby scene to be loaded, since the click areas hang on an object found there.
    /// First throws when no area has the wanted type.
    /// </summary>
    internal static HubClickArea Area(WindowedGame game, HubClickType type) =>
        game.Host.Loop.Scenes.FindObjectOfType<LobbyStateDependencies>()!.HubClickController.ClickAreas.First(a => a.Type == type);
}
