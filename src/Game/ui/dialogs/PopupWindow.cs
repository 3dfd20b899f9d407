/*
 * Shows a notice whose picture and confirm button are optional, and records in the model whether
 * it was confirmed. Awake builds the full set of widgets, so OnOpen only switches, fills and moves
 * them to suit the active model. The confirm and exit buttons both close through WindowsService,
 * and the model's Confirm call is what tells them apart afterwards.
 */
using System.Numerics;
using Platform.UI;
using R3;

namespace UI.Windows;

/// <summary>A simple notice: title, description, an optional picture and an optional confirm button.</summary>
public sealed class PopupWindow : AnimatedWindow<PopupWindow.Model>
{
    public sealed class Model(string title, string description)
    {
        public string Title { get; } = title;

        public string Description { get; } = description;

        public UiSprite? Sprite { get; private set; }

        public bool IsNeedToShowButton { get; private set; }

        /// <summary>
        /// Goes from false to true only: a model shown a second time still carries its earlier
        /// confirmation, so use a new one for each question.
        /// </summary>
        public bool IsConfirmed { get; private set; }

        public Model AddSprite(UiSprite sprite)
        {
            Sprite = sprite;
            return this;
        }

        /// <summary>
        /// The last call wins, and without a call the button stays hidden, leaving the exit button
        /// as the card's only one.
        /// </summary>
        public Model ShowButton(bool show)
        {
            IsNeedToShowButton = show;
            return this;
        }

        public void Confirm() => IsConfirmed = true;
    }

    private UiLabel _titleText = null!;
    private UiLabel _descriptionText = null!;
    private UiImage _image = null!;
    private UiButton _button = null!;
    private UiButton _exitButton = null!;

    public UiLabel TitleText => _titleText;

    public UiLabel DescriptionText => _descriptionText;

    public UiImage Image => _image;

    public UiButton Button => _button;

    public UiButton ExitButton => _exitButton;

    protected override void Awake()
    {
        var card = DialogLayout.Build(View, new Vector2(1000, 760), Root, out var show, out var hide);
        ShowAnimation = show;
        HideAnimation = hide;
        _titleText = UiStyle.Title(card, string.Empty);
        _titleText.Place(UiAnchor.Top, new Vector2(0, 50), new Vector2(860, 90));
        _image = card.Add(new UiImage("Image"));
        _image.Place(UiAnchor.Top, new Vector2(0, 160), new Vector2(220, 220));
        _descriptionText = UiStyle.Body(card, string.Empty, "Description", 36);
        // Only a starting position: OnOpen sets Y again, to 110 with a picture or -10 without, so
        // changing it here alone has no effect on an opened window.
        _descriptionText.Place(UiAnchor.Center, new Vector2(0, 110), new Vector2(860, 200));
        _button = UiStyle.PrimaryButton(card, "OK", new Vector2(400, 110), "Button");
        _button.Place(UiAnchor.Bottom, new Vector2(0, -45), new Vector2(400, 110));
        _exitButton = UiStyle.CloseButton(card, "ExitButton");
    }

    protected override void OnOpen()
    {
        var model = ActiveModel!;
        _image.Active = true;
        GameRoot.Instance?.SoundsController?.HandleGameEvent(Controllers.Sound.GameEventType.US_PopupWindow);
        Disposables.Add(_button.OnClick.Subscribe(_ =>
        {
            // Confirm comes before the close, so code that reacts to the close sees the answer.
            model.Confirm();
            Root.WindowsService.Close(this);
        }));
        Disposables.Add(_exitButton.OnClick.Subscribe(_ => Root.WindowsService.Close(this)));
        _titleText.Text = model.Title;
        _descriptionText.Text = model.Description;
        _button.Active = model.IsNeedToShowButton;
        _image.Sprite = model.Sprite;
        // Decided anew on each opening, so a picture from an earlier model does not linger.
        _image.Active = model.Sprite != null;
        // Without a picture the description takes its place in the middle of the card.
        _descriptionText.Position = new Vector2(0, model.Sprite != null ? 110 : -10);
    }
}
