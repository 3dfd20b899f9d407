using Platform.UI;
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

        /// <summary>The player held the item already: it is shown with the owned mark.</summary>
        public bool IsOwned { get; init; }
    }

    /// <summary>The owned mark, while the shown item is one the player held already.</summary>
    public UiPanel? OwnedMark { get; private set; }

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
        if (model.IsOwned)
        {
            var mark = OwnedMark ??= RewardParts.OwnedMark(this, Dependencies);
            mark.Active = true;
        }
        else if (OwnedMark != null)
        {
            OwnedMark.Active = false;
        }
        var item = Require(Content.GetCustomizationContentById(model.CustomizationId), "wardrobe item", model.CustomizationId);
        SetUpBackplate(model.BackplateType, item.rarityId);
        LoadIcon<CustomizationPreset>(item.preset, p => p.icon, CustomizationIconImage);
    }
}
