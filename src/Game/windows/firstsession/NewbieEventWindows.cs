/*
 * Holds three simple windows around the tutorial's events. The newbie event announcement and the
 * closing window work alike: Awake builds a card with empty labels, OnOpen fills in the translated
 * texts, and ButtonClicked exposes the main button to whoever runs the tutorial. They differ in
 * who closes them: the announcement leaves that to its opener, while the closing window closes
 * itself on the click. The tracking-permission window has empty overrides and builds nothing.
 */
using System.Numerics;
using Platform.UI;
using R3;
using UI.Windows;

namespace UI.Windows.FirstSession.NewbieEventWindow
{
    /// <summary>The newbie event's announcement; the tutorial goes on at its button, and its next window, opened alone, closes it.</summary>
    public sealed class NewbieEventWindow : AnimatedWindow<NewbieEventWindow.Model>
    {
        public const string TitleKey = "UI_newbie_event_title";
        public const string DescriptionKey = "UI_newbie_event_descr";
        public const string ToEventKey = "UI_newbie_event_button";

        /// <summary>
        /// Carries no data; it is there because AnimatedWindow takes a model type.
        /// </summary>
        public sealed class Model;

        private UiLabel _titleText = null!;
        private UiLabel _descriptionText = null!;
        private UiButton _toEventButton = null!;
        private UiButton _helpButton = null!;

        public UiButton ToEventButton => _toEventButton;

        public UiButton HelpButton => _helpButton;

        /// <summary>
        /// Nothing in this class subscribes to the click, so the window stays open until the
        /// listener moves on.
        /// </summary>
        public Observable<Unit> ButtonClicked => _toEventButton.OnClick;

        protected override void Awake()
        {
            var card = DialogLayout.Build(View, new Vector2(1100, 720), Root, out var show, out var hide);
            ShowAnimation = show;
            HideAnimation = hide;
            _titleText = UiStyle.Title(card, string.Empty);
            _titleText.Place(UiAnchor.Top, new Vector2(0, 60), new Vector2(960, 90));
            // The corner radius of 70 is half the side of 140, so this panel is drawn as a full
            // disc.
            var star = card.Add(new UiPanel("Star", UiStyle.Accent) { CornerRadius = 70, ShadowColor = UiStyle.Shadow, ShadowOffset = 8 });
            star.Place(UiAnchor.Top, new Vector2(0, 170), new Vector2(140, 140));
            _descriptionText = UiStyle.Body(card, string.Empty, "Description");
            _descriptionText.Place(UiAnchor.Center, new Vector2(0, 60), new Vector2(940, 200));
            _toEventButton = UiStyle.PrimaryButton(card, string.Empty, new Vector2(460, 120), "ToEventButton");
            _toEventButton.Place(UiAnchor.Bottom, new Vector2(0, -50), new Vector2(460, 120));
            // Its question mark is a fixed text and is not translated, unlike the label of the
            // main button.
            _helpButton = UiStyle.SecondaryButton(card, "?", new Vector2(90, 90), "HelpButton");
            _helpButton.Place(UiAnchor.TopLeft, new Vector2(60, 60), new Vector2(90, 90));
        }

        // The event window's help button is hidden here, as the event window's own helper does with it.
        protected override void OnOpen()
        {
            // Texts are set on opening and not in Awake, so they follow the language in use when
            // the window is shown.
            _titleText.Text = Translate(TitleKey);
            _descriptionText.Text = Translate(DescriptionKey);
            _toEventButton.Label!.Text = Translate(ToEventKey);
            // Hidden on each opening; HelpButton still gives access to the widget.
            _helpButton.Active = false;
        }

        /// <summary>
        /// Returns the key itself when there is no localization service, so a missing service shows
        /// as raw keys and not as empty labels.
        /// </summary>
        private string Translate(string key) => Root.LocalizationService?.Translate(key) ?? key;
    }
}

namespace UI.Windows.FirstSession.FinishTutorEventWindow
{
    /// <summary>The tutorial's closing window; its button closes it and the tutorial ends on the same click.</summary>
    public sealed class FinishTutorEventWindow : AnimatedWindow<FinishTutorEventWindow.Model>
    {
        public const string TitleKey = "UI_finish_tutor_title";
        public const string DescriptionKey = "UI_finish_tutor_descr";
        public const string ConfirmKey = "UI_continue";

        /// <summary>
        /// Empty for the same reason as the announcement's model: the window needs no input from
        /// its opener.
        /// </summary>
        public sealed class Model;

        private UiLabel _titleText = null!;
        private UiLabel _descriptionText = null!;
        private UiButton _confirmButton = null!;

        public UiButton ConfirmButton => _confirmButton;

        /// <summary>
        /// The same click stream the window uses to close itself, so a listener and the close
        /// handler both react to one press.
        /// </summary>
        public Observable<Unit> ButtonClicked => _confirmButton.OnClick;

        protected override void Awake()
        {
            var card = DialogLayout.Build(View, new Vector2(1000, 640), Root, out var show, out var hide);
            ShowAnimation = show;
            HideAnimation = hide;
            _titleText = UiStyle.Title(card, string.Empty);
            _titleText.Place(UiAnchor.Top, new Vector2(0, 60), new Vector2(880, 90));
            _descriptionText = UiStyle.Body(card, string.Empty, "Description");
            // Sits 20 units above the card's centre, which leaves room for the button at the
            // bottom.
            _descriptionText.Place(UiAnchor.Center, new Vector2(0, -20), new Vector2(860, 220));
            _confirmButton = UiStyle.PrimaryButton(card, string.Empty, new Vector2(420, 120));
            _confirmButton.Place(UiAnchor.Bottom, new Vector2(0, -50), new Vector2(420, 120));
        }

        protected override void OnOpen()
        {
            _titleText.Text = Translate(TitleKey);
            _descriptionText.Text = Translate(DescriptionKey);
            _confirmButton.Label!.Text = Translate(ConfirmKey);
            // Subscribed on opening and held in Disposables, so the handler belongs to this
            // opening and not to the widget's whole life.
            Disposables.Add(_confirmButton.OnClick.Subscribe(_ => OnButtonClicked()));
        }

        /// <summary>
        /// Closes this window and nothing more; ending the tutorial is up to the listener on
        /// ButtonClicked.
        /// </summary>
        private void OnButtonClicked() => Root.WindowsService.Close(this);

        /// <summary>
        /// Falls back to the key when no localization service is present.
        /// </summary>
        private string Translate(string key) => Root.LocalizationService?.Translate(key) ?? key;
    }
}

namespace UI.Windows.FirstSession.ATTWindow
{
    /// <summary>The phone's tracking-permission window; a desktop asks nothing, so nothing opens it and it shows nothing.</summary>
    public sealed class AttWindow : AnimatedWindow<AttWindow.Model>
    {
        public sealed class Model;

        /// <summary>
        /// Builds no card and sets no show or hide animation. Anything added to OnOpen would first
        /// need its widgets created here.
        /// </summary>
        protected override void Awake()
        {
        }

        /// <summary>
        /// Left empty because there are no widgets to fill and no button to subscribe to.
        /// </summary>
        protected override void OnOpen()
        {
        }
    }
}
