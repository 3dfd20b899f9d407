using UserContent;
using UserServices;

namespace Tests.Services;

/// <summary>Service analytics that go nowhere, for tests that do not look at them.</summary>
internal sealed class SilentServiceAnalytics : IServiceAnalytics
{
    public void SendResourceEvent(ResourceCurrencyType currencyType, ResourceFlowType flowType, string itemType, string itemId, int amount)
    {
    }

    public void SendBoosterEvent(string boosterId)
    {
    }

    public void SendSoftPurchaseEvent(string price, ShopCategoryType category, string itemName, string from)
    {
    }
}
