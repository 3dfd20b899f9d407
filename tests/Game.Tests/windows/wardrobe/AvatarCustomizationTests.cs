/*
 * These tests exercise the outfit preview's controller, the wardrobe model's per-category lists
 * and the view that switches categories, all over one small in-memory content set. User builds a
 * profile from owned and worn ids, and Controller wraps that profile's outfit. The controller
 * tests subscribe to its signal before calling SetCustomization, then compare the controller's
 * outfit, the signal count and the profile. The list and switcher tests build their model and view
 * directly.
 */
using Platform.UI;
using R3;
using UI.Windows;
using UserContent;
using UserModels;
using UserServices;
using UserServices.GameNotifications;

namespace Tests.Windows;

/// <summary>The preview's outfit, the wardrobe's item lists and the unused category switcher.</summary>
public class AvatarCustomizationTests
{
    /// <summary>
    /// The title code is derived from the id, so "hair_bun" gets "hair_bun_title". The order
    /// argument is what the category list sorts by.
    /// </summary>
    private static CustomizationContent Item(string id, string category, int order) => new() { id = id, categoryId = category, order = order, titleCode = id + "_title" };

    /// <summary>
    /// Shared by the tests, so its sequence matters: hair_curly stands before hair_bun and both
    /// have order 1, which makes the tie test meaningful. Only hair has a category entry, so it is
    /// the one category here with a title to show.
    /// </summary>
    private static readonly ContentStorage Content = new()
    {
        Customizations =
        [
            Item("hair_short", CustomizationCategoryType.Hair, 2),
            Item("hair_curly", CustomizationCategoryType.Hair, 1),
            Item("hair_bun", CustomizationCategoryType.Hair, 1),
            Item("eyes_brown", CustomizationCategoryType.Eyes, 0),
            Item("body_tshirt", CustomizationCategoryType.Body, 0),
            Item("body_hoodie", CustomizationCategoryType.Body, 1),
        ],
        CustomizationCategories = [new CustomizationCategoryContent { id = CustomizationCategoryType.Hair, titleCode = "hair_title" }],
    };

    /// <summary>
    /// Owned and worn ids are independent, so a test can build a profile that wears something it
    /// does not own. Each owned item gets a colour derived from its id, such as "color_hair_short",
    /// which lets a test tell which owned item an outfit entry was resolved to.
    /// </summary>
    private static UserModel User(string[] owned, string[] worn)
    {
        var user = new UserModel(null);
        user.FillWithData(new UserModelPatch
        {
            customization = new UserCustomizationPatch
            {
                available = [.. owned.Select(id => new UserCustomizationPatch.Customization { id = id, colorId = "color_" + id })],
                equippedItemIds = [.. worn],
            },
        });
        return user;
    }

    private static AvatarCustomizationController Controller(UserModel user) =>
        new(user.Customization.EquippedItemIds, user.Customization.AvailableItems, new CustomizationService(user, new FakeFrameProvider()), Content);

    [Theory]
    // A new item leaves its category's worn item and joins the end.
    [InlineData("hair_curly", new[] { "eyes_brown", "body_tshirt", "hair_curly" })]
    // The worn item only moves to the end.
    [InlineData("hair_short", new[] { "eyes_brown", "body_tshirt", "hair_short" })]
    [InlineData("body_hoodie", new[] { "hair_short", "eyes_brown", "body_hoodie" })]
    public void Setting_an_item_replaces_its_categorys_item_at_the_end_and_signals_once(string itemId, string[] expected)
    {
        var user = User(["hair_short", "hair_curly", "eyes_brown", "body_tshirt", "body_hoodie"], ["hair_short", "eyes_brown", "body_tshirt"]);
        var controller = Controller(user);
        var signals = 0;
        // Subscribed before the change, because a signal raised during SetCustomization would
        // otherwise be missed.
        using var watch = controller.ObserveCustomizationSet().Subscribe(_ => signals++);

        controller.SetCustomization(itemId);

        Assert.Equal(expected, controller.EquippedItemIds);
        Assert.Equal(1, signals);
        // The colours exist only on the owned items, so this checks that each worn id is matched
        // to its owned item and that the sequence keeps the order of the ids.
        Assert.Equal(expected.Select(id => "color_" + id), controller.EquippedItems.Select(i => i.ColorId));
        // The profile is untouched.
        Assert.Equal(["hair_short", "eyes_brown", "body_tshirt"], user.Customization.EquippedItemIds);
    }

