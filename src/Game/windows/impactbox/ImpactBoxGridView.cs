/*
 * Lays a box's rewards out in rows of up to five, each row centred by the cells it really holds.
 * The constructor builds the lasting widgets; OnInit makes a cell and a reward view for each model
 * and registers their removal in Disposables, so they go with that model.
 */
using System.Numerics;
using Platform.UI;
using R3;
using UI.Rewards;

namespace UI.Windows.ImpactBoxParts;

/// <summary>Every reward of the box together, in list order, under the grid's anchor.</summary>
public sealed class GridView : DisposableView<GridView.Model>
{
    public const int Columns = 5;
    public static readonly Vector2 Cell = new(230, 250);

    public sealed record Model(IReadOnlyList<IRewardModel> RewardModels);

    private readonly Func<RewardViewFactory> _views;

    public GridView(Widget parent, Func<RewardViewFactory> views)
    {
        _views = views;
        View = parent.Add(new Widget("GridView"));
        View.Place(UiAnchor.Center, new Vector2(0, 80), new Vector2(Columns * Cell.X, 2 * Cell.Y));
        Anchor = View.Add(new Widget("Anchor"));
        Anchor.Fill();
    }

    public Widget View { get; }

    public Widget Anchor { get; }

    /// <summary>The reward views made for the current model, in its order.</summary>
    public List<IRewardView> Views { get; } = [];

    protected override void OnInit()
    {
        var models = ActiveModel!.RewardModels;
        Views.Clear();
        Disposables.Add(Disposable.Create(Views.Clear));
        // Rounds up: 7 models give (7 + 4) / 5 = 2 rows; 0 models give 0 rows and the loop makes
        // nothing.
        var rows = (models.Count + Columns - 1) / Columns;
        for (var i = 0; i < models.Count; i++)
        {
            var row = i / Columns;
            var inRow = Math.Min(Columns, models.Count - row * Columns);
            var cell = Anchor.Add(new Widget("Cell" + i));
            // Centres a short row too: with 7 models the second row holds 2 cells, at x = -115 and
            // 115.
            var x = (i % Columns - (inRow - 1) / 2f) * Cell.X;
            var y = (row - (rows - 1) / 2f) * Cell.Y;
            cell.Place(UiAnchor.Center, new Vector2(x, y), RewardView.DefaultSize);
            Disposables.Add(_views().CreateAndAnchorRewardView(models[i], cell, out var view, RewardPlaceType.Common));
            Disposables.Add(Disposable.Create(cell.Destroy));
            Views.Add(view);
        }
    }
}
