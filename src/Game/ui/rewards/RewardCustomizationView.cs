using Presets;
using UI.Windows;
using UserContent;

namespace UI.Rewards;

/// <summary>A wardrobe item: its icon on its rarity's backplate.</summary>
public sealed class RewardCustomizationView : RarityRewardView<RewardCustomizationView.Model>
{
    public sealed class Model(string? customizationId, RewardBackplateType backplateType) : IRewardModel
    {
        public string? CustomizationId { get; } = customizationId;

        public RewardBackplateType BackplateType { get; } = backplateType;
    }

    public RewardCustomizationView()
        : base(nameof(RewardCustomizationView))
    {
        CustomizationIconImage = RewardParts.Icon(this, "CustomizationIconImage");
    }

    public RewardIcon CustomizationIconImage { get; }

    protected override RewardIcon RarityIcon => CustomizationIconImage;

    protected override void OnInit()
    {
        var model = ActiveModel;
        Counter.SetLoadCounter(2);
        var item = Require(Content.GetCustomizationContentById(model.CustomizationId), "wardrobe item", model.CustomizationId);
        SetUpBackplate(model.BackplateType, item.rarityId);
        LoadIcon<CustomizationPreset>(item.preset, p => p.icon, CustomizationIconImage);
    }
}
