/*
 * Shows an event's board in a fixed set of rows that is built once in the constructor and refilled
 * at each opening. OnInit stores the opening's services, hides the empty text and requests the
 * board; a delivered board goes to InitTab, which picks the rows to show, initialises every row
 * view and plays the fade. The row subscriptions live in one serial slot, so a new board or the
 * tab's closing ends the former set.
 */
using Support;
using System.Numerics;
using Platform.UI;
using R3;

namespace UI.Windows;

/// <summary>The event's board in a fixed number of rows: the top places and, further down, the rows around the player.</summary>
public sealed class LeaderboardTab : DisposableView<EventWindow.Model>
{
    public const int RowCount = 7;

    private readonly List<LeaderboardPlaceView> _views = [];
    private readonly UITweenAnimation _animation;
    private readonly Func<EventWindow.Dependencies?> _services;
    private EventWindow.Dependencies? _current;
    private readonly SerialDisposable _rows = new();

    public LeaderboardTab(Widget parent, IWindowRoot root)
    {
        View = parent.Add(new Widget("LeaderboardTab"));
        View.Fill();
        var rows = View.Add(new Widget("Rows"));
        rows.Place(UiAnchor.Top, new Vector2(0, 10), new Vector2(1300, RowCount * 84));
        // The rows outlive an opening, so they get a function that reads _current at call time and
        // not the services themselves.
        _services = () => _current;
        for (var i = 0; i < RowCount; i++)
        {
            var view = new LeaderboardPlaceView(rows, i, new Vector2(1300, 74), withReward: true, () => _services()?.RewardModels(), () => _services()?.RewardViews());
            view.Look.View.Place(UiAnchor.Top, new Vector2(0, i * 84), new Vector2(1300, 74));
            _views.Add(view);
        }
        _animation = new UITweenAnimCanvasGroup(root.Time, rows);
        EmptyText = UiStyle.Body(View, string.Empty, "EmptyText");
        EmptyText.Place(UiAnchor.Bottom, new Vector2(0, -10), new Vector2(1300, 50));
        _root = root;
    }

    public const string EmptyKey = "UI_event_board_empty";

    private readonly IWindowRoot _root;

    /// <summary>Shown while the delivered board has no row.</summary>
    public UiLabel EmptyText { get; }

    public Widget View { get; }

    public IReadOnlyList<LeaderboardPlaceView> Views => _views;

    /// <summary>Whether the rows have been filled from a delivered board since the tab opened.</summary>
    public bool IsBoardShown { get; private set; }

    protected override void OnInit()
    {
        var model = ActiveModel!;
        _current = model.Services;
        IsBoardShown = false;
        EmptyText.Active = false;
        // Assigning null ends the row subscriptions but leaves the slot usable for the next
        // opening.
        Disposables.Add(Disposable.Create(() => _rows.Disposable = null));
        Disposables.Add(_animation.Init(new UITweenAnimation.Model(0.5f, 0.5f, 0.1f)));
        // A failed request is shown by the request layer; the rows stay as they were.
        Disposables.Add(model.GetEventBoard().SafeSubscribe(board =>
        {
            if (board != null)
                InitTab(board);
        }));
    }

    public void InitTab(IReadOnlyList<LeaderboardPlaceView.Model> models)
    {
        var settings = ActiveModel?.EventService.GetCurrentEventSettings();
        var rows = EventWindow.Model.CreateBoard(models, _views.Count, EventWindow.Model.TopPlaces);
        var group = new CompositeDisposable();
        // Set before the loop, so the former group is disposed before the same views are
        // initialised again.
        _rows.Disposable = group;
        // Views beyond the chosen rows get a filler model: with 3 rows, views 3 to 6 receive null
        // and -1.
        for (var i = 0; i < _views.Count; i++)
            group.Add(_views[i].Init(i < rows.Count ? rows[i] : new LeaderboardPlaceView.Model(null, -1, settings)));
        IsBoardShown = true;
        EmptyText.Active = models.Count == 0;
        EmptyText.Text = models.Count == 0 ? _root.LocalizationService?.Translate(EmptyKey) ?? "Nobody is on the board yet." : string.Empty;
        _animation.Play();
    }
}
