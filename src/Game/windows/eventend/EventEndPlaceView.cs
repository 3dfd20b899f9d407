using System.Globalization;
using System.Numerics;
using Platform.Logging;
using Platform.Rendering;
using Platform.UI;
using UI.Rewards;
using UserContent;
using UserServices.Network;

namespace UI.Windows;

/// <summary>One row of an ended event's board: place, name (plain text, as players wrote it), points and the place's reward.</summary>
public sealed class EventEndPlaceView : DisposableWidget<EventEndPlaceView.Model>
{
    /// <param name="Data">The row, or none for an empty row.</param>
    /// <param name="Index">0-based place on the whole sorted board; −1 for an empty row.</param>
    public sealed record Model(NetworkProtocol.EventUser? Data, int Index, EventSettingsContent? EventSettings);

    public static readonly Vector2 RowSize = new(1100, 78);

    private readonly EventEndWindowsDependencies _dependencies;
    private readonly UiPanel _panel;

    public EventEndPlaceView(EventEndWindowsDependencies dependencies)
        : base(nameof(EventEndPlaceView))
    {
        _dependencies = dependencies;
        Size = RowSize;
        _panel = Add(new UiPanel("Panel", UiStyle.CardBottom) { CornerRadius = 24, BorderColor = UiStyle.CardBorder, BorderThickness = 2 });
        _panel.Fill();
        PlaceText = _panel.Add(new UiLabel("Place", string.Empty, UiStyle.BodySize) { Style = UiFontStyle.Bold, Color = UiStyle.Accent, Wrap = false });
        PlaceText.Place(UiAnchor.Left, new Vector2(20, 0), new Vector2(110, 60));
        NameText = _panel.Add(new UiLabel("Name", string.Empty, UiStyle.BodySize) { HorizontalAlign = TextAlign.Start, Wrap = false, PlainText = true });
        NameText.Place(UiAnchor.Left, new Vector2(150, 0), new Vector2(540, 60));
        PointsText = _panel.Add(new UiLabel("Points", string.Empty, UiStyle.BodySize) { Style = UiFontStyle.Bold, HorizontalAlign = TextAlign.End, Wrap = false });
        PointsText.Place(UiAnchor.Right, new Vector2(-130, 0), new Vector2(220, 60));
        RewardAnchor = _panel.Add(new Widget("RewardAnchor"));
        // Reward views are drawn at their own size: the anchor scales them into the row.
        RewardAnchor.Place(UiAnchor.Right, new Vector2(-55, 0), new Vector2(200, 200));
        RewardAnchor.Pivot = new Vector2(0.5f, 0.5f);
        RewardAnchor.Scale = new Vector2(0.32f);
    }

    public UiLabel PlaceText { get; }

    public UiLabel NameText { get; }

    public UiLabel PointsText { get; }

    public Widget RewardAnchor { get; }

    /// <summary>The reward shown at the row's end; null when the event has no finish rewards.</summary>
    public IRewardView? RewardView { get; private set; }

    /// <summary>The impact of the reward shown; null with none.</summary>
    public string? RewardImpactId { get; private set; }

    public bool IsEmpty => ActiveModel.Data == null;

    public bool IsSelf => ActiveModel.Data?.self == true;

    protected override void OnInit()
    {
        RewardView = null;
        RewardImpactId = null;
        LoadIcon();
        var data = ActiveModel.Data;
        if (data == null)
        {
            _panel.Color = UiStyle.CardBottom.WithAlpha(0.35f);
            PlaceText.Text = string.Empty;
            NameText.Text = string.Empty;
            PointsText.Text = string.Empty;
            return;
        }
        _panel.Color = data.self ? UiStyle.Violet : UiStyle.CardBottom;
        PlaceText.Text = (ActiveModel.Index + 1).ToString(CultureInfo.InvariantCulture);
        NameText.Text = data.name ?? string.Empty;
        PointsText.Text = data.score.ToString(CultureInfo.InvariantCulture);
    }

    // The finish reward at the row's place, clamped to the list: an empty row takes the first, a place past it the last.
    private void LoadIcon()
    {
        var rewards = ActiveModel.EventSettings?.finishRewards;
        if (rewards == null || rewards.Count == 0)
            return;
        var entry = rewards[Math.Clamp(ActiveModel.Index, 0, rewards.Count - 1)];
        var impactId = entry?.impacts?.FirstOrDefault()?.impactId;
        if (impactId == null)
        {
            Log.Warning($"[{nameof(EventEndPlaceView)}] The finish reward of place {ActiveModel.Index + 1} has no impact.");
            return;
        }
        var reward = _dependencies.RewardModels.CreateRewardFromImpact(impactId, RewardBackplateType.None, 1);
        Disposables.Add(_dependencies.RewardViews().CreateAndAnchorLoadableView(reward, RewardAnchor, out var view, RewardPlaceType.Common));
        RewardView = view;
        RewardImpactId = impactId;
    }
}
