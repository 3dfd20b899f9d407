/*
 * Draws the state of a DebugConsole and turns clicks and typed text into calls on it. The
 * constructor builds the fixed card once, and Attach then connects the buttons and the console's
 * events. From there control runs in a circle: a click calls the console, the console raises
 * VisibilityChanged or OptionChanged, and Refresh or OnOptionChanged reads its state back into the
 * widgets. The scrolled rows are thrown away and built anew by Rebuild, so their subscriptions and
 * name lookups last only until the next one.
 */
using System.Numerics;
using Platform.Logging;
using Platform.Rendering;
using Platform.UI;
using R3;

namespace Platform.Sdk;

/// <summary>
/// The console's panel: a log tab and an options tab (switches, buttons and labels by category, then the
/// information entries), or the masked entry-code prompt. The program attaches it above the game's windows.
/// </summary>
public sealed class DebugConsoleOverlay : Widget
{
    /// <summary>
    /// Height of a heading. Switch and button rows take 8 less, so with the stack's spacing of 8
    /// each such row advances 56 + 8 = 64.
    /// </summary>
    public const float RowHeight = 64;

    private static readonly Rgba Card = new(0.08f, 0.09f, 0.13f, 0.96f);
    private static readonly Rgba Accent = new(0.98f, 0.72f, 0.25f);
    private static readonly Rgba Row = new(0.2f, 0.22f, 0.3f);
    // Deep enough for the white label to read on it.
    private static readonly Rgba CloseRed = new(0.78f, 0.22f, 0.32f);

    private readonly DebugConsole _console;
    private readonly UiScrollView _scroll;
    private readonly Widget _prompt;
    private readonly UiLabel _promptStatus;
    /// <summary>
    /// Subscriptions made once in Attach and held until the overlay is destroyed. A count above
    /// zero also marks the overlay as already connected.
    /// </summary>
    private readonly CompositeDisposable _fixed = new();
    /// <summary>
    /// Subscriptions of the current rows. Rebuild empties this with Clear, which leaves it usable,
    /// whereas Dispose would make it drop whatever is added later.
    /// </summary>
    private readonly CompositeDisposable _rows = new();
    private readonly Dictionary<string, UiButton> _buttons = new(StringComparer.Ordinal);
    private readonly Dictionary<string, UiToggle> _switches = new(StringComparer.Ordinal);
    /// <summary>
    /// Shared by label options and information entries. Information entries are added later, so on
    /// an equal name theirs is the label found here.
    /// </summary>
    private readonly Dictionary<string, UiLabel> _labels = new(StringComparer.Ordinal);

    public DebugConsoleOverlay(DebugConsole console)
        : base(nameof(DebugConsoleOverlay))
    {
        _console = console ?? throw new ArgumentNullException(nameof(console));
        // Stays hidden until Refresh copies the console's visibility.
        Active = false;
        Fill();
        Add(new UiPanel("Backdrop", new Rgba(0, 0, 0, 0.55f)) { RaycastTarget = true }).Fill();
        var card = Add(new UiPanel("Card", Card) { CornerRadius = 18, BorderThickness = 3, BorderColor = Accent });
        card.Place(UiAnchor.Center, Vector2.Zero, new Vector2(1500, 980));

        LogTabButton = TabButton(card, "LogTab", "Log", new Vector2(-560, 30));
        OptionsTabButton = TabButton(card, "OptionsTab", "Options", new Vector2(-300, 30));
        CloseButton = card.Add(new UiButton("Close", CloseRed) { CornerRadius = 14 });
        CloseButton.Place(UiAnchor.Top, new Vector2(600, 30), new Vector2(220, 70));
        CloseButton.Label = CloseButton.Add(new UiLabel("CloseLabel", "Close", 32));
        CloseButton.Label.Fill();

        _scroll = card.Add(new UiScrollView("Entries"));
        // Insets of 30 on each side leave 1440 of the card's 1500 width, enough for the 1400 wide
        // rows. The prompt below takes the same area, and Refresh activates one of the two.
        _scroll.Fill(30, 120, 30, 30);
        _scroll.ClipsChildren = true;

        _prompt = card.Add(new Widget("Prompt"));
        _prompt.Fill(30, 120, 30, 30);
        _prompt.Add(new UiLabel("PromptTitle", "Entry code", 40) { Color = Accent }).Place(UiAnchor.Top, new Vector2(0, 120), new Vector2(900, 60));
        CodeInput = _prompt.Add(new UiTextInput("Code") { Masked = true, MaxLength = 64, FontSize = 34, Placeholder = "Code" });
        CodeInput.Place(UiAnchor.Top, new Vector2(-130, 220), new Vector2(600, 80));
        UnlockButton = _prompt.Add(new UiButton("Unlock", Accent) { CornerRadius = 14 });
        UnlockButton.Place(UiAnchor.Top, new Vector2(330, 220), new Vector2(240, 80));
        UnlockButton.Label = UnlockButton.Add(new UiLabel("UnlockLabel", "Open", 32) { Color = Card });
        UnlockButton.Label.Fill();
        _promptStatus = _prompt.Add(new UiLabel("PromptStatus", "", 30));
        _promptStatus.Place(UiAnchor.Top, new Vector2(0, 330), new Vector2(900, 50));
    }

