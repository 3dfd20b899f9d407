using System.Globalization;
using System.Numerics;
using Platform.Logging;
using Platform.UI;
using UI.Rewards;
using UserContent;
using UserServices.Network;

namespace UI.Windows;

/// <summary>A detailed board row: place, name, points and, with a reward anchor, the reward of that finish place.</summary>
public sealed class LeaderboardPlaceView : DisposableView<LeaderboardPlaceView.Model>
{
    /// <param name="Data">The row; null for an empty row.</param>
    /// <param name="Index">The 0-based place on the whole board; −1 for an empty row.</param>
    public sealed record Model(NetworkProtocol.EventUser? Data, int Index, EventSettingsContent? EventSettings);

    private readonly Func<RewardModelFactory?> _rewardModels;
    private readonly Func<RewardViewFactory?> _rewardViews;

    public LeaderboardPlaceView(Widget parent, int index, Vector2 size, bool withReward, Func<RewardModelFactory?> rewardModels, Func<RewardViewFactory?> rewardViews)
    {
        _rewardModels = rewardModels;
        _rewardViews = rewardViews;
        Look = new LeaderboardRowLook(parent, "Place" + index, size);
        if (withReward)
        {
            var icon = size.Y - 8;
            Anchor = Look.View.Add(new Widget("RewardAnchor"));
            Anchor.Place(UiAnchor.Right, new Vector2(-300, 0), new Vector2(icon, icon));
            // Reward views are drawn at their own size: the anchor shrinks them to the row.
            Anchor.Scale = new Vector2(icon / UI.Rewards.RewardView.DefaultSize.Y);
            // Shrunk to the row, a reward's own amount would be a few pixels high: the row writes it beside the icon.
            RewardAmountText = Look.View.Add(new UiLabel("RewardAmount", string.Empty, AmountSize) { Style = UiFontStyle.Bold, HorizontalAlign = TextAlign.End, Wrap = false });
            RewardAmountText.Place(UiAnchor.Right, new Vector2(-300 - icon - 8, 0), new Vector2(AmountWidth, size.Y - 10));
            var nameRight = size.X - 300 - icon - 8 - AmountWidth - 10;
            Look.NameText.Size = new Vector2(nameRight - Look.NameText.Position.X, Look.NameText.Size.Y);
        }
    }

    private const float AmountSize = 32;
    private const float AmountWidth = 136;

    /// <summary>The amount of the row's money reward, beside its icon; null for a row without a reward.</summary>
    public UiLabel? RewardAmountText { get; }

    public LeaderboardRowLook Look { get; }

    public Widget? Anchor { get; }

    public UiLabel PlaceText => Look.PlaceText;

    public UiLabel NameText => Look.NameText;

    public UiLabel ScoreText => Look.ScoreText;

    public bool IsEmpty => ActiveModel?.Data == null;

    public bool IsSelf => ActiveModel?.Data?.self == true;

    /// <summary>The finish reward's impact the row shows; null when it shows none.</summary>
    public string? RewardImpactId { get; private set; }

    protected override void OnInit()
    {
        var model = ActiveModel!;
        RewardImpactId = null;
        if (Anchor != null)
            LoadIcon(model);
        if (model.Data == null)
        {
            // Rows are used again for every board: an empty one keeps nothing of the row it showed before.
            Look.PlaceText.Text = Look.NameText.Text = Look.ScoreText.Text = string.Empty;
            Look.Apply(LeaderboardRowState.Empty);
            return;
        }
        Look.Apply(model.Data.self ? LeaderboardRowState.Self : LeaderboardRowState.Enemy);
        Look.PlaceText.Text = (model.Index + 1).ToString(CultureInfo.InvariantCulture);
        Look.NameText.Text = model.Data.name ?? string.Empty;
        Look.ScoreText.Text = model.Data.score.ToString(CultureInfo.InvariantCulture);
    }

    // The place's reward, clamped to the list: an empty row takes the first, a place past the list the last.
    private void LoadIcon(Model model)
    {
        // Rows are used again: the amount of the row's last reward goes first.
        RewardAmountText!.Text = string.Empty;
        var rewards = model.EventSettings?.finishRewards;
        if (rewards == null || rewards.Count == 0)
            return;
        var impactId = rewards[Math.Clamp(model.Index, 0, rewards.Count - 1)]?.impacts?.FirstOrDefault()?.impactId;
        if (string.IsNullOrEmpty(impactId))
            return;
        RewardImpactId = impactId;
        var factory = _rewardModels();
        var views = _rewardViews();
        if (factory == null || views == null)
            return;
        try
        {
            var reward = factory.CreateRewardFromImpact(impactId, RewardBackplateType.None, 1);
            if (reward is RewardMoneyView.Model money)
            {
                reward = new RewardMoneyView.Model(money.MoneyContentId, money.Amount, money.IsBackgroundVisible) { ShowsAmount = false };
                RewardAmountText!.Text = money.Amount.ToString(CultureInfo.InvariantCulture);
            }
            Disposables.Add(views.CreateAndAnchorLoadableView(reward, Anchor!, out _, RewardPlaceType.Common));
        }
        catch (Exception e)
        {
            Log.Error($"[LeaderboardPlaceView] Unable to show the reward {impactId}: {e.Message}");
        }
    }
}
