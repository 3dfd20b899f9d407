using R3;
using UserContent;

namespace UserServices.LootBox;

/// <summary>Opens a loot box by granting the chosen item locally. Nothing in the game opens one yet.</summary>
public sealed class LootBoxService
{
    private readonly ContentStorage _contentMap;
    private readonly LootBoxFactory _lootFactory;

    public LootBoxService(ContentStorage contentMap, LootBoxFactory lootFactory)
    {
        _contentMap = contentMap;
        _lootFactory = lootFactory;
    }

    /// <summary>Grants the item at the choice index; an unknown box or index fails and changes nothing.</summary>
    public Observable<Unit> OpenLootBox(string lootBoxId, int choiceIndex)
    {
        LootItemContent item;
        ILootItemHandler handler;
        try
        {
            item = Item(lootBoxId, choiceIndex);
            handler = _lootFactory.CreateHandler(item);
        }
        catch (InvalidOperationException e)
        {
            return Observable.Throw<Unit>(e);
        }
        return handler.Apply();
    }

    /// <summary>The chosen item's outfit id, or its money id when it names no outfit item.</summary>
    public string? GetLootBoxItemIdByChoiceIndex(string lootBoxId, int choiceIndex)
    {
        var item = Item(lootBoxId, choiceIndex);
        return item.customizationId ?? item.moneyId;
    }

    public int GetLootBoxIndexByLootBoxId(string lootBoxId) => 0;

    private LootItemContent Item(string lootBoxId, int choiceIndex)
    {
        var box = _contentMap.GetLootBoxContentById(lootBoxId) ?? throw new InvalidOperationException($"The content has no loot box {lootBoxId}.");
        var items = box.items ?? [];
        if (choiceIndex < 0 || choiceIndex >= items.Count || items[choiceIndex] == null)
            throw new InvalidOperationException($"The loot box {lootBoxId} has no item {choiceIndex}.");
        return items[choiceIndex];
    }
}
