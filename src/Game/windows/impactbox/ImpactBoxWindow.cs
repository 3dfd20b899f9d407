/*
 * Plays the opening of a reward box over widgets that Awake builds once and OnOpen resets for each
 * opening. OnOpen fills the hidden grid, sets up the studio, box and list views, then loads the
 * box and subscribes the buttons. A click on open runs the box's opening, then ShowList, then
 * ShowCollected, which brings up the grid and the collect button; Collect tells subscribers and
 * closes. What belongs to one opening goes into Disposables, while the two subjects last as long
 * as the window. A box without a record or impact ids goes straight to the grid.
 */
using System.Numerics;
using Controllers.Sound;
using Platform.Logging;
using Platform.Rendering;
using Platform.UI;
using Presets;
using R3;
using UI.Rewards;
using UI.Windows.ImpactBoxParts;
using UserContent;
using UserServices;

namespace UI.Windows;

/// <summary>
/// Presents rewards already granted as the opening of a box: the box drops into a studio, the player opens it, the
/// rewards pop out one by one (skip ends the one on show), then all of them show in a grid with a collect button
/// that closes the window. Changes nothing in the profile.
/// </summary>
public sealed class ImpactBoxWindow : AnimatedWindow<ImpactBoxWindow.Model>
{
    public const string OpenKey = "impact_box_open";
    public const string CollectKey = "impact_box_collect";
    public const string SkipKey = "impact_box_skip";

    /// <summary>What the window reads besides its box and rewards; built once by the root.</summary>
    public sealed class Dependencies
    {
        public required ContentStorage Content { get; init; }

        public required Func<RewardViewFactory> RewardViews { get; init; }

        /// <summary>The studio the box stands in; null shows no picture (the box still runs in no scene).</summary>
        public ImpactBoxStudio? Studio { get; init; }

        public Action<GameEventType>? Sounds { get; init; }

        /// <summary>
        /// Called twice in an opening with a valid box: by ImpactBoxView for the template and by
        /// the window for the background colours.
        /// </summary>
        public Func<string?, Observable<ImpactBoxPreset?>> LoadPreset { get; init; } = PresetsService.LoadPreset<ImpactBoxPreset>;

        /// <summary>The random source of the box's shake; fixed in tests and pictures.</summary>
        public Random? Random { get; init; }
    }

    public sealed class Model(string impactBoxId, IReadOnlyList<IRewardModel> rewardModels, Dependencies dependencies)
    {
        public string ImpactBoxId { get; } = impactBoxId;

        /// <summary>
        /// Played and laid out in this order; the count need not match the number of impacts in the
        /// box record.
        /// </summary>
        public IReadOnlyList<IRewardModel> RewardModels { get; } = rewardModels;

        public Dependencies Dependencies { get; } = dependencies;
    }

    private static readonly int UpColorId = Material.ColorId;
    private static readonly int DownColorId = UiImage.DownColorId;

    private readonly Subject<Unit> _collect = new();
    /// <summary>
    /// Carries skip clicks: a value here ends the reward now playing through TakeUntil in ShowList.
    /// </summary>
    private readonly Subject<Unit> _animationSubject = new();
    /// <summary>
    /// Holds the default colours and pattern. Each opening works on a copy, so a preset's colours
    /// never reach this one.
    /// </summary>
    private readonly Material _backgroundMaterial = CreateBackgroundMaterial();
    private UiImage _background = null!;
    private UiLabel _title = null!;
    private UiRawImage _rawImage = null!;
    private UiButton _openButton = null!;
    private UiButton _collectButton = null!;
    private UiButton _skipButton = null!;
    private ImpactBoxView _impactBoxView = null!;
    private ListView _listView = null!;
    private GridView _gridView = null!;
    /// <summary>
    /// False from opening until the first reward starts, so skip clicks do nothing while the box
    /// waits or opens.
    /// </summary>
    private bool _animStarted;
    /// <summary>
    /// Impact ids of the current box, used to find a reward's rarity when the reward model itself
    /// does not settle it.
    /// </summary>
    private IReadOnlyList<string> _impactIds = [];

    /// <summary>One value per click of the collect button.</summary>
    public Observable<Unit> CollectReward => _collect;

    public UiImage Background => _background;

    public UiLabel Title => _title;

    public UiRawImage RawImage => _rawImage;

    public UiButton OpenButton => _openButton;

    public UiButton CollectButton => _collectButton;

    public UiButton SkipButton => _skipButton;

    public ImpactBoxView ImpactBoxView => _impactBoxView;

    public ListView ListView => _listView;

    public GridView GridView => _gridView;

