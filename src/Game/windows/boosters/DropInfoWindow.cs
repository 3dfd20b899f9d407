/*
 * Lists the content's boosters in a scrolling grid and opens a pop-up for the one pressed. Awake
 * builds the fixed layout, and OnOpen relies on it when it spawns pooled buttons, sizes the list
 * and wires the input. What OnOpen subscribes goes into Disposables, together with the step that
 * returns the buttons to the pool. Arrows and drags share _scrollPosition, which counts from the
 * top, while the scroll view's normalised position is 1 at the top, so each conversion between
 * them is 1 minus the other.
 */
using System.Numerics;
using Platform.Tween;
using Platform.UI;
using R3;
using Support;
using UserContent;

namespace UI.Windows;

/// <summary>
/// Every booster of the design on its drop-chance frame, in a list the arrows scroll a quarter at a time; a booster
/// opens a pop-up with its picture, title and description. Opened over the shop.
/// </summary>
public sealed class DropInfoWindow : AnimatedWindow<DropInfoWindow.Model>
{
    /// <summary>The share of the list one arrow press scrolls.</summary>
    public const float ScrollAmount = 0.25f;

    public const float ScrollDuration = 0.1f;

    public const int Columns = 3;

    public sealed class Model(BoosterWindowsDependencies dependencies)
    {
        public BoosterWindowsDependencies Dependencies { get; } = dependencies;
    }

    private readonly List<DropInfoBoosterButton> _buttons = [];
    /// <summary>
    /// Awake assigns the widgets below; Scroll and the properties that expose them need it to have
    /// run.
    /// </summary>
    private UiButton _exitButton = null!;
    private DragScrollView _scrollRect = null!;
    private Widget _parent = null!;
    private PressButton _upArrow = null!;
    private PressButton _downArrow = null!;
    private UiTime.Tweener? _baseTween;
    // The pool knows a template by its delegate: one for the window's whole life.
    private Func<DropInfoBoosterButton>? _dropInfoBoosterButton;
    /// <summary>
    /// The views the current template was made with, compared by reference in Template to decide
    /// whether it can be reused.
    /// </summary>
    private UI.Rewards.IRewardViewDependencies? _templateViews;
    /// <summary>
    /// Holds the target of the last arrow press or the place where a drag ended, so it runs ahead
    /// of the screen while a tween plays.
    /// </summary>
    private float _scrollPosition;

    public UiButton ExitButton => _exitButton;

    public DragScrollView ScrollRect => _scrollRect;

    public PressButton UpArrow => _upArrow;

    public PressButton DownArrow => _downArrow;

    public IReadOnlyList<DropInfoBoosterButton> Buttons => _buttons;

    /// <summary>0 for the top of the list, 1 for the bottom.</summary>
    public float ScrollPosition => _scrollPosition;

    protected override void Awake()
    {
        var card = DialogLayout.Build(View, new Vector2(1100, 900), Root, out var show, out var hide);
        ShowAnimation = show;
        HideAnimation = hide;
        var title = TextLocalization.Apply(Root, UiStyle.Title(card, string.Empty), "UI_drop_info_title", "DROP CHANCES");
        title.Place(UiAnchor.Top, new Vector2(0, 40), new Vector2(900, 90));
        _exitButton = UiStyle.CloseButton(card, "ExitButton");
        _scrollRect = card.Add(new DragScrollView("Scroll"));
        // Three columns of 220 plus 20 make the view 680 wide; a height of 560 shows about two and
        // a half rows.
        _scrollRect.Place(UiAnchor.Top, new Vector2(-40, 150), new Vector2(Columns * DropInfoBoosterButton.ButtonSize.X + 20, 560));
        _parent = _scrollRect.Content;
        _upArrow = Arrow("UpArrow", "^", new Vector2(-70, 200));
        _downArrow = Arrow("DownArrow", "v", new Vector2(-70, 590));
        var hint = TextLocalization.Apply(Root, UiStyle.Body(card, string.Empty, "Hint", 30), "UI_drop_info_hint", "Tap a booster to learn what it does.");
        hint.Color = UiStyle.TextMuted;
        hint.Place(UiAnchor.Bottom, new Vector2(0, -70), new Vector2(900, 80));

        PressButton Arrow(string name, string text, Vector2 position)
        {
            var arrow = card.Add(new PressButton(name, UiStyle.Violet) { CornerRadius = 50, BorderColor = UiStyle.CardBorder, BorderThickness = 3 });
            arrow.Place(UiAnchor.TopRight, position, new Vector2(100, 100));
            var label = arrow.Add(UiStyle.MarkLabel("Text", text, 48, UiStyle.Text));
            label.Fill();
            arrow.Label = label;
            return arrow;
        }
    }

