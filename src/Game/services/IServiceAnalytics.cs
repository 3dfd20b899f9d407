using UserContent;

namespace UserServices;

public enum ResourceCurrencyType
{
    Currency = 0,
    Stamina = 1,
}

public enum ResourceFlowType
{
    Source = 1,
    Sink = 2,
}

/// <summary>The analytics wrapper's events that the game-rule services send; fire and forget.</summary>
public interface IServiceAnalytics
{
    void SendResourceEvent(ResourceCurrencyType currencyType, ResourceFlowType flowType, string itemType, string itemId, int amount);

    /// <summary>The booster_applied event of one booster.</summary>
    void SendBoosterEvent(string boosterId);

    /// <summary>A soft-currency purchase: the price in decimal, the item's category, the item id and the selling place.</summary>
    void SendSoftPurchaseEvent(string price, ShopCategoryType category, string itemName, string from);
}
