/*
 * Locks match-making through the model's RelayService on opening and lets three buttons decide how
 * the window closes. Confirm records the answer in the model and closes with the lock still held,
 * while the cancel and exit buttons share Stay, which releases the lock first. The window does not
 * stop the match itself; it only leaves the answer in IsConfirmed for the code that reads it after
 * the close.
 */
using System.Numerics;
using Platform.UI;
using R3;
using UserServices.Relay;

namespace UI.Windows;

/// <summary>Asks before leaving the search; match-making is locked while it asks.</summary>
public sealed class PvPCancelWindow : AnimatedWindow<PvPCancelWindow.Model>
{
    public const string QuestionKey = "pvp_cancel_question";
    public const string ConfirmKey = "pvp_cancel_confirm";
    public const string CancelKey = "pvp_cancel_stay";

    public sealed class Model(RelayService relayService)
    {
        public RelayService RelayService { get; } = relayService;

        /// <summary>True once leaving was confirmed; read after the window's full close.</summary>
        public bool IsConfirmed { get; private set; }

        public void Confirm() => IsConfirmed = true;
    }

    private UiLabel _question = null!;
    private UiButton _confirmButton = null!;
    private UiButton _cancelButton = null!;
    private UiButton _exitButton = null!;

    public UiButton ConfirmButton => _confirmButton;

    public UiButton CancelButton => _cancelButton;

    public UiButton ExitButton => _exitButton;

    public UiLabel Question => _question;

    /// <summary>
    /// Builds the widgets with empty texts; OnOpen fills them, so the translation is looked up
    /// afresh at each opening.
    /// </summary>
    protected override void Awake()
    {
        var card = DialogLayout.Build(View, new Vector2(1100, 560), Root, out var show, out var hide);
        ShowAnimation = show;
        HideAnimation = hide;
        _question = UiStyle.Title(card, string.Empty, "Question");
        _question.Place(UiAnchor.Top, new Vector2(0, 90), new Vector2(900, 200));
        _confirmButton = UiStyle.PrimaryButton(card, string.Empty, new Vector2(380, 120), "ConfirmButton");
        _confirmButton.Place(UiAnchor.Bottom, new Vector2(-220, -60), new Vector2(380, 120));
        _cancelButton = UiStyle.SecondaryButton(card, string.Empty, new Vector2(380, 120), "CancelButton");
        _cancelButton.Place(UiAnchor.Bottom, new Vector2(220, -60), new Vector2(380, 120));
        _exitButton = UiStyle.CloseButton(card, "ExitButton");
    }

    protected override void OnOpen()
    {
        var model = ActiveModel!;
        _question.Text = Translate(QuestionKey);
        SetLabel(_confirmButton, Translate(ConfirmKey));
        SetLabel(_cancelButton, Translate(CancelKey));
        // Does nothing when no match is running, because RelayService forwards the request only to
        // an existing machine.
        model.RelayService.RequestLock(true);
        Disposables.Add(_confirmButton.OnClick.Subscribe(_ =>
        {
            // Stays locked: the match is about to be stopped.
            model.Confirm();
            Root.WindowsService.Close(this);
        }));
        Disposables.Add(_cancelButton.OnClick.Subscribe(_ => Stay()));
        Disposables.Add(_exitButton.OnClick.Subscribe(_ => Stay()));
    }

    /// <summary>
    /// Every way out that keeps the search going has to pass through here, or match-making would
    /// stay locked after the window is gone.
    /// </summary>
    private void Stay()
    {
        ActiveModel!.RelayService.RequestLock(false);
        Root.WindowsService.Close(this);
    }

    /// <summary>
    /// A button may have no label; its text is then left out.
    /// </summary>
    private static void SetLabel(UiButton button, string text)
    {
        if (button.Label is { } label)
            label.Text = text;
    }

    /// <summary>
    /// Falls back to the key itself when there is no localization service or it returns null.
    /// </summary>
    private string Translate(string key) => Root.LocalizationService?.Translate(key) ?? key;
}
