namespace UserContent;

/// <summary>Legendary is 3 and Epic 4 on the wire; RarityContent.order carries the rank used for sorting.</summary>
public enum RarityType
{
    Common = 0,
    Uncommon = 1,
    Rare = 2,
    Legendary = 3,
    Epic = 4,
}
