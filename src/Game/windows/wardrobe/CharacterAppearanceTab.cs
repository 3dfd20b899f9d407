using Platform.UI;
using UI.Rewards;
using UserContent;

namespace UI.Windows;

/// <summary>The wardrobe's hair and eyes on a head-and-shoulders preview; the worn item cannot be accepted again.</summary>
public sealed class CharacterAppearanceTab : CharacterCustomizationTab
{
    public CharacterAppearanceTab(Widget parent, UiTime time, Func<IRewardViewDependencies> dependencies)
        : base(nameof(CharacterAppearanceTab), parent, time, dependencies,
            [.. CustomizationCategoryType.CategoryMap[CustomizationTab.Appearance].Select(c => (c, c + "_title"))], CustomizationCategoryType.Eyes)
    {
    }

    protected override bool IsFullSizeShot => false;

    protected override void ClearOnOpen() => Content.Alpha = 0;

    protected override void Refresh(string itemId)
    {
        DropNotifications(itemId);
        // Computed on each snap only: after an accept the state stays until the next snap.
        SetAcceptInteractable(!Model.User.Customization.EquippedItemIds.Contains(itemId, StringComparer.Ordinal));
        RefreshCustomization(itemId);
    }
}
