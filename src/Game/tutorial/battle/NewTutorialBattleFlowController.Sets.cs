using Battle;
using Controllers.Sound;
using Platform.Rendering;
using Presets;
using R3;
using UI.Windows.FirstSession.HowToPlayWindow;
using UserContent;

namespace Tutorial;

public sealed partial class NewTutorialBattleFlowController
{
    public const float FirstGesturePhraseDelaySec = 2.2f;
    public const float NextGesturePhraseDelaySec = 0.5f;
    public const float SetPhraseDelaySec = 0.3f;

    // A set's first line, its fader, a line after a judged gesture and the line after the set, with one to spare.
    private const int PreparedCues = 5;

    private readonly List<Cue> _cues = [];
    private readonly SetAttempt _attempt;
    private readonly Dictionary<GestureType, TutorialGameMessagePanel.Model> _messageModels = [];

    /// <summary>The tint of the figures a missed attempt dissolves.</summary>
    public static readonly Rgba MissedSetColor = new(1f, 0f, 0f, 1f);

    /// <summary>A gesture set: its gestures and the number of the level's gestures up to and including it.</summary>
    public sealed record GestureSet(int CumulativeCount, IReadOnlyList<LevelGestureModel> Gestures);

    /// <summary>The level's gestures cut into the tutorial's sets, in order; the last set is shorter when the list runs out.</summary>
    public static List<GestureSet> GetSetSequence(IReadOnlyList<int>? counters, IReadOnlyList<LevelGestureModel> gestures)
    {
        var sets = new List<GestureSet>();
        var taken = 0;
        var cumulative = 0;
        foreach (var counter in counters ?? [])
        {
            cumulative += counter;
            var count = Math.Clamp(counter, 0, gestures.Count - taken);
            sets.Add(new GestureSet(cumulative, gestures.Skip(taken).Take(count).ToList()));
            taken += count;
        }
        return sets;
    }

    /// <summary>The sets one after another, each repeated until it passes; the sound parameter takes each set's count as it passes.</summary>
    private Observable<Unit> ObserveSets() => Observable.Create<Unit, NewTutorialBattleFlowController>(this, static (observer, flow) =>
    {
        var sets = GetSetSequence(flow._p.Content.GetTutorialLevelGesturesSets(flow._p.LevelContent.id), flow._p.TutorialBattleModel.LevelGestures);
        var runner = new SetRunner(flow, sets, observer);
        var watches = flow.WatchJudgements(sets);
        var resets = flow._p.TutorialBattleModel.TrackTimeBeats.Subscribe(runner, static (beats, r) => r.OnTrackTime(beats));
        runner.Next();
        return Disposable.Combine(runner, watches, resets);
    });

    /// <summary>
    /// Runs the sets in order, each attempted until it passes: after a miss it waits for the first frame the track
    /// position is lower than on the frame before (the music jumping back), resets the set and tries again.
    /// </summary>
    /// <remarks>Made once for the flow: a set, an attempt or a retry makes no subscription.</remarks>
    private sealed class SetRunner : IDisposable
    {
        private readonly NewTutorialBattleFlowController _flow;
        private readonly IReadOnlyList<GestureSet> _sets;
        private readonly Observer<Unit> _observer;
        private readonly Action<bool> _onAttemptEnd;
        private GestureSet? _set;
        private IDisposable? _round;
        private int _index;
        private bool _waitingForReset;
        private bool _hasBeats;
        private float _lastBeats;
        private bool _disposed;

        public SetRunner(NewTutorialBattleFlowController flow, IReadOnlyList<GestureSet> sets, Observer<Unit> observer)
        {
            _flow = flow;
            _sets = sets;
            _observer = observer;
            _onAttemptEnd = OnAttemptEnd;
        }

        public void Next()
        {
            if (_disposed)
                return;
            if (_index >= _sets.Count)
            {
                _observer.OnNext(Unit.Default);
                _observer.OnCompleted();
                return;
            }
            _set = _sets[_index++];
            _waitingForReset = false;
            StartAttempt();
        }

