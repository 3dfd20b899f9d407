/*
 * Opens the booster inventory for one skill on the booster rig and follows what accepting,
 * shopping and scrolling lead to. A test sets the held and running boosters and the fake server's
 * answer first, then opens the window directly or through a pre-battle slot. Accepting goes
 * through a question if a booster of the skill is running, and then through the booster service to
 * the request fake, whose record of sent commands is the main evidence. The top window and the
 * badge handlers show the rest.
 */
using R3;
using UI.Windows;
using UserContent;
using UserModels;
using UserServices.GameNotifications;

namespace Tests.Windows.Boosters;

/// <summary>The booster inventory: what it lists, the pre-battle slot that opens it, applying with and without a running booster, the shop and the badges.</summary>
public class BoosterInventoryWindowTests
{
    private const string Level = "level_easy_1";

    [Fact]
    public void Only_held_boosters_of_the_skill_are_listed_in_inventory_order()
    {
        using var rig = new BoosterRig();
        // One entry for each reason to be listed or left out: the energy drink belongs to another
        // skill, and the inspiration is held zero times. The other two stay in the order given
        // here.
        rig.Hold(("booster_reinforcement", 2), ("booster_energy_drink", 3), ("booster_inspiration", 0), ("booster_invulnerability", 1));

        var window = Open(rig, "skill_health");

        Assert.True(window.HasItems);
        Assert.Equal(["booster_reinforcement", "booster_invulnerability"], window.GetModels().Select(m => m.ItemModel.Id));
        Assert.True(window.AcceptButton.Active);
        Assert.False(window.ShopNoItemsButton.Active);
    }

    [Theory]
    [InlineData(true, BoosterInventoryWindow.ShopSource)]
    [InlineData(false, BoosterInventoryWindow.ShopNoItemsSource)]
    public void The_shop_buttons_open_the_boosters_category_with_their_source(bool holds, string source)
    {
        using var rig = new BoosterRig();
        // An entry with amount 0 is present in the inventory but counts as not held, so the window
        // shows its empty state.
        rig.Hold(("booster_energy_drink", holds ? 1 : 0));
        var window = Open(rig, "skill_energy");
        Assert.Equal(holds, window.HasItems);

        (holds ? window.ShopButton : window.ShopNoItemsButton).Click();

        Assert.Equal([(ShopCategoryType.Boosters, source)], rig.ShopVisits);
        // Just one of the two shop buttons may be visible, the one that fits the state.
        Assert.False((holds ? window.ShopNoItemsButton : window.ShopButton).Active);
    }

    [Fact]
    public void A_pre_battle_slot_opens_the_inventory_of_its_skill_and_accepting_applies_the_snapped_booster_and_returns()
    {
        using var rig = new BoosterRig();
        rig.Hold(("booster_tirelessness", 1));
        // The request succeeds at once, so accepting needs no waiting time.
        rig.Solo.Requests.OnBoosterApply = _ => Observable.Return(Unit.Default);
        rig.Solo.Windows.Open(rig.Solo.Resolver.GetPreBattleWindowModel(Level, (_, _) => { }));
        rig.Frames(2);
        var preBattle = rig.Top<PreBattleWindow>()!;

        // Single also fails if two slots share the skill.
        var slot = Assert.Single(preBattle.BoosterPanel.Slots, s => s.SkillId == "skill_energy");
        slot.Button.Click();
        rig.Frames(3);
        var window = rig.Top<BoosterInventoryWindow>()!;
        Assert.Equal("skill_energy", window.ActiveModel!.SkillId);
        window.AcceptButton.Click();
        rig.Frames(1);

        // The fake records a request as its command and its argument, so this checks that exactly
        // one was sent and for which booster.
        Assert.Equal(["booster_apply booster_tirelessness"], rig.Solo.Requests.Sent);
        // The same pre-battle instance is back on top: the inventory was opened over it and did
        // not replace it.
        Assert.Same(preBattle, rig.Top<PreBattleWindow>());
    }

