using UserServices.Content;

namespace UserContent;

/// <summary>One reward or effect; its type says which of the grouped fields apply.</summary>
public sealed class GameImpactContent
{
    public string? id;
    public ImpactType ImpactType;
    public string? money_moneyId;
    public int money_moneyAmount;
    public string? booster_boosterId;
    public string? pin_pinId;
    public string? hubCustomization_itemId;
    public string? characterCustomization_itemId;
    public string? openImpactBox_impactBoxId;
    public string? offerReRoll_offerId;
    public List<ImpactData>? randomImpact_impacts;
}