        public void OnTrackTime(float beats)
        {
            var jumpedBack = _hasBeats && beats < _lastBeats;
            _hasBeats = true;
            _lastBeats = beats;
            if (!jumpedBack || !_waitingForReset || _disposed)
                return;
            _waitingForReset = false;
            var gestures = _set!.Gestures;
            for (var i = 0; i < gestures.Count; i++)
                gestures[i].ResetModel();
            _flow._p.BattleGestureShadowPanel?.ResetLines();
            StartAttempt();
        }

        public void Dispose()
        {
            if (_disposed)
                return;
            _disposed = true;
            _waitingForReset = false;
            ReleaseRound();
        }

        private void StartAttempt()
        {
            if (_disposed)
                return;
            HowToPlayWindow.IsValid = true;
            _round = null;
            var round = _flow.ObserveSetFinished(_set!, _onAttemptEnd);
            // An attempt that ended while it was wired has been let go already.
            if (_round == null && !_flow._attempt.Ended)
                _round = round;
            else
                round.Dispose();
        }

        private void OnAttemptEnd(bool passed)
        {
            var flow = _flow;
            var set = _set!;
            var isFinal = set.Gestures.Count > 0 && flow._p.Level.Gestures.Count > 0 &&
                set.Gestures[^1].GestureLink.beatIndex == flow._p.Level.Gestures[^1].beatIndex;
            if (!passed || !isFinal)
                flow.StartCue(SetPhraseDelaySec, CueKind.StatePhrase, setScoped: false, passed: passed);
            // Ending the attempt dissolves what is left of it; the next one starts afresh.
            ReleaseRound();
            if (passed)
            {
                flow.SetProgress(set.CumulativeCount);
                Next();
                return;
            }
            _waitingForReset = true;
        }

        private void ReleaseRound()
        {
            var round = _round;
            _round = null;
            round?.Dispose();
        }
    }

    /// <summary>Wires one attempt of a set; <paramref name="onEnd"/> hears once whether it passed. Disposing it dissolves the gestures not yet judged.</summary>
    /// <remarks>One attempt runs at a time: its state is kept and used again, and the judgements reach it through watches made once for the battle.</remarks>
    private IDisposable ObserveSetFinished(GestureSet set, Action<bool> onEnd)
    {
        var attempt = _attempt;
        attempt.Begin(set, onEnd);
        var gestures = set.Gestures;
        for (var i = 0; i < gestures.Count; i++)
        {
            var gesture = gestures[i];
            if (i == 0)
                DoActionsOnCreate(gesture);
            FigureOf(gesture)?.PlayAppearAnimation();
        }
        // A gesture judged before its attempt began counts at once, as a new watch would hear it.
        for (var i = 0; i < gestures.Count && attempt.IsActive(set); i++)
        {
            if (gestures[i].IsHandled.CurrentValue)
                OnSetGestureJudged(attempt, i);
        }
        if (gestures.Count == 0)
            attempt.EmptySet = NextFrame().Subscribe(attempt, static (_, a) => a.End(true));
        // An attempt that ended while it was wired, and whose state a next set now holds, has nothing left to let go.
        return attempt.IsActive(set) ? attempt : Disposable.Empty;
    }

    // Every gesture of the sets watched once: a judgement reaches the attempt that holds the gesture's set.
    private IDisposable WatchJudgements(IReadOnlyList<GestureSet> sets)
    {
        var group = new CompositeDisposable();
        var longest = 0;
        foreach (var set in sets)
        {
            longest = Math.Max(longest, set.Gestures.Count);
            for (var i = 0; i < set.Gestures.Count; i++)
            {
                group.Add(set.Gestures[i].IsHandled.Subscribe((Flow: this, Set: set, Index: i), static (handled, state) =>
                {
                    if (handled && state.Flow._attempt.IsActive(state.Set))
                        state.Flow.OnSetGestureJudged(state.Flow._attempt, state.Index);
                }));
            }
        }
        _attempt.Reserve(longest);
        return group;
    }

