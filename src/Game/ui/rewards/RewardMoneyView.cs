using System.Globalization;
using Platform.UI;
using Presets;
using R3;
using UI.Windows;
using UserContent;

namespace UI.Rewards;

/// <summary>An amount of a currency: its big-amount icon and the number.</summary>
public sealed class RewardMoneyView : RewardView<RewardMoneyView.Model>
{
    public sealed class Model(string? moneyContentId, int moneyAmount, bool isBackgroundVisible) : IRewardModel
    {
        public string? MoneyContentId { get; } = moneyContentId;

        public int Amount { get; } = moneyAmount;

        public bool IsBackgroundVisible { get; } = isBackgroundVisible;

        /// <summary>False where the view is drawn too small for its amount and the place around it writes the amount.</summary>
        public bool ShowsAmount { get; init; } = true;
    }

    public RewardMoneyView()
        : base(nameof(RewardMoneyView))
    {
        Background = RewardParts.Background(this);
        MoneyIconImage = RewardParts.Icon(this, "MoneyIconImage");
        MoneyAmountText = RewardParts.Amount(this, "MoneyAmountText");
    }

    public UiPanel Background { get; }

    public RewardIcon MoneyIconImage { get; }

    public UiLabel MoneyAmountText { get; }

    protected override void OnInit()
    {
        var model = ActiveModel;
        var money = Require(Content.GetMoneyContentById(model.MoneyContentId), "money", model.MoneyContentId);
        Background.Active = model.IsBackgroundVisible;
        MoneyAmountText.Text = model.Amount.ToString(CultureInfo.InvariantCulture);
        MoneyAmountText.Active = model.ShowsAmount;
        LoadIcon<MoneyPreset>(money.preset, p => p.iconBigAmount, MoneyIconImage);
    }
}
