/*
 * Demonstrates a gesture before the tutorial battle continues. OnOpen records the doll's pose,
 * prepares the lanes through InitViews and starts the loop from ObserveHowToPlaySequence, in which
 * a marker travels to the gesture's lane while the doll performs the move. Each finished cycle
 * raises _sequenceCounter, and the first one reveals the button. OnButtonClick stops the loop,
 * restores the doll and counts down, then fires TimerEnded and closes the window. The model holds
 * either a list of level gestures or a single gesture, and that decides which lanes are shown.
 * TargetGestureHowToPlayWindow paints the larger picture of the gesture.
 */
using System.Numerics;
using Battle;
using Core;
using Platform.Logging;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Tween;
using Platform.UI;
using PlayerAvatar;
using Presets;
using R3;
using Controllers.Sound;
using UI.Windows;
using UserContent;

namespace UI.Windows.FirstSession.HowToPlayWindow;

/// <summary>The tutorial battle's gesture demonstration: the doll plays the next gesture in a loop while a marker rises to its lane; the button counts 3-2-1 and the battle goes on.</summary>
public sealed class HowToPlayWindow : AnimatedWindow<HowToPlayWindow.Model>
{
    /// <summary>
    /// How far below its lane the marker starts, in the same units as the widget positions.
    /// </summary>
    public const float Distance = 350f;
    /// <summary>
    /// Seconds the marker travels. With EndCycleDelay and ResetSeconds added, one cycle lasts 2 + 1
    /// + 0.1 = 3.1 seconds.
    /// </summary>
    public const float Duration = 2f;
    public const float EndCycleDelay = 1f;
    public const float ResetSeconds = 0.1f;
    public const string ButtonKey = "UI_how_to_play_button";

    private static readonly Vector2 LaneSize = new(180, 180);

    /// <summary>
    /// Seconds before the marker's arrival at which the doll starts the move. A jump at 1.05 starts
    /// 0.95 seconds into the two-second flight. Values must stay between 0 and Duration, since the
    /// wait is Duration minus this time.
    /// </summary>
    private static readonly Dictionary<GestureType, float> _triggerTimes = new()
    {
        [GestureType.Backward] = 0.75f,
        [GestureType.Forward] = 0.75f,
        [GestureType.Left] = 0.65f,
        [GestureType.Right] = 0.65f,
        [GestureType.TurnLeft] = 0.75f,
        [GestureType.TurnRight] = 0.75f,
        [GestureType.Squat] = 0.5f,
        [GestureType.Jump] = 1.05f,
        [GestureType.Shake] = 0.7f,
    };

    /// <summary>Set by the tutorial battle while a gesture set is tried without a miss; the window never touches it.</summary>
    public static bool IsValid { get; set; }

    public sealed class Model
    {
        public Model(IReadOnlyList<LevelGestureModel> levelGestures, PlayerAvatarDoll? playerAvatarDoll)
            : this(levelGestures, playerAvatarDoll, null)
        {
        }

        public Model(IReadOnlyList<LevelGestureModel> levelGestures, PlayerAvatarDoll? playerAvatarDoll, Texture? hintRenderTexture)
        {
            // A null list becomes an empty one, so the rest of the window can test Count without a
            // null check.
            LevelGestures = levelGestures ?? [];
            PlayerAvatarDoll = playerAvatarDoll;
            HintRenderTexture = hintRenderTexture;
        }

        public Model(LevelGestureModel gestureModel, PlayerAvatarDoll? playerAvatarDoll, Texture? hintRenderTexture)
        {
            // The empty list is what makes InitViews choose the single-gesture path.
            LevelGestures = [];
            PlayerAvatarDoll = playerAvatarDoll;
            HintRenderTexture = hintRenderTexture;
            GestureModel = gestureModel;
        }

        public IReadOnlyList<LevelGestureModel> LevelGestures { get; }

        public PlayerAvatarDoll? PlayerAvatarDoll { get; }

        public Texture? HintRenderTexture { get; }

        public LevelGestureModel? GestureModel { get; }

