using Platform.UI;
using Presets;
using UI.Windows;
using UserContent;

namespace UI.Rewards;

/// <summary>A booster's icon, on a background when asked.</summary>
public sealed class RewardBoosterView : BackgroundIconRewardView<RewardBoosterView.Model>
{
    public sealed class Model(string? boosterId, bool isBackgroundVisible, int amount) : IRewardModel
    {
        public string? BoosterId { get; } = boosterId;

        public bool IsBackgroundVisible { get; } = isBackgroundVisible;

        public int Amount { get; } = amount;
    }

    public RewardBoosterView()
        : base(nameof(RewardBoosterView))
    {
    }

    protected override void OnInit()
    {
        var model = ActiveModel;
        Counter.SetLoadCounter(1);
        var booster = Require(Content.GetBoosterContentById(model.BoosterId), "booster", model.BoosterId);
        Background.Active = model.IsBackgroundVisible;
        LoadIcon<BoosterPreset>(booster.preset, p => p.icon, Icon);
    }
}
