/*
 * Shows the final standings of an ended event in a fixed set of row views. Awake builds the card,
 * title and button and must run before OnOpen, which uses the fields it sets. OnOpen turns the
 * model's board users into place models, then InitTab picks the ones to show and binds one to each
 * row view. The row views are made on the first opening and reused later, while their bindings and
 * the click subscription go into Disposables on each opening.
 */
using System.Numerics;
using Platform.UI;
using R3;
using UserContent;
using UserServices.Network;

namespace UI.Windows;

/// <summary>An ended event's final board: the top places and the rows around the player; its button closes it.</summary>
public sealed class EventEndWindow : AnimatedWindow<EventEndWindow.Model>
{
    public const int RowViews = 7;
    public const int TopPlaces = 3;
    public static readonly Vector2 RowSize = new(1100, 78);

    /// <param name="ButtonText">A localisation key: the lobby passes the reward button's when there are rewards.</param>
    public sealed class Model(NetworkProtocol.EventRewardResponse.RewardData rewardData, EventSettingsContent? eventSettings, string buttonText,
        EventEndWindowsDependencies dependencies)
    {
        public NetworkProtocol.EventRewardResponse.RewardData RewardData { get; } = rewardData;

        public EventSettingsContent? EventSettings { get; } = eventSettings;

        public string ButtonText { get; } = buttonText;

        public EventEndWindowsDependencies Dependencies { get; } = dependencies;
    }

    private readonly List<LeaderboardPlaceView> _views = [];
    private UiPanel _card = null!;
    private UiButton _button = null!;
    private UiLabel _buttonText = null!;

    public IReadOnlyList<LeaderboardPlaceView> Views => _views;

    public UiButton Button => _button;

    public UiLabel ButtonText => _buttonText;

    protected override void Awake()
    {
        _card = DialogLayout.Build(View, new Vector2(1240, 960), Root, out var show, out var hide);
        ShowAnimation = show;
        HideAnimation = hide;
        var title = TextLocalization.Apply(Root, UiStyle.Title(_card, string.Empty), "UI_event_end_title", "THE EVENT IS OVER");
        title.Place(UiAnchor.Top, new Vector2(0, 36), new Vector2(1000, 90));
        _button = UiStyle.PrimaryButton(_card, string.Empty, new Vector2(480, 110), "Button");
        _button.Place(UiAnchor.Bottom, new Vector2(0, -40), new Vector2(480, 110));
        _buttonText = _button.Label!;
    }

    protected override void OnOpen()
    {
        var model = ActiveModel!;
        Disposables.Add(_button.OnClick.Subscribe(_ => Root.WindowsService.Close()));
        InitTab(GetPlaceModels());
        // Without a localisation service the key itself becomes the button's text.
        _buttonText.Text = Root.LocalizationService?.Translate(model.ButtonText) ?? model.ButtonText;
    }

    /// <summary>The board's users by score, best first (ties keep the server's order), each with its 0-based place.</summary>
    public IReadOnlyList<LeaderboardPlaceView.Model> GetPlaceModels()
    {
        var model = ActiveModel!;
        // A missing board is passed on as an empty user list, so opening does not fail on it.
        return EventWindow.Model.ToPlaces(model.RewardData.board?.users ?? [], model.EventSettings);
    }

    private void InitTab(IReadOnlyList<LeaderboardPlaceView.Model> models)
    {
        var model = ActiveModel!;
        EnsureViews(model.Dependencies);
        var rows = EventWindow.Model.CreateBoard(models, _views.Count, TopPlaces);
        for (var i = 0; i < _views.Count; i++)
        {
            // Views beyond the chosen rows are bound too, to a model with no user and place −1, so
            // none keeps a row from an earlier opening. With 4 rows, views 4 to 6 get that model.
            var row = i < rows.Count ? rows[i] : new LeaderboardPlaceView.Model(null, -1, model.EventSettings);
            Disposables.Add(_views[i].Init(row));
        }
    }

    private void EnsureViews(EventEndWindowsDependencies dependencies)
    {
        // The views outlive one opening, so a repeated call must not add another set to the card.
        // They keep the dependencies of the call that made them.
        if (_views.Count > 0)
            return;
        for (var i = 0; i < RowViews; i++)
        {
            var view = new LeaderboardPlaceView(_card, i, RowSize, withReward: true, () => dependencies.RewardModels, dependencies.RewardViews);
            // Rows are 88 apart, 78 high plus a gap of 10: the first is at 150, the seventh at 150
            // + 6 × 88 = 678.
            view.Look.View.Place(UiAnchor.Top, new Vector2(0, 150 + i * (RowSize.Y + 10)), RowSize);
            _views.Add(view);
        }
    }
}