        /// <summary>The desktop's key of each gesture, named under its lane's preview; null takes the game's own (none off the desktop keys).</summary>
        public IReadOnlyDictionary<GestureType, string>? KeyNames { get; init; }

        /// <summary>Lanes and beat windows of the gestures; given by the resolver.</summary>
        public ContentStorage? Content { get; init; }

        /// <summary>The gesture presets, when loaded; the target panel tints its icon from them.</summary>
        public Func<GestureType, GesturePreset?>? GesturePresets { get; init; }
    }

    /// <summary>
    /// Guards the members that need a model: using them while no model is active throws with a
    /// clear message.
    /// </summary>
    private Model Current => ActiveModel ?? throw new InvalidOperationException("The how-to-play window is not open.");

    private UiPanel _windowObject = null!;
    private UiLabel _text = null!;
    private TargetGestureHowToPlayWindow _targetGestureHowToPlayWindow = null!;
    private UiImage _targetRectTransform = null!;
    /// <summary>
    /// Parent of the lane tiles, their key labels and the moving marker, so their positions can be
    /// compared directly.
    /// </summary>
    private UiPanel _lanes = null!;
    private UiButton _button = null!;
    private UiRawImage? _rawImage;
    private readonly List<BattleGestureShadowView> _views = [];
    private readonly List<UiImage> _laneWidgets = [];
    private readonly List<UiLabel> _signLabels = [];
    private readonly List<UiLabel> _keyLabels = [];
    /// <summary>
    /// Shared by the lane views and advanced by Tick; OnOpen clears it so that timers from an
    /// earlier opening do not run on.
    /// </summary>
    private readonly BattleTimers _timers = new();
    private IBattleContent? _battleContent;
    /// <summary>
    /// Number of lanes now built. It starts at zero, so the first EnsureLanes builds them, and
    /// later calls rebuild when the number differs.
    /// </summary>
    private int _laneCount;

    /// <summary>
    /// Replaced on each opening, because a completed subject cannot fire again. Take TimerEnded
    /// after the window has opened, or the subscription belongs to the previous subject.
    /// </summary>
    private Subject<Unit> _onTimerEndedSubject = new();
    private ReactiveProperty<int> _sequenceCounter = new(0);
    private List<LevelGestureModel> _orderedGestures = [];
    /// <summary>
    /// Holds the demonstration apart from the other subscriptions, so the button can stop it while
    /// the window stays open for the countdown.
    /// </summary>
    private CompositeDisposable? _hintSequenceDisposable;
    /// <summary>
    /// The pose the doll returns to after each cycle and on the button click. OnOpen records it,
    /// and a shake demonstration replaces the rotation.
    /// </summary>
    private Vector3 _initPosition;
    private Vector3 _initRotation;

    public Observable<Unit> ButtonClicked => _button.OnClick;

    /// <summary>Fires once when the countdown after the button has ended, then completes.</summary>
    public Observable<Unit> TimerEnded => _onTimerEndedSubject;

    public UiButton Button => _button;

    public UiLabel CountdownText => _text;

    public UiPanel DemonstrationPanel => _windowObject;

    public UiImage TargetMarker => _targetRectTransform;

    public TargetGestureHowToPlayWindow TargetGesture => _targetGestureHowToPlayWindow;

    public IReadOnlyList<BattleGestureShadowView> Views => _views;

    public IReadOnlyList<UiImage> LaneWidgets => _laneWidgets;

    /// <summary>Each lane preview's sign of its gesture, drawn in the gesture's colour.</summary>
    public IReadOnlyList<UiLabel> SignLabels => _signLabels;

    /// <summary>Each lane's key, under its preview; empty off the desktop keys.</summary>
    public IReadOnlyList<UiLabel> KeyLabels => _keyLabels;

    /// <summary>The finished demonstration cycles of this opening.</summary>
    public int SequenceCount => _sequenceCounter.Value;

