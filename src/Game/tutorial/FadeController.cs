using Core;
using Platform.Rendering;
using Platform.Tween;
using Platform.UI;
using R3;

namespace Tutorial;

/// <summary>The hub tutorial's full-screen fade: the screen goes black and clears again.</summary>
/// <remarks>
/// A fade asked for in the state it would produce only waits its duration and signals. A fade under way is not
/// cancelled by another; both run. The signals reach only the subscribers present when they fire.
/// </remarks>
public sealed class FadeController : DisposableBehaviour<FadeController.Model>
{
    public sealed class Model;

    /// <summary>Above the windows (the avatar's window closes under the black screen), below the overlays.</summary>
    public const int FadeLayer = 8_500;

    private readonly Subject<Unit> _onFadeInSubject = new();
    private readonly Subject<Unit> _onFadeOutSubject = new();
    private bool _faded;

    /// <summary>The full-screen image; put on the canvas's root above the windows.</summary>
    public UiPanel FadeImage { get; } = new("TutorialFade", Rgba.Black) { RaycastTarget = false };

    /// <summary>The canvas the image covers; the image stays off any canvas without one.</summary>
    public UiCanvas? Canvas { get; set; }

    /// <summary>Frames and clock the fades count on.</summary>
    public UiTime? Time { get; set; }

    public bool IsFaded => _faded;

    protected override void OnInit()
    {
        if (Canvas != null && FadeImage.Parent == null)
        {
            FadeImage.Fill();
            FadeImage.SortOrder = FadeLayer;
            Canvas.Root.Add(FadeImage);
            Group.Add(Disposable.Create(() => FadeImage.Parent?.Remove(FadeImage)));
        }
        FadeImage.Alpha = 0;
        FadeImage.Active = false;
        _faded = false;
    }

    public void PlayFadeIn(float fadeDuration, int skipFrameCount)
    {
        if (_faded)
        {
            Group.Add(Clock.Delay(fadeDuration).Subscribe(_ => _onFadeInSubject.OnNext(Unit.Default)));
            return;
        }
        Fade(0, 1, fadeDuration, skipFrameCount, () =>
        {
            _faded = true;
            return _onFadeInSubject;
        });
    }

    public void PlayFadeOut(float fadeDuration, int skipFrameCount)
    {
        if (!_faded)
        {
            Group.Add(Clock.Delay(fadeDuration).Subscribe(_ => _onFadeOutSubject.OnNext(Unit.Default)));
            return;
        }
        Fade(1, 0, fadeDuration, skipFrameCount, () =>
        {
            _faded = false;
            return _onFadeOutSubject;
        });
    }

    public Observable<Unit> OnFadeIn(float fadeDuration, int skipFrameCount)
    {
        PlayFadeIn(fadeDuration, skipFrameCount);
        return _onFadeInSubject;
    }

    public Observable<Unit> OnFadeOut(float fadeDuration, int skipFrameCount)
    {
        PlayFadeOut(fadeDuration, skipFrameCount);
        return _onFadeOutSubject;
    }

    private UiTime Clock => Time ?? throw new InvalidOperationException("The fade has no clock: give it the UI time.");

    private void Fade(float from, float to, float duration, int skipFrameCount, Func<Subject<Unit>> onDone)
    {
        var clock = Clock;
        var skip = skipFrameCount > 0 ? Observable.EveryUpdate(clock.Frames).Skip(skipFrameCount - 1).Take(1) : Observable.Return(Unit.Default);
        Group.Add(skip.Subscribe(_ =>
        {
            FadeImage.Active = true;
            Group.Add(clock.Tween(duration, 0, Ease.Linear, t =>
            {
                FadeImage.Alpha = from + (to - from) * t;
            }).Subscribe(__ =>
            {
                FadeImage.Active = to > 0;
                var signal = onDone();
                Group.Add(clock.NextFrame().Subscribe(___ => signal.OnNext(Unit.Default)));
            }));
        }));
    }
}