    protected override void OnOpen()
    {
        var dependencies = ActiveModel!.Dependencies;
        Disposables.Add(_exitButton.OnClick.Subscribe(_ => Root.WindowsService.Close()));
        // Reading Content throws when the content has not loaded, whereas a null booster list only
        // gives an empty grid.
        var boosters = dependencies.Content.BoosterItems ?? [];
        foreach (var booster in boosters)
        {
            if (booster?.id == null)
                continue;
            var button = dependencies.Pool.SpawnWidget(Template(dependencies.Views), _parent);
            // The index counts the buttons placed so far, not the content entries, so a skipped
            // entry leaves no gap in the grid.
            var index = _buttons.Count;
            var size = DropInfoBoosterButton.ButtonSize;
            // Rows run down from the top of the list in content order.
            button.AnchorMin = button.AnchorMax = UiAnchor.TopLeft;
            button.Pivot = Vector2.Zero;
            button.Size = size;
            // The remainder picks the column and the whole quotient the row: index 4 lands in
            // column 1 of row 1, at (220, 220).
            button.Position = new Vector2(index % Columns * size.X, index / Columns * size.Y);
            Disposables.Add(button.Init(new DropInfoBoosterButton.Model(booster.id)));
            Disposables.Add(button.ButtonClicked().Subscribe(OpenHint));
            _buttons.Add(button);
        }
        // Rounds up so that a part-filled last row can still be scrolled to: 7 buttons give (7 +
        // 2) / 3 = 3 rows, a content height of 660.
        var rows = (_buttons.Count + Columns - 1) / Columns;
        _parent.Size = new Vector2(0, rows * DropInfoBoosterButton.ButtonSize.Y);
        _scrollRect.SetNormalizedPosition(1);
        // Each opening starts at the top, as the view does.
        _scrollPosition = 0;
        // Takes over the place the player left, so the next arrow press continues from there.
        // Moves made by the tween do not raise OnEndDrag and so leave the value alone.
        Disposables.Add(_scrollRect.OnEndDrag.Subscribe(_ => _scrollPosition = 1 - _scrollRect.NormalizedPosition.Y));
        Disposables.Add(_upArrow.OnPress.Subscribe(_ => Scroll(-1)));
        Disposables.Add(_downArrow.OnPress.Subscribe(_ => Scroll(1)));
        // Returns the buttons to the pool that spawned them, held here in a local, and clears the
        // list, because the next opening computes its indexes and rows from the list's count.
        Disposables.Add(Disposable.Create(() =>
        {
            foreach (var button in _buttons)
                dependencies.Pool.DespawnWidget(button);
            _buttons.Clear();
        }));
    }

    private Func<DropInfoBoosterButton> Template(UI.Rewards.IRewardViewDependencies views)
    {
        // A button keeps the views it was constructed with, so different views need a new
        // delegate; otherwise the pool could hand out buttons tied to the old ones.
        if (_dropInfoBoosterButton == null || !ReferenceEquals(_templateViews, views))
        {
            _templateViews = views;
            _dropInfoBoosterButton = () => new DropInfoBoosterButton(views);
        }
        return _dropInfoBoosterButton;
    }

    /// <summary>Scrolls a quarter of the list up (−1) or down (+1), stopping a running scroll where it stands.</summary>
    public void Scroll(int direction)
    {
        _baseTween?.Kill();
        // Steps from the stored target, not from the screen, so quick presses add up: two presses
        // down from 0 aim at 0.5 even if the first tween was cut short. The clamp turns 0.9 + 0.25
        // into 1.
        _scrollPosition = Math.Clamp(_scrollPosition + direction * ScrollAmount, 0, 1);
        // Starts from where the list really stands, so a scroll that interrupts another does not
        // jump. A target of 0.25 from the top becomes 0.75 for the scroll view.
        var from = _scrollRect.NormalizedPosition.Y;
        var to = 1 - _scrollPosition;
        _baseTween ??= Root.Time.CreateTweener();
        _baseTween.Start(ScrollDuration, 0, Ease.OutQuad, t => _scrollRect.SetNormalizedPosition(from + (to - from) * t));
    }

    /// <summary>
    /// Waits for the icon to load before opening the pop-up, which then names the picture by
    /// preset; the loaded icon itself is not used here. The wait is held in Disposables, so
    /// disposing them drops a pop-up that is still pending.
    /// </summary>
    private void OpenHint(BoosterContent booster)
    {
        var views = ActiveModel!.Dependencies.Views;
        Disposables.Add(views.LoadPresetIcon(booster.preset).SafeSubscribe(_ =>
        {
            var localization = views.LocalizationService;
            // A booster without a title code shows its id, or nothing if that is null too; a code
            // that yields no translation is shown as it stands.
            var title = booster.titleCode == null ? booster.id ?? string.Empty : localization?.Translate(booster.titleCode) ?? booster.titleCode;
            var description = booster.GetBoosterDescription(code => localization?.Translate(code) ?? code);
            var popup = new PopupWindow.Model(title, description)
                .AddSprite(UiSprite.Icon(booster.preset ?? string.Empty))
                .ShowButton(false);
            Root.WindowsService.Open(popup);
        }));
    }
}
