using System.Numerics;
using Platform.UI;

namespace UI.Windows;

/// <summary>Which look a board row shows: no row, the player's own row, or another player's.</summary>
public enum LeaderboardRowState
{
    Empty,
    Self,
    Enemy,
}

/// <summary>The shared look of a board row: place, name and points, the look switched by the row's state.</summary>
/// <remarks>Names are the players' own texts: drawn as they are, never read as markup.</remarks>
public sealed class LeaderboardRowLook
{
    public LeaderboardRowLook(Widget parent, string name, Vector2 size)
    {
        View = parent.Add(new UiPanel(name, UiStyle.CardBottom.WithAlpha(0.85f)) { CornerRadius = size.Y / 3, BorderColor = UiStyle.CardBorder, BorderThickness = 2 });
        View.Size = size;
        PlaceText = View.Add(new UiLabel("Place", string.Empty, UiStyle.BodySize) { Style = UiFontStyle.Bold, Color = UiStyle.Accent, Wrap = false, PlainText = true });
        PlaceText.Place(UiAnchor.Left, new Vector2(20, 0), new Vector2(110, size.Y - 10));
        NameText = View.Add(new UiLabel("Name", string.Empty, UiStyle.BodySize) { HorizontalAlign = TextAlign.Start, Wrap = false, PlainText = true });
        NameText.Place(UiAnchor.Left, new Vector2(150, 0), new Vector2(size.X - 420, size.Y - 10));
        ScoreText = View.Add(new UiLabel("Score", string.Empty, UiStyle.BodySize) { Style = UiFontStyle.Bold, HorizontalAlign = TextAlign.End, Wrap = false, PlainText = true });
        ScoreText.Place(UiAnchor.Right, new Vector2(-30, 0), new Vector2(220, size.Y - 10));
        EmptyText = View.Add(new UiLabel("Empty", "- - -", UiStyle.BodySize) { Color = UiStyle.TextMuted, Wrap = false });
        EmptyText.Fill();
    }

    public UiPanel View { get; }

    public UiLabel PlaceText { get; }

    public UiLabel NameText { get; }

    public UiLabel ScoreText { get; }

    public UiLabel EmptyText { get; }

    public LeaderboardRowState State { get; private set; }

    public void Apply(LeaderboardRowState state)
    {
        State = state;
        var filled = state != LeaderboardRowState.Empty;
        PlaceText.Active = NameText.Active = ScoreText.Active = filled;
        EmptyText.Active = !filled;
        View.Color = state == LeaderboardRowState.Self ? UiStyle.Violet : UiStyle.CardBottom.WithAlpha(filled ? 0.85f : 0.4f);
    }
}
