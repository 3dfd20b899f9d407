using System.Numerics;
using Platform.Logging;
using Platform.Tween;
using Platform.UI;
using R3;
using UserContent;
using UserServices.Content;

namespace UI;

/// <summary>
/// Lets a purchase's money and boosters fly to the header's counters. Built and initialised once per boot by the
/// root, on its own canvas layer above the header; flights end by themselves or when the controller is torn down.
/// </summary>
public sealed class FlyingObjectsController : DisposableView<Unit>
{
    /// <summary>Above the lobby header, below the loading, busy and error overlays.</summary>
    public const int Layer = 5_100;

    private readonly Widget _layer = new("FlyingObjectsLayer") { SortOrder = Layer };
    private readonly UiCanvas _canvas;

    public FlyingObjectsController(UiCanvas canvas, Func<ContentStorage?> content, UiTime time, Random random, IEnumerable<ImpactTypeAnimEndpoint> endpoints)
    {
        _canvas = canvas;
        _layer.Fill();
        var anchor = _layer.Add(new Widget("FlyHandlerFactory"));
        anchor.Place(UiAnchor.Center, Vector2.Zero, Vector2.Zero);
        FlyHandlerFactory = new FlyHandlerFactory(anchor, content, time, random, endpoints);
    }

    public FlyHandlerFactory FlyHandlerFactory { get; }

    public Widget LayerView => _layer;

    protected override void OnInit()
    {
        _canvas.Root.Add(_layer);
        Disposables.Add(Disposable.Create(() => _canvas.Root.Remove(_layer)));
        Disposables.Add(FlyHandlerFactory.Init(Unit.Default));
    }

    /// <summary>Starts the flights of a bought item's impacts; an unknown impact or booster is logged and flies nothing.</summary>
    public void PlayPurchaseFx(IReadOnlyList<ImpactData> impacts)
    {
        Log.Info("PlayPurchaseFx() called");
        List<IFlyHandler> handlers;
        try
        {
            handlers = FlyHandlerFactory.CreateHandlers(impacts);
        }
        catch (InvalidOperationException e)
        {
            // The purchase itself has gone through; only its effect is lost.
            Log.Error($"[FlyingObjectsController] Unable to play the purchase effect. Reason: {e.Message}");
            return;
        }
        foreach (var handler in handlers)
            Disposables.Add(handler.Fly());
    }

    /// <summary>
    /// Pops the anchor up from nothing at a scattered point near where it stands, then flies it to the end point,
    /// swelling to 1.5 on the way and landing at <paramref name="endScale"/>. One value when it has landed.
    /// </summary>
    public static Observable<Unit> FlyFromPointToPoint(UiTime time, Random random, Widget anchor, float endX, float endY, Func<float, float> moveCurve,
        float rndOffset, float endScale, float appearDuration, float pauseAfterAppear, float flyDuration) => Observable.Defer(() =>
    {
        anchor.Scale = Vector2.Zero;
        var start = anchor.Position;
        var scattered = start;
        if (rndOffset > 1)
            scattered = start + InsideUnitCircle(random) * rndOffset;
        var end = new Vector2(endX, endY);
        return UiTime.Sequence(
        [
            () => time.Tween(appearDuration, 0, Ease.Linear, t =>
            {
                anchor.Scale = new Vector2(Easing.Evaluate(Ease.OutQuad, t));
                anchor.Position = Vector2.Lerp(start, scattered, Easing.Evaluate(Ease.OutSine, t));
            }),
            () => time.Delay(pauseAfterAppear),
            () => time.Tween(flyDuration, 0, Ease.Linear, t =>
            {
                anchor.Position = Vector2.Lerp(scattered, end, moveCurve(t));
                var scale = t < 0.5f
                    ? 1 + 0.5f * Easing.Evaluate(Ease.InSine, t * 2)
                    : 1.5f + (endScale - 1.5f) * Easing.Evaluate(Ease.InSine, (t - 0.5f) * 2);
                anchor.Scale = new Vector2(scale);
            }),
        ]);
    });

    private static Vector2 InsideUnitCircle(Random random)
    {
        var angle = random.NextSingle() * MathF.Tau;
        var radius = MathF.Sqrt(random.NextSingle());
        return new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
    }
}
