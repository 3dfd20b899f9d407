/*
 * Shows the name of the next gesture on the label of its lane, fading the hint from lane to lane
 * as the song advances. After a start delay, CreateHintCounter subscribes Step to the track's
 * beat; Step finds the next gesture and either rewrites the current label or hands over to
 * MoveHint. MoveHint fades the old label and starts a timer, and OnMoveFaded then writes and fades
 * in the new one. Tick drives both the timers and the fades, so without it the start delay never
 * ends.
 */
using Core;
using System.Globalization;
using Presets;
using R3;
using UI;

namespace Battle;

/// <summary>Writes the next gesture's name over its lane; before the tutorial is done it also counts the seconds left.</summary>
public sealed class BattleHintCountDown : DisposableClass
{
    public const float StartDelaySec = 3f;
    public const float FadeSec = 0.25f;

    private readonly Model _model;
    private readonly IBattleContent _content;
    private readonly Func<string, string> _translate;
    private readonly bool _tutorialCompleted;
    private readonly BattleTimers _timers = new();
    private readonly Label[] _labels;
    private int _hintLine;
    /// <summary>
    /// _hintLine is 0 before any hint exists, so this flag tells a hint shown on lane 0 from none
    /// shown yet.
    /// </summary>
    private bool _shown;
    private bool _ended;
    private readonly BattleTimers.Timer _pendingMove;
    /// <summary>
    /// The kept timer's callback takes no arguments, so the pending move's lane, gesture and
    /// seconds wait in these fields.
    /// </summary>
    private int _moveLine;
    private GestureLink? _moveNext;
    private int _moveSeconds;
    private int _nextIndex;
    private Action<int, GestureType, int>? _writer;

    public BattleHintCountDown(Model model, IBattleContent content, int laneCount, Func<string, string> translate, bool tutorialCompleted)
    {
        _model = model;
        _content = content;
        _translate = translate;
        _tutorialCompleted = tutorialCompleted;
        // At least one label is made even for zero lanes, which keeps index 0 and the clamp in
        // Step valid.
        _labels = Enumerable.Range(0, Math.Max(1, laneCount)).Select(_ => new Label()).ToArray();
        _pendingMove = _timers.CreateTimer(OnMoveFaded);
    }

    public IReadOnlyList<Label> Labels => _labels;

    public int HintLine => _hintLine;

    public static string GetGestureKey(GestureType type) => type switch
    {
        GestureType.Backward => "tutorial_hints_03",
        GestureType.Forward => "tutorial_hints_02",
        GestureType.Jump => "tutorial_hints_06",
        GestureType.Left => "tutorial_hints_00",
        GestureType.Right => "tutorial_hints_01",
        GestureType.Shake => "tutorial_hints_08",
        GestureType.Squat => "tutorial_hints_07",
        GestureType.TurnLeft => "tutorial_hints_04",
        GestureType.TurnRight => "tutorial_hints_05",
        _ => "unknown_gesture_type",
    };

    /// <summary>Seconds shown for a gesture this many beats ahead: rounded half to even, plus one.</summary>
    public static int SecondsUntil(float beatsAhead, int bpm)
    {
        // At 120 bpm, 4 beats are 2 s and show 3; 5 beats are 2.5 s, which rounds to the even 2
        // and also shows 3; 7 beats are 3.5 s, giving 4 and showing 5. The tempo must not be zero.
        float seconds = beatsAhead * 60f / bpm;
        return (int)Math.Round((double)seconds, MidpointRounding.ToEven) + 1;
    }

    public string GetGestureName(GestureType type) => _translate(GetGestureKey(type));

    protected override void OnInit()
    {
        foreach (var label in _labels)
        {
            label.Alpha.Set(0f);
        }

        Group.Add(_timers.After(StartDelaySec, CreateHintCounter));
        // Ending the group also drops the start delay and a move still waiting, so neither runs
        // afterwards.
        Group.Add(Disposable.Create(_timers.Clear));
    }

    public void CreateHintCounter()
    {
        _writer = _tutorialCompleted ? SetHintTextBattle : SetHintTextTutor;
        Group.Add(_model.TrackTimeBeats.Subscribe(Step));
    }

    /// <summary>
    /// The seconds go unused here; the parameter keeps the signature that _writer shares with
    /// SetHintTextTutor.
    /// </summary>
    public void SetHintTextBattle(int line, GestureType type, int seconds) => _labels[line].Text = GetGestureName(type);

    public void SetHintTextTutor(int line, GestureType type, int seconds) =>
        _labels[line].Text = TextExtensions.Format(_translate("tutorial_hints_counter"), GetGestureName(type), seconds.ToString(CultureInfo.InvariantCulture));

    public void Tick(float deltaSeconds)
    {
        // Timers go first, so a fade that a timer starts in this frame also advances in it.
        _timers.Tick(deltaSeconds);
        foreach (var label in _labels)
        {
            label.Alpha.Tick(deltaSeconds);
        }
    }

    private void Step(float beats)
    {
        if (_ended)
        {
            return;
        }

        // The list is ordered by beat, so the next gesture ahead only moves forward.
        var gestures = _model.Level.Gestures;
        // A gesture counts as passed once its beat is reached: at beat 8.0 the one on beat 8 is
        // skipped.
        while (_nextIndex < gestures.Count && gestures[_nextIndex].beatIndex <= beats)
        {
            _nextIndex++;
        }

        if (_nextIndex >= gestures.Count)
        {
            _ended = true;
            // Otherwise a move still waiting would fade a label back in after the last gesture.
            _pendingMove.Cancel();
            _labels[_hintLine].Alpha.To(0f, FadeSec);
            return;
        }

        var next = gestures[_nextIndex];
        var seconds = SecondsUntil(next.beatIndex - beats, _model.Bpm);
        var line = Math.Clamp(_content.GetGestureLineByType(next.type), 0, _labels.Length - 1);
        if (line == _hintLine && _shown)
        {
            _writer!(line, next.type, seconds);
            return;
        }

        MoveHint(line, next, seconds);
    }

    // Apart from Step, and through a kept timer: a move allocates nothing.
    private void MoveHint(int line, GestureLink next, int seconds)
    {
        // The first hint fades in on its lane, lane 0 included.
        _labels[_hintLine].Alpha.To(0f, FadeSec);
        // Set before the fade ends, so the next Step sees this lane as current; if it still saw
        // the old one, each step would restart the timer and the hint would not appear.
        _hintLine = line;
        _shown = true;

        // A newer move replaces a fade still under way, so no stale label comes back.
        _moveLine = line;
        _moveNext = next;
        _moveSeconds = seconds;
        _pendingMove.Start(FadeSec);
    }

    private void OnMoveFaded()
    {
        _labels[_hintLine].Text = "";
        _writer!(_moveLine, _moveNext!.type, _moveSeconds);
        _labels[_moveLine].Alpha.To(1f, FadeSec);
    }

    public sealed class Label
    {
        public string Text { get; set; } = "";

        /// <summary>
        /// A field because the tween is a value changed in place; a property would hand out a copy
        /// and lose the change.
        /// </summary>
        public ValueTween Alpha;
    }

    public sealed class Model(BattleLevel level, ReadOnlyReactiveProperty<float> trackTimeBeats)
    {
        public BattleLevel Level { get; } = level;

        public int Bpm => Level.Bpm;

        public ReadOnlyReactiveProperty<float> TrackTimeBeats { get; } = trackTimeBeats;
    }
}
