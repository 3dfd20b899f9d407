using R3;

namespace UserServices.LootBox;

/// <summary>Grants one loot item to the profile.</summary>
public interface ILootItemHandler
{
    Observable<Unit> Apply();
}
