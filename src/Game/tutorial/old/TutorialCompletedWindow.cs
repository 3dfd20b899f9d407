/*
 * Builds a dialog card once in Awake with empty texts, then fills it in OnOpen from the
 * localization service and the first money entry of the content's default user. OnOpen writes to
 * the labels and button that Awake creates, so Awake must have run first. The subscriptions made
 * on opening go into Disposables, and a confirm click asks the windows service to close.
 */
using System.Numerics;
using Controllers.Sound;
using Core;
using Platform.UI;
using R3;
using UserContent;

namespace UI.Windows.OldTutorial;

/// <summary>The older tutorial's end: the starting money the player gets, and a confirm button that closes it.</summary>
public sealed class TutorialCompletedWindow : AnimatedWindow<TutorialCompletedWindow.Model>
{
    public const string TitleKey = "UI_tutorial_completed_title";
    public const string DescriptionKey = "UI_tutorial_completed_descr";
    public const string ConfirmKey = "UI_tutorial_completed_confirm";

    /// <param name="Content">Where the default profile's money is read.</param>
    public sealed record Model(ContentStorage? Content);

    private readonly GenericMessageMoneyWidget _moneyWidget = new();
    private UiLabel _titleText = null!;
    private UiLabel _descriptionText = null!;
    private UiButton _confirmButton = null!;

    public GenericMessageMoneyWidget MoneyWidget => _moneyWidget;

    public UiButton ConfirmButton => _confirmButton;

    protected override void Awake()
    {
        var card = DialogLayout.Build(View, new Vector2(1100, 720), Root, out var show, out var hide);
        ShowAnimation = show;
        HideAnimation = hide;
        _titleText = UiStyle.Title(card, string.Empty);
        _titleText.Place(UiAnchor.Top, new Vector2(0, 50), new Vector2(980, 100));
        _descriptionText = UiStyle.Body(card, string.Empty, "Description", 40);
        _descriptionText.Place(UiAnchor.Top, new Vector2(0, 170), new Vector2(960, 150));
        var money = card.Add(new Widget("Money"));
        money.Place(UiAnchor.Center, new Vector2(60, 60), new Vector2(500, 100));
        money.Add(_moneyWidget.View);
        _confirmButton = UiStyle.PrimaryButton(card, string.Empty, new Vector2(440, 120));
        _confirmButton.Place(UiAnchor.Bottom, new Vector2(0, -50), new Vector2(440, 120));
    }

    protected override void OnOpen()
    {
        _titleText.Text = Translate(TitleKey);
        _descriptionText.Text = Translate(DescriptionKey);
        _confirmButton.Label!.Text = Translate(ConfirmKey);
        // A null model, content, user or money list, or an empty list, all end as a null entry
        // here, which opens the window without a reward.
        var first = ActiveModel?.Content?.DefaultUser?.moneys?.moneys?.FirstOrDefault();
        // The money view is switched both ways on each opening, so one hidden for lack of an entry
        // shows again when a later model has one.
        _moneyWidget.View.Active = first?.id != null;
        if (first?.id != null)
            Disposables.Add(_moneyWidget.Init(new GenericMessageMoneyWidget.Model(first.id, first.amount)));
        Disposables.Add(_confirmButton.OnClick.Subscribe(_ => OnConfirmButtonClicked()));
        GameRoot.Instance?.SoundsController?.HandleGameEvent(GameEventType.GS_TutorialCompleted);
    }

    /// <summary>
    /// Closes the window the service reports as current; this window is passed only when there is
    /// none.
    /// </summary>
    public void OnConfirmButtonClicked() => Root.WindowsService.Close(Root.WindowsService.CurrentWindow.CurrentValue ?? this);

    /// <summary>
    /// Falls back to the key itself when there is no localization service or it returns null.
    /// </summary>
    private string Translate(string key) => Root.LocalizationService?.Translate(key) ?? key;
}
