using Platform.Tween;
using System.Numerics;
using Platform.UI;
using R3;

namespace UI;

/// <summary>
/// The drop of one item out of an opened box: flies from its start to its end while growing and turning once,
/// then bobs until the reverse play throws it off the top. Ignores the delay.
/// </summary>
public sealed class UITweenLootboxItemDrop(UiTime time, Widget animAnchor, Vector2 startPos, Vector2 endPos) : UITweenAnimation(time)
{
    public const float BobDistance = 20;
    public const float BobPeriod = 2;
    public const float ExitHeight = 1800;

    private readonly SerialDisposable _anchorTweens = new();

    protected override void Capture()
    {
    }

    public override void SetToStartPosition()
    {
        animAnchor.Scale = Vector2.Zero;
        animAnchor.Position = startPos;
        animAnchor.Rotation = 0;
    }

    public override void RestoreValues()
    {
        _anchorTweens.Disposable = null;
        animAnchor.Position = endPos;
        animAnchor.Scale = Vector2.One;
        animAnchor.Rotation = 0;
    }

    public override Observable<Unit> PlayObservable() => Observable.Defer(() =>
    {
        SetToStartPosition();
        var duration = Timing.Duration;
        var result = new Subject<Unit>();
        _anchorTweens.Disposable = Time.Tween(duration, 0, Ease.Linear, t =>
        {
            var e = Easing.Evaluate(Ease, t);
            // Out and back by (100, 100) over half the duration each way; the turn about the vertical axis shows as a squash.
            var hop = Easing.Evaluate(Ease, t < 0.5f ? t * 2 : 2 - t * 2);
            animAnchor.Position = startPos + (endPos - startPos) * e + new Vector2(100, -100) * hop;
            var turn = MathF.Cos(e * MathF.PI * 2);
            animAnchor.Scale = new Vector2(e * MathF.Max(0.05f, MathF.Abs(turn)), e);
        }).Subscribe(_ =>
        {
            animAnchor.Scale = Vector2.One;
            StartBob();
            result.OnNext(Unit.Default);
            result.OnCompleted();
        });
        return result;
    });

    private void StartBob()
    {
        var rest = animAnchor.Position;
        _anchorTweens.Disposable = Time.EveryFrameDelta.Scan(0f, (total, dt) => total + dt).Subscribe(total =>
        {
            var phase = total % (BobPeriod * 2) / BobPeriod;
            var t = phase <= 1 ? phase : 2 - phase;
            animAnchor.Position = rest + new Vector2(0, BobDistance * Easing.Evaluate(Ease.InOutSine, t));
        });
    }

    public override Observable<Unit> PlayReversedObservable(bool force) => Observable.Defer(() =>
    {
        _anchorTweens.Disposable = null;
        var from = animAnchor.Position;
        var to = new Vector2(from.X, -ExitHeight);
        return Time.Tween(Timing.ReverseDuration, 0, Ease.InBack, t => animAnchor.Position = Vector2.Lerp(from, to, t))
            .Do(onNext: _ => SetToStartPosition());
    });
}