    protected override void Awake()
    {
        _background = View.Add(new UiImage("Background") { Material = _backgroundMaterial, RaycastTarget = true });
        _background.Fill();
        // The whole screen skips; the buttons above it take their own clicks.
        _skipButton = View.Add(new UiButton("SkipButton", Rgba.Clear));
        _skipButton.Fill();
        var skipText = _skipButton.Add(new UiLabel("Text", "SKIP", UiStyle.SmallSize) { Color = UiStyle.TextMuted, Wrap = false });
        skipText.Place(UiAnchor.BottomRight, new Vector2(-120, -60), new Vector2(200, 50));
        _skipButton.Label = skipText;
        _rawImage = View.Add(new UiRawImage("RawImage"));
        _rawImage.Place(UiAnchor.Center, new Vector2(0, 40), new Vector2(760, 760));
        _title = UiStyle.Title(View, string.Empty);
        _title.Place(UiAnchor.Top, new Vector2(0, 90), new Vector2(1400, 110));
        // Awake runs once but the model changes with each opening, so the views get functions that
        // read ActiveModel when called, not values taken here.
        _listView = new ListView(View, Root.Time, () => ActiveModel!.Dependencies.RewardViews(), () => ActiveModel!.Dependencies.Content);
        _gridView = new GridView(View, () => ActiveModel!.Dependencies.RewardViews());
        _openButton = UiStyle.PrimaryButton(View, "OPEN", new Vector2(420, 120), "OpenButton");
        _openButton.Place(UiAnchor.Bottom, new Vector2(0, -110), new Vector2(420, 120));
        _collectButton = UiStyle.PrimaryButton(View, "COLLECT", new Vector2(420, 120), "CollectButton");
        _collectButton.Place(UiAnchor.Bottom, new Vector2(0, -110), new Vector2(420, 120));
        _impactBoxView = new ImpactBoxView();
    }

    protected override void OnOpen()
    {
        var model = ActiveModel!;
        var d = model.Dependencies;
        d.Sounds?.Invoke(GameEventType.LootboxWindow_US_WindowOpened);
        _animStarted = false;

        // The background gets a copy of its material for this opening, given back on close.
        var former = _background.Material;
        var copy = new Material(former ?? _backgroundMaterial) { Name = (former ?? _backgroundMaterial).Name + "(instance)" };
        _background.Material = copy;
        Disposables.Add(Disposable.Create(() => _background.Material = former));

        // The widgets keep the state the former opening left, in which opening and collecting had
        // switched these around, so each is set again.
        _title.Active = true;
        _openButton.Active = true;
        _collectButton.Active = false;
        _gridView.View.Active = false;
        // The former picture was freed with its studio shot; the reference must go even when no
        // new studio replaces it.
        _rawImage.Texture = null;
        Translate();

        // Filled while still hidden, so ShowCollected only has to switch it on, also on the path
        // without a box record.
        Disposables.Add(_gridView.Init(new GridView.Model(model.RewardModels)));
        var shot = d.Studio?.Create(ImpactBoxStudio.DefaultShot);
        if (shot != null)
        {
            Disposables.Add(shot);
            _rawImage.Texture = shot.Texture;
        }
        var anchor = shot?.Anchor ?? new Platform.Scenes.SceneObject("LootBoxAnimatorAnchor").Transform;
        // Must come before Load, which reads this model. The box receives the same material copy
        // the background shows, so what it does to the material is seen behind it.
        Disposables.Add(_impactBoxView.Init(new ImpactBoxView.Model(copy, d.Content, Root.Time, d.Sounds, anchor) { LoadPreset = d.LoadPreset, Random = d.Random }));
        Disposables.Add(_listView.Init(Unit.Default));
        // The list view outlives the opening, so the handler is taken off on close; otherwise each
        // reopening would play the effect once more per reward.
        _listView.OnItemShow += _impactBoxView.PlayRarityVFX;
        Disposables.Add(Disposable.Create(() => _listView.OnItemShow -= _impactBoxView.PlayRarityVFX));

        var box = d.Content.GetImpactBoxById(model.ImpactBoxId);
        // Null impacts and null ids are dropped and later ones move up: ids a, null, b become a,
        // b.
        _impactIds = (box?.impacts ?? []).Select(i => i?.impactId).OfType<string>().ToList();
        if (box == null || _impactIds.Count == 0)
        {
            // Without its box the window still shows what was granted and can be closed.
            Log.Error($"[ImpactBoxWindow] Unable to show the box {model.ImpactBoxId}: it has no record or no impacts.");
            _openButton.Active = false;
            _title.Active = false;
            ShowCollected();
            Disposables.Add(_collectButton.OnClick.Subscribe(_ => Collect()));
            return;
        }
        // A missing preset or template yields no box and no failure. Opening then answers at once
        // and the rewards still play.
        Disposables.Add(_impactBoxView.Load(model.ImpactBoxId).Subscribe(_ => { }, r => LogFailure(r, "load the box")));
        Disposables.Add(_openButton.OnClick.Subscribe(_ => OnOpenClicked()));
        Disposables.Add(_collectButton.OnClick.Subscribe(_ => Collect()));
        Disposables.Add(_skipButton.OnClick.Subscribe(_ =>
        {
            if (_animStarted)
                _animationSubject.OnNext(Unit.Default);
        }));
        Disposables.Add(Disposable.Create(_impactBoxView.Unload));

        Disposables.Add(d.LoadPreset(box.preset).Take(1).Subscribe(preset =>
        {
            // Without a preset the copy keeps the colours it was made with.
            if (preset == null)
                return;
            copy.SetColor(UpColorId, preset.upColor);
            copy.SetColor(DownColorId, preset.downColor);
        }));
        // Falls back from the translation to the raw title code when there is no localization
        // service, then to an empty title.
        _title.Text = Root.LocalizationService?.Translate(box.titleCode ?? string.Empty) ?? box.titleCode ?? string.Empty;
    }

