/*
 * Resolves a box id to its content record, then loads the icon named by that record's preset; Init
 * stores the model before it calls OnInit.
 */
using Platform.UI;
using Presets;
using UI.Windows;
using UserContent;

namespace UI.Rewards;

/// <summary>An impact box's icon (also the random booster box), on a background when asked.</summary>
public sealed class RewardImpactBoxView : BackgroundIconRewardView<RewardImpactBoxView.Model>
{
    public sealed class Model(string? impactBoxId, bool isBackgroundVisible, int amount) : IRewardModel
    {
        public string? ImpactBoxId { get; } = impactBoxId;

        public bool IsBackgroundVisible { get; } = isBackgroundVisible;

        /// <summary>
        /// RewardModelFactory passes 1 for an opened box and the caller's amount for a random
        /// impact.
        /// </summary>
        public int Amount { get; } = amount;
    }

    public RewardImpactBoxView()
        : base(nameof(RewardImpactBoxView))
    {
    }

    protected override void OnInit()
    {
        var model = ActiveModel;
        // An unknown id throws here before any load starts, and RewardViewFactory destroys the
        // view and rethrows.
        var box = Require(Content.GetImpactBoxById(model.ImpactBoxId), "impact box", model.ImpactBoxId);
        Background.Active = model.IsBackgroundVisible;
        LoadIcon<ImpactBoxPreset>(box.preset, p => p.icon, Icon);
    }
}
