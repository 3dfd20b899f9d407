using Platform.UI;
using Presets;
using UserContent;

namespace UI.Rewards;

/// <summary>
/// An item reward with a rarity: its icon, and unless the backplate is None, the rarity's backplate behind it,
/// glowing only when Animated. Awaits two loads: the icon and the backplate.
/// </summary>
public abstract class RarityRewardView<TModel> : RewardView<TModel>
{
    protected RarityRewardView(string name)
        : base(name)
    {
    }

    /// <summary>The icon that takes the rarity's colour along with the backplate.</summary>
    protected abstract RewardIcon RarityIcon { get; }

    /// <summary>The rarity's backplate; null while none is shown.</summary>
    public RarityBackplate? Backplate { get; private set; }

    protected void SetUpBackplate(RewardBackplateType backplateType, RarityType rarityId)
    {
        if (backplateType == RewardBackplateType.None)
        {
            Counter.TryFireLoadCounter();
            return;
        }
        var rarity = Require(Content.GetRarityContentByType(rarityId), "rarity", rarityId.ToString());
        Load<RarityPreset>(rarity.preset, preset => ShowBackplate(preset, backplateType == RewardBackplateType.Animated));
    }

    private void ShowBackplate(RarityPreset preset, bool animated)
    {
        // Drawn behind everything else of the view, and gone with the view's binding.
        var backplate = Add(new RarityBackplate(Dependencies.Time) { SortOrder = -3 });
        backplate.Fill();
        backplate.Show(preset.color, animated);
        RarityIcon.Tile.RarityColor = preset.color;
        Backplate = backplate;
        Disposables.Add(R3.Disposable.Create(() =>
        {
            backplate.Destroy();
            if (Backplate == backplate)
                Backplate = null;
        }));
    }
}
