/*
 * Checks PinService: crafting, equipping, unequipping and dissolving pins, and finding the pins
 * that currently run. A pin type lives in the content, an owned instance in the user's inventory,
 * and an equipped entry joins an instance id to an outfit item and a slot; a pin runs while that
 * item is worn. Tests set these up with Fixture and Hold, then compare the lines in Requests.Sent
 * and the log. The profile changes through the diffs that a test returns from Requests.Diff,
 * except for the test fills, which write to it directly.
 */
using R3;
using Tests.Data.Network;
using UserContent;
using UserModels;
using UserServices;
using UserServices.Network;

namespace Tests.Services;

public class PinServiceTests
{
    // Crafting an energy pin costs 3 common granules, 100 tokens first and 20 dust second.
    private static ServiceFixture Fixture(int granules = 3, int tokens = 100, int dust = 0)
    {
        var fixture = new ServiceFixture();
        // The two stamina pins give different amounts, 5 and 3, so a sum reveals which of them
        // were counted. The health pin is there to be filtered out by effect.
        fixture.Content.Pins =
        [
            new PinContent { id = "pin_max_5", skillId = "skill_energy", rarityId = "Common", effectType = Effect.StaminaMaxAmount, staminaMaxAmount = 5 },
            new PinContent { id = "pin_max_3", skillId = "skill_energy", rarityId = "Rare", effectType = Effect.StaminaMaxAmount, staminaMaxAmount = 3 },
            new PinContent { id = "pin_health", skillId = "skill_health", rarityId = "Common", effectType = Effect.Health },
        ];
        fixture.Content.CraftSettings = new CraftSettingsContent
        {
            craftPrices =
            [
                new CraftPricesContent
                {
                    // The order of the moneys matters: the service checks only the first, tokens,
                    // before it sends the request.
                    skillId = "skill_energy", rarityId = "Common", granuleId = "granule_common", granuleAmount = 3,
                    moneys = [new MoneyPair { moneyId = "tokens", moneyAmount = 100 }, new MoneyPair { moneyId = "dust", moneyAmount = 20 }],
                },
            ],
        };
        fixture.Content.Granules = [new GranuleContent { id = "granule_common", rarityId = "Common" }];
        fixture.Content.Customizations = [new CustomizationContent { id = "jacket", categoryId = "body" }, new CustomizationContent { id = "cap", categoryId = "head" }];
        // Both outfit items are owned but only the jacket is worn, so a pin placed on the cap does
        // not run until a test equips the cap.
        fixture.Apply(new UserModelPatch
        {
            moneys = new UserMoneyPatch { moneys = [new() { id = "tokens", amount = tokens }, new() { id = "dust", amount = dust }] },
            granuleInventory = new UserGranuleInventoryPatch { items = [new() { granuleId = "granule_common", amount = granules }] },
            customization = new UserCustomizationPatch { available = [new() { id = "jacket" }, new() { id = "cap" }], equippedItemIds = ["jacket"] },
        });
        // Points the request double at this user, so that a patch returned by Requests.Diff
        // changes the profile the service reads.
        fixture.Requests.DiffTarget = fixture.User;
        return fixture;
    }

    private static PinService Service(ServiceFixture fixture) => new(fixture.User, fixture.Content, fixture.Requests, fixture.Frames);

    /// <summary>
    /// Each call sets the inventory and the equipped pins together. An equipped entry may name an
    /// instance that the inventory lacks; nothing here prevents it, and one test relies on that.
    /// </summary>
    private static void Hold(ServiceFixture fixture, (string Instance, string Pin)[] inventory, params (string Instance, string Item, int Slot)[] equipped) =>
        fixture.Apply(new UserModelPatch
        {
            pinInventory = new UserPinInventoryPatch { items = inventory.Select(p => new UserPinInventoryPatch.Item { instanceId = p.Instance, pinId = p.Pin }).ToList() },
            pinActive = new UserPinActivePatch { items = equipped.Select(p => new UserPinActivePatch.Item { instanceId = p.Instance, customizationId = p.Item, slotIndex = p.Slot }).ToList() },
        });

    /// <summary>
    /// Each refused row falls short in one thing only: 2 of the 3 granules, or 99 of the 100
    /// tokens, both with enough dust. The accepted row has no dust at all and is still sent.
    /// </summary>
    [Theory]
    [InlineData(3, 100, 0, true)] // exactly the price; the second money is the backend's to check
    [InlineData(2, 100, 20, false)]
    [InlineData(3, 99, 20, false)]
    public void Crafting_needs_the_granules_and_the_first_money_of_the_price(int granules, int tokens, int dust, bool sent)
    {
        var fixture = Fixture(granules, tokens, dust);
        fixture.Requests.OnPinCraft = () => new NetworkProtocol.PinCraftResponse.Pin { pinId = "pin_max_5", instanceId = "i1" };
        using var log = new LogRecorder();

        using var craft = new Recorder<NetworkProtocol.PinCraftResponse.Pin>(Service(fixture).PinCraft("skill_energy", "Common"));

        // A refused craft completes without a value and without an error, because there is no pin
        // to hand over. Refused equip and dissolve calls do deliver a value.
        Assert.True(craft.IsCompleted);
        Assert.Null(craft.Error);
        Assert.Equal(sent ? ["pin_craft skill_energy Common"] : [], fixture.Requests.Sent);
        Assert.Equal(sent ? ["i1"] : [], craft.Values.Select(p => p.instanceId));
        Assert.Equal(sent ? [] : ["[PinService] Unable to craft pin pin with skill id skill_energy , rarity idCommon."], log.Lines);
    }

