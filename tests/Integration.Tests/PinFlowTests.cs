/*
 * Plays the wardrobe's pin features through their buttons in a booted lobby and compares the
 * screens and the client's model with the profile read back from the server. OpenAsync sets the
 * pin switch, opens the wardrobe from the hub and returns a Wardrobe, whose methods move between
 * the first screen, the pin tab and the outfit tab. Those moves depend on order, as the pin and
 * outfit buttons are pressed from the first screen. One test follows a single pin from craft to
 * dissolve, and the others check the switch and the lists.
 */
using Controllers.Hub;
using Platform.UI;
using UI.Windows;
using UserModels;

namespace Tests.Integration;

/// <summary>The wardrobe's pin tab and the outfit tab's pin slots in the booted lobby: craft, place, remove and dissolve,
/// agreeing with the server.</summary>
public class PinFlowTests
{
    private const string Item = "body_tshirt";

    private sealed record Wardrobe(BootHarness Game, CharacterCustomizationWindow Window, WardrobePinParts Pins)
    {
        public PinTab Tab => Pins.PinTab!;

        public PinSlotsContainer Slots => Pins.Slots!;

        /// <summary>The pin tab from the wardrobe's own button, as the player opens it.</summary>
        public void OpenPinTab()
        {
            // Click reports whether the press was taken, so asserting it catches a hidden or
            // disabled button here and not at a later, less clear failure.
            Assert.True(Window.PinButton.Click());
            Game.RunSeconds(0.5);
            Assert.True(Window.PinTab.Active);
        }

        /// <summary>The outfit tab, on its first item: the T-shirt the profile starts with.</summary>
        public async Task OpenOutfitTabAsync()
        {
            var outfit = Window.OutfitTab;
            Assert.True(Window.OutfitButton.Click());
            // The list's target item can be read only once the doll exists, the list has models
            // and loading is over. The further 0.6 seconds let the list settle before the item is
            // checked.
            await Game.RunUntilAsync(() => outfit.DollInstance != null && outfit.ItemsScroller.GetModels().Count > 0 && !outfit.IsLoading, "the outfit tab");
            Game.RunSeconds(0.6);
            Assert.Equal(Item, outfit.ItemsScroller.GetTargetItem()?.ActiveModel.ItemId);
        }

        /// <summary>Back from the pin tab to the wardrobe's first screen.</summary>
        public void BackFromPinTab()
        {
            // The back button is looked up by name inside the pin tab. The check of the first
            // screen matters to callers, which go on to press one of its buttons.
            Assert.True(((UiButton)Window.PinTab.Find("BackButton")!).Click());
            Game.RunSeconds(0.3);
            Assert.True(Window.CommonTab.Active);
        }
    }

    // The pin tab is a developers' switch: it is turned on as the develop cheat panel does.
    private static async Task<Wardrobe> OpenAsync(BootHarness game, bool pinTabMode = true)
    {
        // The switch is set before the wardrobe opens, so the window is built with the value the
        // test asked for.
        game.Root.CheatService!.PinTabMode.Value = pinTabMode;
        game.Area(HubClickType.CharacterCustomization).OnPointerClick();
        var window = Assert.IsType<CharacterCustomizationWindow>(game.Windows.CurrentWindow.CurrentValue);
        await game.RunUntilAsync(() => window.CommonDoll != null && !window.IsLoading, "the wardrobe's doll");
        return new Wardrobe(game, window, Assert.IsType<WardrobePinParts>(window.ActiveModel!.PinParts));
    }

    /// <summary>
    /// Single throws when the currency is missing or listed twice, so a broken profile fails the
    /// test and is not read as an amount of zero.
    /// </summary>
    private static int Money(UserModelPatch profile, string id) => profile.moneys!.moneys!.Single(m => m.id == id).amount;

    // Opens the chooser's list, steps left from the middle item and accepts.
    private static void Choose<T>(BootHarness game, CraftChooser<T> chooser, int lefts)
    {
        // Opening and accepting must both succeed, so the item reached after the left steps has to
        // be one the chooser lets through.
        Assert.True(chooser.ChooseButton.Click());
        game.RunSeconds(0.1);
        for (var i = 0; i < lefts; i++)
            chooser.LeftButton.Click();
        Assert.True(chooser.AcceptButton.Click());
    }