    private void OnSetGestureJudged(SetAttempt attempt, int index)
    {
        // Each gesture counts once an attempt, however often its flag is set.
        if (attempt.Ended || !attempt.MarkJudged(index))
            return;
        var gestures = attempt.Set!.Gestures;
        var gesture = gestures[index];
        var success = gesture.IsGestureDetectionSuccessful;
        OnGestureHandledEvent(success);
        attempt.Judged++;
        _p.TutorialGameFaderPanel?.DisableFader();
        _messagePanelDisposable.Clear();
        if (success)
        {
            attempt.Passed++;
            _p.TutorialBattleModel.SetPassedMovesCount(_p.TutorialBattleModel.PassedMovesCount + 1);
            _p.TutorialHintController?.SetHintGesture(gesture.GestureLink.type);
            PlaySoundIfNeed(gestures, index + 1, gesture);
            OpenMessagePanel(gestures, index + 1);
            _p.BattleGestureShadowPanel?.ResetLines();
            if (attempt.Judged >= gestures.Count)
                attempt.End(true);
            return;
        }
        HowToPlayWindow.IsValid = false;
        _p.TutorialBattleModel.SetPassedMovesCount(_p.TutorialBattleModel.PassedMovesCount - attempt.Passed);
        _p.BattleGestureShadowPanel?.ClearLines();
        attempt.End(false);
    }

    /// <summary>The running attempt of a set: its counts, whether it has ended, and the dissolve when it is let go.</summary>
    private sealed class SetAttempt(NewTutorialBattleFlowController flow) : IDisposable
    {
        private bool[] _judged = [];
        private Action<bool>? _onEnd;
        private bool _active;

        public GestureSet? Set { get; private set; }

        public int Judged { get; set; }

        public int Passed { get; set; }

        public bool Ended { get; private set; }

        public IDisposable? EmptySet { get; set; }

        public void Reserve(int gestures)
        {
            if (_judged.Length < gestures)
                _judged = new bool[gestures];
        }

        public void Begin(GestureSet set, Action<bool> onEnd)
        {
            Dispose();
            Reserve(set.Gestures.Count);
            Array.Clear(_judged);
            Set = set;
            _onEnd = onEnd;
            Judged = 0;
            Passed = 0;
            Ended = false;
            _active = true;
        }

        public bool IsActive(GestureSet set) => _active && ReferenceEquals(Set, set);

        public bool MarkJudged(int index)
        {
            if (_judged[index])
                return false;
            _judged[index] = true;
            return true;
        }

        public void End(bool passed)
        {
            if (Ended || !_active)
                return;
            Ended = true;
            _onEnd!(passed);
        }

        public void Dispose()
        {
            if (!_active)
                return;
            _active = false;
            EmptySet?.Dispose();
            EmptySet = null;
            flow.StopCues(setScopedOnly: true);
            var gestures = Set!.Gestures;
            for (var i = 0; i < gestures.Count; i++)
            {
                var gesture = gestures[i];
                if (gesture.IsHandled.CurrentValue)
                    continue;
                gesture.SetAsHandled();
                gesture.PlayDisappearAnimation(true, MissedSetColor);
            }
        }
    }

    // The countdown to the set's first gesture, its voice line and the fader one second before it, on the tutorial timer.
    private void DoActionsOnCreate(LevelGestureModel gesture)
    {
        var seconds = BattleTimeController.FromBeatsToSeconds(gesture.GestureLink.beatIndex - _p.TutorialBattleModel.TrackTimeBeats.Value, _p.Level.Bpm);
        var type = gesture.GestureLink.type;
        StartCue(FirstGesturePhraseDelaySec, CueKind.GesturePhrase, setScoped: true, type: type);
        // The countdown completes at once and carries nothing: it is not watched.
        _ = _p.TutorialCountDownPanel?.OpenCountDown(type, (int)Math.Floor(seconds));
        StartCue(seconds - 1f, CueKind.Fader, setScoped: true);
    }

    // What follows every judged gesture: the fader opens, the countdown closes, the hint doll stops, the result effect plays.
    private void OnGestureHandledEvent(bool success)
    {
        _p.TutorialGameFaderPanel?.DisableFader();
        _p.TutorialCountDownPanel?.CloseCountDown();
        _p.TutorialHintController?.StopHint();
        _p.TutorialGestureResultPanel?.PlayEffect(success);
    }

