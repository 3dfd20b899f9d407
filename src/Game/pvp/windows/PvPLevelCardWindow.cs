/*
 * Shows one level's card and closes itself after ShowSeconds. Awake builds the view once, and
 * OnOpen binds it to the level named by the model and starts the delay, so Awake has to run first.
 */
using System.Numerics;
using Platform.UI;
using R3;
using UserContent;
using UserServices;

namespace UI.Windows;

/// <summary>Shows the match's level for a moment, then closes itself.</summary>
public sealed class PvPLevelCardWindow : AnimatedWindow<PvPLevelCardWindow.Model>
{
    public const double ShowSeconds = 2;

    public sealed class Model(LevelsService levelsService, string levelId, ContentStorage content)
    {
        public LevelsService LevelsService { get; } = levelsService;

        public string LevelId { get; } = levelId;

        public ContentStorage Content { get; } = content;
    }

    private PreBattleLevelView _levelView = null!;

    public PreBattleLevelView LevelView => _levelView;

    protected override void Awake()
    {
        var card = DialogLayout.Build(View, new Vector2(1200, 420), Root, out var show, out var hide);
        ShowAnimation = show;
        HideAnimation = hide;
        _levelView = new PreBattleLevelView(card, Root);
        _levelView.View.Place(UiAnchor.Top, new Vector2(0, 50), new Vector2(1100, 300));
    }

    protected override void OnOpen()
    {
        var model = ActiveModel!;
        Disposables.Add(_levelView.Init(new PreBattleLevelView.Model(model.LevelId, model.LevelsService, model.Content)));
        // The binding and the delay both sit in Disposables, so their lifetime follows the
        // window's opening. The constant is passed straight to Delay, so changing ShowSeconds
        // changes how long the card stays.
        Disposables.Add(Root.Time.Delay(ShowSeconds).Subscribe(_ => Root.WindowsService.Close(this)));
    }
}