    [Fact]
    public async Task A_pin_is_crafted_placed_removed_and_dissolved_with_the_server_agreeing_at_each_step()
    {
        await using var game = await LobbyAfterTutorial.StartAsync();
        var wardrobe = await OpenAsync(game);
        wardrobe.OpenPinTab();
        var tab = wardrobe.Tab;
        var slots = wardrobe.Slots;
        var user = game.Root.User!;
        // This is the baseline for the craft prices, read from the server before anything is
        // spent.
        var start = (await game.ServerProfileAsync())!;

        // Craft: the skill list opens on its middle skill and the granule list on its middle granule.
        tab.PinToggleButton.SetState(false);
        Assert.True(tab.CraftBar.Active);
        // A craft needs both a skill and a rarity, so the button stays disabled until the second
        // choice is made.
        Assert.False(tab.AcceptCraftButton.Interactable);
        Choose(game, tab.SkillTab, 1);
        // The price depends on the rarity, so with only a skill chosen the text is a dash.
        Assert.Equal("-", tab.PinCraftDustText.Text);
        Choose(game, tab.RarityTab, 2);
        game.RunSeconds(0.1);
        // One step left of the middle skill is health, and two steps left of the middle granule is
        // common.
        Assert.Equal(("skill_health", "Common"), (tab.CraftSkillType, tab.CraftRarityType));
        Assert.Equal(("20", "100"), (tab.PinCraftDustText.Text, tab.PinCraftMoneyText.Text));
        Assert.True(tab.AcceptCraftButton.Interactable);
        Assert.True(tab.AcceptCraftButton.Click());
        // PinResponse stays null until the craft is answered. Its instance id then identifies this
        // pin through the rest of the test.
        await game.RunUntilAsync(() => tab.PinResponse != null, "the crafted pin");
        Assert.True(tab.AfterCraftButtons.Active);
        Assert.False(tab.CraftLine.Active);
        var instance = tab.PinResponse!.instanceId!;
        var crafted = (await game.ServerProfileAsync())!;
        // The whole list is compared, so this also shows that the profile held no other pin.
        Assert.Equal([instance], crafted.pinInventory!.items!.Select(p => p.instanceId));
        Assert.Equal((Money(start, "tokens") - 100, Money(start, "dust") - 20), (Money(crafted, "tokens"), Money(crafted, "dust")));
        Assert.Equal(3, crafted.granuleInventory!.items!.Single(g => g.granuleId == "granule_common").amount);

        // Place: on the outfit tab the T-shirt's free slot leads to the pin tab's health pins with that slot chosen.
        Assert.True(tab.ClaimCraftButton.Click());
        Assert.True(tab.OccupiedScrollerContainer.Active);
        wardrobe.BackFromPinTab();
        await wardrobe.OpenOutfitTabAsync();
        var slot = slots.Slots[0];
        Assert.True(slot.Button.Active);
        // Only the first slot is offered for this item. The second slot's button stays hidden.
        Assert.False(slots.Slots[1].Button.Active);
        Assert.True(slot.Button.Click());
        game.RunSeconds(0.1);
        Assert.True(wardrobe.Window.PinTab.Active);
        Assert.False(wardrobe.Window.OutfitTab.Screen.Active);
        // The target is the item id with a zero-based slot index, carried over by the press on the
        // slot. Equipping uses it, as the placed pin read from the server below shows.
        Assert.Equal((Item, 0), tab.TargetSlot);
        Assert.Equal(instance, tab.InventoryInstanceId);
        Assert.True(tab.EquipButton.Click());
        // The wait is on the client's model. The server's copy is then read separately, so both
        // sides are checked.
        await game.RunUntilAsync(() => user.PinActiveModel.Items.Count == 1, "the placed pin");
        Assert.Equal(instance, slot.InstanceId);
        Assert.True(slot.ActiveSlot.Active);
        var placed = (await game.ServerProfileAsync())!.pinActive!.items!.Single();
        Assert.Equal((instance, Item, 0), (placed.instanceId, placed.customizationId, placed.slotIndex));

        // Remove: back on the outfit tab the occupied slot opens the remove pop-up, which shows the placing price only.
        wardrobe.BackFromPinTab();
        await wardrobe.OpenOutfitTabAsync();
        Assert.True(slot.ActiveSlot.Active);
        Assert.True(slot.Button.Click());
        Assert.True(slots.UnequipPopUp.Active);
        // The pop-up text is compared with the setting itself, so a change of price in the content
        // does not break the test.
        Assert.Equal(game.Root.Content!.CraftSettings!.equipMoneyAmount, slots.AmountUnequipText.Text);
        Assert.True(slots.UnequipButton.Click());
        await game.RunUntilAsync(() => user.PinActiveModel.Items.Count == 0, "the removed pin");
        Assert.Empty((await game.ServerProfileAsync())!.pinActive!.items!);
        // Tokens still equal the amount left after crafting, so placing and removing together have
        // taken nothing.
        Assert.Equal(Money(crafted, "tokens"), user.Moneys.GetMoneyAmount("tokens"));

        // Dissolve, on the pin tab again: the pop-up's dust comes from the dissolve prices, not the craft prices.
        Assert.True(wardrobe.Window.OutfitTab.BackButton.Click());
        // The outfit tab was left by its own back button. This wait lets the first screen return,
        // where the pin button is pressed.
        game.RunSeconds(0.3);
        wardrobe.OpenPinTab();
        Assert.True(tab.RecycleButton.Click());
        Assert.True(tab.RecyclePopUp.Active);
        // Crafting cost 20 dust and dissolving gives back 10, so the two price lists cannot be
        // mixed up unnoticed.
        Assert.Equal("10", tab.RecycleDustText.Text);
        Assert.True(tab.DissolveButton.Click());
        await game.RunUntilAsync(() => user.PinInventoryModel.Items.Count == 0, "the dissolved pin");
        game.RunSeconds(0.1);
        Assert.True(tab.EmptyContainer.Active);
        var dissolved = (await game.ServerProfileAsync())!;
        Assert.Empty(dissolved.pinInventory!.items!);
        // Over the whole test the dust falls by 10: 20 are spent on the craft and 10 returned
        // here.
        Assert.Equal(Money(crafted, "dust") + 10, Money(dissolved, "dust"));
        Assert.Equal(Money(dissolved, "dust").ToString(), tab.DustText.Text);
    }