    public UiButton LogTabButton { get; }

    public UiButton OptionsTabButton { get; }

    public UiButton CloseButton { get; }

    public UiTextInput CodeInput { get; }

    public UiButton UnlockButton { get; }

    /// <summary>The action entries' buttons on the options tab, by member name.</summary>
    public IReadOnlyDictionary<string, UiButton> Buttons => _buttons;

    /// <summary>The switch entries' toggles on the options tab, by member name.</summary>
    public IReadOnlyDictionary<string, UiToggle> Switches => _switches;

    /// <summary>The label and information entries' texts on the shown tab, by name.</summary>
    public IReadOnlyDictionary<string, UiLabel> Labels => _labels;

    /// <summary>
    /// Both flags are needed: the prompt's own flag does not tell whether the overlay around it is
    /// shown.
    /// </summary>
    public bool IsPromptShown => _prompt.Active && Active;

    /// <summary>Puts the overlay under <paramref name="parent"/> at the given draw order and follows the console.</summary>
    public void Attach(Widget parent, int sortOrder)
    {
        ArgumentNullException.ThrowIfNull(parent);
        SortOrder = sortOrder;
        parent.Add(this);
        // A second call sets the order and parent again but must not subscribe twice, or one click
        // would run its handler twice.
        if (_fixed.Count > 0)
            return;
        _fixed.Add(LogTabButton.OnClick.Subscribe(_ => _console.ShowPanel(DebugConsoleTab.Log, false)));
        _fixed.Add(OptionsTabButton.OnClick.Subscribe(_ => _console.ShowPanel(DebugConsoleTab.Options, false)));
        _fixed.Add(CloseButton.OnClick.Subscribe(_ => _console.Hide()));
        _fixed.Add(UnlockButton.OnClick.Subscribe(_ => Unlock()));
        _fixed.Add(CodeInput.OnSubmit.Subscribe(_ => Unlock()));
        _console.VisibilityChanged += Refresh;
        _console.OptionChanged += OnOptionChanged;
        // Ties the console's plain events to the same lifetime as the subscriptions. Without this
        // the console would go on holding a destroyed overlay and calling Refresh on it.
        _fixed.Add(Disposable.Create(() =>
        {
            _console.VisibilityChanged -= Refresh;
            _console.OptionChanged -= OnOptionChanged;
        }));
        // The console may have been shown before the overlay was attached, and that event will not
        // come again.
        Refresh();
    }

    protected override void OnDestroyed()
    {
        _fixed.Dispose();
        _rows.Dispose();
    }

    /// <summary>Rebuilds what the console shows now.</summary>
    public void Refresh()
    {
        Active = _console.IsVisible;
        _prompt.Active = _console.IsAskingForCode;
        _scroll.Active = !_console.IsAskingForCode;
        ShowTab(LogTabButton, _console.Tab == DebugConsoleTab.Log);
        ShowTab(OptionsTabButton, _console.Tab == DebugConsoleTab.Options);
        if (!Active)
        {
            // Hiding wipes a half-typed code and the last status, so the next prompt opens empty.
            CodeInput.SetText(string.Empty);
            _promptStatus.Text = "";
            return;
        }
        if (_console.IsAskingForCode)
        {
            Canvas?.Focus(CodeInput);
            return;
        }
        Rebuild();
    }

    private void OnOptionChanged(string? name)
    {
        // Nothing is lost by skipping: showing the panel or unlocking it raises VisibilityChanged,
        // and Refresh then rebuilds from current values.
        if (!Active || _console.IsAskingForCode)
            return;
        // A known name updates its one widget in place, keeping the other rows. On the log tab the
        // lookups hold no options, so a named change does nothing there. A null or unknown name
        // falls through to a full rebuild.
        if (name != null && _console.OptionEntries.FirstOrDefault(e => e.Name == name) is { } entry)
        {
            if (entry.Kind == DebugOptionKind.Label && _labels.TryGetValue(name, out var label))
                label.Text = $"{entry.Name}: {entry.Text}";
            else if (entry.Kind == DebugOptionKind.Switch && _switches.TryGetValue(name, out var toggle))
                toggle.Set(entry.IsOn);
            return;
        }
        Rebuild();
    }

    private void Unlock()
    {
        // The text is read before the field is cleared, so a wrong try leaves an empty field. On
        // the right code TryUnlock raises VisibilityChanged, so the rows are already built when it
        // returns.
        var typed = CodeInput.Text.CurrentValue;
        CodeInput.SetText(string.Empty);
        if (!_console.TryUnlock(typed))
            _promptStatus.Text = "Wrong code.";
    }

    private void Rebuild()
    {
        // Subscriptions go before their widgets, so no row handler runs during the teardown. The
        // children are copied to a list because destroying them may change the collection being
        // walked.
        _rows.Clear();
        foreach (var child in _scroll.Content.Children.ToList())
            child.Destroy();
        _buttons.Clear();
        _switches.Clear();
        _labels.Clear();
        if (_console.Tab == DebugConsoleTab.Log)
            BuildLog();
        else
            BuildOptions();
        UiStack.Arrange(_scroll.Content, vertical: true, spacing: 8);
    }