    private void PlaySoundIfNeed(IReadOnlyList<LevelGestureModel> gestures, int index, LevelGestureModel handled)
    {
        if (index >= gestures.Count || gestures[index].GestureLink.type == handled.GestureLink.type)
            return;
        StartCue(NextGesturePhraseDelaySec, CueKind.GesturePhrase, setScoped: false, type: gestures[index].GestureLink.type);
    }

    private enum CueKind
    {
        StatePhrase,
        GesturePhrase,
        Fader,
    }

    /// <summary>Makes the cues and message models the sets use at once, so their voice lines, fader and messages start without allocating.</summary>
    private void PrepareCues()
    {
        while (_cues.Count < PreparedCues)
            _cues.Add(new Cue(this));
        foreach (var message in _p.Content.TutorialSettings?.tutorialGestureMessages ?? [])
        {
            if (message != null)
                MessageModel(message.gestureId);
        }
        Group.Add(Disposable.Create(this, static flow => flow.StopCues(setScopedOnly: false)));
    }

    // A free cue, or a new one when every cue is counting: cues of a kind may overlap, as separate timers would.
    private void StartCue(float seconds, CueKind kind, bool setScoped, GestureType type = default, bool passed = false)
    {
        Cue? free = null;
        foreach (var cue in _cues)
        {
            if (!cue.Countdown.IsRunning)
            {
                free = cue;
                break;
            }
        }
        if (free == null)
        {
            free = new Cue(this);
            _cues.Add(free);
        }
        free.Kind = kind;
        free.SetScoped = setScoped;
        free.Type = type;
        free.Passed = passed;
        free.Countdown.Start(seconds);
    }

    private void StopCues(bool setScopedOnly)
    {
        foreach (var cue in _cues)
        {
            if (!setScopedOnly || cue.SetScoped)
                cue.Countdown.Stop();
        }
    }

    private void RunCue(Cue cue)
    {
        switch (cue.Kind)
        {
            case CueKind.StatePhrase:
                PlayVoice(SoundKeysContainer.GetGestureStatePhrase(cue.Passed));
                break;
            case CueKind.GesturePhrase:
                PlayVoice(SoundKeysContainer.GetGesturePhrase(cue.Type));
                break;
            case CueKind.Fader:
                _p.TutorialGameFaderPanel?.EnableFader();
                break;
        }
    }

    /// <summary>A voice line or the fader on the tutorial timer, kept for the battle and started again.</summary>
    private sealed class Cue
    {
        public Cue(NewTutorialBattleFlowController flow) => Countdown = flow._p.CustomTimer.CreateCountdown(() => flow.RunCue(this));

        public CustomTimer.Countdown Countdown { get; }

        public CueKind Kind { get; set; }

        public bool SetScoped { get; set; }

        public GestureType Type { get; set; }

        public bool Passed { get; set; }
    }

    private void OpenMessagePanel(IReadOnlyList<LevelGestureModel> gestures, int index)
    {
        if (index >= gestures.Count || _p.TutorialGameMessagePanel is not { } panel)
            return;
        _messagePanelDisposable.Add(panel.Init(MessageModel(gestures[index].GestureLink.type)));
    }

    // One model a type, kept: the panel opens at every judged gesture. Its text is the first message naming the type.
    private TutorialGameMessagePanel.Model MessageModel(GestureType type)
    {
        if (!_messageModels.TryGetValue(type, out var model))
        {
            model = new TutorialGameMessagePanel.Model(_p.Content.TutorialSettings.GetGestureMessage(type)?.messageCode) { Translate = _p.Translate };
            _messageModels[type] = model;
        }
        return model;
    }

    private LevelGestureView? FigureOf(LevelGestureModel gesture)
    {
        var figures = _p.NewTutorialGestureController.Figures;
        return gesture.RuntimeId >= 0 && gesture.RuntimeId < figures.Count ? figures[gesture.RuntimeId] : null;
    }
}
