/*
 * Draws the support desk on top of the game and passes what the player types to SupportDeskSdk,
 * which does the storing. The constructor builds the whole widget tree once and leaves it
 * inactive; Attach hangs it under a parent and wires the buttons, so it has to run before the desk
 * can react to input. SupportDeskSdk opens it through Show, which sets the title, re-reads the
 * requests and activates it. Send submits the text and redraws the list, and Hide deactivates the
 * overlay while keeping its widgets for the next Show.
 */
using System.Globalization;
using System.Numerics;
using Platform.Rendering;
using Platform.UI;
using R3;

namespace Platform.Sdk;

/// <summary>
/// The support SDK's screens as one overlay: its help text, the player's requests, a text box that stores a new
/// request on this machine, and a close button. The program attaches it above the game's windows.
/// </summary>
public sealed class SupportDeskOverlay : Widget
{
    public const string HelpText =
        "Stuck on a gesture? Hold the phone firmly and move on the beat.\n" +
        "Lost progress or a purchase? Write to us below: describe what happened and when.";

    private static readonly Rgba Card = new(0.12f, 0.13f, 0.2f);
    private static readonly Rgba Accent = new(0.36f, 0.78f, 0.95f);

    private readonly SupportDeskSdk _sdk;
    private readonly UiLabel _title;
    private readonly UiLabel _requests;
    private readonly UiLabel _status;
    /// <summary>
    /// Holds the input subscriptions made by Attach; a count above zero also marks the overlay as
    /// already wired.
    /// </summary>
    private readonly CompositeDisposable _buttons = new();

    /// <summary>
    /// Runs inside the SupportDeskSdk constructor, before its Overlay property is set, so the
    /// reference is only stored here and not called.
    /// </summary>
    internal SupportDeskOverlay(SupportDeskSdk sdk)
        : base(nameof(SupportDeskOverlay))
    {
        _sdk = sdk;
        Active = false;
        Fill();
        // Takes every press: the windows below wait until the desk is closed.
        Add(new UiPanel("Backdrop", new Rgba(0.02f, 0.02f, 0.07f, 0.7f)) { RaycastTarget = true }).Fill();
        var card = Add(new UiPanel("Card", Card) { CornerRadius = 28, BorderThickness = 3, BorderColor = Accent });
        card.Place(UiAnchor.Center, Vector2.Zero, new Vector2(1200, 860));

        // The rows are stacked by offset from the card's top: title 40 to 120, help 140 to 270,
        // heading 290 to 340, list 350 to 570. Making one taller means moving those after it.
        _title = card.Add(new UiLabel("Title", "Help centre", 56) { Color = Accent });
        _title.Place(UiAnchor.Top, new Vector2(0, 40), new Vector2(1100, 80));
        var help = card.Add(new UiLabel("Help", HelpText, 32));
        help.Place(UiAnchor.Top, new Vector2(0, 140), new Vector2(1100, 130));

        var heading = card.Add(new UiLabel("RequestsTitle", "Your requests", 38) { Color = Accent });
        heading.Place(UiAnchor.Top, new Vector2(0, 290), new Vector2(1100, 50));
        _requests = card.Add(new UiLabel("Requests", "", 30) { VerticalAlign = TextAlign.Start });
        _requests.Place(UiAnchor.Top, new Vector2(0, 350), new Vector2(1100, 220));

        Input = card.Add(new UiTextInput("RequestText") { Placeholder = "Describe your problem", MaxLength = 200, FontSize = 32 });
        Input.Place(UiAnchor.Bottom, new Vector2(-140, -170), new Vector2(820, 90));
        SendButton = card.Add(new UiButton("Send", Accent) { CornerRadius = 20 });
        SendButton.Place(UiAnchor.Bottom, new Vector2(440, -170), new Vector2(240, 90));
        SendButton.Label = SendButton.Add(new UiLabel("SendLabel", "Send", 36) { Color = Card });
        SendButton.Label.Fill();
        _status = card.Add(new UiLabel("Status", "", 28));
        _status.Place(UiAnchor.Bottom, new Vector2(0, -110), new Vector2(1100, 40));

        CloseButton = card.Add(new UiButton("Close", new Rgba(0.85f, 0.3f, 0.45f)) { CornerRadius = 20 });
        CloseButton.Place(UiAnchor.Bottom, new Vector2(0, -20), new Vector2(360, 80));
        CloseButton.Label = CloseButton.Add(new UiLabel("CloseLabel", "Close", 36));
        CloseButton.Label.Fill();
    }