    [Fact]
    public void A_running_booster_of_the_skill_asks_first_cancel_keeps_the_window_and_confirm_applies()
    {
        using var rig = new BoosterRig();
        rig.Hold(("booster_tirelessness", 1));
        // The running booster is not the one about to be applied. The question depends on the
        // skill they share, not on the same id.
        rig.Run(("booster_energy_drink", rig.Now, 0));
        rig.Solo.Requests.OnBoosterApply = _ => Observable.Return(Unit.Default);
        var window = Open(rig, "skill_energy");

        window.AcceptButton.Click();
        rig.Frames(2);
        var dialog = rig.Top<GenericMessageWindow>()!;
        Assert.Equal(rig.Solo.Localization.Translate(BoosterInventoryWindow.DropBoosterTitleCode), dialog.TitleText.Text);
        dialog.GetCloseButton().Click();
        rig.Seconds(1);
        // Cancelling must leave the very same window open and send nothing, so the player can
        // choose again.
        Assert.Same(window, rig.Top<BoosterInventoryWindow>());
        Assert.Empty(rig.Solo.Requests.Sent);

        // The second accept asks again: the cancelled question leaves nothing behind that would
        // let it through.
        window.AcceptButton.Click();
        rig.Frames(2);
        rig.Top<GenericMessageWindow>()!.ConfirmButton.Click();
        rig.Seconds(1);

        Assert.Equal(["booster_apply booster_tirelessness"], rig.Solo.Requests.Sent);
        Assert.Null(rig.Top<BoosterInventoryWindow>());
    }

    [Theory]
    [InlineData("booster_tirelessness", -1, 0)]
    [InlineData("booster_energy_drink", 0, 1)]
    public void A_booster_of_the_skill_that_no_longer_runs_does_not_ask(string running, long createdOffsetMs, int spent)
    {
        using var rig = new BoosterRig();
        rig.Hold(("booster_energy_drink", 1));
        // A timer created its whole duration ago, or a counter with every use spent.
        var duration = rig.Content.BoosterItems!.First(b => b.id == running).boosterDurationSec * 1000L;
        // For the timer the offset of -1 puts the end 1 ms in the past. For the counter the one
        // spent use is what ends it.
        rig.Run((running, rig.Now - duration + createdOffsetMs, spent));
        rig.Solo.Requests.OnBoosterApply = _ => Observable.Return(Unit.Default);
        var window = Open(rig, "skill_energy");

        // The entry is still in the profile's list, so the window has to judge whether it runs and
        // not merely whether it exists.
        Assert.False(window.HasBooster());
        window.AcceptButton.Click();

        // No frame is run after the click, so both the missing dialog and the request are results
        // of the click itself.
        Assert.Null(rig.Top<GenericMessageWindow>());
        Assert.Equal(["booster_apply booster_energy_drink"], rig.Solo.Requests.Sent);
    }

    [Fact]
    public void A_booster_gone_from_the_inventory_is_refused_with_a_log_line_and_the_window_still_closes()
    {
        using var rig = new BoosterRig();
        rig.Hold(("booster_energy_drink", 1));
        var window = Open(rig, "skill_energy");
        // Emptied after the window listed it. The window still offers the booster, so the refusal
        // has to come from the check made when applying.
        rig.Hold(("booster_energy_drink", 0));

        window.AcceptButton.Click();
        rig.Frames(1);

        Assert.Empty(rig.Solo.Requests.Sent);
        Assert.Contains(rig.Solo.Errors, e => e.Line == "[BoosterService] Unable to apply booster item with id booster_energy_drink.");
        Assert.Null(rig.Top<BoosterInventoryWindow>());
        // The entry stays at 0: a refused apply does not take the amount below zero.
        Assert.Equal(0, Assert.Single(rig.User.BoosterInventoryModel.Items).Amount);
    }

