using Platform.Rendering;
using Platform.UI;
using R3;

namespace UI.Rewards;

/// <summary>A pressable frame around another reward view.</summary>
public sealed class RewardClickableView : RewardView<Unit>, IClickableRewardView
{
    public RewardClickableView()
        : base(nameof(RewardClickableView))
    {
        Button = Add(new UiButton("Button", Rgba.Clear) { CornerRadius = 28, SortOrder = -4 });
        Button.Fill();
    }

    public UiButton Button { get; }

    public override Observable<Unit> Loaded => Dependencies.Time.NextFrame();

    public Observable<Unit> ObserveClick => Button.OnClick;

    protected override void OnInit()
    {
    }
}