    private void BuildLog()
    {
        var lines = _console.ReadLines();
        // Counts every error recorded, not just those listed: the console keeps 200 lines and the
        // last 40 are shown here. New lines appear at the next rebuild, for example when the tab
        // is clicked again.
        AddHeading($"Errors: {_console.ErrorCount}");
        foreach (var (level, line) in lines.TakeLast(40))
        {
            var label = AddText("Line", line, level == LogLevel.Error ? new Rgba(1f, 0.45f, 0.45f) : level == LogLevel.Warning ? Accent : Rgba.White);
            label.PlainText = true;
        }
    }

    private void BuildOptions()
    {
        string? category = null;
        foreach (var entry in _console.OptionEntries)
        {
            // A heading is added whenever the category differs from the previous entry's. Option
            // entries arrive grouped, so each category gets one.
            if (!string.Equals(category, entry.Category, StringComparison.Ordinal))
                AddHeading(category = entry.Category);
            switch (entry.Kind)
            {
                case DebugOptionKind.Switch:
                    AddSwitch(entry);
                    break;
                case DebugOptionKind.Button:
                    AddButton(entry);
                    break;
                default:
                    _labels[entry.Name] = AddText(entry.Name, $"{entry.Name}: {entry.Text}", Rgba.White);
                    break;
            }
        }
        // Reset so that the first information entry gets a heading even if its category equals the
        // last option's. These entries keep the order they were added in: categories A, B, A give
        // three headings.
        category = null;
        foreach (var info in _console.InfoEntries)
        {
            if (!string.Equals(category, info.Category, StringComparison.Ordinal))
                AddHeading(category = info.Category);
            // The value is read once, here, and the text stays as it is until the next rebuild.
            var label = AddText(info.Name, $"{info.Name}: {info.Value()}{(info.IsPrivate ? "  (private)" : "")}", Rgba.White);
            label.PlainText = true;
            _labels[info.Name] = label;
        }
    }

    private void AddHeading(string text) =>
        _scroll.Content.Add(new UiLabel("Category", text, 38) { Color = Accent, HorizontalAlign = TextAlign.Start }).Size = new Vector2(1400, RowHeight);

    private UiLabel AddText(string name, string text, Rgba color)
    {
        var label = _scroll.Content.Add(new UiLabel(name, text, 28) { Color = color, HorizontalAlign = TextAlign.Start });
        label.Size = new Vector2(1400, 40);
        return label;
    }

    private void AddSwitch(DebugOptionEntry entry)
    {
        var row = _scroll.Content.Add(new UiPanel(entry.Name, Row) { CornerRadius = 10 });
        row.Size = new Vector2(1400, RowHeight - 8);
        row.Add(new UiLabel("Name", entry.Name, 30) { HorizontalAlign = TextAlign.Start }).Place(UiAnchor.Left, new Vector2(20, 0), new Vector2(900, 50)).Pivot = new Vector2(0, 0.5f);
        var toggle = row.Add(new UiToggle("Switch"));
        toggle.Place(UiAnchor.Right, new Vector2(-70, 0), new Vector2(100, 44));
        toggle.Set(entry.IsOn);
        // The toggle's stream starts with its present value, which Skip drops, so building a row
        // does not write to the options object.
        _rows.Add(toggle.IsOn.Skip(1).Subscribe(value =>
        {
            // Breaks the loop between the two sides. A click to true calls entry.Set(true), the
            // object may report the change, and OnOptionChanged sets the toggle to true, which
            // already matches and writes nothing more.
            if (value != entry.IsOn)
                entry.Set(value);
        }));
        _switches[entry.Name] = toggle;
    }

    private void AddButton(DebugOptionEntry entry)
    {
        var button = _scroll.Content.Add(new UiButton(entry.Name, Row) { CornerRadius = 10 });
        button.Size = new Vector2(1400, RowHeight - 8);
        button.Label = button.Add(new UiLabel("Label", entry.Name, 30));
        button.Label.Fill();
        // An exception thrown by the action is logged inside Invoke and does not reach the click
        // handler.
        _rows.Add(button.OnClick.Subscribe(_ => entry.Invoke()));
        _buttons[entry.Name] = button;
    }

    // The chosen tab turns gold, and its label dark so it still reads on the gold.
    private static void ShowTab(UiButton tab, bool chosen)
    {
        tab.Color = chosen ? Accent : Row;
        if (tab.Label is { } label)
            label.Color = chosen ? Card : Rgba.White;
    }

    private static UiButton TabButton(Widget card, string name, string text, Vector2 at)
    {
        var button = card.Add(new UiButton(name, Row) { CornerRadius = 14 });
        // The two tabs sit at -560 and -300, 260 apart, so a width of 240 leaves a gap of 20.
        button.Place(UiAnchor.Top, at, new Vector2(240, 70));
        button.Label = button.Add(new UiLabel(name + "Label", text, 32));
        button.Label.Fill();
        return button;
    }
}
