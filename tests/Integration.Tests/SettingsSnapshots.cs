/*
 * Walks one windowed game through a chain of windows and saves a picture at each stop. The steps
 * depend on their order: each window is closed or left so that the next can be reached. Windows
 * that come up by themselves are waited for with RunUntilAsync, and a short run of frames precedes
 * each picture. What the walk does not produce itself, the conflicting profile and the owned pins,
 * is put in as patches.
 */
using Controllers.Hub;
using Core.StateManagement;
using UI.Windows;
using UserModels;

namespace Tests.Integration;

/// <summary>
/// Pictures of the meta windows in a real window, reached from the hub as a player does: the event invitation and
/// the special offer of a fresh entry, the settings with their social, support and conflict windows, and the wardrobe's
/// pin tab with its craft bar. Runs only when SOLO_SNAPSHOTS names an output folder (under Xvfb).
/// </summary>
public class SettingsSnapshots
{
    [SnapshotFact]
    public void The_settings_offer_and_pin_windows_are_saved_as_pictures()
    {
        WindowedGame.SaveSnapshots(Snapshot);
    }

    private static async Task Snapshot(string folder)
    {
        await using var game = await WindowedGame.StartAsync("Settings snapshots");
        var root = game.Root;
        // The boot the skip restarts is the returning player's fresh entry, with its questions.
        await game.PastTutorialAsync(declinePrompts: false);
        // Read after the skip, which restarts the boot, so that the patches further down go to the
        // user the game ends up with.
        var user = root.User!;

        // The first of three windows that follow one another unasked: leaving the invitation leads
        // to the special offer, and closing that leads to the hub. Dropping a click would leave
        // the next wait without its window.
        await game.RunUntilAsync(() => game.IsInLobby && game.Windows.CurrentWindow.CurrentValue is ToEventWindow, "the event invitation");
        await game.RunSecondsAsync(1.5);
        SoloBattleSnapshots.Save(game.Host, folder, "to-event.png");
        ((ToEventWindow)game.Windows.CurrentWindow.CurrentValue!).ExitButton.Click();
        await game.RunUntilAsync(() => game.Windows.CurrentWindow.CurrentValue is GameSpecialOfferWindow, "the special offer");
        await game.RunSecondsAsync(1);
        SoloBattleSnapshots.Save(game.Host, folder, "special-offer.png");
        ((GameSpecialOfferWindow)game.Windows.CurrentWindow.CurrentValue!).CloseButton.Click();
        await game.RunUntilAsync(() => game.Windows.CurrentWindow.CurrentValue is HubMainWindow, "the hub main window");
        await game.RunSecondsAsync(1);

        ((HubMainWindow)game.Windows.CurrentWindow.CurrentValue!).SettingsButton.Click();
        // The window is current as soon as the click returns. The cast throws at this point if
        // another one is on top.
        var settings = (GameSettingsWindow)game.Windows.CurrentWindow.CurrentValue!;
        await game.RunSecondsAsync(1);
        SoloBattleSnapshots.Save(game.Host, folder, "settings.png");

        // Leaving the social window returns to the settings, so the same settings instance can be
        // used for the support button afterwards.
        settings.SocialsButton.Click();
        await game.RunSecondsAsync(1);
        SoloBattleSnapshots.Save(game.Host, folder, "social.png");
        ((SocialNetworksWindow)game.Windows.CurrentWindow.CurrentValue!).ExitButton.Click();
        await game.RunSecondsAsync(0.5);

        settings.SupportButton.Button.Click();
        await game.RunSecondsAsync(1);
        SoloBattleSnapshots.Save(game.Host, folder, "support.png");
        ((CustomerSupportWindow)game.Windows.CurrentWindow.CurrentValue!).ExitButton.Click();
        await game.RunSecondsAsync(0.5);

        // The account's side of a sign-in conflict, further along than this device.
        var remote = new UserModelPatch
        {
            levels = new UserLevelsPatch { levels = [new() { id = "level_easy_1", isUnlocked = true }, new() { id = "level_normal_1", isUnlocked = true }] },
            moneys = new UserMoneyPatch { moneys = [new() { id = "tokens", amount = 2400 }] },
            skills = new UserSkillsPatch { skills = [new() { id = "skill_energy", level = 3 }, new() { id = "skill_earn", level = 2 }, new() { id = "skill_health", level = 4 }] },
        };
        // Opened directly through the resolver, with no sign-in behind it: one side is the present
        // user turned into a patch, the other the invented remote profile.
        game.Windows.Open(root.WindowsResolver!.GetSocialConflictResolutionWindowModel(GameLoader.GetUserPatch(user), remote));
        await game.RunSecondsAsync(1);
        SoloBattleSnapshots.Save(game.Host, folder, "social-conflict.png");
        // The settings window is still open beneath the conflict, so everything is closed before
        // the wardrobe's area in the hub is clicked.
        game.Windows.CloseAllWindows();
        await game.RunSecondsAsync(0.5);

        // The flag and the pins below are both in place before the wardrobe is opened.
        root.CheatService!.PinTabMode.Value = true;
        // Three health pins of different rarity are owned. The instance id ties the active entry
        // to its inventory item: "a" sits in slot 0 of the T-shirt, while "b" and "c" stay unused.
        user.FillWithData(new UserModelPatch
        {
            pinInventory = new UserPinInventoryPatch
            {
                items = [new() { pinId = "pin_health_common", instanceId = "a" }, new() { pinId = "pin_health_rare", instanceId = "b" }, new() { pinId = "pin_health_epic", instanceId = "c" }],
            },
            pinActive = new UserPinActivePatch { items = [new() { instanceId = "a", customizationId = "body_tshirt", slotIndex = 0 }] },
        });
        WardrobeSnapshots.Area(game, HubClickType.CharacterCustomization).OnPointerClick();
        var wardrobe = (CharacterCustomizationWindow)game.Windows.CurrentWindow.CurrentValue!;
        // The doll must exist and loading must be over, or the picture could catch a half-built
        // wardrobe.
        await game.RunUntilAsync(() => wardrobe.CommonDoll != null && !wardrobe.IsLoading, "the wardrobe's doll");
        wardrobe.PinButton.Click();
        await game.RunSecondsAsync(1);
        SoloBattleSnapshots.Save(game.Host, folder, "pin-tab.png");

        var tab = ((WardrobePinParts)wardrobe.ActiveModel!.PinParts).PinTab!;
        tab.PinToggleButton.SetState(false);
        tab.SkillTab.ChooseButton.Click();
        await game.RunSecondsAsync(0.2);
        tab.SkillTab.AcceptButton.Click();
        tab.RarityTab.ChooseButton.Click();
        await game.RunSecondsAsync(0.2);
        // The skill is accepted as first offered, whereas the rarity is changed with the left
        // button before it is accepted.
        tab.RarityTab.LeftButton.Click();
        tab.RarityTab.AcceptButton.Click();
        await game.RunSecondsAsync(0.5);
        SoloBattleSnapshots.Save(game.Host, folder, "pin-craft.png");
        ((Platform.UI.UiButton)wardrobe.PinTab.Find("BackButton")!).Click();
        wardrobe.ExitButton.Click();
        await game.RunSecondsAsync(0.5);
    }
}
