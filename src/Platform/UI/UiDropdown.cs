using System.Numerics;
using Platform.Rendering;
using R3;

namespace Platform.UI;

/// <summary>One choice of a dropdown: a text and an optional picture.</summary>
public sealed record UiDropdownOption(string Text, UiSprite? Image = null);

/// <summary>
/// A button that shows its chosen option; a click opens the option list below it, a click on a row chooses it and closes the list.
/// </summary>
/// <remarks>The shown caption changes only on a choice or <see cref="RefreshShownValue"/>, as options may be filled in later.</remarks>
public class UiDropdown : UiPanel
{
    public const float RowHeight = 56;

    private readonly List<UiDropdownOption> _options = [];
    private readonly Subject<int> _valueChanged = new();
    private readonly UiLabel _caption;
    private readonly UiImage _captionImage;
    private readonly UiPanel _list;
    private int _value;

    public UiDropdown(string name = "", float fontSize = 30)
        : base(name, new Rgba(0.2f, 0.22f, 0.3f))
    {
        RaycastTarget = true;
        CornerRadius = 8;
        _captionImage = Add(new UiImage("Image") { Active = false });
        _captionImage.Place(UiAnchor.Left, new Vector2(8, 0), new Vector2(44, 44)).Pivot = new Vector2(0, 0.5f);
        _caption = Add(new UiLabel("Label", "", fontSize) { HorizontalAlign = TextAlign.Start, Wrap = false, PlainText = true });
        _caption.Fill(60, 0, 40, 0);
        _list = Add(new UiPanel("List", new Rgba(0.12f, 0.13f, 0.18f)) { Active = false, SortOrder = 100, RaycastTarget = true });
    }

    public override bool HandlesPointer => true;

    public IReadOnlyList<UiDropdownOption> Options => _options;

    /// <summary>The chosen option's index; raised by <see cref="OnValueChanged"/> when it changes.</summary>
    public int Value
    {
        get => _value;
        set
        {
            var clamped = _options.Count == 0 ? 0 : Math.Clamp(value, 0, _options.Count - 1);
            if (clamped == _value)
                return;
            _value = clamped;
            RefreshShownValue();
            _valueChanged.OnNext(_value);
        }
    }

    public Observable<int> OnValueChanged => _valueChanged;

    public bool IsExpanded => _list.Active;

    /// <summary>Builds an option's picture when set; otherwise its sprite is drawn as an image.</summary>
    public Func<UiDropdownOption, Widget?>? ImageView { get; set; }

    private Widget? _captionView;

    /// <summary>The caption's text, for checks and for the shown value.</summary>
    public string CaptionText => _caption.Text;

    public void ClearOptions()
    {
        _options.Clear();
        _value = 0;
        Hide();
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<UiDropdownOption> options) => _options.AddRange(options);

    /// <summary>Shows the chosen option's text and picture, or nothing when there are no options.</summary>
    public void RefreshShownValue()
    {
        var option = _value < _options.Count ? _options[_value] : null;
        _caption.Text = option?.Text ?? "";
        _captionView?.Destroy();
        _captionView = option != null && ImageView?.Invoke(option) is { } view ? Add(view) : null;
        _captionView?.Place(UiAnchor.Left, new Vector2(8, 0), new Vector2(44, 44)).Pivot = new Vector2(0, 0.5f);
        _captionImage.Sprite = _captionView == null ? option?.Image : null;
        _captionImage.Active = _captionImage.Sprite != null;
    }

    /// <summary>Opens the list with a row per option.</summary>
    public void Show()
    {
        if (!Interactable || _options.Count == 0)
            return;
        foreach (var row in _list.Children.ToArray())
            row.Destroy();
        var size = WorldRect.Size;
        _list.AnchorMin = _list.AnchorMax = new Vector2(0, 1);
        _list.Pivot = Vector2.Zero;
        _list.Position = Vector2.Zero;
        _list.Size = new Vector2(size.X, RowHeight * _options.Count);
        for (var i = 0; i < _options.Count; i++)
        {
            var index = i;
            var row = _list.Add(new UiButton($"Item {i}: {_options[i].Text}", i == _value ? new Rgba(0.3f, 0.4f, 0.6f) : new Rgba(0.16f, 0.17f, 0.24f)));
            row.AnchorMin = row.AnchorMax = Vector2.Zero;
            row.Pivot = Vector2.Zero;
            row.Position = new Vector2(0, RowHeight * i);
            row.Size = new Vector2(size.X, RowHeight);
            row.Label = row.Add(new UiLabel("Label", _options[i].Text, 26) { HorizontalAlign = TextAlign.Start, PlainText = true });
            row.Label.Fill(60, 0, 8, 0);
            if (ImageView?.Invoke(_options[i]) is { } view)
                row.Add(view).Place(UiAnchor.Left, new Vector2(8, 0), new Vector2(40, 40)).Pivot = new Vector2(0, 0.5f);
            else if (_options[i].Image is { } image)
                row.Add(new UiImage("Image", image)).Place(UiAnchor.Left, new Vector2(8, 0), new Vector2(40, 40)).Pivot = new Vector2(0, 0.5f);
            row.OnClick.Subscribe(_ => Choose(index));
        }
        _list.Active = true;
    }

    public void Hide() => _list.Active = false;

    /// <summary>Chooses an option as a click on its row would.</summary>
    public void Choose(int index)
    {
        Hide();
        Value = index;
    }

    protected internal override void OnPointerUp(Vector2 point, bool inside)
    {
        if (!inside)
            return;
        if (IsExpanded)
            Hide();
        else
            Show();
    }

    protected internal override void OnDraw(UiDrawContext context, UiRect rect)
    {
        DrawPanel(context, rect, Interactable ? Color : Color with { A = Color.A * 0.5f });
        // The arrow at the right end: a small downward wedge of two bars.
        var s = context.Scale;
        var arrow = new UiRect(rect.Right - 32 * s, rect.Y + rect.Height / 2 - 4 * s, 18 * s, 8 * s);
        context.Painter.FillRect(arrow, UiPanel.Fade(Rgba.White, context.Alpha), 4 * s);
    }

    protected override void OnDestroyed() => _valueChanged.Dispose();
}
