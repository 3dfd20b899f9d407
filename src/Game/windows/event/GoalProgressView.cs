/*
 * Draws one goal as a button row that shows either its progress or its complete state. The
 * constructor builds the widgets for both, and Init fills them from a model; it may be called
 * again on a reused row, because it first clears the reward view held in _group. The row does
 * nothing on a click itself and leaves OnClick to its owner.
 */
using System.Numerics;
using Platform.Logging;
using Platform.UI;
using R3;
using UI.Rewards;
using UserServices.Network;

namespace UI.Windows;

/// <summary>One goal of the event: its title, the next reward, the progress towards it, or its complete state.</summary>
public sealed class GoalProgressView : UiButton
{
    /// <param name="Total">The threshold of the goal's next reward.</param>
    /// <param name="MaxTotal">The threshold of the goal's last reward.</param>
    public sealed record Model(EventInstantRewardType RewardType, bool CanReward, int Current, int Total, int MaxTotal, string TitleCode, string? ImpactId);

    public const string CompleteKey = "UI_event_goal_complete";
    public const string ClaimKey = "UI_event_goal_claim";

    private readonly IWindowRoot _root;
    /// <summary>
    /// Holds the handle of the shown reward view. It is cleared and never disposed here, since a
    /// disposed CompositeDisposable would at once dispose whatever a later Init adds.
    /// </summary>
    private readonly CompositeDisposable _group = new();

    public GoalProgressView(IWindowRoot root)
        : base("GoalRow", UiStyle.CardBottom)
    {
        _root = root;
        CornerRadius = 30;
        BorderColor = UiStyle.CardBorder;
        BorderThickness = 3;
        Size = new Vector2(1500, 170);
        TitleText = Add(new UiLabel("Title", string.Empty, UiStyle.BodySize) { Style = UiFontStyle.Bold, HorizontalAlign = TextAlign.Start, Wrap = false });
        TitleText.Place(UiAnchor.TopLeft, new Vector2(200, 16), new Vector2(900, 56));
        Anchor = Add(new Widget("RewardAnchor"));
        Anchor.Place(UiAnchor.Left, new Vector2(30, 0), new Vector2(140, 140));
        // Reward views are drawn at their own size: the anchor shrinks them to the row.
        Anchor.Scale = new Vector2(140 / RewardView.DefaultSize.Y);
        ProgressGroup = Add(new Widget("Progress"));
        ProgressGroup.Fill();
        Progress = UiStyle.ProgressBar(ProgressGroup, new Vector2(900, 44), "ProgressFill");
        // ProgressBar returns the fill image, so it is the fill's parent that must be placed to
        // move the whole bar.
        Progress.Parent!.Place(UiAnchor.TopLeft, new Vector2(200, 92), new Vector2(900, 44));
        RatioText = ProgressGroup.Add(new UiLabel("Ratio", string.Empty, UiStyle.BodySize) { Wrap = false, PlainText = true });
        RatioText.Place(UiAnchor.Right, new Vector2(-40, 20), new Vector2(300, 56));
        ClaimText = ProgressGroup.Add(new UiLabel("Claim", string.Empty, UiStyle.SmallSize) { Style = UiFontStyle.Bold, Color = UiStyle.Accent, Wrap = false });
        ClaimText.Place(UiAnchor.Right, new Vector2(-40, -40), new Vector2(300, 50));
        // Fills the row just as the progress group does, so the two overlap and Init must keep one
        // of them off.
        CompleteGroup = Add(new Widget("Complete"));
        CompleteGroup.Fill();
        CompleteText = CompleteGroup.Add(new UiLabel("CompleteText", "COMPLETE", UiStyle.BodySize) { Style = UiFontStyle.Bold, Color = UiStyle.Success, Wrap = false });
        CompleteText.Place(UiAnchor.Right, new Vector2(-120, 0), new Vector2(400, 60));
    }

    public UiLabel TitleText { get; }

    public Widget Anchor { get; }

    public Widget ProgressGroup { get; }

    public Widget CompleteGroup { get; }

    public UiImage Progress { get; }

    public UiLabel RatioText { get; }

    public UiLabel ClaimText { get; }

    public UiLabel CompleteText { get; }

    public Model? ActiveModel { get; private set; }

    /// <summary>Shows the goal; disposing the handle drops its reward view.</summary>
    public IDisposable Init(Model model, Func<RewardModelFactory?> rewardModels, Func<RewardViewFactory?> rewardViews)
    {
        _group.Clear();
        ActiveModel = model;
        var localization = _root.LocalizationService;
        // Without a translation the title code itself is shown.
        TitleText.Text = localization?.Translate(model.TitleCode) ?? model.TitleCode;
        CompleteText.Text = localization?.Translate(CompleteKey) ?? "COMPLETE";
        ClaimText.Text = model.CanReward ? localization?.Translate(ClaimKey) ?? "CLAIM" : string.Empty;
        // A goal without rewards (no impact) has nothing left to show but its complete state.
        var inProgress = (model.CanReward || model.Current < model.Total) && model.ImpactId != null;
        // A goal at 5 of 10 shows progress. At 10 of 10 it still does while its reward can be
        // claimed, and turns complete once CanReward is false. A goal with no next reward comes
        // with a Total of 0 and no impact, so it is complete too.
        ProgressGroup.Active = inProgress;
        CompleteGroup.Active = !inProgress;
        if (inProgress)
        {
            // Capped at the threshold: 130 points towards 100 read "100 / 100" with a full bar.
            var shown = Math.Min(model.Current, model.Total);
            // A threshold of 0 is reached from the start.
            Progress.FillAmount = model.Total <= 0 ? 1 : (float)shown / model.Total;
            RatioText.Text = TextExtensions.Format("{0} / {1}", shown, model.Total);
            // The factories are asked for at this moment and just for a row in progress, whose
            // ImpactId has been checked for null above.
            ShowReward(model.ImpactId!, rewardModels(), rewardViews());
        }
        // _group is shared by all calls of Init, so a handle from an earlier call would drop the
        // current reward view: dispose the old handle before calling Init again.
        return Disposable.Create(() => _group.Clear());
    }

    private void ShowReward(string impactId, RewardModelFactory? factory, RewardViewFactory? views)
    {
        // With either factory missing the anchor stays empty, and the title and progress still
        // show.
        if (factory == null || views == null)
            return;
        // A reward that can't be built is logged and costs the row its icon, instead of stopping
        // the panel from filling the rows after it.
        try
        {
            _group.Add(views.CreateAndAnchorLoadableView(factory.CreateRewardFromImpact(impactId, RewardBackplateType.None, 1), Anchor, out _, RewardPlaceType.Common));
        }
        catch (Exception e)
        {
            Log.Error($"[GoalProgressView] Unable to show the reward {impactId}: {e.Message}");
        }
    }
}
