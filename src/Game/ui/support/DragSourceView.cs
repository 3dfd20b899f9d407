using System.Numerics;
using Platform.UI;
using R3;

namespace UI;

/// <summary>Publishes pointer drags over it as deltas in inches.</summary>
public sealed class DragSourceView : Widget
{
    private readonly Subject<Vector2> _dragObservable = new();
    private readonly Func<float> _dotsPerInch;

    public DragSourceView(Func<float> dotsPerInch, string name = nameof(DragSourceView))
        : base(name)
    {
        _dotsPerInch = dotsPerInch;
        RaycastTarget = true;
    }

    public override bool HandlesPointer => true;

    public Observable<Vector2> ObserveDrag() => _dragObservable;

    protected override void OnPointerDrag(Vector2 point, Vector2 delta)
    {
        // Canvas units back to screen pixels, then to inches.
        var pixels = delta * (Canvas?.Scale ?? 1);
        var dpi = _dotsPerInch();
        if (dpi > 0)
            _dragObservable.OnNext(pixels / dpi);
    }

    protected override void OnDestroyed() => _dragObservable.Dispose();
}