    [Fact]
    public void A_failed_apply_request_still_closes_the_window()
    {
        using var rig = new BoosterRig();
        rig.Hold(("booster_energy_drink", 1));
        // The stream ends in failure without giving a value, so a window that closed only on a
        // value would stay open.
        rig.Solo.Requests.OnBoosterApply = _ => Observable.Throw<Unit>(new InvalidOperationException("refused"));
        var window = Open(rig, "skill_energy");

        window.AcceptButton.Click();
        rig.Frames(1);

        Assert.Null(rig.Top<BoosterInventoryWindow>());
    }

    [Fact]
    public void Snapping_to_a_booster_drops_both_its_badges_and_the_marks_show_what_is_left_on_either_side()
    {
        using var rig = new BoosterRig();
        rig.Hold(("booster_inspiration", 1), ("booster_invulnerability", 1), ("booster_reinforcement", 1));
        // Two separate badges for one booster: each handler keeps its own mark, and both are set
        // before the window has shown the booster.
        var item = rig.Badges.GetHandler<BoosterItemGameNotificationHandler>();
        var amount = rig.Badges.GetHandler<BoosterGameNotificationHandler>();
        Assert.True(item.HasNotification(new("booster_inspiration")));
        Assert.True(amount.HasNotification(new("booster_inspiration")));

        var window = Open(rig, "skill_health");
        rig.Seconds(0.5);
        Assert.True(window.RightNotificationArrow.Active);
        // The id is read from the scroller's target instead of assuming which booster it starts
        // on.
        var snapped = window.ItemsScroller!.GetModels()[window.ItemsScroller.TargetIndex].ItemModel.Id!;

        Assert.False(item.HasNotification(new(snapped)));
        Assert.False(amount.HasNotification(new(snapped)));
        Assert.Equal(snapped, window.ActiveView!.ActiveModel.BoosterId);
        // With three boosters, two steps to the right after the first snap bring each one to the
        // centre once. Each step gets half a second to settle, because it is the snap that clears
        // the marks.
        window.RightButton.Click();
        rig.Seconds(0.5);
        window.RightButton.Click();
        rig.Seconds(0.5);

        // Every booster seen once: no marks left on either side.
        Assert.All(rig.User.BoosterInventoryModel.Items, i => Assert.False(item.HasNotification(new(i.Id!))));
        Assert.False(window.LeftNotificationArrow.Active);
        Assert.False(window.RightNotificationArrow.Active);
    }

    [Fact]
    public void Opening_the_inventory_for_another_skill_reuses_the_list_cells()
    {
        using var rig = new BoosterRig();
        rig.Hold(("booster_inspiration", 1), ("booster_energy_drink", 1));
        var first = Open(rig, "skill_health");
        // One held booster for each skill means one cell in each list, so the two cells can be
        // compared directly.
        var cell = Assert.Single(first.ItemsScroller!.GetActiveItems());
        first.BackButton.Click();
        rig.Seconds(1);

        var second = Open(rig, "skill_energy");

        // The window instance is reused too, so whatever depends on the skill must be set anew
        // from the model at each opening.
        Assert.Same(first, second);
        var again = Assert.Single(second.ItemsScroller!.GetActiveItems());
        Assert.Same(cell, again);
        // The reused cell has to carry the new skill's booster and not the one it showed before.
        Assert.Equal("booster_energy_drink", again.ActiveModel.ItemModel.Id);
    }

    /// <summary>
    /// Skips the pre-battle window and opens the inventory straight from its model. The three
    /// frames let it open and fill its list before the caller reads it.
    /// </summary>
    private static BoosterInventoryWindow Open(BoosterRig rig, string skillId)
    {
        rig.Solo.Windows.Open(rig.Resolver.GetBoosterInventoryWindowModel(skillId));
        rig.Frames(3);
        return rig.Top<BoosterInventoryWindow>()!;
    }
}
