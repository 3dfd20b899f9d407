/*
 * Walks one windowed game through the shop and then two further windows, saving a picture at each
 * stop. The fact hands its scenario to WindowedGame.SaveSnapshots, which calls it with the output
 * folder. The steps share one game and one shop window, so each starts from the windows the step
 * before left open. Every picture goes through SoloBattleSnapshots.Save, which checks the layouts
 * first and writes a file only when the folder is not empty.
 */
using Controllers.Hub;
using Core.StateManagement;
using UI.Windows;
using UserContent;
using UserModels;

namespace Tests.Integration;

/// <summary>
/// Pictures of the shop in a real window, reached from the hub's shop area: a board with its offer, a kit's info
/// window, the not-enough-money dialog, then the stamina shop and the skills window through their resolver models.
/// Runs only when SOLO_SNAPSHOTS names an output folder (under Xvfb).
/// </summary>
public class ShopSnapshots
{
    [SnapshotFact]
    public void The_shop_its_kit_window_the_no_money_dialog_the_stamina_shop_and_the_skills_window_are_saved_as_pictures()
    {
        WindowedGame.SaveSnapshots(Snapshot);
    }

    private static async Task Snapshot(string folder)
    {
        await using var game = await WindowedGame.StartAsync("Shop snapshots");
        var root = game.Root;
        await game.PastTutorialAsync();
        await game.RunSecondsAsync(1);

        // No frame runs between this click and the cast below, so the shop has to be the current
        // window as soon as the click returns.
        game.Host.Loop.Scenes.FindObjectOfType<LobbyStateDependencies>()!.HubClickController.ClickAreas.First(a => a.Type == HubClickType.Shop).OnPointerClick();
        var shop = (ShopWindow)game.Windows.CurrentWindow.CurrentValue!;
        shop.PanelView!.Views.First(v => v.Category == ShopCategoryType.Customization).Button.Click();
        await game.RunSecondsAsync(1.5);
        SoloBattleSnapshots.Save(game.Host, folder, "shop.png");

        shop.PanelView.Views.First(v => v.Category == ShopCategoryType.Boosters).Button.Click();
        await game.RunSecondsAsync(0.8);
        // The purchase is started by its id instead of a click on the offer; the cast after the
        // picture fails unless the kit window is then on top.
        shop.HandlePurchase("shop_kit_starter");
        await game.RunSecondsAsync(1.2);
        SoloBattleSnapshots.Save(game.Host, folder, "shop-kit.png");
        ((ShopKitInfoWindow)game.Windows.CurrentWindow.CurrentValue!).ExitButton.Click();
        await game.RunSecondsAsync(0.8);

        shop.PanelView.Views.First(v => v.Category == ShopCategoryType.Bank).Button.Click();
        await game.RunSecondsAsync(0.8);
        shop.HandlePurchase("shop_bank_tokens_500");
        await game.RunSecondsAsync(1);
        SoloBattleSnapshots.Save(game.Host, folder, "shop-no-money.png");
        ((GenericMessageWindow)game.Windows.CurrentWindow.CurrentValue!).GetCloseButton().Click();
        await game.RunSecondsAsync(0.8);

        var user = root.User!;
        // Pins stamina at 6 with the maximum unchanged and the last refill set to the game's
        // present time, so the picture does not depend on what the profile held.
        user.ApplyPatch(new UserModelPatch
        {
            stamina = new UserStaminaPatch { amount = 6, maxAmount = user.Stamina.MaxAmount.CurrentValue, lastRefillTime = root.TimeService!.GetTimeMs() },
        });
        game.Windows.Open(root.WindowsResolver!.GetAvatarShopWindowModel());
        await game.RunSecondsAsync(1.5);
        SoloBattleSnapshots.Save(game.Host, folder, "stamina-shop.png");
        game.Windows.CloseAllWindows();
        await game.RunSecondsAsync(0.6);

        game.Windows.Open(root.WindowsResolver.GetAvatarSkillsWindowModel());
        var skills = (AvatarSkillsWindow)game.Windows.CurrentWindow.CurrentValue!;
        // Clicked before the wait, so the picture shows the window after one increment.
        skills.SkillViews[0].IncrementButton.Click();
        await game.RunSecondsAsync(1.5);
        SoloBattleSnapshots.Save(game.Host, folder, "skills.png");
    }
}