    protected override void Awake()
    {
        var card = DialogLayout.Build(View, new Vector2(1300, 900), Root, out var show, out var hide);
        ShowAnimation = show;
        HideAnimation = hide;
        _windowObject = card.Add(new UiPanel("WindowObject", new Rgba(0, 0, 0, 0)));
        _windowObject.Place(UiAnchor.Center, Vector2.Zero, new Vector2(1240, 840));
        _rawImage = _windowObject.Add(new UiRawImage("HintImage"));
        _rawImage.Place(UiAnchor.Left, new Vector2(40, 0), new Vector2(520, 720));
        _lanes = _windowObject.Add(new UiPanel("Lanes", new Rgba(0, 0, 0, 0)));
        _lanes.Place(UiAnchor.Right, new Vector2(-40, 0), new Vector2(620, 720));
        // Uses the same parent and anchor as the lane tiles, so a tile's Position serves unchanged
        // as the end of the marker's path.
        _targetRectTransform = _lanes.Add(new UiImage("Target") { Color = UiStyle.Accent, CornerRadius = 40 });
        _targetRectTransform.Place(UiAnchor.Top, Vector2.Zero, new Vector2(80, 80));
        // The component draws nothing by itself; its image and sign are assigned here and must be
        // in place before InitTarget runs.
        var target = new SceneObject("TargetGesture").AddComponent<TargetGestureHowToPlayWindow>();
        // The demonstrated gesture's picture sits in the doll's corner, clear of the lane previews: a tile in the
        // gesture's colour with its glyph, as the lanes show it, so it never stands as a blank square.
        target.Image = _windowObject.Add(new UiImage("TargetGestureImage") { Active = false, CornerRadius = 30 });
        target.Image.Place(UiAnchor.TopLeft, new Vector2(60, 40), new Vector2(120, 120));
        target.Sign = target.Image.Add(new UiLabel("Sign", string.Empty, 64) { Style = UiFontStyle.Icons, Wrap = false, PlainText = true });
        target.Sign.Fill(8, 0, 8, 0);
        _targetGestureHowToPlayWindow = target;
        _button = UiStyle.PrimaryButton(_windowObject, string.Empty, new Vector2(420, 120), "Button");
        _button.Place(UiAnchor.Bottom, new Vector2(0, -30), new Vector2(420, 120));
        // A child of the card and not of _windowObject, so the countdown stays visible when the
        // demonstration panel is hidden.
        _text = UiStyle.Title(card, string.Empty);
        _text.Place(UiAnchor.Center, Vector2.Zero, new Vector2(600, 300));
    }

    protected override void OnOpen()
    {
        var model = Current;
        _rawImage ??= FindRawImage(View);
        _onTimerEndedSubject = new Subject<Unit>();
        _sequenceCounter = new ReactiveProperty<int>(0);
        Disposables.Add(_sequenceCounter);
        if (_rawImage != null)
            _rawImage.Texture = model.HintRenderTexture;
        GameRoot.Instance?.SoundsController?.HandleGameEvent(GameEventType.StartTutorialLevel_TS_OpenHowToPlayWindow);

        var doll = model.PlayerAvatarDoll;
        if (doll != null)
        {
            // Recorded before the animator is enabled and the idle move starts, so the stored pose
            // is the one the doll was opened with.
            _initPosition = doll.Transform.LocalPosition;
            _initRotation = SceneMath.EulerAngles(doll.Transform.LocalRotation);
            doll.SetAnimatorEnabled(true);
            doll.PerformMove("Idle");
        }

        _text.Active = false;
        _windowObject.Active = true;
        _button.Label!.Text = Root.LocalizationService?.Translate(ButtonKey) ?? ButtonKey;
        // Sorted by beat, so the first match in the lookups below is the gesture that comes
        // earliest in the level.
        _orderedGestures = model.LevelGestures.OrderBy(g => g.GestureLink.beatIndex).ToList();
        _timers.Clear();
        Disposables.Add(Root.Time.EveryFrameDelta.Subscribe(Tick));

        try
        {
            // A failure here is logged and opening goes on, so the button still gets its handlers.
            // If no lanes were built, the sequence below shows the button at once.
            InitViews();
        }
        catch (Exception e)
        {
            Log.Error($"The how-to-play window could not show its lanes: {e.Message}");
        }

        Disposables.Add(_button.OnClick.Subscribe(_ => OnButtonClick()));
        // The counter replays its 0 on subscription, which hides the button. It appears after the
        // first counted cycle, three seconds in, or at once when there is nothing to demonstrate.
        Disposables.Add(_sequenceCounter.Subscribe(count => _button.Active = count > 0));
        _hintSequenceDisposable = new CompositeDisposable();
        Disposables.Add(_hintSequenceDisposable);
        // The call does its setup straight away, such as turning the doll for a shake; the loop
        // itself starts with Subscribe.
        _hintSequenceDisposable.Add(ObserveHowToPlaySequence().Subscribe());
    }