    private void Translate()
    {
        var loc = Root.LocalizationService;
        // Without the service the buttons keep the texts they already have, at first the English
        // ones from Awake.
        if (loc == null)
            return;
        _openButton.Label!.Text = loc.Translate(OpenKey);
        _collectButton.Label!.Text = loc.Translate(CollectKey);
        _skipButton.Label!.Text = loc.Translate(SkipKey);
    }

    private void OnOpenClicked()
    {
        // The first click switches the button off, so a further click cannot start a second run of
        // the rewards.
        if (!_openButton.Active)
            return;
        _openButton.Active = false;
        _title.Active = false;
        // ShowList gives its single value only after the last reward, so the grid and collect
        // button appear once, at the end.
        Disposables.Add(_impactBoxView.Open().Take(1)
            .SelectMany(_ => ShowList())
            .Take(1)
            .Subscribe(_ => ShowCollected(), r => LogFailure(r, "show the rewards")));
    }

    private void ShowCollected()
    {
        _collectButton.Active = true;
        _gridView.View.Active = true;
    }

    private void Collect()
    {
        // Subscribers hear of the click before the window is asked to close.
        _collect.OnNext(Unit.Default);
        Root.WindowsService.Close(this);
    }

    // A gradient between the preset's two colours under a faint tiled pattern, which the box's landing shakes.
    private static Material CreateBackgroundMaterial()
    {
        var material = new Material(Rgba.White, "ImpactBoxBackground");
        material.SetColor(UpColorId, Rgba.FromBytes(0, 207, 255));
        material.SetColor(DownColorId, Rgba.FromBytes(255, 88, 226));
        // Diagonal stripes 6 pixels wide, every 32: at (10, 22) the sum 32 leaves 0 and is lit, at
        // (10, 10) it is 20 and stays clear. The side of 64 is a multiple of 32, so tiles join
        // without a seam.
        var pattern = StillTexture.Create(64, 64, "ImpactBoxPattern", (x, y) => (x + y) % 32 < 6 ? new Rgba(1, 1, 1, 0.14f) : Rgba.Clear);
        pattern.Filter = FilterMode.Point;
        material.SetTexture(Material.MainTexId, pattern);
        material.SetTextureScale(Material.MainTexId, new Vector2(16, 9));
        return material;
    }

    // One reward after another in list order, each ended early by a skip; the box's impact at the same place gives the rarity.
    private Observable<Unit> ShowList() => Observable.Create<Unit>(observer =>
    {
        var rewards = ActiveModel!.RewardModels;
        // Holds the reward now playing. Setting the next one disposes the last, and disposing the
        // whole sequence on close stops the one on show.
        var current = new SerialDisposable();
        var index = 0;
        Next();
        return current;

        void Next()
        {
            // With no rewards at all this holds on the first call, and the sequence answers at
            // once.
            if (index >= rewards.Count)
            {
                observer.OnNext(Unit.Default);
                observer.OnCompleted();
                return;
            }
            // Rewards beyond the ids reuse the last one: 3 ids and 5 rewards read places 0, 1, 2,
            // 2, 2. The list is not empty here, since OnOpen returns before subscribing the open
            // button when it is.
            var impactId = _impactIds[Math.Min(index, _impactIds.Count - 1)];
            var play = _listView.Play(impactId, rewards[index]).Take(1).TakeUntil(_animationSubject);
            _animStarted = true;
            // Moves on at completion, not at a value, because a skipped reward completes without
            // giving one. A played-out reward and a skipped one thus take the same path.
            current.Disposable = play.Subscribe(_ => { }, r =>
            {
                if (r.IsFailure)
                {
                    observer.OnCompleted(r);
                    return;
                }
                index++;
                Next();
            });
        }
    });

    private static void LogFailure(Result result, string what)
    {
        // Called at each completion, so a successful end passes through here and logs nothing.
        if (result.IsFailure)
            Log.Error($"[ImpactBoxWindow] Unable to {what}. Reason: {result.Exception?.Message}");
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        // The subjects serve every opening, so they end with the window and not with Disposables.
        _collect.Dispose();
        _animationSubject.Dispose();
    }
}
