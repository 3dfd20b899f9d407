/*
 * Polls the input once per frame after initialisation and publishes the position of the first
 * touch in the frame where its phase is Began.
 */
using System.Numerics;
using Core;
using Platform.Input;
using R3;

namespace Tutorial;

/// <summary>Publishes where the first touch begins, once per press.</summary>
public sealed class TouchInputManager : DisposableBehaviour<TouchInputManager.Model>
{
    private readonly Subject<Vector2> _touchSubject = new();

    public sealed record Model;

    /// <summary>This frame's input; the loop's by default.</summary>
    public Func<InputSnapshot>? Input { get; set; }

    public FrameProvider? Frames { get; set; }

    public Observable<Vector2> OnTouch => _touchSubject;

    protected override void OnInit() =>
        Group.Add(Observable.EveryUpdate(Frames ?? ObservableSystem.DefaultFrameProvider).Subscribe(_ => OnFrame()));

    public void OnFrame()
    {
        if (Input == null)
            return;
        var touches = Touches.Of(Input());
        // Index 0 alone is examined, so a second finger landing while the first is held publishes
        // nothing.
        if (touches.Count > 0 && touches[0].Phase == TouchPhase.Began)
            _touchSubject.OnNext(touches[0].Position);
    }
}