    /// <summary>
    /// Runs once per frame and gives the shared timers and the lane views the same delta, so they
    /// keep in step.
    /// </summary>
    private void Tick(float delta)
    {
        _timers.Tick(delta);
        foreach (var view in _views)
            view.Tick(delta);
    }

    /// <summary>
    /// Searches depth first and returns the first raw image below the widget, or null if there is
    /// none.
    /// </summary>
    private static UiRawImage? FindRawImage(Widget widget)
    {
        foreach (var child in widget.Children)
        {
            if (child is UiRawImage image)
                return image;
            if (FindRawImage(child) is { } found)
                return found;
        }

        return null;
    }

    /// <summary>
    /// The model's content takes precedence over the running game's. With neither, it throws, which
    /// OnOpen logs when it happens during InitViews.
    /// </summary>
    private ContentStorage Content => Current.Content ?? GameRoot.Instance?.Content
        ?? throw new InvalidOperationException("The how-to-play window has no content.");

    private void EnsureLanes()
    {
        var presets = Current.GesturePresets;
        // Renewed before the early return below, because the content and presets belong to the
        // current model even when the lanes can be reused.
        _battleContent = new ContentBattleContent(Content, presets == null ? null : t => presets(t)?.gestureColor);
        // Lane numbers start at zero, so the count is the highest line of any gesture type plus
        // one: a highest line of 3 gives four lanes.
        var count = 1 + Enum.GetValues<GestureType>().Max(t => Content.GetGestureLineByType(t));
        if (count == _laneCount)
            return;
        foreach (var widget in _laneWidgets)
            _lanes.Remove(widget);
        // The key labels sit beside the tiles and need their own removal, whereas the signs are
        // children of the tiles and go with them.
        foreach (var key in _keyLabels)
            _lanes.Remove(key);
        _laneWidgets.Clear();
        _signLabels.Clear();
        _keyLabels.Clear();
        _views.Clear();
        _laneCount = count;
        // Divides the panel's width of 620 evenly. Two lanes give a step of 310 and centres at
        // -155 and 155 from the panel's middle.
        var step = 620f / count;
        for (var i = 0; i < count; i++)
        {
            _views.Add(new BattleGestureShadowView(_timers));
            var lane = _lanes.Add(new UiImage($"Lane{i}") { Color = UiStyle.Violet, CornerRadius = 30 });
            lane.Place(UiAnchor.Top, new Vector2(-310 + step * (i + 0.5f), 40), LaneSize);
            _laneWidgets.Add(lane);
            var sign = lane.Add(new UiLabel("Sign", string.Empty, 48) { Style = UiFontStyle.Icons, Wrap = false, PlainText = true });
            sign.Fill(8, 0, 8, 0);
            _signLabels.Add(sign);
            var key = _lanes.Add(new UiLabel($"Key{i}", string.Empty, UiStyle.SmallSize) { Style = UiFontStyle.Bold, Color = UiStyle.Accent, Wrap = false });
            // Placed 8 units below the tile, at 40 + 180 + 8 = 228, and 8 units narrower than the
            // step so neighbouring labels keep a gap.
            key.Place(UiAnchor.Top, new Vector2(-310 + step * (i + 0.5f), 40 + LaneSize.Y + 8), new Vector2(step - 8, 44));
            _keyLabels.Add(key);
        }
    }

