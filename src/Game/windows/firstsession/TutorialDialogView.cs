/*
 * Plays tutor phrases through two phases, typing and holding, each an observable that emits once
 * when its phase ends. A running phase keeps a Subject in a field as its token; the clock and a
 * drop both end it by the same completion method, so whichever comes first wins and the other
 * finds null. The label, worker and timer are shared, so phrases must play one after another. Init
 * has to run first, since it sets up the animation that ObserveAppear plays.
 */
using Controllers.Sound;
using Platform.Tween;
using Platform.UI;
using R3;
using UserContent;

namespace UI.Windows.FirstSession.TutorialDialogWindow;

/// <summary>
/// The speech panel of the tutor: types a phrase out letter by letter with a typing sound, holds it, and moves on.
/// A drop finishes the typing at once, or ends the hold of a complete phrase.
/// </summary>
public sealed class TutorialDialogView : DisposableView<Unit>
{
    public const float ShowHideDuration = 0.4f;
    /// <summary>
    /// Upper limit, in seconds, for the pause between typing sounds.
    /// </summary>
    public const float MaxSoundInterval = 0.1f;

    private readonly UiTime _time;
    private readonly UiLabel _messageText;
    private readonly UITweenAnimation _showHideAnim;
    private readonly Func<string, string> _translate;
    private readonly Action<GameEventType> _sounds;
    /// <summary>
    /// Assigning a new value disposes the previous one, so at most one typing tween runs at a time.
    /// </summary>
    private readonly SerialDisposable _worker = new();
    private readonly SerialDisposable _timer = new();
    private Subject<Unit>? _typeToken;
    private Subject<Unit>? _waitToken;

    public TutorialDialogView(UiTime time, UiLabel messageText, UITweenAnimation showHideAnim, Func<string, string> translate, Action<GameEventType> sounds)
    {
        _time = time;
        _messageText = messageText;
        _showHideAnim = showHideAnim;
        _translate = translate;
        _sounds = sounds;
    }

    public bool IsTyping => _typeToken != null;

    public bool IsWaiting => _waitToken != null;

    protected override void OnInit()
    {
        _messageText.Text = string.Empty;
        Disposables.Add(_showHideAnim.Init(new UITweenAnimation.Model(ShowHideDuration, ShowHideDuration, 0)));
        Disposables.Add(Disposable.Create(OnDisposed));
    }

    public Observable<Unit> ObserveAppear() => _showHideAnim.PlayObservable();

    /// <summary>One phrase: typing, the whole text, then its hold; emits once when the hold has ended.</summary>
    public Observable<Unit> Play(PhraseData phrase) => Observable.Defer(() =>
    {
        // Inside Defer, so the phrase is translated when its turn comes and not when Play is
        // called.
        var message = _translate(phrase.phraseCode ?? string.Empty);
        return UiTime.Sequence(
        [
            () => TypeMessage(message, phrase.typingTime),
            () =>
            {
                // Needed after a drop, which can stop the typing in mid-phrase.
                _messageText.Text = message;
                return WaitMessage(phrase.activeTime);
            },
        ]);
    });

    /// <summary>Finishes the typing when it runs, else ends the hold when it runs, else nothing.</summary>
    public void Drop()
    {
        // One drop ends one phase only: the tap that cuts the typing short must not also end the
        // hold that follows.
        if (!CompleteTyping())
            CompleteWaiting();
    }

    private Observable<Unit> TypeMessage(string message, float typingTime) => Observable.Create<Unit>(observer =>
    {
        var token = new Subject<Unit>();
        _typeToken = token;
        // Subscribed before the tween starts, so a completion that comes at once is not lost.
        var done = token.Take(1).Subscribe(observer);
        // One sound per letter, but no slower than the cap: 20 letters in 1 s give 0.05 s, while 5
        // letters in 2 s would give 0.4 s and are held to 0.1 s. The Max avoids dividing by zero
        // on an empty message.
        var interval = Math.Min(typingTime / Math.Max(1, message.Length), MaxSoundInterval);
        var total = 0f;
        var last = _time.Time.GetTimestamp();
        _worker.Disposable = _time.Tween(typingTime, 0, Ease.Linear, t =>
        {
            // Rounds down, so 10 letters at t = 0.37 show 3.
            _messageText.Text = message[..(int)MathF.Floor(t * message.Length)];
            var now = _time.Time.GetTimestamp();
            total += (float)_time.Time.GetElapsedTime(last, now).TotalSeconds;
            last = now;
            if (total < interval)
                return;
            _sounds(GameEventType.Cat_Miau_Miau);
            total = 0;
        }).Subscribe(_ => CompleteTyping());
        // The comparison keeps a late disposal of an old phrase from clearing the token of a newer
        // one.
        return Disposable.Combine(done, Disposable.Create(() =>
        {
            if (_typeToken == token)
                _typeToken = null;
        }));
    });

    private bool CompleteTyping()
    {
        var token = _typeToken;
        if (token == null)
            return false;
        // The tween is stopped and the field cleared before the token emits, because the emission
        // may start the hold at once, and by then IsTyping must be false and no tween may
        // overwrite the full text.
        _worker.Disposable = null;
        _typeToken = null;
        token.OnNext(Unit.Default);
        return true;
    }

    private Observable<Unit> WaitMessage(float activeTime) => Observable.Create<Unit>(observer =>
    {
        var token = new Subject<Unit>();
        _waitToken = token;
        var done = token.Take(1).Subscribe(observer);
        _timer.Disposable = _time.Delay(activeTime).Subscribe(_ => CompleteWaiting());
        return Disposable.Combine(done, Disposable.Create(() =>
        {
            if (_waitToken == token)
                _waitToken = null;
        }));
    });

    private void CompleteWaiting()
    {
        var token = _waitToken;
        if (token == null)
            return;
        // Same order as in CompleteTyping: state is cleared first, since the emission may start
        // the next phrase, which sets its own token and timer.
        _timer.Disposable = null;
        _waitToken = null;
        token.OnNext(Unit.Default);
    }

    private void OnDisposed()
    {
        _messageText.Text = string.Empty;
        // Assigning null stops the running work but keeps the holder usable for another Init. The
        // tokens are dropped without emitting, so an interrupted phrase does not report itself as
        // finished.
        _worker.Disposable = null;
        _timer.Disposable = null;
        _typeToken = null;
        _waitToken = null;
    }
}
