/*
 * Fills one compact board row from a nullable model, where null switches the shared
 * LeaderboardRowLook to its empty state and any other model writes place, name and score before
 * the look is chosen.
 */
using System.Globalization;
using System.Numerics;
using Platform.UI;

namespace UI.Windows;

/// <summary>A compact board row: the place number, name and score it is given.</summary>
public sealed class LeaderboardSimplePlaceView : DisposableView<LeaderboardSimplePlaceView.Model?>
{
    public sealed record Model(int Place, string Name, int Score, bool Self);

    public LeaderboardSimplePlaceView(Widget parent, int index, Vector2 size)
    {
        Look = new LeaderboardRowLook(parent, "Row" + index, size);
    }

    public LeaderboardRowLook Look { get; }

    public UiPanel View => Look.View;

    public UiLabel PlaceText => Look.PlaceText;

    public UiLabel NameText => Look.NameText;

    public UiLabel ScoreText => Look.ScoreText;

    protected override void OnInit()
    {
        var model = ActiveModel;
        if (model == null)
        {
            // The three texts keep their former values here, as Apply just hides them; that is why
            // the filled path writes them before calling Apply.
            Look.Apply(LeaderboardRowState.Empty);
            return;
        }
        Look.PlaceText.Text = model.Place.ToString(CultureInfo.InvariantCulture);
        Look.NameText.Text = model.Name;
        Look.ScoreText.Text = model.Score.ToString(CultureInfo.InvariantCulture);
        Look.Apply(model.Self ? LeaderboardRowState.Self : LeaderboardRowState.Enemy);
    }
}
