/*
 * Lays out level cards side by side in a horizontal scroll list and reports the level id of a
 * clicked card. OnInit takes one card per item from the pool, or builds it when there is no pool,
 * and ties its click, its level view and its return to the panel's disposables. The arrows follow
 * ArrowWatcher's states, and the fade starts one frame later. Clicks pass through OnClick, which
 * plays the sound and then publishes to OnClicked subscribers.
 */
using System.Numerics;
using Controllers.Sound;
using Platform.UI;
using R3;

namespace UI.Windows;

/// <summary>The scrolling list of level cards, each in a clickable frame; cards and frames come from the pool.</summary>
public sealed class RoadMapPanel : DisposableView<RoadMapPanel.Model>
{
    public sealed record Model(IReadOnlyList<PreBattleLevelView.Model> Items, SoundsController? Sounds, IGamePool? Pool);

    public const float CardWidth = 700;
    public const float CardHeight = 300;

    private readonly IWindowRoot _root;
    private readonly UiScrollView _list;
    private readonly Subject<string> _onClick = new();
    private readonly List<Card> _cards = [];
    /// <summary>
    /// Kept in a field so that the pool is handed the same delegate instance at every opening.
    /// </summary>
    private readonly Func<Card> _cardTemplate;
    private readonly UITweenAnimation _animation;

    public RoadMapPanel(Widget parent, IWindowRoot root)
    {
        _root = root;
        View = parent.Add(new Widget("RoadMapPanel"));
        View.Fill();
        _list = View.Add(new UiScrollView("LevelList", vertical: false));
        _list.Fill(70, 0, 70, 0);
        StartArrow = View.Add(UiStyle.MarkLabel("StartArrow", "<", 72, UiStyle.Accent));
        StartArrow.Place(UiAnchor.Left, new Vector2(10, 0), new Vector2(50, 90));
        EndArrow = View.Add(UiStyle.MarkLabel("EndArrow", ">", 72, UiStyle.Accent));
        EndArrow.Place(UiAnchor.Right, new Vector2(-60, 0), new Vector2(50, 90));
        _cardTemplate = () => new Card(root);
        ArrowWatcher = new ArrowWatcher(root.Time, _list);
        _animation = new UITweenAnimCanvasGroup(root.Time, _list);
    }

    public Widget View { get; }

    public UiScrollView List => _list;

    public UiLabel StartArrow { get; }

    public ArrowWatcher? ArrowWatcher { get; }

    public UiLabel EndArrow { get; }

    /// <summary>The cards shown, in list order.</summary>
    public IReadOnlyList<Card> Cards => _cards;

    /// <summary>The template the pool makes cards from: tab switches reuse the cards it made.</summary>
    public Delegate CardTemplate => _cardTemplate;

    public Observable<string> OnClicked() => _onClick;

    protected override void OnInit()
    {
        var model = ActiveModel!;
        _cards.Clear();
        for (var i = 0; i < model.Items.Count; i++)
        {
            var item = model.Items[i];
            // Without a pool the card is built here and destroyed at cleanup; with one it is
            // spawned and despawned.
            var card = model.Pool != null ? model.Pool.SpawnWidget(_cardTemplate, _list.Content) : _list.Content.Add(_cardTemplate());
            // Cards stand 730 apart, 30 of it the gap: the third starts at 1460, and three need 3
            // * 730 - 30 = 2160 of content width. With no card that sum is -30, hence the clamp to
            // 0 below.
            card.Place(UiAnchor.Left, new Vector2(i * (CardWidth + 30), 0), new Vector2(CardWidth, CardHeight));
            _cards.Add(card);
            Disposables.Add(card.Frame.ObserveClick().Subscribe(_ => OnClick(item)));
            Disposables.Add(card.Level.Init(item));
            // Uses the captured model, so a card goes back to the pool it came from, whatever
            // ActiveModel holds by then.
            Disposables.Add(Disposable.Create(() =>
            {
                _cards.Remove(card);
                if (model.Pool != null)
                    model.Pool.DespawnWidget(card);
                else
                    card.Destroy();
            }));
        }
        // The content spans the list's height; only its width grows with the cards.
        _list.Content.Size = new Vector2(Math.Max(model.Items.Count * (CardWidth + 30) - 30, 0), 0);
        _list.ScrollTo(0);
        if (ArrowWatcher is { } watcher)
        {
            // Both arrows subscribe before Init, so a state published while the watcher starts
            // still reaches them.
            Disposables.Add(watcher.StartArrowState.Subscribe(on => StartArrow.Active = on));
            Disposables.Add(watcher.EndArrowState.Subscribe(on => EndArrow.Active = on));
            Disposables.Add(watcher.Init());
        }
        // The wait is held in Disposables, so a panel closed before the next frame does not start
        // the fade.
        Disposables.Add(_root.Time.NextFrame().Subscribe(_ =>
        {
            Disposables.Add(_animation.Init(new UITweenAnimation.Model(0.5f, 0.5f, 0.1f)));
            _animation.Play();
        }));
    }

    /// <summary>
    /// Publishes the level id even when ActiveModel or its sounds are null; just the sound is
    /// skipped then.
    /// </summary>
    public void OnClick(PreBattleLevelView.Model card)
    {
        ActiveModel?.Sounds?.HandleGameEvent(GameEventType.EventWindow_RoadmapTab_US_TrackSelectionButton);
        _onClick.OnNext(card.LevelId);
    }

    /// <summary>One level card in its clickable frame.</summary>
    public sealed class Card : UiButton
    {
        public Card(IWindowRoot root)
            : base("LevelCard", UiStyle.CardBottom)
        {
            CornerRadius = 30;
            BorderColor = UiStyle.CardBorder;
            BorderThickness = 3;
            Size = new Vector2(CardWidth, CardHeight);
            var anchor = Add(new Widget("Anchor"));
            anchor.Place(UiAnchor.Center, Vector2.Zero, new Vector2(CardWidth, CardHeight));
            Frame = new CommonClickView(anchor, this);
            var holder = new Widget("Holder");
            Level = new PreBattleLevelView(holder, root);
            // The pre-battle window's card, drawn smaller.
            Level.View.Place(UiAnchor.Center, new Vector2(0, 30), new Vector2(1100, 300));
            // At 0.6 the 1100 by 300 view covers 660 by 180, which fits the 700 by 300 card.
            Level.View.Scale = new Vector2(0.6f);
            Level.FitTextsToScale(0.6f);
            Frame.Wrap(holder);
            holder.Fill();
        }

        public CommonClickView Frame { get; }

        public PreBattleLevelView Level { get; }
    }
}
