/*
 * Builds the widgets of one row once, at a position fixed by its index, and lets Set refill them
 * with another entry or hide them. The same view can therefore be reused as the leaderboard
 * changes.
 */
using System.Globalization;
using System.Numerics;
using Platform.UI;

namespace UI.Windows;

/// <summary>One compact leaderboard row: place, name and score; the player's own row is highlighted.</summary>
public sealed class LeaderboardRowView
{
    public LeaderboardRowView(Widget parent, int index)
    {
        View = parent.Add(new UiPanel("Row" + index, UiStyle.CardBottom.WithAlpha(0.85f)) { CornerRadius = 24, BorderColor = UiStyle.CardBorder, BorderThickness = 2 });
        // Rows are 74 high and 86 apart, leaving a gap of 12: index 0 sits at 0, index 2 at 172.
        View.Place(UiAnchor.Top, new Vector2(0, index * 86), new Vector2(900, 74));
        PlaceText = View.Add(new UiLabel("Place", string.Empty, UiStyle.BodySize) { Style = UiFontStyle.Bold, Color = UiStyle.Accent, Wrap = false });
        PlaceText.Place(UiAnchor.Left, new Vector2(20, 0), new Vector2(110, 60));
        NameText = View.Add(new UiLabel("Name", string.Empty, UiStyle.BodySize) { HorizontalAlign = TextAlign.Start, Wrap = false });
        NameText.Place(UiAnchor.Left, new Vector2(150, 0), new Vector2(520, 60));
        ScoreText = View.Add(new UiLabel("Score", string.Empty, UiStyle.BodySize) { Style = UiFontStyle.Bold, HorizontalAlign = TextAlign.End, Wrap = false });
        ScoreText.Place(UiAnchor.Right, new Vector2(-30, 0), new Vector2(220, 60));
    }

    public UiPanel View { get; }

    public UiLabel PlaceText { get; }

    public UiLabel NameText { get; }

    public UiLabel ScoreText { get; }

    public CompactLeaderboard.Row? Row { get; private set; }

    /// <summary>Shows the row, or hides the view when there is none.</summary>
    public void Set(CompactLeaderboard.Row? row)
    {
        // Stored before the null check, so Row also becomes null when the view is hidden.
        Row = row;
        View.Active = row != null;
        if (row == null)
            return;
        PlaceText.Text = row.Place.ToString(CultureInfo.InvariantCulture);
        NameText.Text = row.Name;
        ScoreText.Text = row.Score.ToString(CultureInfo.InvariantCulture);
        // Set on both branches, since a reused view may still carry the highlight of the entry it
        // showed before.
        View.Color = row.Self ? UiStyle.Violet : UiStyle.CardBottom.WithAlpha(0.85f);
    }
}