    private void InitViews()
    {
        EnsureLanes();
        if (Current.LevelGestures.Count > 0)
            InitFromModels();
        else
            InitFromType();
    }

    /// <summary>
    /// Gives each lane its earliest gesture not yet handled and hides the lanes that have none. The
    /// first such gesture of the whole level also becomes the target picture.
    /// </summary>
    private void InitFromModels()
    {
        for (var i = 0; i < _views.Count; i++)
        {
            var gesture = GetNearestGestureInLine(i);
            if (gesture != null)
            {
                _laneWidgets[i].Active = true;
                _views[i].LineNotUsed = false;
                // The view gets the gesture's index in beat order, not its lane number.
                Disposables.Add(_views[i].Init(new BattleGestureShadowView.Model(_orderedGestures.IndexOf(gesture), gesture.GestureLink.type, gesture.MoveRatio, null),
                    _battleContent!, false, null));
                ShowPreview(i, gesture.GestureLink.type);
            }
            else
            {
                _laneWidgets[i].Active = false;
                // Hiding the tile does not hide this label, since it is a sibling and not a child.
                _keyLabels[i].Active = false;
                _views[i].LineNotUsed = true;
            }
        }

        var type = FindFirstGesture()?.GestureLink.type ?? Current.GestureModel?.GestureLink.type;
        if (type is { } t)
            InitTarget(t);
    }

    /// <summary>
    /// Shows one lane, that of the model's single gesture, and marks the others unused. A model
    /// with an empty list and no gesture throws here; OnOpen logs it and the sequence then finds
    /// nothing to demonstrate.
    /// </summary>
    private void InitFromType()
    {
        var gesture = Current.GestureModel ?? throw new InvalidOperationException("The how-to-play window has neither level gestures nor a gesture to show.");
        var type = gesture.GestureLink.type;
        var lane = LaneOf(type);
        for (var i = 0; i < _views.Count; i++)
        {
            _laneWidgets[i].Active = i == lane;
            _keyLabels[i].Active = i == lane;
            _views[i].LineNotUsed = i != lane;
        }

        Disposables.Add(_views[lane].Init(new BattleGestureShadowView.Model(0, type, gesture.MoveRatio, null), _battleContent!, false, null));
        ShowPreview(lane, type);
        InitTarget(type);
    }

    /// <summary>
    /// A gesture's tile: the gesture's sign on its colour, the content's colour where it gives one, else the battle's
    /// own, so a tile never shows blank.
    /// </summary>
    internal static void PaintGesture(UiImage tile, UiLabel? sign, GestureType type, Rgba contentColor)
    {
        // White stands for "no colour given", which is what TargetGestureHowToPlayWindow passes
        // when a preset is missing, and a colour without alpha would be invisible. Both take the
        // palette's colour instead.
        var color = contentColor == Rgba.White || contentColor.A <= 0 ? BattleScenePalette.GestureColor(type) : contentColor;
        tile.Color = color;
        if (sign == null)
            return;
        sign.Text = GamePictures.GestureGlyph(type).Text;
        sign.Color = UiStyle.TextOn(color);
    }

    // The preview reads as its gesture: the gesture's sign on a disc of its colour, and on the desktop the key under it.
    private void ShowPreview(int lane, GestureType type)
    {
        // Reads the colour from the lane's view, so both callers initialise the view before coming
        // here.
        PaintGesture(_laneWidgets[lane], _signLabels[lane], type, _views[lane].GestureColor);
        var names = Current.KeyNames ?? GameRoot.Instance?.GestureKeyNames;
        // No key table, no entry for the gesture or an empty name all give an empty text, and the
        // label is then hidden.
        var key = names != null && names.TryGetValue(type, out var name) && name.Length > 0 ? GestureKeyLabel.Text(name) : string.Empty;
        _keyLabels[lane].Text = key;
        _keyLabels[lane].Active = key.Length > 0;
    }

