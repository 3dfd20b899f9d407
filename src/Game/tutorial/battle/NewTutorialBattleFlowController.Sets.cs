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
        var serial = new SerialDisposable();
        var index = 0;
        void Next()
        {
            if (serial.IsDisposed)
                return;
            if (index >= sets.Count)
            {
                observer.OnNext(Unit.Default);
                observer.OnCompleted();
                return;
            }
            var set = sets[index++];
            serial.Disposable = flow.ObserveSetCompleted(set).Subscribe(_ => { }, r =>
            {
                if (r.IsFailure)
                {
                    observer.OnCompleted(r);
                    return;
                }
                flow.SetProgress(set.CumulativeCount);
                Next();
            });
        }
        Next();
        return serial;
    });

    /// <summary>Attempts of one set until one passes: after a miss, waits for the music to jump back, resets the set and tries again.</summary>
    private Observable<Unit> ObserveSetCompleted(GestureSet set) => Observable.Create<Unit, (NewTutorialBattleFlowController Flow, GestureSet Set)>((this, set), static (observer, state) =>
    {
        var (flow, set) = state;
        var attempt = new SerialDisposable();
        void Start()
        {
            if (attempt.IsDisposed)
                return;
            HowToPlayWindow.IsValid = true;
            var round = new CompositeDisposable();
            attempt.Disposable = round;
            round.Add(flow.ObserveSetFinished(set, passed =>
            {
                var isFinal = set.Gestures.Count > 0 && flow._p.Level.Gestures.Count > 0 &&
                    set.Gestures[^1].GestureLink.beatIndex == flow._p.Level.Gestures[^1].beatIndex;
                if (!passed || !isFinal)
                    flow.StartCue(SetPhraseDelaySec, CueKind.StatePhrase, setScoped: false, passed: passed);
                // Ending the attempt dissolves what is left of it; the next one starts on a fresh group.
                attempt.Disposable = Disposable.Empty;
                if (passed)
                {
                    observer.OnNext(Unit.Default);
                    observer.OnCompleted();
                    return;
                }
                attempt.Disposable = flow.ObserveTimeReset().Subscribe(_ =>
                {
                    foreach (var gesture in set.Gestures)
                        gesture.ResetModel();
                    flow._p.BattleGestureShadowPanel?.ResetLines();
                    Start();
                });
            }));
        }
        Start();
        return attempt;
    });

    /// <summary>The first frame the track position is lower than on the frame before.</summary>
    private Observable<Unit> ObserveTimeReset() =>
        _p.TutorialBattleModel.TrackTimeBeats.Pairwise().Where(p => p.Current < p.Previous).Take(1).Select(_ => Unit.Default);

    /// <summary>Wires one attempt of a set; <paramref name="onEnd"/> hears once whether it passed. Disposing it dissolves the gestures not yet judged.</summary>
    private IDisposable ObserveSetFinished(GestureSet set, Action<bool> onEnd)
    {
        var group = new CompositeDisposable();
        var successCounter = 0;
        var passedCounter = 0;
        var ended = false;
        void End(bool passed)
        {
            if (ended)
                return;
            ended = true;
            onEnd(passed);
        }

        var gestures = set.Gestures;
        for (var i = 0; i < gestures.Count; i++)
        {
            var index = i;
            var gesture = gestures[i];
            if (index == 0)
                DoActionsOnCreate(gesture, group);
            FigureOf(gesture)?.PlayAppearAnimation();
            group.Add(gesture.IsHandled.Where(handled => handled).Take(1).Subscribe(_ =>
            {
                if (ended)
                    return;
                var success = gesture.IsGestureDetectionSuccessful;
                OnGestureHandledEvent(success);
                successCounter++;
                _p.TutorialGameFaderPanel?.DisableFader();
                _messagePanelDisposable.Clear();
                if (success)
                {
                    passedCounter++;
                    _p.TutorialBattleModel.SetPassedMovesCount(_p.TutorialBattleModel.PassedMovesCount + 1);
                    _p.TutorialHintController?.SetHintGesture(gesture.GestureLink.type);
                    PlaySoundIfNeed(gestures, index + 1, gesture);
                    OpenMessagePanel(gestures, index + 1);
                    _p.BattleGestureShadowPanel?.ResetLines();
                    if (successCounter >= gestures.Count)
                        End(true);
                    return;
                }
                HowToPlayWindow.IsValid = false;
                _p.TutorialBattleModel.SetPassedMovesCount(_p.TutorialBattleModel.PassedMovesCount - passedCounter);
                _p.BattleGestureShadowPanel?.ClearLines();
                End(false);
            }));
        }
        if (gestures.Count == 0)
            group.Add(NextFrame().Subscribe(_ => End(true)));

        group.Add(Disposable.Create(() =>
        {
            foreach (var gesture in gestures)
            {
                if (gesture.IsHandled.CurrentValue)
                    continue;
                gesture.SetAsHandled();
                gesture.PlayDisappearAnimation(true, MissedSetColor);
            }
        }));
        return group;
    }

    // The countdown to the set's first gesture, its voice line and the fader one second before it, on the tutorial timer.
    private void DoActionsOnCreate(LevelGestureModel gesture, CompositeDisposable group)
    {
        var seconds = BattleTimeController.FromBeatsToSeconds(gesture.GestureLink.beatIndex - _p.TutorialBattleModel.TrackTimeBeats.Value, _p.Level.Bpm);
        var type = gesture.GestureLink.type;
        StartCue(FirstGesturePhraseDelaySec, CueKind.GesturePhrase, setScoped: true, type: type);
        // The countdown completes at once and carries nothing: it is not watched.
        _ = _p.TutorialCountDownPanel?.OpenCountDown(type, (int)Math.Floor(seconds));
        StartCue(seconds - 1f, CueKind.Fader, setScoped: true);
        group.Add(Disposable.Create(this, static flow => flow.StopCues(setScopedOnly: true)));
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

    /// <summary>Makes the cues a set uses at once, so its voice lines and fader start without allocating.</summary>
    private void PrepareCues()
    {
        while (_cues.Count < PreparedCues)
            _cues.Add(new Cue(this));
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
        var type = gestures[index].GestureLink.type;
        var key = _p.Content.TutorialSettings.GetGestureMessage(type)?.messageCode;
        _messagePanelDisposable.Add(panel.Init(new TutorialGameMessagePanel.Model(key) { Translate = _p.Translate }));
    }

    private LevelGestureView? FigureOf(LevelGestureModel gesture)
    {
        var figures = _p.NewTutorialGestureController.Figures;
        return gesture.RuntimeId >= 0 && gesture.RuntimeId < figures.Count ? figures[gesture.RuntimeId] : null;
    }
}
