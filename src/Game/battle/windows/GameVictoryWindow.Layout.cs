/*
 * Builds the result window's widget tree in Awake: an avatar, a title, three tabs (score and
 * stats, reward, leaderboard rows) and the bottom buttons, then the animations bound to them.
 * Panel, Caption and Value are the building blocks, and Stat combines them into a card. Awake
 * keeps the widgets in fields, so it must have run before CentreStats, which spaces the stat cards
 * anew by their Active flags. Value labels start at "0", while the title and the skip hint start
 * blank.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.UI;

namespace UI.Windows;

public sealed partial class GameVictoryWindow
{
    protected override void Awake()
    {
        UiStyle.Screen(View);
        var player = new UiAnimationPlayer(View, Root.Time, UiClip.PopIn(), UiClip.PopOut());
        ShowAnimation = new UIAnimation(player, player.GetClip("window_show"), Root.Time);
        HideAnimation = new UIAnimation(player, player.GetClip("window_hide"), Root.Time);
        var content = View.Add(new Widget("Content"));
        content.Fill();
        // The avatar stands at the left, behind the tabs; the tabs move it (its picture is the middle of the camera's square).
        var avatarPlace = content.Add(new Widget("AvatarPlace"));
        avatarPlace.Place(UiAnchor.Left, new Vector2(-60, 70), AvatarImageSize);
        _avatarImageAnchor = avatarPlace.Add(new Widget("AvatarImageAnchor"));
        _avatarImageAnchor.Fill();
        // The scale goes on the inner anchor, so scaling or moving that anchor leaves the base
        // placement in AvatarPlace untouched.
        _avatarImageAnchor.Scale = new Vector2(AvatarRestScale);
        _avatarImage = _avatarImageAnchor.Add(new UiRawImage("AvatarImage") { UvRect = new UiRect(0.2f, 0.02f, 0.6f, 0.96f) });
        _avatarImage.Fill();
        _titleText = UiStyle.Title(content, string.Empty, "TitleText");
        _titleText.FontSize = 96;
        _titleText.Place(UiAnchor.Top, new Vector2(0, 60), new Vector2(1400, 130));

        // The three tabs are centred on the same point and lie over each other, so they overlap if
        // more than one is visible.
        _tab1 = content.Add(new Widget("Tab1"));
        _tab1.Place(UiAnchor.Center, new Vector2(0, 20), new Vector2(1400, 640));
        _scorePanel = Panel(_tab1, "ScorePanel", new Vector2(0, 0), new Vector2(700, 190));
        Caption(_scorePanel, "SCORE");
        _bigScoreText = Value(_scorePanel, "BigScoreText", 110, 80);
        _gesturesText = Stat(_tab1, "GesturesText", "GESTURES", 0);
        _perfectText = Stat(_tab1, "PerfectText", "PERFECT", 1);
        // Indices 2 and 3 continue the row begun by the two Stat cards: four slots at x -510,
        // -170, 170 and 510. These cards are built without Stat because their panels are kept in
        // fields, and Stat returns only the label.
        _comboPanel = Panel(_tab1, "ComboPanel", StatPosition(2), StatSize);
        Caption(_comboPanel, "MAX COMBO");
        _comboText = Value(_comboPanel, "ComboText", UiStyle.TitleSize, 60);
        _additionalScorePanel = Panel(_tab1, "AdditionalScorePanel", StatPosition(3), StatSize);
        Caption(_additionalScorePanel, "DIFFICULTY");
        _additionalScoreText = Value(_additionalScorePanel, "AdditionalScoreText", UiStyle.TitleSize, 60);
        _stylePanel = Panel(_tab1, "StylePanel", new Vector2(0, 470), new Vector2(300, 120));
        _styleText = Value(_stylePanel, "StyleText", UiStyle.BodySize, 40);
        var earn = Panel(_tab1, "EarnPanel", new Vector2(0, 440), new Vector2(700, 150));
        Caption(earn, "EARN MULTIPLIER");
        _earnMultiplierText = Value(earn, "EarnMultiplierText", UiStyle.TitleSize, 56);
        // Value centres its label across the panel. This placement and the one below override
        // that, putting two 300 wide labels side by side, centred at -150 and 150.
        _earnMultiplierText.Place(UiAnchor.Top, new Vector2(-150, 56), new Vector2(300, 80));
        _smallEarnMultiplierText = Value(earn, "SmallEarnMultiplierText", UiStyle.TitleSize, 56);
        _smallEarnMultiplierText.Color = UiStyle.Accent;
        _smallEarnMultiplierText.Place(UiAnchor.Top, new Vector2(150, 56), new Vector2(300, 80));

        _tab2 = content.Add(new Widget("Tab2"));
        _tab2.Place(UiAnchor.Center, new Vector2(0, 20), new Vector2(1400, 640));
        _incomePanel = Panel(_tab2, "IncomePanel", new Vector2(0, 120), new Vector2(800, 360));
        Caption(_incomePanel, "REWARD");
        _tokenIncomeText = Value(_incomePanel, "TokenIncomeText", 150, 110);
        _tokenIncomeText.Color = UiStyle.Accent;
        // The amount is tokens: their glyph says so beside it.
        var tokens = _incomePanel.Add(new PresetIconTile("TokenIncomeIcon") { PresetId = "money_preset_tokens", Bare = true });
        tokens.Place(UiAnchor.Top, new Vector2(-320, 130), new Vector2(110, 110));
        _incomeText = Value(_incomePanel, "IncomeText", UiStyle.SmallSize, 290);
        _incomeText.Active = false;

        _tab3 = content.Add(new Widget("Tab3"));
        _tab3.Place(UiAnchor.Center, new Vector2(0, 20), new Vector2(1000, 640));
        var rows = _tab3.Add(new Widget("Rows"));
        // Rows are 74 high on a pitch of 86, leaving 12 between them. The pitch appears here and
        // in the loop, so change both together.
        rows.Place(UiAnchor.Top, new Vector2(0, 60), new Vector2(900, RowCount * 86));
        for (var i = 0; i < RowCount; i++)
        {
            var row = new LeaderboardSimplePlaceView(rows, i, new System.Numerics.Vector2(900, 74));
            row.View.Place(UiAnchor.Top, new Vector2(0, i * 86), new Vector2(900, 74));
            _rows.Add(row);
        }

        _skipButton = content.Add(new UiButton("SkipButton", Rgba.Clear));
        _skipButton.Place(UiAnchor.Bottom, new Vector2(0, -170), new Vector2(900, 80));
        _skipText = _skipButton.Add(new UiLabel("SkipText", string.Empty, UiStyle.BodySize) { Color = UiStyle.TextMuted, Wrap = false });
        _skipText.Fill();
        _roadMapButton = UiStyle.PrimaryButton(content, "ROAD MAP", new Vector2(420, 110), "RoadMapButton");
        _roadMapButton.Place(UiAnchor.Bottom, new Vector2(-240, -40), new Vector2(420, 110));
        _leaderboardButton = UiStyle.SecondaryButton(content, "LEADERBOARD", new Vector2(420, 110), "LeaderboardButton");
        _leaderboardButton.Place(UiAnchor.Bottom, new Vector2(240, -40), new Vector2(420, 110));

        // Created last because each animation takes its widget when constructed. The first one is
        // bound to content, the parent of the tabs, so it acts on the whole body.
        _initAnimation = new UITweenAnimCanvasGroup(Root.Time, content);
        _tab1Animation = new UITweenAnimCanvasGroup(Root.Time, _tab1);
        _tab2Animation = new UITweenAnimCanvasGroup(Root.Time, _tab2);
        _tab3Animation = new UITweenAnimCanvasGroup(Root.Time, _tab3);
        _skipHintAnimation = new UITweenAnimCanvasGroup(Root.Time, _skipButton);
        _rewardAnimation = new UITweenAnimCanvasGroup(Root.Time, _incomePanel);
    }

    private static readonly Vector2 StatSize = new(320, 150);

    /// <summary>The stat cards shown, centred as one row: the tutorial's two cards no longer hang at the left.</summary>
    private void CentreStats()
    {
        // Hidden cards drop out and the rest keep their order, so set the Active flags first. The
        // two labels lead to their cards through Parent. With two cards shown, x is -170 and 170;
        // with three, -340, 0 and 340.
        var shown = new[] { _gesturesText.Parent!, _perfectText.Parent!, _comboPanel, _additionalScorePanel }.Where(p => p.Active).ToList();
        for (var i = 0; i < shown.Count; i++)
            shown[i].Place(UiAnchor.Top, StatPosition(i, shown.Count), StatSize);
    }

    /// <summary>
    /// 228 / 365 is about 0.625, the ratio of the avatar's 0.6 by 0.96 crop, so the square picture
    /// is not stretched; keep the two in step.
    /// </summary>
    private static readonly Vector2 AvatarImageSize = new(228, 365);

    // The stats stand in one row, centred on the window, four of them until some are hidden.
    private static Vector2 StatPosition(int index, int count = 4) => new((index - (count - 1) / 2f) * 340, 230);

    private static UiLabel Stat(Widget parent, string name, string caption, int index)
    {
        var panel = Panel(parent, name + "Panel", StatPosition(index), StatSize);
        Caption(panel, caption);
        return Value(panel, name, UiStyle.TitleSize, 60);
    }

    private static UiPanel Panel(Widget parent, string name, Vector2 position, Vector2 size)
    {
        var panel = parent.Add(new UiPanel(name, UiStyle.CardTop)
        {
            GradientBottom = UiStyle.CardBottom,
            CornerRadius = 30,
            BorderColor = UiStyle.CardBorder,
            BorderThickness = 3,
            ShadowColor = UiStyle.Shadow,
            ShadowOffset = 10,
        });
        panel.Place(UiAnchor.Top, position, size);
        return panel;
    }

    /// <summary>
    /// Reads the panel's width, so the panel must already be placed, as Panel does before
    /// returning. A 700 wide panel gives a 680 wide caption.
    /// </summary>
    private static void Caption(Widget panel, string text)
    {
        var label = panel.Add(new UiLabel("Caption", text, UiStyle.SmallSize) { Color = UiStyle.TextMuted, Wrap = false });
        label.Place(UiAnchor.Top, new Vector2(0, 12), new Vector2(panel.Size.X - 20, 40));
    }

    /// <summary>
    /// Places the text by its middle, which lands at y + 15 for any font size. For size 110 and y
    /// 80 the top is 80 - 55 + 10 = 35 and the height 120, so the middle is at 95. The panel's
    /// width must be set first here too.
    /// </summary>
    private static UiLabel Value(Widget panel, string name, float size, float y)
    {
        var label = panel.Add(new UiLabel(name, "0", size) { Style = UiFontStyle.Bold, Color = UiStyle.Text, ShadowColor = UiStyle.Shadow, Wrap = false });
        label.Place(UiAnchor.Top, new Vector2(0, y - size / 2 + 10), new Vector2(panel.Size.X - 20, size + 10));
        return label;
    }
}