    [Theory]
    [InlineData("hair_curly", "Nothing of the category")]
    [InlineData("hat_unknown", "no wardrobe item")]
    public void Setting_an_item_whose_category_is_not_worn_or_that_is_unknown_fails_and_changes_nothing(string itemId, string reason)
    {
        // The two rows fail for different reasons: hair_curly is owned, but the outfit has no hair
        // item to replace, while hat_unknown has no entry in Content. The message fragment keeps
        // the cases apart.
        var user = User(["eyes_brown", "hair_curly"], ["eyes_brown"]);
        var controller = Controller(user);
        var signals = 0;
        using var watch = controller.ObserveCustomizationSet().Subscribe(_ => signals++);

        var error = Assert.Throws<InvalidOperationException>(() => controller.SetCustomization(itemId));

        Assert.Contains(reason, error.Message);
        Assert.Equal(["eyes_brown"], controller.EquippedItemIds);
        Assert.Equal(0, signals);
    }

    [Fact]
    public void The_check_looks_at_the_whole_outfit_whatever_the_argument_and_an_unowned_worn_item_fails_the_enumeration()
    {
        var owned = Controller(User(["hair_short", "eyes_brown"], ["hair_short", "eyes_brown"]));
        // hair_short is worn but not owned, which spoils the check for eyes_brown as well,
        // although that item is owned.
        var notOwned = Controller(User(["eyes_brown"], ["hair_short", "eyes_brown"]));

        // body_hoodie is not owned here and "anything" is not in Content, yet both give true,
        // because the result depends on the worn items alone.
        Assert.All(new[] { "hair_short", "body_hoodie", "anything" }, id => Assert.True(owned.CheckCustomization(id)));
        Assert.All(new[] { "hair_short", "eyes_brown" }, id => Assert.False(notOwned.CheckCustomization(id)));
        // ToList walks the whole sequence inside the delegate, so the failure is caught here even
        // if the items are resolved one at a time.
        Assert.Throws<InvalidOperationException>(() => notOwned.EquippedItems.ToList());
    }

    [Theory]
    [InlineData(CustomizationCategoryType.Hair, new[] { "hair_short", "hair_bun", "hair_curly" }, new[] { "hair_curly", "hair_bun", "hair_short" })]
    [InlineData(CustomizationCategoryType.Hair, new[] { "hair_short" }, new[] { "hair_short" })]
    [InlineData(CustomizationCategoryType.Body, new[] { "hair_short" }, new string[0])]
    public void A_category_lists_the_owned_items_by_order_keeping_content_order_on_ties_with_the_worn_one_marked(string category, string[] owned, string[] listed)
    {
        // In the first hair row the items are owned as short, bun, curly. Sorting by order puts
        // bun and curly (1) before short (2), and the tie follows Content, giving curly, bun,
        // short. The added eyes_brown must be filtered out of each list.
        var user = User([.. owned, "eyes_brown"], ["hair_short", "eyes_brown"]);
        var badges = new GameNotificationsController(Observable.Never<bool>(), [], new NoStorage());
        var model = new CharacterCustomizationWindow.Model(user, Content, null, new CustomizationService(user, new FakeFrameProvider()), null, null, badges,
            null!, null!);

        var items = model.GetModelsForCategory(category);

        Assert.Equal(listed, items.Select(i => i.ItemId));
        // hair_short is worn in each row, so it is the one entry expected to be marked; the body
        // row has an empty list to compare.
        Assert.Equal(listed.Select(id => id == "hair_short"), items.Select(i => i.IsEquipped.Value));
    }

    [Fact]
    public void The_category_switcher_shows_the_categorys_title_and_its_buttons_name_the_category_and_the_direction()
    {
        var canvas = new UiCanvas();
        var label = canvas.Root.Add(new UiLabel());
        var prev = canvas.Root.Add(new UiButton());
        var next = canvas.Root.Add(new UiButton());
        // The key function wraps its input in guillemets, so the label assertion proves that the
        // title code passed through the translation instead of being shown raw.
        var view = new AvatarCustomizationControlView(Content, key => "«" + key + "»", label, prev, next);
        var clicks = new List<(string, bool)>();
        using var group = view.Init(new AvatarCustomizationControlView.Model(CustomizationCategoryType.Hair));
        using var watch = view.ObserveClick().Subscribe(clicks.Add);

        // Next is clicked first, so the expected list starts with true for forward and ends with
        // false for back.
        next.Click();
        prev.Click();

        Assert.Equal("«hair_title»", label.Text);
        Assert.Equal([(CustomizationCategoryType.Hair, true), (CustomizationCategoryType.Hair, false)], clicks);
    }

    /// <summary>
    /// Keeps nothing: writes are dropped and each read gives null, so the badge controller finds no
    /// saved state.
    /// </summary>
    private sealed class NoStorage : IGameNotificationStorage
    {
        public void SetString(string key, string value)
        {
        }

        public string? GetString(string key) => null;

        public void Load()
        {
        }

        public void Save()
        {
        }
    }
}
