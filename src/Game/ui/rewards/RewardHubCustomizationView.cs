using Platform.UI;
using Presets;
using UI.Windows;
using UserContent;

namespace UI.Rewards;

/// <summary>A hub room item: its icon on its rarity's backplate.</summary>
public sealed class RewardHubCustomizationView : RarityRewardView<RewardHubCustomizationView.Model>
{
    public sealed class Model(string? hubCustomizationId, RewardBackplateType backplateType) : IRewardModel
    {
        public string? HubCustomizationId { get; } = hubCustomizationId;

        public RewardBackplateType BackplateType { get; } = backplateType;

        /// <summary>The player held the item already: it is shown with the owned mark.</summary>
        public bool IsOwned { get; init; }
    }

    /// <summary>The owned mark, while the shown item is one the player held already.</summary>
    public UiPanel? OwnedMark { get; private set; }

    public RewardHubCustomizationView()
        : base(nameof(RewardHubCustomizationView))
    {
        Icon = RewardParts.Icon(this, "Icon");
    }

    public RewardIcon Icon { get; }

    protected override RewardIcon RarityIcon => Icon;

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
        var item = Require(Content.GetHubCustomizationItemById(model.HubCustomizationId), "hub item", model.HubCustomizationId);
        SetUpBackplate(model.BackplateType, item.rarityId);
        LoadIcon<HubCustomizationItemPreset>(item.preset, p => p.icon, Icon);
    }
}
