/*
 * Fills a scroll list with one row per goal model and merges the rows' clicks into one stream of
 * goal models. OnInit takes each row from the pool, or builds it when there is none, and registers
 * an undo that gives it back the same way, so disposing the handles empties the list.
 */
using System.Numerics;
using Platform.UI;
using R3;
using UI.Rewards;

namespace UI.Windows;

/// <summary>The list of goal rows, spawned from the pool; a row's click reports its goal.</summary>
public sealed class GoalProgressPanel : DisposableView<GoalProgressPanel.Model>
{
    public sealed record Model(IReadOnlyList<GoalProgressView.Model> Items, IGamePool? Pool, Func<RewardModelFactory?> RewardModels, Func<RewardViewFactory?> RewardViews);

    private const float RowStep = 190;

    /// <summary>
    /// Belongs to the panel and not to one filling of the list, so a subscription to ObserveClick
    /// outlasts a change of rows.
    /// </summary>
    private readonly Subject<GoalProgressView.Model> _observeClick = new();
    private readonly List<GoalProgressView> _rows = [];
    private readonly Func<GoalProgressView> _rowTemplate;
    private readonly UiScrollView _list;
    private readonly UITweenAnimation _animation;

    public GoalProgressPanel(Widget parent, IWindowRoot root)
    {
        View = parent.Add(new Widget("GoalProgressPanel"));
        View.Fill();
        _list = View.Add(new UiScrollView("GoalList"));
        _list.Fill(20, 10, 20, 10);
        _rowTemplate = () => new GoalProgressView(root);
        _animation = new UITweenAnimCanvasGroup(root.Time, _list);
    }

    public Widget View { get; }

    public IReadOnlyList<GoalProgressView> Rows => _rows;

    public Observable<GoalProgressView.Model> ObserveClick() => _observeClick;

    protected override void OnInit()
    {
        var model = ActiveModel!;
        Disposables.Add(_animation.Init(new UITweenAnimation.Model(0.5f, 0.5f, 0.1f)));
        _rows.Clear();
        for (var i = 0; i < model.Items.Count; i++)
        {
            var item = model.Items[i];
            var row = model.Pool != null ? model.Pool.SpawnWidget(_rowTemplate, _list.Content) : _list.Content.Add(_rowTemplate());
            // Rows are 170 high at a step of 190, leaving 20 between them: the third row (i = 2)
            // starts at 380, and three rows make the content 570 high.
            row.Place(UiAnchor.Top, new Vector2(0, i * RowStep), new Vector2(1500, 170));
            _rows.Add(row);
            Disposables.Add(row.Init(item, model.RewardModels, model.RewardViews));
            Disposables.Add(row.OnClick.Subscribe(_ => _observeClick.OnNext(item)));
            // The undo captures this model and row, so a row goes back to the pool it came from
            // even if ActiveModel has been replaced by then.
            Disposables.Add(Disposable.Create(() =>
            {
                _rows.Remove(row);
                if (model.Pool != null)
                    model.Pool.DespawnWidget(row);
                else
                    row.Destroy();
            }));
        }
        // The content spans the list's width; only its height grows with the rows.
        _list.Content.Size = new Vector2(0, model.Items.Count * RowStep);
        _animation.Play();
    }
}
