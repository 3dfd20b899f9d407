using System.Numerics;
using R3;

namespace Platform.UI;

/// <summary>One moment of a drag on a scroll view, in reference units of the canvas.</summary>
/// <param name="Pointer">Where the pointer is now.</param>
/// <param name="PressPosition">Where the press that became this drag began.</param>
/// <param name="Delta">How far the pointer moved since the last drag event (zero at the end).</param>
/// <param name="ContentPosition">The content's anchored position after this event.</param>
/// <param name="NormalizedPosition">The view's place from 0 to 1, as <see cref="UiScrollView.NormalizedPosition"/>.</param>
public readonly record struct UiScrollDrag(Vector2 Pointer, Vector2 PressPosition, Vector2 Delta, Vector2 ContentPosition, Vector2 NormalizedPosition);

/// <summary>
/// A clipped viewport over <see cref="Content"/>: drags (also ones that start on a child button) and the mouse
/// wheel move the content, kept inside its bounds unless <see cref="Clamped"/> is off. Size the content in
/// reference units. Each drag reports its start, every move and its end, so a pager can snap on them.
/// </summary>
public class UiScrollView : Widget
{
    public const float WheelStep = 80;

    private readonly Subject<Vector2> _valueChanged = new();
    private readonly Subject<UiScrollDrag> _beginDrag = new();
    private readonly Subject<UiScrollDrag> _drag = new();
    private readonly Subject<UiScrollDrag> _endDrag = new();
    private Vector2 _pressPosition;
    private bool _dragging;

    public UiScrollView(string name = "", bool vertical = true)
        : base(name)
    {
        Vertical = vertical;
        RaycastTarget = true;
        ClipsChildren = true;
        Content = Add(new Widget("Content"));
        Content.AnchorMin = Vector2.Zero;
        Content.AnchorMax = vertical ? new Vector2(1, 0) : new Vector2(0, 1);
        Content.Pivot = Vector2.Zero;
    }

    public Widget Content { get; }

    public bool Vertical { get; }

    /// <summary>Keeps the content inside its bounds (on by default); off, drags and <see cref="ScrollTo"/> move it freely.</summary>
    public bool Clamped { get; set; } = true;

    /// <summary>Whether a drag is under way: begun and not yet ended.</summary>
    public bool IsDragging => _dragging;

    public override bool HandlesPointer => true;

    public override bool TakesOverDrags => true;

    /// <summary>How far the content is scrolled, from 0 to <see cref="MaxOffset"/>.</summary>
    public float Offset { get; private set; }

    public float MaxOffset
    {
        get
        {
            var viewport = WorldRect;
            var content = Content.WorldRect;
            return Vertical ? MathF.Max(0, content.Height - viewport.Height) : MathF.Max(0, content.Width - viewport.Width);
        }
    }

    /// <summary>
    /// Where the view is along each axis, from 0 to 1, as a scroll rect reports it: horizontally 0 is the left end,
    /// vertically 1 is the top. Content that fits reads as the start (0 across, 1 down).
    /// </summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            var max = MaxOffset;
            var along = max <= 0 ? 0 : Math.Clamp(Offset / max, 0, 1);
            return Vertical ? new Vector2(0, 1 - along) : new Vector2(along, 1);
        }
    }

    /// <summary>The new <see cref="NormalizedPosition"/> each time the content moves.</summary>
    public Observable<Vector2> OnValueChanged => _valueChanged;

    /// <summary>Once per drag, at its first move, before that move's <see cref="ObserveDrag"/>.</summary>
    public Observable<UiScrollDrag> ObserveBeginDrag => _beginDrag;

    /// <summary>Every move of a drag, after the content has followed it.</summary>
    public Observable<UiScrollDrag> ObserveDrag => _drag;

    /// <summary>Once per drag, when the pointer lets go.</summary>
    public Observable<UiScrollDrag> ObserveEndDrag => _endDrag;

    public void ScrollTo(float offset)
    {
        var before = Offset;
        Offset = Clamped ? Math.Clamp(offset, 0, MaxOffset) : offset;
        Content.Position = Vertical ? new Vector2(0, -Offset) : new Vector2(-Offset, 0);
        if (Offset != before)
            _valueChanged.OnNext(NormalizedPosition);
    }

    protected internal override void OnPointerDown(Vector2 point)
    {
        _pressPosition = point;
        _dragging = false;
        // The content may have been moved by a tween (a pager's snap): the drag goes on from where it is.
        Offset = Vertical ? -Content.Position.Y : -Content.Position.X;
    }

    protected internal override void OnPointerDrag(Vector2 point, Vector2 delta)
    {
        if (!_dragging)
        {
            _dragging = true;
            _beginDrag.OnNext(DragAt(point, delta));
        }
        ScrollTo(Offset - (Vertical ? delta.Y : delta.X));
        _drag.OnNext(DragAt(point, delta));
    }

    protected internal override void OnPointerUp(Vector2 point, bool inside)
    {
        if (!_dragging)
            return;
        _dragging = false;
        _endDrag.OnNext(DragAt(point, Vector2.Zero));
    }

    private UiScrollDrag DragAt(Vector2 point, Vector2 delta) => new(point, _pressPosition, delta, Content.Position, NormalizedPosition);

    protected internal override bool OnScroll(float delta)
    {
        ScrollTo(Offset - delta * WheelStep);
        return true;
    }

    protected override void OnDestroyed()
    {
        _valueChanged.Dispose();
        _beginDrag.Dispose();
        _drag.Dispose();
        _endDrag.Dispose();
    }
}
