/*
 * Initialising shows the panel at full alpha and blocks touches at once, with no fade; a close
 * press only notifies ObserveClose subscribers, who must do the hiding themselves.
 */
using Core;
using Presets;
using R3;

namespace Tutorial;

/// <summary>The older tutorial window's hint: a clip of the gesture and a close button.</summary>
public sealed class TutorialGameHintPanel : DisposableBehaviour<TutorialGameHintPanel.Model>
{
    private readonly Subject<Unit> _close = new();

    public sealed record Model(GestureType GestureType);

    public GameVideoView? VideoView { get; set; }

    public float Alpha { get; private set; }

    public bool BlocksTouches { get; private set; }

    public Observable<Unit> ObserveClose() => _close;

    /// <summary>The close button's click.</summary>
    public void PressClose() => _close.OnNext(Unit.Default);

    protected override void OnInit()
    {
        Alpha = 1f;
        BlocksTouches = true;
        // Hiding is tied to the group's disposal, so alpha, touch blocking and the clip are always
        // reset together.
        Group.Add(Disposable.Create(() =>
        {
            Alpha = 0f;
            BlocksTouches = false;
            VideoView?.StopVideo();
        }));
    }

    protected override void OnDestroy() => _close.Dispose();
}