    private void InitTarget(GestureType type) =>
        Disposables.Add(_targetGestureHowToPlayWindow.Init(new TargetGestureHowToPlayWindow.Model(type) { Presets = Current.GesturePresets }));

    private int LaneOf(GestureType type) => Math.Clamp(Content.GetGestureLineByType(type), 0, Math.Max(0, _views.Count - 1));

    private LevelGestureModel? FindFirstGesture() => _orderedGestures.FirstOrDefault(g => !g.IsHandled.CurrentValue);

    /// <summary>
    /// Returns null when the lane has no unhandled gesture left, which tells InitFromModels to hide
    /// it.
    /// </summary>
    private LevelGestureModel? GetNearestGestureInLine(int lane) =>
        _orderedGestures.FirstOrDefault(g => !g.IsHandled.CurrentValue && Content.GetGestureLineByType(g.GestureLink.type) == lane);

    /// <summary>
    /// Prepares the gesture, lane and timing at once and returns a stream that emits no values. The
    /// stream loops until it is disposed.
    /// </summary>
    private Observable<Unit> ObserveHowToPlaySequence()
    {
        var gesture = Current.GestureModel ?? FindFirstGesture();
        if (gesture == null || _views.Count == 0)
        {
            // Nothing to demonstrate: let the player go on at once.
            Log.Warning("The how-to-play window has no gesture to demonstrate.");
            // Counts as a finished cycle, so the subscription made in OnOpen shows the button
            // without any demonstration.
            _sequenceCounter.Value = 1;
            return Observable.Empty<Unit>();
        }

        var type = gesture.GestureLink.type;
        var trigger = _triggerTimes.GetValueOrDefault(type, 0.75f);
        var doll = Current.PlayerAvatarDoll;
        if (type == GestureType.Shake)
        {
            // A shake is shown with the doll turned to 140 degrees. Storing the angle here keeps
            // the later resets from turning it back to its opening rotation.
            _initRotation = new Vector3(0, 140, 0);
            if (doll != null)
                doll.Transform.LocalRotation = SceneMath.Euler(0, 140, 0);
        }

        var lane = LaneOf(type);
        var view = _views[lane];
        var target = _laneWidgets[lane].Position;
        var time = Root.Time;
        return Observable.Create<Unit>(observer =>
        {
            var cycle = new SerialDisposable();
            var marker = new SerialDisposable();
            // Keeps a late completion from starting another cycle once the demonstration has been
            // disposed.
            var stopped = false;

            void Run()
            {
                if (stopped)
                    return;
                // For a jump, the doll moves at 0.95 seconds, the lane effect shows at 2.0 as the
                // marker arrives, the counter rises at 3.0 and the pose is back at 3.1. Completion
                // then calls Run again, and the serial disposable takes the new cycle in place of
                // the old.
                cycle.Disposable = UiTime.Sequence(
                [
                    () =>
                    {
                        var from = target + new Vector2(0, Distance);
                        _targetRectTransform.Position = from;
                        // The tween has its own subscription and the step returns at once, so the
                        // marker moves while the following steps wait.
                        marker.Disposable = time.Tween(Duration, 0, Ease.Linear, p => _targetRectTransform.Position = Vector2.Lerp(from, target, p)).Subscribe();
                        return Observable.Return(Unit.Default);
                    },
                    () => time.Delay(Duration - trigger).Do(_ => doll?.PerformMove(type)),
                    () => time.Delay(trigger).Do(_ => view.ShowEffectInHowToWindow(GestureState.InPerfectZone)),
                    () => time.Delay(EndCycleDelay).Do(_ => _sequenceCounter.Value++),
                    () => ResetAvatarTransform(ResetSeconds),
                ]).Subscribe(_ => { }, _ => Run());
            }

            Run();
            return Disposable.Create(() =>
            {
                stopped = true;
                cycle.Dispose();
                marker.Dispose();
            });
        });
    }

