/*
 * Builds the battle pass panel in code and lends it to the window view that asks for it. Attach is
 * the way in: its first call runs Build, which creates the widgets and fills the widget
 * properties, and each call puts the panel into the given view and returns a handle that takes it
 * out again. Those properties are null until the first Attach, so read them only after it.
 * OnDestroy ends the panel together with the component.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;
using Support.GraphicsSwitch;
using UI;
using UI.Rewards;
using UserContent;

namespace Core.StateManagement;

/// <summary>
/// The battle pass's part of the lobby scene: a panel of the bar, its texts, the premium button and the tier list,
/// drawn over the dancing machine while the window is open, and the two premium plinths standing beside the machine.
/// </summary>
/// <remarks>The panel is built on first use, with the window's clock; the scene's next load builds a new one.</remarks>
public sealed class BattlePassWindowSceneDependencies : Component
{
    /// <summary>
    /// Null before the first Attach and after OnDestroy; Attach takes null as the sign to build.
    /// </summary>
    private Widget? _panel;

    /// <summary>The plinth shown while the premium row is locked.</summary>
    public SceneObject NoPremium3DButton { get; set; } = null!;

    /// <summary>The plinth shown once the premium row is unlocked.</summary>
    public SceneObject Premium3DButton { get; set; } = null!;

    /// <summary>
    /// With ProgressIndicatorEnd this gives a default range of 0 to 1. Build reads neither, so both
    /// can be set before or after the panel exists.
    /// </summary>
    public float ProgressIndicatorStart { get; set; }

    public float ProgressIndicatorEnd { get; set; } = 1;

    public UiButton PremiumButton { get; private set; } = null!;

    public UiImage ProgressIndicator { get; private set; } = null!;

    public UiLabel ProgressText { get; private set; } = null!;

    public UiLabel ProgressLevelText { get; private set; } = null!;

    public GraphicsSwitchGroup PremiumAvailableGroup { get; private set; } = null!;

    public GraphicsSwitchGroup NoPremiumAvailableGroup { get; private set; } = null!;

    public BattlePassScroller Scroller { get; private set; } = null!;

    public UiListScroller List { get; private set; } = null!;

    /// <summary>The level-up burst; its play count tells that it played.</summary>
    public UiSparkBurst LvlUpParticles { get; private set; } = null!;

    /// <summary>Puts the panel into the window's view (built the first time); the returned handle takes it out again.</summary>
    public IDisposable Attach(Widget view, UiTime time, Func<RewardViewFactory?> rewardViews, Func<ContentStorage?> content)
    {
        // Only the call that builds uses the clock and the two lookups; while a panel exists, the
        // arguments of later calls have no effect.
        var panel = _panel ??= Build(time, rewardViews, content);
        view.Add(panel);
        panel.Active = true;
        return R3.Disposable.Create(() =>
        {
            panel.Active = false;
            // The panel may have been added to another view since; then it is no longer this
            // handle's to remove.
            if (panel.Parent == view)
                view.Remove(panel);
        });
    }

    protected override void OnDestroy()
    {
        // Clearing the field lets a later Attach build again. The widget properties are not
        // cleared and point at the destroyed panel until then.
        _panel?.Destroy();
        _panel = null;
    }

    private Widget Build(UiTime time, Func<RewardViewFactory?> rewardViews, Func<ContentStorage?> content)
    {
        var panel = new Widget("BattlePassPanel");
        panel.Fill();

        var barCard = panel.Add(new UiPanel("ProgressCard", UiStyle.CardTop.WithAlpha(0.92f)) { GradientBottom = UiStyle.CardBottom.WithAlpha(0.92f), CornerRadius = 30, BorderColor = UiStyle.CardBorder, BorderThickness = 3 });
        // Keeps the bar just above the tier card: that card starts 20 from the bottom and is
        // CellSize.Y + 40 high, so it ends at CellSize.Y + 60, and the bar starts 10 higher.
        // Change these offsets together.
        barCard.Place(UiAnchor.Bottom, new Vector2(0, -BattlePassScrollerView.CellSize.Y - 70), new Vector2(1000, 110));
        ProgressLevelText = barCard.Add(new UiLabel("ProgressLevelText", string.Empty, 40) { Style = UiFontStyle.Bold, Wrap = false, Color = UiStyle.Accent, HorizontalAlign = TextAlign.Start });
        ProgressLevelText.Place(UiAnchor.Left, new Vector2(40, 0), new Vector2(260, 60));
        ProgressIndicator = UiStyle.ProgressBar(barCard, new Vector2(720, 56), "ProgressIndicator");
        ProgressIndicator.Color = UiStyle.Pink;
        // ProgressBar hands back the moving fill; its parent is the track. Position and text
        // belong to the track, so they stay put when the fill changes.
        ProgressIndicator.Parent!.Place(UiAnchor.Right, new Vector2(-40, 0), new Vector2(720, 56));
        ProgressText = ProgressIndicator.Parent!.Add(new UiLabel("ProgressText", string.Empty, 32) { Style = UiFontStyle.Bold, Wrap = false, ShadowColor = UiStyle.Shadow });
        ProgressText.Fill();
        ProgressText.SortOrder = 5;

        PremiumButton = UiStyle.PrimaryButton(panel, "GET PREMIUM", new Vector2(380, 110), "PremiumButton");
        PremiumButton.Place(UiAnchor.BottomRight, new Vector2(-30, -BattlePassScrollerView.CellSize.Y - 70), new Vector2(380, 110));
        var premiumMark = panel.Add(new UiPanel("PremiumActiveMark", UiStyle.Success.WithAlpha(0.9f)) { CornerRadius = 30, BorderColor = Rgba.White, BorderThickness = 3 });
        // Same place and size as the premium button, because only one of the two is meant to show
        // at a time.
        premiumMark.Place(UiAnchor.BottomRight, new Vector2(-30, -BattlePassScrollerView.CellSize.Y - 70), new Vector2(380, 110));
        premiumMark.Add(new UiLabel("Text", "PREMIUM", 40) { Style = UiFontStyle.Bold, Wrap = false }).Fill();
        // Both groups hold the same two widgets with opposite flags: this one pairs the mark with
        // true and the button with false, the next one the reverse. A widget added to one group
        // needs its opposite in the other.
        PremiumAvailableGroup = new GraphicsSwitchGroup("PremiumAvailable", [new GraphicsSwitchState(PremiumButton, false), new GraphicsSwitchState(premiumMark, true)]);
        NoPremiumAvailableGroup = new GraphicsSwitchGroup("NoPremiumAvailable", [new GraphicsSwitchState(PremiumButton, true), new GraphicsSwitchState(premiumMark, false)]);

        LvlUpParticles = barCard.Add(new UiSparkBurst(time, "LvlUpParticles", sparkCount: 18) { Reach = 140, Duration = 1.2f });
        LvlUpParticles.Place(UiAnchor.Left, new Vector2(150, 0), new Vector2(10, 10));

        var listCard = panel.Add(new UiPanel("TierCard", UiStyle.BackdropColor) { CornerRadius = 34 });
        listCard.Place(UiAnchor.Bottom, new Vector2(0, -20), new Vector2(1860, BattlePassScrollerView.CellSize.Y + 40));
        var rows = listCard.Add(new Widget("RowNames"));
        rows.Place(UiAnchor.Left, new Vector2(10, 0), new Vector2(130, BattlePassScrollerView.CellSize.Y));
        // The numbers are the rows' centre heights: a label is 40 high and placed at y - 20, so
        // FREE covers 125 to 165 and PREMIUM 327 to 367. They have to follow the row layout of the
        // tier cells.
        foreach (var (text, y, color) in new[] { ("FREE", 145f, UiStyle.Cyan), ("PREMIUM", 347f, UiStyle.Accent) })
        {
            var label = rows.Add(new UiLabel("Row" + text, text, 28) { Style = UiFontStyle.Bold, Wrap = false, Color = color });
            label.Place(UiAnchor.TopLeft, new Vector2(0, y - 20), new Vector2(130, 40));
        }
        List = listCard.Add(new UiListScroller(time, "TierList", vertical: false)
        {
            Spacing = 0,
            Snapping = true,
            ClipsChildren = true,
            SnapSettings = new UiListSnapSettings { JumpToOffset = 0.3f, WatchOffset = 0.3f, TweenTime = 0.3f },
        });
        // The 150 on the left clears the row names, which end at 10 + 130 = 140. The 20 above and
        // below leave exactly CellSize.Y of the card's CellSize.Y + 40.
        List.Fill(150, 20, 20, 20);
        // The lookups are handed on uncalled, so a cell can ask for the reward views and content
        // when it needs them, not when the panel is built.
        Scroller = new BattlePassScroller(List, () => new BattlePassScrollerView(time, rewardViews, content));
        panel.Active = false;
        return panel;
    }
}
