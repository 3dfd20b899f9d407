/*
 * Turns each analytics call into one info line through the shared log, prefixed with the same tag.
 * No state is kept between calls, so they can come in any order.
 */
using System.Globalization;
using Platform.Logging;
using UserContent;

namespace UserServices;

/// <summary>Stands in for the analytics wrapper until it exists: writes each event as an info line and sends nothing.</summary>
public sealed class LoggingServiceAnalytics : IServiceAnalytics, IAuthAnalytics
{
    private const string Tag = "[AnalyticsWrapper] ";

    /// <summary>
    /// Invariant culture fixes how the amount is written, so a sink of 50 currency ends in "50" on
    /// any device locale.
    /// </summary>
    public void SendResourceEvent(ResourceCurrencyType currencyType, ResourceFlowType flowType, string itemType, string itemId, int amount) =>
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"{Tag}resource {currencyType} {flowType} {itemType}:{itemId} {amount}"));

    public void SendBoosterEvent(string boosterId) => Log.Info($"{Tag}booster_applied {boosterId}");

    public void SendSoftPurchaseEvent(string price, ShopCategoryType category, string itemName, string from) =>
        Log.Info($"{Tag}purchase_soft:{from}:{category}:{itemName}:{price}");

    /// <summary>
    /// A null level formats as nothing, leaving the line ending in a space.
    /// </summary>
    public void SendAuthEvent(AuthType authType, AuthSource source, bool isLinked, string? currentLevel) =>
        Log.Info($"{Tag}auth {authType} {source} {isLinked} {currentLevel}");
}
