/*
 * Plays one path through the booted game against a backend on a fixed clock: a profile with one
 * running booster is uploaded, the game restarts, and the header badges, the pre-battle slot and
 * the inventory are then checked in turn. Accepting the same booster again must pass a
 * confirmation, after which the slot and the server profile both have to show the newer start
 * time. The steps share one game, so each relies on the windows the previous one left open.
 */
using Core.StateManagement;
using LocalBackend;
using Microsoft.Extensions.Time.Testing;
using UI;
using UI.Windows;
using UserModels;

namespace Tests.Integration;

/// <summary>Boosters in the booted game: the header's badges, the pre-battle slot that opens the inventory, and applying over a running booster.</summary>
public class BoosterBootTests
{
    private const string Level = "level_easy_1";
    /// <summary>
    /// FakeTimeProvider moves only when told to, and the test never moves it, so the backend's
    /// clock stays at this instant.
    /// </summary>
    private static readonly DateTimeOffset DuringEvent = new(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);

    [Fact]
    public async Task A_pre_battle_slot_opens_the_inventory_and_applying_over_a_running_booster_asks_first_then_the_slot_and_server_show_it()
    {
        await using var game = await BootHarness.StartAsync(SeededBackend.Options(new BackendOptions { Time = new FakeTimeProvider(DuringEvent) }));
        // The develop cheat panel's skip is the shortcut past the first session.
        await game.SkipTutorialsAsync();
        var user = game.Root.User!;
        var now = game.Root.TimeService!.GetTimeMs();
        // One kind held and already running for a minute: the cheat panel's grant gives every kind, so this is seeded by upload.
        user.ApplyPatch(new UserModelPatch
        {
            boosterInventory = new UserBoosterInventoryPatch { items = [new() { id = "booster_tirelessness", amount = 2 }] },
            boosterActive = new UserBoosterActivePatch { items = [new() { id = "booster_tirelessness", creationTime = now - 60_000, counter = 0 }] },
        });
        await ServerProfileAsync(game);
        // Read before the reload: the old lobby may still satisfy IsInLobby, so the wait below
        // also asks for one boot more than this.
        var boots = game.Root.BootCount;
        game.Root.ReloadGame();
        await game.RunUntilAsync(() => game.IsInLobby && game.Root.BootCount == boots + 1, "the lobby after the restart");
        var lobby = (LobbyState)game.Root.GameMachine!.CurrentState!;
        var badges = lobby.Header!.Menu.BoosterActivePanel!;
        await game.RunUntilAsync(() => badges.IsInitialized, "the header's badges");
        Assert.True(badges.Boosters["skill_energy"].State);
        // One or two digits, a colon and two digits: 9:05 passes, 1:00:00 does not.
        Assert.Matches(@"^\d{1,2}:\d\d$", badges.Boosters["skill_energy"].TimerText.Text);

        lobby.NavigationFactory!.OpenPreBattleWindow(Level);
        var preBattle = Assert.IsType<PreBattleWindow>(game.Windows.CurrentWindow.CurrentValue);
        game.RunSeconds(4);
        Assert.All(badges.Boosters.Values, b => Assert.Equal(0, b.Body.Alpha, 3));
        var slot = Assert.Single(preBattle.BoosterPanel.Slots, s => s.SkillId == "skill_energy");
        // Kept from before the click, because the new booster has the same id and differs only by
        // a later creation time.
        var before = slot.ActiveModel.BoosterModel!.CreationTime;
        slot.Button.Click();
        await game.RunUntilAsync(() => game.Windows.CurrentWindow.CurrentValue is BoosterInventoryWindow, "the inventory");
        var inventory = (BoosterInventoryWindow)game.Windows.CurrentWindow.CurrentValue!;
        Assert.Equal(["booster_tirelessness"], inventory.GetModels().Select(m => m.ItemModel.Id));
        game.RunSeconds(0.5);
        inventory.AcceptButton.Click();
        await game.RunUntilAsync(() => game.Windows.CurrentWindow.CurrentValue is GenericMessageWindow, "the confirmation");
        ((GenericMessageWindow)game.Windows.CurrentWindow.CurrentValue!).ConfirmButton.Click();

        await game.RunUntilAsync(() => game.Windows.CurrentWindow.CurrentValue is PreBattleWindow, "back on the pre-battle window");
        // A slot without a booster model gives null here, and null > before is false, so the wait
        // simply goes on.
        await game.RunUntilAsync(() => preBattle.BoosterPanel.Slots.Any(s => s.SkillId == "skill_energy" && s.ActiveModel.BoosterModel?.CreationTime > before),
            "the slot's new booster");
        var server = await ServerProfileAsync(game);
        // Two were seeded and one was used. Single also fails if the item is listed twice.
        Assert.Equal(1, server.boosterInventory!.items!.Single(i => i.id == "booster_tirelessness").amount);
        Assert.True(server.boosterActive!.items!.Single(i => i.id == "booster_tirelessness").creationTime > before);
        // Back on top after the inventory: the badges step aside again, one after the other.
        game.RunSeconds(4);
        Assert.All(badges.Boosters.Values, b => Assert.Equal(0, b.Body.Alpha, 3));

        preBattle.BackButton.Click();
        game.RunSeconds(1);
        Assert.All(badges.Boosters.Values, b => Assert.Equal(1, b.Body.Alpha, 3));
    }

    /// <summary>
    /// Waits out the requests already showing, then steps 60 more frames (the counter passes on the
    /// 61st check), a second of loop time in which a pending upload can start. The harness's own
    /// method then waits for requests once more before it reads.
    /// </summary>
    private static async Task<UserModelPatch> ServerProfileAsync(BootHarness game)
    {
        await game.RunUntilAsync(() => !game.Windows.OperatingWindow.IsShown, "the requests in flight");
        var frames = 0;
        await game.RunUntilAsync(() => ++frames > 60, "the uploads");
        return (await game.ServerProfileAsync())!;
    }
}
