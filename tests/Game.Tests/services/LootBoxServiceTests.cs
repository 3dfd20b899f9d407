/*
 * Checks what opening a loot box does to the profile: money is added, or an outfit item is owned
 * and worn. Create builds one box whose item positions the tests refer to by index, together with
 * a user who wears a jacket and a cap. LootBoxService takes its handlers from a LootBoxFactory and
 * delivers success one frame after the call. Failures arrive as stream errors, and the profile
 * must then be exactly as it was before.
 */
using R3;
using Tests.Data.Network;
using UserContent;
using UserModels;
using UserServices.LootBox;
using Customization = UserModels.UserCustomizationModel.Customization;

namespace Tests.Services;

public class LootBoxServiceTests
{
    /// <summary>
    /// Item order matters, because tests pick items by index: 0 adds gems, 1 is an outfit the user
    /// lacks, 2 one already owned, 3 a money missing from the profile, and 4 a type that no handler
    /// covers.
    /// </summary>
    private static (ServiceFixture Fixture, LootBoxService Service) Create()
    {
        var fixture = new ServiceFixture();
        fixture.Content.Settings!.customizationDefaultColorId = "white";
        fixture.Content.Customizations =
        [
            new CustomizationContent { id = "jacket", categoryId = "body" },
            new CustomizationContent { id = "hoodie", categoryId = "body" },
            new CustomizationContent { id = "cap", categoryId = "head" },
        ];
        fixture.Content.LootBoxes =
        [
            new LootBoxContent
            {
                id = "box",
                items =
                [
                    new LootItemContent { type = LootItemContent.Type.Money, moneyId = "gems", moneyAmount = 25 },
                    new LootItemContent { type = LootItemContent.Type.Customization, customizationId = "hoodie" },
                    new LootItemContent { type = LootItemContent.Type.Customization, customizationId = "jacket" },
                    new LootItemContent { type = LootItemContent.Type.Money, moneyId = "coins", moneyAmount = 5 },
                    new LootItemContent { type = (LootItemContent.Type)9 },
                ],
            },
        ];
        // There is no coins entry here, which is what makes item 3 fail: a money has to exist in
        // the profile before loot can add to it.
        fixture.Apply(new UserModelPatch
        {
            moneys = new UserMoneyPatch { moneys = [new() { id = "tokens", amount = 100 }, new() { id = "gems", amount = 10 }] },
            customization = new UserCustomizationPatch
            {
                available = [new() { id = "jacket", colorId = "red" }, new() { id = "cap", colorId = "blue" }],
                equippedItemIds = ["jacket", "cap"],
            },
        });
        return (fixture, new LootBoxService(fixture.Content, new LootBoxFactory(fixture.User, fixture.Content, fixture.Frames)));
    }

    /// <summary>
    /// The 25 gems of the item go on top of the 10 held, giving 35, while the tokens entry keeps
    /// its amount and its place in the list.
    /// </summary>
    [Fact]
    public void A_money_item_adds_its_amount_to_that_money_only()
    {
        var (fixture, service) = Create();

        using var open = new Recorder<Unit>(service.OpenLootBox("box", 0));
        Assert.Empty(open.Values);
        fixture.Frames.Advance();

        Assert.Single(open.Values);
        Assert.Equal([new("tokens", 100), new UserMoneysModel.Money("gems", 35)], fixture.User.Moneys.Moneys);
    }

    /// <summary>
    /// The hoodie and the jacket share the body category. Opening the hoodie takes the jacket off,
    /// leaves the cap, and appends the hoodie: cap, hoodie. An owned jacket is likewise taken off
    /// and put back at the end, so the order becomes cap, jacket.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { "jacket:red", "cap:blue", "hoodie:white" }, new[] { "cap", "hoodie" })] // new: owned in the default colour, worn in its category
    [InlineData(2, new[] { "jacket:red", "cap:blue" }, new[] { "cap", "jacket" })] // owned already: only worn, never a second entry
    public void An_outfit_item_is_owned_once_and_worn_in_place_of_its_category(int index, string[] owned, string[] worn)
    {
        var (fixture, service) = Create();

        using var open = new Recorder<Unit>(service.OpenLootBox("box", index));
        fixture.Frames.Advance();

        Assert.Single(open.Values);
        Assert.Equal(owned, fixture.User.Customization.AvailableItems.Select(c => $"{c.Id}:{c.ColorId}"));
        Assert.Equal(worn, fixture.User.Customization.EquippedItemIds);
    }

    /// <summary>
    /// The box has five items, so 5 is the first index past the end. The message for the last case
    /// shows the number 9 because the enum value has no name.
    /// </summary>
    [Theory]
    [InlineData("no_box", 0, "no loot box")]
    [InlineData("box", 5, "no item 5")]
    [InlineData("box", -1, "no item -1")]
    [InlineData("box", 3, "no money coins")]
    [InlineData("box", 4, "No loot handler found for 9 type.")]
    public void An_unknown_box_index_money_or_type_fails_and_changes_nothing(string boxId, int index, string message)
    {
        var (fixture, service) = Create();
        var before = GameLoaderPatchJson(fixture.User);

        using var open = new Recorder<Unit>(service.OpenLootBox(boxId, index));
        fixture.Frames.Advance();

        Assert.Contains(message, open.Error?.Message);
        Assert.Equal(before, GameLoaderPatchJson(fixture.User));
    }

    /// <summary>
    /// Wearing the hoodie needs the category of every worn item, and retired_hat has no content
    /// entry to supply one. If the hoodie were added before that lookup, it would stay owned after
    /// the failure. The error is there without advancing a frame.
    /// </summary>
    [Fact]
    public void A_worn_item_missing_from_the_content_fails_before_any_change()
    {
        var (fixture, service) = Create();
        fixture.Apply(new UserModelPatch { customization = new UserCustomizationPatch { available = [new() { id = "jacket" }], equippedItemIds = ["retired_hat"] } });

        using var open = new Recorder<Unit>(service.OpenLootBox("box", 1));

        Assert.Contains("retired_hat", open.Error?.Message);
        Assert.Equal([new Customization("jacket", null)], fixture.User.Customization.AvailableItems);
    }

    [Theory]
    [InlineData(0, "gems")] // no outfit id: the money's
    [InlineData(1, "hoodie")]
    public void A_choice_names_its_outfit_item_or_else_its_money(int index, string id)
    {
        var (_, service) = Create();

        Assert.Equal(id, service.GetLootBoxItemIdByChoiceIndex("box", index));
        // The index is the position of the box in the content's list, here the first.
        Assert.Equal(0, service.GetLootBoxIndexByLootBoxId("box"));
    }

    /// <summary>
    /// Turns the user's whole patch into text, so that a change in any section GameLoader puts
    /// there shows up as a difference.
    /// </summary>
    private static string GameLoaderPatchJson(UserModel user) => Newtonsoft.Json.JsonConvert.SerializeObject(GameLoader.GetUserPatch(user));
}
