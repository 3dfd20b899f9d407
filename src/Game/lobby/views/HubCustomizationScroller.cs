using Platform.UI;

namespace UI;

/// <summary>The hub customisation window's list of hub items.</summary>
public sealed class HubCustomizationScroller(UiListScroller scroller, Func<HubCustomizationScrollerView> cellTemplate)
    : GenericScroller<HubCustomizationScrollerView.Model, HubCustomizationScrollerView, HubCustomizationScrollerView.Model>(scroller, cellTemplate);
