using Platform.UI;

namespace UI.Rewards;

/// <summary>A reward shown as one icon, on a background when its model asks for one.</summary>
public abstract class BackgroundIconRewardView<TModel> : RewardView<TModel>
{
    protected BackgroundIconRewardView(string name)
        : base(name)
    {
        Background = RewardParts.Background(this);
        Icon = RewardParts.Icon(this, "Icon");
    }

    public UiPanel Background { get; }

    public RewardIcon Icon { get; }
}
