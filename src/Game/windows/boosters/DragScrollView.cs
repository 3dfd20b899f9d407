using System.Numerics;
using Platform.UI;
using R3;

namespace UI;

/// <summary>A scroll view that reports the end of each drag, so its owner can take the position the player left.</summary>
public sealed class DragScrollView(string name, bool vertical = true) : UiScrollView(name, vertical)
{
    private readonly Subject<Unit> _endDrag = new();
    private bool _dragged;

    public Observable<Unit> OnEndDrag => _endDrag;

    /// <summary>Moves to a normalised position as the scroll rect reads it (vertically 1 is the top).</summary>
    public void SetNormalizedPosition(float value)
    {
        var along = Vertical ? 1 - value : value;
        ScrollTo(Math.Clamp(along, 0, 1) * MaxOffset);
    }

    /// <summary>Drags the content by <paramref name="delta"/> and lets go, as a player would.</summary>
    public void Drag(float delta)
    {
        OnPointerDrag(Vector2.Zero, Vertical ? new Vector2(0, delta) : new Vector2(delta, 0));
        OnPointerUp(Vector2.Zero, true);
    }

    protected override void OnPointerDrag(Vector2 point, Vector2 delta)
    {
        _dragged = true;
        base.OnPointerDrag(point, delta);
    }

    protected override void OnPointerUp(Vector2 point, bool inside)
    {
        base.OnPointerUp(point, inside);
        if (!_dragged)
            return;
        _dragged = false;
        _endDrag.OnNext(Unit.Default);
    }

    protected override void OnDestroyed()
    {
        _endDrag.Dispose();
        base.OnDestroyed();
    }
}