    private Observable<Unit> ResetAvatarTransform(float seconds)
    {
        var doll = Current.PlayerAvatarDoll;
        // Without a doll the same time still passes, so the cycle keeps its length.
        if (doll == null)
            return Root.Time.Delay(seconds);
        // The starting pose is captured once, before the tween, so each frame blends between two
        // fixed poses and not from the last blended one.
        var fromPosition = doll.Transform.LocalPosition;
        var fromRotation = doll.Transform.LocalRotation;
        var toRotation = SceneMath.Euler(_initRotation.X, _initRotation.Y, _initRotation.Z);
        var toPosition = _initPosition;
        return Root.Time.Tween(seconds, 0, Ease.Linear, p =>
        {
            doll.Transform.LocalPosition = Vector3.Lerp(fromPosition, toPosition, p);
            doll.Transform.LocalRotation = Quaternion.Slerp(fromRotation, toRotation, p);
        });
    }

    private void OnButtonClick()
    {
        // Must come first: a demonstration still running could move the doll again after its pose
        // has been restored below.
        _hintSequenceDisposable?.Dispose();
        _hintSequenceDisposable = null;
        _windowObject.Active = false;
        _text.Active = true;
        var doll = Current.PlayerAvatarDoll;
        if (doll != null)
        {
            // The animator is switched off before the pose is written, so that it does not go on
            // driving the doll.
            doll.SetAnimatorEnabled(false);
            doll.Transform.LocalPosition = _initPosition;
            doll.Transform.LocalRotation = SceneMath.Euler(_initRotation.X, _initRotation.Y, _initRotation.Z);
        }

        // Captured now, so the countdown reports to the subject of its own opening even if the
        // field is replaced later.
        var subject = _onTimerEndedSubject;
        var time = Root.Time;
        // Shows 3 at once, 2 after one second, 1 after two and an empty text after three, when the
        // completion handler runs.
        Disposables.Add(UiTime.Sequence(
        [
            () => Show("3"),
            () => time.Delay(1).Do(_ => _text.Text = "2"),
            () => time.Delay(1).Do(_ => _text.Text = "1"),
            () => time.Delay(1).Do(_ => _text.Text = string.Empty),
        ]).Subscribe(_ => { }, _ =>
        {
            // Listeners hear of the end before the window is asked to close, so they run while it
            // is still open.
            subject.OnNext(Unit.Default);
            subject.OnCompleted();
            Root.WindowsService.Close(this);
        }));
    }

    /// <summary>
    /// Sets the text and completes immediately, so the first digit appears without a delay and
    /// still fits the list of steps.
    /// </summary>
    private Observable<Unit> Show(string text)
    {
        _text.Text = text;
        return Observable.Return(Unit.Default);
    }
}

/// <summary>The demonstrated gesture's shadow icon, in the gesture's colour.</summary>
public sealed class TargetGestureHowToPlayWindow : DisposableBehaviour<TargetGestureHowToPlayWindow.Model>
{
    public sealed class Model(GestureType gestureType)
    {
        public GestureType GestureType { get; } = gestureType;

        /// <summary>
        /// May be null when no presets are loaded; OnInit then falls back to the battle's palette.
        /// </summary>
        public Func<GestureType, GesturePreset?>? Presets { get; init; }
    }

    private UiImage? _image;

    public UiImage? Image
    {
        get => _image;
        set => _image = value;
    }

    /// <summary>The gesture's glyph on the tile.</summary>
    public UiLabel? Sign { get; set; }

    protected override void OnInit()
    {
        // Nothing to paint until the owner has assigned an image, so Image has to be set before
        // Init is called.
        if (_image == null)
            return;
        // The sprite is cleared because the tile is meant to show a plain colour with the glyph on
        // top.
        _image.Sprite = null;
        _image.Active = true;
        // The preset's colour where it has one; the glyph stays the game's own, the same as on the lanes.
        var type = ActiveModel.GestureType;
        // A missing lookup, preset or colour ends up as white, which PaintGesture replaces with
        // the palette's colour.
        HowToPlayWindow.PaintGesture(_image, Sign, type, ActiveModel.Presets?.Invoke(type)?.gestureColor ?? Rgba.White);
    }
}
