/*
 * Checks the shipped content for gaps that would show in the wardrobe: a starting outfit that
 * misses or doubles a category, an unknown colour, or a text without English or Spanish. Both
 * tests take the same lazily read ContentStorage and only read from it, so their order does not
 * matter.
 */
using UserContent;

namespace Tests.Windows;

/// <summary>The shipped wardrobe content: what the starting profile wears and the texts the wardrobe shows.</summary>
public class WardrobeContentTests
{
    /// <summary>
    /// Read on first use and then shared, so the content is loaded once for both tests.
    /// </summary>
    private static readonly Lazy<ContentStorage> Shipped = new(ShippedContent.Read);

    [Fact]
    public void The_starting_profile_wears_one_owned_item_of_every_wardrobe_category()
    {
        var content = Shipped.Value;
        var customization = content.DefaultUser!.customization!;
        var worn = customization.equippedItemIds!;
        var owned = customization.available!.Select(a => a!.id).ToHashSet();

        Assert.All(worn, id => Assert.Contains(id, owned));
        // Both sides are sorted but keep duplicates, so two worn items of one category fail just
        // as a missing category does. An id without content gives a null category, which matches
        // no real one.
        Assert.Equal(content.CustomizationCategories!.Select(c => c.id).Order(StringComparer.Ordinal),
            worn.Select(id => content.GetCustomizationContentById(id)?.categoryId).Order(StringComparer.Ordinal));
        // Covers each owned item, not just the worn ones, since the player can switch to any of
        // them.
        Assert.All(customization.available!, a => Assert.NotNull(content.GetCustomizationColorContentById(a!.colorId)));
    }

    [Fact]
    public void Every_clothing_and_hub_item_and_every_wardrobe_text_reads_in_english_and_spanish()
    {
        var content = Shipped.Value;
        // ToDictionary throws on a repeated key, so two texts with the same id fail the test here.
        var texts = content.Localizations!.ToDictionary(l => l.id!, StringComparer.Ordinal);
        var keys = content.Customizations!.SelectMany(c => new[] { c.titleCode, c.descriptionCode })
            .Concat(content.HubCustomizationItems!.Select(i => i.titleCode))
            .Concat(content.CustomizationCategories!.Select(c => c.titleCode))
            .Concat(
            [
                UI.Windows.CharacterCustomizationWindow.TitleKey, UI.Windows.CharacterCustomizationWindow.AppearanceKey, UI.Windows.CharacterCustomizationWindow.OutfitKey,
                UI.Windows.CharacterCustomizationWindow.PinsKey, UI.Windows.CharacterCustomizationWindow.ShopKey, UI.Windows.CharacterCustomizationWindow.AcceptKey,
                UI.Windows.CharacterCustomizationWindow.BackKey, UI.Windows.CharacterCustomizationWindow.NoItemsKey,
                UI.Windows.HubCustomizationWindow.TitleKey, UI.Windows.HubCustomizationWindow.AcceptKey, UI.Windows.HubCustomizationWindow.TryKey,
                UI.Windows.HubCustomizationWindow.NoItemsKey, UI.Windows.HubCustomizationWindow.ShopKey, UI.Windows.HubCustomizationWindow.BackKey,
                UI.HubCustomizationActiveView.EquippedKey, UI.HubCustomizationActiveView.NotEquippedKey,
                UI.Windows.QuestGetYourRewardWindow.TitleKey, UI.Windows.QuestGetYourRewardWindow.PlayKey,
            ]);

        Assert.All(keys, key =>
        {
            // The null test comes first because ContainsKey throws on null; an item without a
            // title or description code thus fails with the message instead.
            Assert.True(key != null && texts.ContainsKey(key), $"no text {key}");
            Assert.False(string.IsNullOrWhiteSpace(texts[key!].english), $"{key} has no English");
            Assert.False(string.IsNullOrWhiteSpace(texts[key!].spanish), $"{key} has no Spanish");
        });
    }
}
