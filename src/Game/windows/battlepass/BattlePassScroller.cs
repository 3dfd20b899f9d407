using Platform.UI;

namespace UI;

/// <summary>The battle pass's list of tiers, snapping to a tier.</summary>
public sealed class BattlePassScroller(UiListScroller scroller, Func<BattlePassScrollerView> cellTemplate)
    : GenericScroller<BattlePassScrollerView.Model, BattlePassScrollerView, BattlePassScrollerView.ClickModel>(scroller, cellTemplate);
