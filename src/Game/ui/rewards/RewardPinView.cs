/*
 * Finds a pin's content record by the model's id and loads the equipped icon from its preset,
 * while the model decides whether the background shows.
 */
using Platform.UI;
using Presets;
using UI.Windows;
using UserContent;

namespace UI.Rewards;

/// <summary>A pin's equipped icon, on a background when asked.</summary>
public sealed class RewardPinView : BackgroundIconRewardView<RewardPinView.Model>
{
    public sealed class Model(string? pinId, bool isBackgroundVisible, int amount) : IRewardModel
    {
        public string? PinId { get; } = pinId;

        public bool IsBackgroundVisible { get; } = isBackgroundVisible;

        public int Amount { get; } = amount;
    }

    public RewardPinView()
        : base(nameof(RewardPinView))
    {
    }

    protected override void OnInit()
    {
        var model = ActiveModel;
        var pin = Require(Content.GetPinContentById(model.PinId), "pin", model.PinId);
        Background.Active = model.IsBackgroundVisible;
        // The icon is cleared first; a preset that fails to load leaves it empty but still counts
        // towards Loaded.
        LoadIcon<PinPreset>(pin.preset, p => p.equippedIcon, Icon);
    }
}
