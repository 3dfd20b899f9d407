using System.Globalization;
using System.Numerics;
using Core.StateManagement;
using Platform.UI;
using R3;
using UserContent;
using UserModels;

namespace UI.Windows;

/// <summary>
/// The plain lobby window until the hub's main window exists: the player's name, money, and a play button that lists
/// the levels of the profile; an unlocked level starts from its row.
/// </summary>
public sealed class LobbyWindow : WindowBase<LobbyWindow.Model>
{
    public sealed class Model(UserModel user, ContentStorage content, Action<string> startLevel)
    {
        public UserModel User { get; } = user;

        public ContentStorage Content { get; } = content;

        public Action<string> StartLevel { get; } = startLevel;

        /// <summary>Open with the level list shown (the hub's play area asked for it).</summary>
        public bool ShowLevels { get; init; }

        public LobbyOpenTarget OpenTarget { get; init; } = LobbyOpenTarget.Hub;
    }

    private const float RowHeight = 96;

    private UiLabel _nameText = null!;
    private UiLabel _moneyText = null!;
    private UiButton _playButton = null!;
    private UiPanel _levelsCard = null!;
    private UiScrollView _levelsList = null!;
    private readonly List<UiButton> _levelButtons = [];
    private readonly CompositeDisposable _rowClicks = new();

    public UiLabel NameText => _nameText;

    public UiLabel MoneyText => _moneyText;

    public UiButton PlayButton => _playButton;

    public bool IsLevelListShown => _levelsCard.Active;

    /// <summary>One button per level of the profile, in profile order.</summary>
    public IReadOnlyList<UiButton> LevelButtons => _levelButtons;

    protected override void Awake()
    {
        var top = UiStyle.Card(View, new Vector2(760, 200), "PlayerCard");
        // Below the lobby's header bar.
        top.Place(UiAnchor.TopLeft, new Vector2(40, HeaderMenuView.Height + 20), new Vector2(760, 200));
        _nameText = UiStyle.Title(top, string.Empty, "Name");
        _nameText.Place(UiAnchor.Top, new Vector2(0, 28), new Vector2(700, 80));
        _moneyText = UiStyle.Body(top, string.Empty, "Money");
        _moneyText.Place(UiAnchor.Top, new Vector2(0, 116), new Vector2(700, 60));

        _playButton = UiStyle.PrimaryButton(View, "Play", new Vector2(420, 130), "PlayButton");
        _playButton.Place(UiAnchor.BottomRight, new Vector2(-60, -60), new Vector2(420, 130));

        _levelsCard = UiStyle.Card(View, new Vector2(720, 760), "LevelsCard");
        _levelsCard.Place(UiAnchor.Right, new Vector2(-60, -60), new Vector2(720, 760));
        var title = UiStyle.Title(_levelsCard, "Levels", "LevelsTitle");
        title.Place(UiAnchor.Top, new Vector2(0, 24), new Vector2(640, 80));
        _levelsList = _levelsCard.Add(new UiScrollView("LevelList"));
        _levelsList.Fill(30, 120, 30, 30);
        _levelsCard.Active = false;
    }

    protected override void OnOpen()
    {
        var model = ActiveModel!;
        Disposables.Add(model.User.Name.Subscribe(name => _nameText.Text = name ?? string.Empty));
        Disposables.Add(model.User.Moneys.ObserveChange().Prepend(Unit.Default).Subscribe(_ => _moneyText.Text = MoneyLine(model)));
        Disposables.Add(model.User.Levels.Changed.Prepend(Unit.Default).Subscribe(_ => BuildLevels(model)));
        Disposables.Add(Disposable.Create(_rowClicks.Clear));
        Disposables.Add(_playButton.OnClick.Subscribe(_ => _levelsCard.Active = !_levelsCard.Active));
        _levelsCard.Active = model.ShowLevels;
    }

    protected override Observable<Unit> ObserveWindowAnimation(bool appear) => Observable.Return(Unit.Default);

    private string MoneyLine(Model model)
    {
        var parts = model.User.Moneys.Moneys.Select(money =>
        {
            var titleCode = model.Content.Moneys?.FirstOrDefault(m => m?.id == money.Id)?.titleCode;
            var title = titleCode == null ? money.Id : Root.LocalizationService?.Translate(titleCode) ?? titleCode;
            return money.Amount.ToString(CultureInfo.InvariantCulture) + " " + title;
        });
        return string.Join("   ", parts);
    }

    private void BuildLevels(Model model)
    {
        // Rows are rebuilt whole when the profile's levels change; the old rows' clicks go with them.
        _rowClicks.Clear();
        foreach (var button in _levelButtons)
            button.Destroy();
        _levelButtons.Clear();
        var levels = model.User.Levels.Levels;
        for (var i = 0; i < levels.Count; i++)
        {
            var level = levels[i];
            var id = level.Id ?? string.Empty;
            var text = level.IsUnlocked ? id : id + "  (locked)";
            var button = UiStyle.SecondaryButton(_levelsList.Content, text, new Vector2(600, RowHeight - 16), "Level_" + id);
            button.Place(UiAnchor.Top, new Vector2(0, i * RowHeight), new Vector2(600, RowHeight - 16));
            button.Interactable = level.IsUnlocked;
            if (!level.IsUnlocked)
                button.Alpha = 0.5f;
            else
                _rowClicks.Add(button.OnClick.Subscribe(_ => model.StartLevel(id)));
            _levelButtons.Add(button);
        }
        _levelsList.Content.Size = new Vector2(600, levels.Count * RowHeight);
    }
}