    [Fact]
    public void A_crafted_pin_is_delivered_after_its_diff_and_logged()
    {
        var fixture = Fixture();
        fixture.Requests.OnPinCraft = () => new NetworkProtocol.PinCraftResponse.Pin { pinId = "pin_max_5", instanceId = "i7" };
        fixture.Requests.Diff = _ => new UserModelPatch { pinInventory = new UserPinInventoryPatch { items = [new() { pinId = "pin_max_5", instanceId = "i7" }] } };
        // Starts at -1 so that the outcomes stay apart: -1 means nothing was delivered, 0 that the
        // pin came before its diff was applied, and 1 that the inventory already held it when the
        // subscriber ran.
        var inventoryAtDelivery = -1;
        using var log = new LogRecorder();

        using var _ = Service(fixture).PinCraft("skill_energy", "Common").Subscribe(_ => inventoryAtDelivery = fixture.User.PinInventoryModel.Items.Count);

        Assert.Equal(1, inventoryAtDelivery);
        Assert.Contains((global::Platform.Logging.LogLevel.Info, "PinCraft result: PinId = pin_max_5, InstanceId = i7"), log.Entries);
    }

    /// <summary>
    /// Missing data is an error in the stream, unlike an amount that is merely too small, which is
    /// refused with a log line. The granule list is empty in both rows, yet the Epic row complains
    /// about the price, so the price is looked up first.
    /// </summary>
    [Theory]
    [InlineData("skill_energy", "Epic", "craft price")] // no price for the pair
    [InlineData("skill_energy", "Common", "granule")] // the profile holds no such granule
    public void Crafting_without_a_price_or_a_granule_entry_fails_and_sends_nothing(string skillId, string rarityId, string named)
    {
        var fixture = Fixture();
        fixture.Apply(new UserModelPatch { granuleInventory = new UserGranuleInventoryPatch { items = [] } });

        using var craft = new Recorder<NetworkProtocol.PinCraftResponse.Pin>(Service(fixture).PinCraft(skillId, rarityId));

        Assert.Contains(named, craft.Error?.Message);
        Assert.Empty(fixture.Requests.Sent);
    }

    /// <summary>
    /// The pin sits on the jacket in slot 0. Changing either the item or the slot makes it a new
    /// placement and sends the request, so both must match for a refusal.
    /// </summary>
    [Theory]
    [InlineData("jacket", 0, false)] // where it already sits
    [InlineData("jacket", 1, true)]
    [InlineData("cap", 0, true)]
    public void Equipping_is_refused_only_into_the_placement_it_already_has(string item, int slot, bool sent)
    {
        var fixture = Fixture();
        Hold(fixture, [("i1", "pin_max_5")], ("i1", "jacket", 0));
        using var log = new LogRecorder();

        using var equip = new Recorder<Unit>(Service(fixture).PinEquip("i1", item, slot));

        // A refusal also delivers its value, so the caller's stream carries on and just the log
        // tells that nothing was sent.
        Assert.Single(equip.Values);
        Assert.Equal(sent ? [$"pin_equip i1 {item} {slot}"] : [], fixture.Requests.Sent);
        // The expected text names the jacket and slot 0 outright because that is the one row that
        // is refused.
        Assert.Equal(sent ? [] : ["[PinService] Unable to equip pin pin with instance id i1 , customization idjacket , slot index 0."], log.Lines);
    }

    [Fact]
    public void An_equipped_pin_dissolves_only_after_its_unequip_reply()
    {
        var fixture = Fixture();
        Hold(fixture, [("i1", "pin_max_5")], ("i1", "jacket", 0));
        // Only the unequip request brings a diff, and it empties the equipped list. The other
        // requests get null and leave the profile alone.
        fixture.Requests.Diff = line => line.StartsWith("pin_unequip", StringComparison.Ordinal)
            ? new UserModelPatch { pinActive = new UserPinActivePatch { items = [] } }
            : null;
        var service = Service(fixture);
        using var log = new LogRecorder();

        // The order of these three calls is the point of the test. The first dissolve finds the
        // pin still equipped and sends nothing; the unequip reply then clears the equipped list;
        // the same dissolve call now goes through.
        using var refused = new Recorder<Unit>(service.PinDissolve("i1"));
        using var unequip = new Recorder<Unit>(service.PinUnEquip("i1"));
        using var dissolve = new Recorder<Unit>(service.PinDissolve("i1"));

        Assert.Single(refused.Values);
        Assert.Equal(["[PinService] Unable to dissolve pin pin with instance id i1"], log.Lines);
        Assert.Equal(["pin_unequip i1", "pin_dissolve i1"], fixture.Requests.Sent);
    }

