using Platform.UI;

namespace UI;

/// <summary>The booster inventory window's list of inventory boosters.</summary>
public sealed class BoosterInventoryScroller(UiListScroller scroller, Func<BoosterInventoryScrollerView> cellTemplate)
    : GenericScroller<BoosterInventoryScrollerView.Model, BoosterInventoryScrollerView, BoosterInventoryScrollerView.Model>(scroller, cellTemplate);
