/*
 * Puts a question or notice on screen and leaves the player's answer in the model the caller
 * supplied. Awake builds the widgets and the window's two clips; OnOpen relies on them, fills them
 * from the active model and puts its click subscriptions, card tween and price line into
 * Disposables. Both buttons end in WindowsService.Close, but only the confirm button sets
 * IsConfirmed first, so false covers closing by the other button.
 */
using Platform.Tween;
using System.Numerics;
using Platform.UI;
using R3;

namespace UI.Windows;

/// <summary>The shared yes-or-no and notice dialog. The caller builds the model, opens it, waits for the close and reads <see cref="Model.IsConfirmed"/>.</summary>
public sealed class GenericMessageWindow : AnimatedWindow<GenericMessageWindow.Model>
{
    /// <summary>The dialog's texts and buttons (set by the fluent builder) and its answer.</summary>
    public sealed class Model
    {
        public string? Title { get; private set; }

        public string? Description { get; private set; }

        /// <summary>
        /// The button flags start false and nothing checks them: a model with neither Add call
        /// opens with both buttons hidden.
        /// </summary>
        public bool IsConfirmButtonUsed { get; private set; }

        /// <summary>
        /// Governs the card's close button; the dialog has no separate cancel button.
        /// </summary>
        public bool IsCancelButtonUsed { get; private set; }

        public bool IsMoneyWidgetUsed { get; private set; }

        public string? MoneyId { get; private set; }

        public int MoneyAmount { get; private set; }

        /// <summary>True once the player pressed the confirm button.</summary>
        public bool IsConfirmed { get; set; }

        public Model AddTitle(string title)
        {
            Title = title;
            return this;
        }

        public Model AddDescription(string description)
        {
            Description = description;
            return this;
        }

        public Model AddConfirmButton()
        {
            IsConfirmButtonUsed = true;
            return this;
        }

        public Model AddCancelButton()
        {
            IsCancelButtonUsed = true;
            return this;
        }

        /// <summary>
        /// There is one price line, so a second call replaces the first id and amount instead of
        /// adding another line.
        /// </summary>
        public Model AddMoneyWidget(string moneyId, int moneyAmount)
        {
            IsMoneyWidgetUsed = true;
            MoneyId = moneyId;
            MoneyAmount = moneyAmount;
            return this;
        }
    }

    private UiLabel _titleText = null!;
    private UiLabel _descriptionText = null!;
    private UiButton _closeButton = null!;
    private UiButton _confirmButton = null!;
    private GenericMessageWidgetFactory _widgetFactory = null!;
    private UITweenAnimation _animation = null!;

    public UiLabel TitleText => _titleText;

    public UiLabel DescriptionText => _descriptionText;

    public UiButton ConfirmButton => _confirmButton;

    public GenericMessageWidgetFactory WidgetFactory => _widgetFactory;

    public UiButton GetCloseButton() => _closeButton;

    protected override void Awake()
    {
        var card = DialogLayout.Build(View, new Vector2(1100, 680), Root, out var show, out var hide);
        ShowAnimation = show;
        HideAnimation = hide;
        _titleText = UiStyle.Title(card, string.Empty);
        _titleText.Place(UiAnchor.Top, new Vector2(0, 50), new Vector2(960, 90));
        _descriptionText = UiStyle.Body(card, string.Empty, "Description");
        _descriptionText.Place(UiAnchor.Center, new Vector2(0, -30), new Vector2(960, 280));
        var moneyAnchor = card.Add(new Widget("MoneyAnchor"));
        moneyAnchor.Place(UiAnchor.Center, new Vector2(0, 120), new Vector2(400, 70));
        _widgetFactory = new GenericMessageWidgetFactory(moneyAnchor);
        _confirmButton = UiStyle.PrimaryButton(card, "OK", new Vector2(420, 110));
        _confirmButton.Place(UiAnchor.Bottom, new Vector2(0, -50), new Vector2(420, 110));
        _closeButton = UiStyle.CloseButton(card);
        // Scales the card itself, while the fit to the screen scales its parent, so the two
        // multiply: at a fit of 0.5 the card starts at 0.9 × 0.5 = 0.45 and settles at 0.5.
        _animation = new UITweenAnimScale(Root.Time, card, new Vector2(0.9f), Vector2.One) { Ease = Ease.OutBack };
    }

    protected override void OnOpen()
    {
        var model = ActiveModel!;
        // The null checks let the dialog open silently when there is no game root or sound
        // controller.
        GameRoot.Instance?.SoundsController?.HandleGameEvent(Controllers.Sound.GameEventType.US_PopupWindow);
        _titleText.Text = model.Title ?? string.Empty;
        _descriptionText.Text = TextExtensions.Format(model.Description ?? string.Empty, "\n");
        Disposables.Add(_animation.Init(new UITweenAnimation.Model(0.5f, 0.5f, 0.1f)));
        _confirmButton.Active = model.IsConfirmButtonUsed;
        Disposables.Add(_confirmButton.OnClick.Subscribe(_ =>
        {
            // Set before closing, so whoever reacts to the close already reads the final answer.
            model.IsConfirmed = true;
            Root.WindowsService.Close(this);
        }));
        _closeButton.Active = model.IsCancelButtonUsed;
        Disposables.Add(_closeButton.OnClick.Subscribe(_ => Root.WindowsService.Close(this)));
        // The handle must be kept: disposing it destroys the line, which would otherwise stay
        // under the anchor and overlap the next one.
        if (model.IsMoneyWidgetUsed)
            Disposables.Add(_widgetFactory.CreateMoneyWidget(model.MoneyId ?? string.Empty, model.MoneyAmount));
        // Played last, once the texts, buttons and price line are in place.
        _animation.Play();
    }
}