    /// <summary>
    /// The jacket carries i1 and i2, which add 5 and 3, and i4, which has another effect. The pin
    /// i3 sits on the unworn cap, so the bonus is 8 at first and 13 once the cap adds its 5.
    /// </summary>
    [Fact]
    public void Only_pins_on_worn_items_run_and_their_maximum_stamina_adds_up()
    {
        var fixture = Fixture();
        Hold(fixture, [("i1", "pin_max_5"), ("i2", "pin_max_3"), ("i3", "pin_max_5"), ("i4", "pin_health")],
            ("i1", "jacket", 0), ("i2", "jacket", 1), ("i3", "cap", 0), ("i4", "jacket", 2));
        var pins = Service(fixture);
        var stamina = new StaminaService(fixture.User, fixture.Content, fixture.Clock, fixture.Analytics, pins, fixture.RecoveredWindow, fixture.Frames, fixture.Time);
        // The maximum without pins is the content's base plus the energy skill's modificator at
        // level 1, cut down to a whole number. Reading both from the content keeps the test
        // independent of their actual values.
        var before = fixture.Content.Settings!.staminaMaxAmount + (int)SkillsService.GetSkillModificator("skill_energy", 1, fixture.Content);

        Assert.Equal(["pin_max_5", "pin_max_3"], pins.GetRunningPinsContent(Effect.StaminaMaxAmount).Select(p => p.id));
        Assert.Equal(["pin_health"], pins.GetRunningPinsContent(Effect.Health).Select(p => p.id));
        Assert.Equal(before + 8, stamina.MaxStaminaAmount);

        // Wearing the cap starts its pin; the same record counts once per running pin.
        fixture.Apply(new UserModelPatch { customization = new UserCustomizationPatch { available = [new() { id = "jacket" }, new() { id = "cap" }], equippedItemIds = ["jacket", "cap"] } });
        // The result follows the order of the equipped entries, and pin_max_5 appears twice
        // because i1 and i3 are two instances of it.
        Assert.Equal(["pin_max_5", "pin_max_3", "pin_max_5"], pins.GetRunningPinsContent(Effect.StaminaMaxAmount).Select(p => p.id));
        // The same StaminaService reports the new maximum without being rebuilt, so it must not
        // hold on to the value it gave before the cap was worn.
        Assert.Equal(before + 13, stamina.MaxStaminaAmount);
    }

    [Fact]
    public void An_equipped_pin_missing_from_the_inventory_is_skipped_with_an_error()
    {
        var fixture = Fixture();
        // The unknown instance comes first, so the test also shows that the search goes on to the
        // valid pin behind it instead of stopping.
        Hold(fixture, [("i1", "pin_max_5")], ("gone", "jacket", 0), ("i1", "jacket", 1));
        using var log = new LogRecorder();

        Assert.Equal(["pin_max_5"], Service(fixture).GetRunningPinsContent(Effect.StaminaMaxAmount).Select(p => p.id));
        Assert.Single(log.Errors);
    }

    /// <summary>
    /// The three fills write straight into the profile and send no request. One frame is enough for
    /// the values of calls made before it.
    /// </summary>
    [Fact]
    public void Test_fills_replace_their_sections_and_deliver_a_frame_later()
    {
        var fixture = Fixture();
        var service = Service(fixture);

        using var inventory = new Recorder<Unit>(service.UseInventory(2));
        using var active = new Recorder<Unit>(service.UsePinActive(3));
        using var granules = new Recorder<Unit>(service.UseGranuleInventory(2));

        Assert.Empty(inventory.Values);
        fixture.Frames.Advance();
        Assert.Single(inventory.Values);
        Assert.Single(granules.Values);
        // Instance ids are numbered from 1, and each one refers to pin_max_5, the first pin in the
        // content.
        Assert.Equal([new("pin_max_5", "new_instance_id_1"), new UserPinInventoryModel.PinInventoryModel("pin_max_5", "new_instance_id_2")], fixture.User.PinInventoryModel.Items);
        // All three equipped entries use the first generated instance id on the jacket, and only
        // the slot changes, from 0 to 2.
        Assert.Equal(Enumerable.Range(0, 3).Select(i => new UserPinActiveModel.PinActiveModel("new_instance_id_1", "jacket", i)), fixture.User.PinActiveModel.Items);
        // The entry of 3 granules that Fixture put there is gone, so the section is replaced and
        // not added to.
        Assert.Equal([new("granule_common", 2), new UserGranuleInventoryModel.GranuleInventoryModel("granule_common", 2)], fixture.User.GranuleInventoryModel.Items);
        Assert.Empty(fixture.Requests.Sent);
    }
}
