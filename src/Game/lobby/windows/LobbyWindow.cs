using System.Numerics;
using Platform.UI;
using R3;
using UserModels;

namespace UI.Windows;

/// <summary>
/// The level list of the profile, alone: the event window's place until that window exists. An unlocked level's row
/// opens its pre-battle window; the close button goes back to the hub.
/// </summary>
public sealed class LobbyWindow : WindowBase<LobbyWindow.Model>
{
    public sealed class Model(UserModel user, Action<string> startLevel)
    {
        public UserModel User { get; } = user;

        /// <summary>Opens the level's pre-battle window.</summary>
        public Action<string> StartLevel { get; } = startLevel;
    }

    private const float RowHeight = 96;

    private UiScrollView _levelsList = null!;
    private UiButton _closeButton = null!;
    private readonly List<UiButton> _levelButtons = [];
    private readonly CompositeDisposable _rowClicks = new();

    public UiButton CloseButton => _closeButton;

    /// <summary>One button per level of the profile, in profile order.</summary>
    public IReadOnlyList<UiButton> LevelButtons => _levelButtons;

    protected override void Awake()
    {
        var card = UiStyle.Card(View, new Vector2(720, 760), "LevelsCard");
        // Below the lobby's header bar.
        card.Place(UiAnchor.Right, new Vector2(-60, HeaderMenuView.Height / 2), new Vector2(720, 760));
        var title = UiStyle.Title(card, "Levels", "LevelsTitle");
        title.Place(UiAnchor.Top, new Vector2(0, 24), new Vector2(560, 80));
        _levelsList = card.Add(new UiScrollView("LevelList"));
        _levelsList.Fill(30, 120, 30, 30);
        _closeButton = UiStyle.CloseButton(card);
    }

    protected override void OnOpen()
    {
        var model = ActiveModel!;
        Disposables.Add(model.User.Levels.Changed.Prepend(Unit.Default).Subscribe(_ => BuildLevels(model)));
        Disposables.Add(Disposable.Create(_rowClicks.Clear));
        Disposables.Add(_closeButton.OnClick.Subscribe(_ => Root.WindowsService.Close(this)));
    }

    protected override Observable<Unit> ObserveWindowAnimation(bool appear) => Observable.Return(Unit.Default);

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
