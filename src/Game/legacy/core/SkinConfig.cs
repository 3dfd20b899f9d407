using Platform.Storage;

/// <summary>A prototype character: whether it is bought, its chosen items and its stat levels, kept in the stored preferences.</summary>
public sealed class SkinConfig
{
    /// <summary>Counts as bought without a stored flag.</summary>
    public bool isDefault;

    public int id;

    public int price = 30;

    public List<DefaultCustomItem> defaultItems = [];

    public List<DefaultStat> defaultStats = [];

    /// <summary>The store the skin's keys live in; the scene sets it.</summary>
    [Newtonsoft.Json.JsonIgnore]
    public IPreferences? preferences;

    private IPreferences Store => preferences ?? throw new InvalidOperationException($"Skin {id} has no preference store.");

    public int GetItemId(CustomizationItem item)
    {
        var key = ItemKey(item);
        if (Store.HasKey(key))
            return Store.GetInt(key);
        var id = 0;
        foreach (var entry in defaultItems)
        {
            if (entry.type == item)
                id = entry.id;
        }
        return id;
    }

    public void SetItemId(CustomizationItem item, int value) => Store.SetInt(ItemKey(item), value);

    public bool isBought
    {
        get => Store.GetInt(BoughtKey) == 1 || isDefault;
        set => Store.SetInt(BoughtKey, value ? 1 : 0);
    }

    /// <summary>The stored level; a level of 0 or none takes the default back, and stores it.</summary>
    public int GetCurrentStat(CharacterStat stat)
    {
        var key = StatKey(stat);
        var stored = Store.GetInt(key);
        if (stored != 0)
            return stored;
        var value = 0;
        foreach (var entry in defaultStats)
        {
            if (entry.characterStat != stat)
                continue;
            Store.SetInt(key, entry.value);
            value = entry.value;
        }
        return value;
    }

    public void SetCurrentStat(CharacterStat stat, int value) => Store.SetInt(StatKey(stat), value);

    private string ItemKey(CustomizationItem item) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Customization_Skin_{id}_{item}");

    private string BoughtKey => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"isBought_{id}");

    // The stat key carries the stat's number, the item key its name.
    private string StatKey(CharacterStat stat) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"CharStat_{id}_{(int)stat}");
}

public sealed class DefaultCustomItem
{
    public CustomizationItem type;

    public int id;
}

public sealed class DefaultStat
{
    public CharacterStat characterStat;

    public int value;
}