    /// <summary>Which screen of the SDK was asked for; the overlay shows all three, titled by it.</summary>
    public enum Section
    {
        HelpCenter,
        Requests,
        NewRequest,
    }

    /// <summary>
    /// Reflects Active alone, so it does not tell whether Attach has run.
    /// </summary>
    public bool IsShown => Active;

    public UiTextInput Input { get; }

    public UiButton SendButton { get; }

    public UiButton CloseButton { get; }

    /// <summary>The lines of the request list as drawn.</summary>
    public string RequestsText => _requests.Text;

    public string StatusText => _status.Text;

    /// <summary>Puts the overlay under <paramref name="parent"/> at the given draw order.</summary>
    public void Attach(Widget parent, int sortOrder)
    {
        ArgumentNullException.ThrowIfNull(parent);
        SortOrder = sortOrder;
        parent.Add(this);
        // A second Attach keeps the first subscriptions; wiring again would make one click on Send
        // submit twice.
        if (_buttons.Count > 0)
            return;
        _buttons.Add(SendButton.OnClick.Subscribe(_ => Send()));
        _buttons.Add(Input.OnSubmit.Subscribe(_ => Send()));
        _buttons.Add(CloseButton.OnClick.Subscribe(_ => Hide()));
    }

    protected override void OnDestroyed() => _buttons.Dispose();

    /// <summary>
    /// SupportDeskSdk checks its status before calling this, and for Requests marks them read
    /// first; a direct call skips both steps.
    /// </summary>
    internal void Show(Section section)
    {
        // An undefined section throws here, before the overlay's state has changed.
        _title.Text = section switch
        {
            Section.HelpCenter => "Help centre",
            Section.Requests => "Your support requests",
            Section.NewRequest => "New support request",
            _ => throw new ArgumentOutOfRangeException(nameof(section), section, "Not a screen of the desk."),
        };
        _status.Text = "";
        // The stored requests can change while the desk is closed, so each opening reads them
        // again.
        Refresh();
        Active = true;
        if (section == Section.NewRequest)
            Canvas?.Focus(Input);
    }

    public void Hide()
    {
        Active = false;
        // Focus is dropped only when the text box holds it, so another widget's focus survives.
        if (Canvas?.Focused == Input)
            Canvas.Focus(null);
    }

    private void Send()
    {
        // A refused text stays in the box for the player to edit.
        if (!_sdk.SubmitRequest(Input.Text.CurrentValue))
        {
            _status.Text = "Write a few words first.";
            return;
        }
        // With the box emptied, a second press submits blank text, which is refused, instead of
        // storing the request twice.
        Input.SetText(string.Empty);
        _status.Text = "Stored. Support will answer here.";
        Refresh();
    }

    private void Refresh()
    {
        // Requests come newest last, so with seven stored the list shows the third to the seventh.
        // One with two new comments ends in "(2 new)".
        var requests = _sdk.ReadRequests();
        // The player's own text: shown without markup.
        _requests.Text = requests.Count == 0
            ? "No requests yet."
            : string.Join('\n', requests.TakeLast(5).Select(r => string.Create(CultureInfo.InvariantCulture,
                $"- {RichText.StripTags(r.Text)}{(r.HasUpdates ? $"  ({r.NewComments} new)" : "")}")));
    }
}
