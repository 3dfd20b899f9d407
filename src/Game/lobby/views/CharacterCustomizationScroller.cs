using Platform.UI;

namespace UI;

/// <summary>The wardrobe's list of outfit or appearance items.</summary>
public sealed class CharacterCustomizationScroller(UiListScroller scroller, Func<CharacterCustomizationScrollerView> cellTemplate)
    : GenericScroller<CharacterCustomizationScrollerView.Model, CharacterCustomizationScrollerView, CharacterCustomizationScrollerView.Model>(scroller, cellTemplate);