    [Fact]
    public async Task With_the_pin_switch_off_neither_the_tab_nor_any_slot_shows()
    {
        await using var game = await LobbyAfterTutorial.StartAsync();
        var wardrobe = await OpenAsync(game, pinTabMode: false);

        // With the switch off the press is not taken, so the tab stays closed. The outfit tab must
        // still open normally.
        Assert.False(wardrobe.Window.PinButton.Click());
        Assert.False(wardrobe.Window.PinTab.Active);
        await wardrobe.OpenOutfitTabAsync();
        Assert.All(wardrobe.Slots.Slots, s => Assert.False(s.Button.Active));
    }

    [Fact]
    public async Task The_list_snaps_to_its_middle_pin_and_the_rarity_list_opens_only_with_granules_and_accepts_only_owned_ones()
    {
        await using var game = await LobbyAfterTutorial.StartAsync();
        var user = game.Root.User!;
        // Four pins share one pin id and differ only in instance id, so the list has to tell them
        // apart by instance. They are put into the client's model before the wardrobe opens.
        user.FillWithData(new UserModelPatch
        {
            pinInventory = new UserPinInventoryPatch { items = [.. Enumerable.Range(0, 4).Select(i => new UserPinInventoryPatch.Item { pinId = "pin_health_common", instanceId = "p" + i })] },
            granuleInventory = new UserGranuleInventoryPatch { items = [new() { granuleId = "granule_common", amount = 0 }] },
        });
        var wardrobe = await OpenAsync(game);
        wardrobe.OpenPinTab();
        var tab = wardrobe.Tab;

        Assert.Equal(["p0", "p1", "p2", "p3"], tab.ListedPins);
        // With four entries the middle is index 4 / 2 = 2.
        Assert.Equal(2, tab.SnappedIndex);
        // Two steps right go from 2 to 3 and then round to 0, so the list wraps at its end.
        tab.RightButton.Click();
        tab.RightButton.Click();
        Assert.Equal(0, tab.SnappedIndex);

        // Only an entry of 0: the rarity pop-up stays shut.
        tab.PinToggleButton.SetState(false);
        // The press itself is taken, but the pop-up does not open while no granule has an amount
        // above zero.
        Assert.True(tab.RarityTab.ChooseButton.Click());
        Assert.False(tab.RarityTab.PopUp.Active);
        // The model is changed while the tab is open, and the next press must already see the two
        // rare granules.
        user.FillWithData(new UserModelPatch { granuleInventory = new UserGranuleInventoryPatch { items = [new() { granuleId = "granule_common", amount = 0 }, new() { granuleId = "granule_rare", amount = 2 }] } });
        tab.RarityTab.ChooseButton.Click();
        game.RunSeconds(0.1);
        Assert.True(tab.RarityTab.PopUp.Active);
        Assert.Equal("granule_rare", tab.RarityTab.SnappedItem);
        Assert.True(tab.RarityTab.AcceptButton.Interactable);
        // Legendary has no entry in the inventory, so it can be shown but not accepted.
        tab.RarityTab.RightButton.Click();
        Assert.Equal("granule_legendary", tab.RarityTab.SnappedItem);
        Assert.False(tab.RarityTab.AcceptButton.Interactable);
        // Three steps left lead from legendary past rare to common. Common can be accepted with an
        // amount of 0, because its entry exists.
        tab.RarityTab.LeftButton.Click();
        tab.RarityTab.LeftButton.Click();
        tab.RarityTab.LeftButton.Click();
        Assert.Equal("granule_common", tab.RarityTab.SnappedItem);
        Assert.True(tab.RarityTab.AcceptButton.Interactable);
    }
}
